using System.Diagnostics;
using Quelmora.Device.Desktop.Viewer;
using Quelmora.Device.Desktop.Viewer.Media;
using Quelmora.Engine.Audio;

namespace Quelmora.Device.Desktop.Tests.Viewer;

/// <summary>The player against real movies made with ffmpeg: end, seek accuracy, pause, speed and faults.</summary>
public sealed class MoviePlayerTests : IDisposable
{
    private readonly TempFolder _temp = new();
    private readonly MovieTools _tools = MovieTools.OnThisMachine(null);

    public void Dispose() => _temp.Dispose();

    private static IPcmOutput? NoAudio(int rate, int channels) => null;

    private async Task<(MoviePlayer Player, MovieInfo Info)> OpenAsync(string path, bool play, Func<int, int, IPcmOutput?>? audio = null)
    {
        var (info, error) = await MovieProbe.ProbeAsync(_tools.Ffprobe!, path, CancellationToken.None);
        Assert.True(info != null, error);
        var player = new MoviePlayer(_tools.Ffmpeg!, path, info!, 320, 568, audio ?? NoAudio);
        player.Start(0, play);
        return (player, info!);
    }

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

    private static int ShownFrame(MoviePlayer p) => TestMovies.ReadFrameNumber(p.Frame.Pixels, p.Frame.Width, p.Frame.Height);

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Play_reaches_the_end_showing_the_last_frame(bool tone)
    {
        string movie = await TestMovies.MakeAsync(Path.Combine(_temp.Path, "m.mp4"), 1.5, tone);
        var (player, _) = await OpenAsync(movie, play: true);
        using (player)
        {
            Assert.True(await TickUntilAsync(player, () => player.State == PlayerState.Ended, 15), player.Problem ?? player.State.ToString());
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
            Assert.True(await TickUntilAsync(player, () => player.State == PlayerState.Paused, 10));
            Assert.InRange(ShownFrame(player), to * TestMovies.Rate - 1, to * TestMovies.Rate + 1);

            player.Step(1);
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
        async Task<double> TimeToEnd(double speed)
        {
            var (player, _) = await OpenAsync(movie, play: false);
            using (player)
            {
                Assert.True(await TickUntilAsync(player, () => player.State == PlayerState.Paused, 10));
                player.SetSpeed(speed);
                Assert.True(await TickUntilAsync(player, () => player.State == PlayerState.Paused, 10));
                var watch = Stopwatch.StartNew();
                player.Play();
                Assert.True(await TickUntilAsync(player, () => player.State == PlayerState.Ended, 20));
                return watch.Elapsed.TotalSeconds;
            }
        }
        double normal = await TimeToEnd(1);
        double fast = await TimeToEnd(2);
        Assert.InRange(fast / normal, 0.4, 0.62);
        Assert.InRange(normal, 2.6, 3.8);
    }
}
