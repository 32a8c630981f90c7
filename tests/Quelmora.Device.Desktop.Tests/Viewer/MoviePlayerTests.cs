/*
 * Plays generated movies through the real ffprobe and ffmpeg and checks the player's state, timing
 * and shown picture. OpenAsync probes a file and starts a player on it; the player moves on only
 * when Tick is called, so each test pumps it with TickUntilAsync or PlayInSteppedTimeAsync. The
 * movies carry their frame number in the pixels, which ShownFrame reads back, so positions are
 * checked on the picture itself and not only on what the player reports. Timing tests without
 * sound use a SteppedTime clock, while the sound tests run in real time.
 */
using Quelmora.Testing.Movies;
using System.Diagnostics;
using Quelmora.Device.Desktop.Viewer;
using Quelmora.Device.Desktop.Viewer.Media;
using Quelmora.Engine.Audio;

namespace Quelmora.Device.Desktop.Tests.Viewer;

/// <summary>The player against real movies made with ffmpeg: end, seek accuracy, pause, speed and faults.</summary>
public sealed class MoviePlayerTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each has its own folder and
    /// the name m.mp4 can be reused. Players are disposed inside the tests, before this folder is
    /// deleted.
    /// </summary>
    private readonly TempFolder _temp = new();
    private readonly MovieTools _tools = MovieTools.OnThisMachine(null);

    public void Dispose() => _temp.Dispose();

    /// <summary>
    /// Returning null instead of an output makes the player run without sound, even when the movie
    /// has a sound track.
    /// </summary>
    private static IPcmOutput? NoAudio(int rate, int channels) => null;

    /// <summary>
    /// Fails the test with the probe's error when the file cannot be read as a movie. The view is
    /// fixed at 320x568, and the caller owns the returned player and must dispose it.
    /// </summary>
    private async Task<(MoviePlayer Player, MovieInfo Info)> OpenAsync(string path, bool play, Func<int, int, IPcmOutput?>? audio = null,
        TimeProvider? time = null)
    {
        var (info, error) = await MovieProbe.ProbeAsync(_tools.Ffprobe!, path, CancellationToken.None);
        Assert.True(info != null, error);
        var player = new MoviePlayer(_tools.Ffmpeg!, path, info!, 320, 568, audio ?? NoAudio, time);
        player.Start(0, play);
        return (player, info!);
    }

    /// <summary>
    /// Ticks about every 4 ms until the condition holds, testing it only after a tick. It returns
    /// false when the real time runs out and does not fail by itself, so callers must assert the
    /// result.
    /// </summary>
    private static async Task<bool> TickUntilAsync(MoviePlayer player, Func<bool> done, double seconds)
    {
        var watch = Stopwatch.StartNew();
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            player.Tick();
            if (done())
                return true;
            await Task.Delay(4);
        }
        return false;
    }

    /// <summary>
    /// Plays to the end on a clock the test steps a frame's length at a time, each step once the decoder has
    /// delivered the picture due (or a second later), so neither skipped pictures nor the time measured depend on
    /// the machine's pace. Returns the player's seconds from the call to the end.
    /// </summary>
    private static async Task<double> PlayInSteppedTimeAsync(MoviePlayer player, MovieInfo info, SteppedTime time)
    {
        double start = time.Seconds;
        if (!player.WantsToPlay)
            player.Play();
        var patience = Stopwatch.StartNew();
        // The 60 second limit is real time and only keeps a stuck player from hanging the test.
        // The loop then ends without an error, so callers check the state afterwards.
        while (player.State is not (PlayerState.Ended or PlayerState.Failed) && patience.Elapsed < TimeSpan.FromSeconds(60))
        {
            long shown = player.FramesShown;
            // One picture lasts less clock time at higher speed: at 30 frames a second, a step is
            // 1/30 s at speed 1 and 1/60 s at speed 2. Each step therefore makes just one new
            // picture due.
            time.Advance(info.FrameSeconds / player.Speed);
            var wait = Stopwatch.StartNew();
            do
            {
                player.Tick();
                await Task.Delay(2);
            }
            // Waits for the due picture before the clock moves again. The one second limit lets
            // the clock go on when no further picture comes, as after the last frame or in a
            // damaged file.
            while (player.FramesShown == shown && player.State is not (PlayerState.Ended or PlayerState.Failed)
                && wait.Elapsed < TimeSpan.FromSeconds(1));
        }
        return time.Seconds - start;
    }

    private static int ShownFrame(MoviePlayer p) => TestMovies.ReadFrameNumber(p.Frame.Pixels, p.Frame.Width, p.Frame.Height);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Play_reaches_the_end_showing_the_last_frame(bool tone)
    {
        string movie = await TestMovies.MakeAsync(Path.Combine(_temp.Path, "m.mp4"), 1.5, tone);
        var time = new SteppedTime();
        var (player, info) = await OpenAsync(movie, play: true, time: time);
        using (player)
        {
            await PlayInSteppedTimeAsync(player, info, time);
            Assert.True(player.State == PlayerState.Ended, player.Problem ?? player.State.ToString());
            // A movie of 1.5 seconds at 30 frames a second has 45 pictures, numbered 0 to 44. One
            // short of the last is accepted, and at least 40 must have been shown, so a player
            // that jumps to the end fails.
            Assert.InRange(ShownFrame(player), 43, 44);
            Assert.True(player.FramesShown >= 40, $"{player.FramesShown} frames shown");
        }
    }

    [Theory]
    [InlineData(0.5)]
    [InlineData(1.234)]
    [InlineData(2.9)]
    public async Task Seek_lands_within_one_frame_of_the_asked_time(double to)
    {
        string movie = await TestMovies.MakeAsync(Path.Combine(_temp.Path, "m.mp4"), 4, tone: true);
        var (player, _) = await OpenAsync(movie, play: false);
        using (player)
        {
            Assert.True(await TickUntilAsync(player, () => player.State == PlayerState.Paused, 10));
            player.Seek(to);
            // This wait is meaningful only because a seek leaves the Paused state until its
            // picture is ready; otherwise the old picture would be read. The same holds for the
            // waits after each Step.
            Assert.True(await TickUntilAsync(player, () => player.State == PlayerState.Paused, 10));
            Assert.InRange(ShownFrame(player), to * TestMovies.Rate - 1, to * TestMovies.Rate + 1);

            player.Step(1);
            // The expected frame comes from the asked time and not from the picture shown, so the
            // steps check more tightly than the range above. For 1.234 s at 30 frames a second,
            // 37.02 rounds to 37; one step forward must show 38 and one back 37.
            int before = (int)Math.Round(to * TestMovies.Rate);
            Assert.True(await TickUntilAsync(player, () => player.State == PlayerState.Paused, 10));
            Assert.Equal(before + 1, ShownFrame(player));
            player.Step(-1);
            Assert.True(await TickUntilAsync(player, () => player.State == PlayerState.Paused, 10));
            Assert.Equal(before, ShownFrame(player));
        }
    }

    [Fact]
    public async Task Pause_holds_the_frame_and_play_goes_on_from_it()
    {
        string movie = await TestMovies.MakeAsync(Path.Combine(_temp.Path, "m.mp4"), 4, tone: false);
        var (player, _) = await OpenAsync(movie, play: true);
        using (player)
        {
            Assert.True(await TickUntilAsync(player, () => player.Position > 0.5, 10));
            player.Pause();
            int held = ShownFrame(player);
            long shown = player.FramesShown;
            // The condition is never true, so this just keeps ticking for 0.6 seconds. A player
            // that ignored the pause would show new pictures in that time.
            await TickUntilAsync(player, () => false, 0.6);
            Assert.Equal(PlayerState.Paused, player.State);
            Assert.Equal(held, ShownFrame(player));
            Assert.Equal(shown, player.FramesShown);

            player.Play();
            Assert.True(await TickUntilAsync(player, () => ShownFrame(player) > held + 5, 10));
        }
    }

    [Fact]
    public async Task Double_speed_halves_the_wall_time()
    {
        string movie = await TestMovies.MakeAsync(Path.Combine(_temp.Path, "m.mp4"), 3, tone: false);
        // Measured on the player's own clock, stepped by the test: the machine's pace does not enter the times.
        async Task<double> TimeToEnd(double speed)
        {
            var time = new SteppedTime();
            var (player, info) = await OpenAsync(movie, play: false, time: time);
            using (player)
            {
                Assert.True(await TickUntilAsync(player, () => player.State == PlayerState.Paused, 10));
                player.SetSpeed(speed);
                // Waits until the player is paused and ready again after the speed change, so that
                // preparing it is not part of the measured time.
                Assert.True(await TickUntilAsync(player, () => player.State == PlayerState.Paused, 10));
                double seconds = await PlayInSteppedTimeAsync(player, info, time);
                Assert.Equal(PlayerState.Ended, player.State);
                return seconds;
            }
        }
        double normal = await TimeToEnd(1);
        double fast = await TimeToEnd(2);
        // Three seconds of movie should take about 3 on the stepped clock at normal speed and 1.5
        // at double, a ratio of 0.5. The bounds leave room for start and end, and the check on the
        // normal time rules out two equally wrong runs with a good ratio.
        Assert.InRange(fast / normal, 0.4, 0.62);
        Assert.InRange(normal, 2.6, 3.8);
    }

    [Fact]
    public async Task A_movie_cut_short_plays_what_is_there_and_stops_in_a_clear_state()
    {
        string whole = await TestMovies.MakeAsync(Path.Combine(_temp.Path, "whole.mp4"), 3, tone: true);
        string cut = TestMovies.Truncate(whole, Path.Combine(_temp.Path, "cut.mp4"), 0.5);
        var time = new SteppedTime();
        // The probe must still succeed on the cut file, because OpenAsync asserts it. After that
        // either Ended or Failed is accepted; what matters is that some pictures were shown and
        // the player did not stay in a playing state.
        var (player, info) = await OpenAsync(cut, play: true, time: time);
        using (player)
        {
            await PlayInSteppedTimeAsync(player, info, time);
            Assert.True(player.State is PlayerState.Ended or PlayerState.Failed, player.State.ToString());
            Assert.True(player.FramesShown > 5);
        }
    }

    [Fact]
    public async Task Killing_ffmpeg_mid_play_fails_with_a_message_and_deleting_the_file_says_it_is_gone()
    {
        string movie = await TestMovies.MakeAsync(Path.Combine(_temp.Path, "m.mp4"), 6, tone: true);
        var (player, _) = await OpenAsync(movie, play: true);
        using (player)
        {
            // Waiting for shown pictures makes sure the decoder is killed during play and not
            // while starting. The movie lasts 6 seconds, so it is still far from its end.
            Assert.True(await TickUntilAsync(player, () => player.FramesShown > 10, 10));
            using (var ffmpeg = Process.GetProcessById(player.DecoderProcessId!.Value))
                ffmpeg.Kill();
            Assert.True(await TickUntilAsync(player, () => player.State == PlayerState.Failed, 10), player.State.ToString());
            Assert.Equal(ViewerTexts.Interrupted, player.Problem);
            // Nothing runs any more; play does nothing.
            player.Play();
            Assert.Equal(PlayerState.Failed, player.State);
        }

        string doomed = await TestMovies.MakeAsync(Path.Combine(_temp.Path, "doomed.mp4"), 6, tone: false);
        var (second, _) = await OpenAsync(doomed, play: true);
        using (second)
        {
            Assert.True(await TickUntilAsync(second, () => second.FramesShown > 5, 10));
            // Deleting the file during play must lead to the FileGone text, so the player has to
            // tell a missing file from the interrupted decoder tested above.
            File.Delete(doomed);
            Assert.True(await TickUntilAsync(second, () => second.State == PlayerState.Failed, 10));
            Assert.Equal(ViewerTexts.FileGone, second.Problem);
        }
    }

    [Theory]
    [InlineData("empty.mp4", "")]
    [InlineData("text.mp4", "this is not a movie")]
    public async Task Files_that_are_not_movies_have_no_facts(string name, string content)
    {
        string path = Path.Combine(_temp.Path, name);
        File.WriteAllText(path, content);
        var (info, error) = await MovieProbe.ProbeAsync(_tools.Ffprobe!, path, CancellationToken.None);
        Assert.Null(info);
        // The probe reports failure as null facts plus a message, not as an exception; OpenAsync
        // uses that message as its assertion text.
        Assert.False(string.IsNullOrEmpty(error));
    }

    [Fact]
    public async Task A_4K_movie_is_decoded_at_the_view_size()
    {
        string movie = await TestMovies.MakeAsync(Path.Combine(_temp.Path, "big.mp4"), 1, tone: false, width: 2160, height: 3840);
        var (player, info) = await OpenAsync(movie, play: true);
        using (player)
        {
            // The facts keep the movie's own size; only the decoded frame is limited to the
            // 320x568 view.
            Assert.Equal((2160, 3840), (info.Width, info.Height));
            Assert.True(player.Frame.Width <= 320 && player.Frame.Height <= 568, $"{player.Frame.Width}x{player.Frame.Height}");
            Assert.True(await TickUntilAsync(player, () => player.State == PlayerState.Ended, 30), player.Problem ?? player.State.ToString());
            Assert.InRange(ShownFrame(player), 28, 29);
        }
    }

    /// <summary>
    /// The second value is 80 percent of the time the sound lasts: 2 seconds at speed 1 gives 1.6,
    /// and 1 second at speed 2 gives 0.8.
    /// </summary>
    [Theory]
    [InlineData(1, 1.6)]
    [InlineData(2, 0.8)]
    public async Task With_a_sound_device_the_sound_sets_the_clock(double speed, double fastest)
    {
        const double seconds = 2;
        string movie = await TestMovies.MakeAsync(Path.Combine(_temp.Path, "m.mp4"), seconds, tone: true);
        var outputs = new List<CountingOutput>();
        IPcmOutput? Open(int rate, int channels)
        {
            var o = SdlPcmOutput.TryOpen(rate, channels, out _, "dummy");
            if (o == null)
                return null;
            // The wrapper counts bytes since the last Clear, so sound thrown away by a clear does
            // not add to the total. Keeping each output in the list lets the test check that just
            // one was opened, even across the speed change.
            var counted = new CountingOutput(o);
            outputs.Add(counted);
            return counted;
        }
        var (player, _) = await OpenAsync(movie, play: false, Open);
        using (player)
        {
            Assert.True(player.HasSound, "the dummy audio driver opened no output");
            player.SetSpeed(speed);
            Assert.True(await TickUntilAsync(player, () => player.State == PlayerState.Paused, 10));
            var watch = Stopwatch.StartNew();
            player.Play();
            Assert.True(await TickUntilAsync(player, () => player.State == PlayerState.Ended, 30));
            // The device takes the sound in real time, so the movie cannot end sooner than its sound at this speed.
            // How much later it ends is the machine's pace; that the speed reached the sound is measured in bytes.
            Assert.True(watch.Elapsed.TotalSeconds >= fastest, $"the movie ended after {watch.Elapsed.TotalSeconds:0.00} s");
            var output = Assert.Single(outputs);
            var patience = Stopwatch.StartNew();
            while (output.WrittenSeconds < seconds / speed * 0.9 && patience.Elapsed < TimeSpan.FromSeconds(20))
                await Task.Delay(20);
            // Sped-up sound takes fewer bytes: about 2 seconds' worth at speed 1 and 1 second's
            // worth at speed 2, each within 10 percent. Had the speed changed only the picture,
            // the second case would still write about 2 seconds.
            Assert.InRange(output.WrittenSeconds, seconds / speed * 0.9, seconds / speed * 1.1);
            Assert.InRange(ShownFrame(player), 58, 59);
        }
    }

    [Fact]
    public async Task Sound_that_stops_coming_does_not_freeze_the_picture()
    {
        string movie = await TestMovies.MakeAsync(Path.Combine(_temp.Path, "m.mp4"), 2, tone: true);
        var (player, _) = await OpenAsync(movie, play: true, (rate, channels) => new StuckOutput(rate, channels));
        using (player)
        {
            Assert.True(player.HasSound);
            // The movie lasts 2 seconds, so ending within 15 shows that the player does not wait
            // for ever on an output that makes no progress. It must still reach the last pictures,
            // 58 or 59.
            Assert.True(await TickUntilAsync(player, () => player.State == PlayerState.Ended, 15), player.State.ToString());
            Assert.InRange(ShownFrame(player), 58, 59);
        }
    }
}
