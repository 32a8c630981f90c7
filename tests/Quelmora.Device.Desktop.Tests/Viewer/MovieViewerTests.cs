/*
 * Opens the movie viewer through the static calls the application makes over the bridge and checks
 * its library, player, delete question and fallback without ffmpeg. Each test puts its files in
 * place first, calls Start, takes the open viewer from Viewer and then moves it on by stepping
 * host frames. Probing, decoding and launched programs take real time beside those frames, so
 * FramesUntilAsync mixes steps with short waits until a condition holds. Key presses go through
 * the host's injector and take effect at the next step.
 */
using Quelmora.Testing.Movies;
using System.Diagnostics;
using Quelmora.Device.Desktop.Common;
using Quelmora.Device.Desktop.Downloads;
using Quelmora.Device.Desktop.Viewer;
using Quelmora.Device.Desktop.Viewer.Media;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Platform.Java;
using Quelmora.Engine.Ui;

namespace Quelmora.Device.Desktop.Tests.Viewer;

/// <summary>The viewer as the application opens it through the bridge: the library, the player, deleting, and running without ffmpeg.</summary>
public sealed class MovieViewerTests
{
    /// <summary>
    /// With a movie, its name is handed over before the start call, and the viewer opens on the
    /// player. With null that call is left out and the viewer opens on its library.
    /// </summary>
    private static void Start(DeviceFixture f, string? movie = null)
    {
        if (movie != null)
            f.Static(DeviceFixture.ActivityClass, "setMovieViewerFile", JavaValueKind.Void, movie);
        f.Static(DeviceFixture.ActivityClass, "startMovieViewerActivity", JavaValueKind.Void);
    }

    /// <summary>
    /// Fails the test at once when no viewer is open or something else is current, so callers can
    /// use the result without a check.
    /// </summary>
    private static MovieViewer Viewer(DeviceFixture f) => Assert.IsType<MovieViewer>(f.Device.Viewer.Current);

    /// <summary>Runs frames (real time passes for the decoders) until <paramref name="done"/>.</summary>
    private static async Task<bool> FramesUntilAsync(DeviceFixture f, Func<bool> done, double seconds = 20)
    {
        var watch = Stopwatch.StartNew();
        // The condition is looked at only after a step, so at least one frame runs even if it
        // already holds. Running out of time returns false and throws nothing, so the caller must
        // assert the result.
        while (watch.Elapsed.TotalSeconds < seconds)
        {
            f.Host.Step();
            if (done())
                return true;
            await Task.Delay(5);
        }
        return false;
    }

    /// <summary>
    /// The write time is set last, because making the file would stamp it with the current time,
    /// and the library sorts by this time.
    /// </summary>
    private static async Task<string> Movie(DeviceFixture f, string name, double seconds, bool tone, DateTime written)
    {
        Directory.CreateDirectory(f.AppFolder);
        string path = await TestMovies.MakeAsync(Path.Combine(f.AppFolder, name), seconds, tone);
        File.SetLastWriteTimeUtc(path, written);
        return path;
    }

    [Fact]
    public async Task The_library_lists_every_movie_newest_first_with_its_facts_and_marks_what_cannot_be_played()
    {
        using var f = new DeviceFixture();
        // Fixed offsets from one day give the expected order: coming +4 h, tone +3 h, silent +2 h,
        // cut +1 h, empty at 0 and notes one minute before.
        var day = new DateTime(2026, 12, 1, 9, 0, 0, DateTimeKind.Utc);
        string good = await Movie(f, "tone.mp4", 2, tone: true, day.AddHours(3));
        string silent = await Movie(f, "silent.mp4", 1, tone: false, day.AddHours(2));
        // Without faststart an MP4 keeps its index at the end, so the truncated copy loses it and
        // cannot be read. The whole file stays outside the app folder and must not appear in the
        // list.
        string whole = await TestMovies.MakeAsync(Path.Combine(f.Temp.Path, "whole.mp4"), 2, tone: true, faststart: false);
        string cut = TestMovies.Truncate(whole, Path.Combine(f.AppFolder, "cut.mp4"), 0.6);
        File.SetLastWriteTimeUtc(cut, day.AddHours(1));
        File.WriteAllBytes(Path.Combine(f.AppFolder, "empty.mp4"), []);
        File.SetLastWriteTimeUtc(Path.Combine(f.AppFolder, "empty.mp4"), day);
        File.WriteAllText(Path.Combine(f.AppFolder, "notes.mp4"), "not a movie at all");
        File.SetLastWriteTimeUtc(Path.Combine(f.AppFolder, "notes.mp4"), day.AddMinutes(-1));
        // A .part file is listed under its final name, coming.mp4, and its state comes from the
        // suffix, not from its 1000 zero bytes.
        File.WriteAllBytes(Path.Combine(f.AppFolder, "coming.mp4.part"), new byte[1000]);
        File.SetLastWriteTimeUtc(Path.Combine(f.AppFolder, "coming.mp4.part"), day.AddHours(4));
        File.WriteAllText(Path.Combine(f.AppFolder, "readme.txt"), "not listed");
        long goodSize = new FileInfo(good).Length;
        var before = File.GetLastWriteTimeUtc(good);

        Start(f);
        var viewer = Viewer(f);
        Assert.Equal(CanvasLayer.Device, viewer.GetComponent<Canvas>()!.Layer);
        // The test has stepped no frame since Start, so names and order must be there at once. The
        // states may still be Unknown until each file has been probed, which the next wait covers.
        Assert.Equal(["coming.mp4", "tone.mp4", "silent.mp4", "cut.mp4", "empty.mp4", "notes.mp4"], viewer.Items.Select(i => i.FileName));
        Assert.True(await FramesUntilAsync(f, () => viewer.Items.All(i => i.State is not MovieItemState.Unknown)));

        var items = viewer.Items.ToDictionary(i => i.FileName);
        Assert.Equal(MovieItemState.Downloading, items["coming.mp4"].State);
        Assert.Equal(MovieItemState.Ready, items["tone.mp4"].State);
        Assert.InRange(items["tone.mp4"].Info!.Duration, 1.9, 2.1);
        Assert.True(items["tone.mp4"].Info!.HasAudio);
        Assert.False(items["silent.mp4"].Info!.HasAudio);
        Assert.Equal(MovieItemState.Unreadable, items["cut.mp4"].State);
        Assert.Equal(MovieItemState.Empty, items["empty.mp4"].State);
        Assert.Equal(MovieItemState.Unreadable, items["notes.mp4"].State);
        // Thumbnails can arrive after the states, hence a second wait. It watches silent.mp4, and
        // the next line relies on the thumbnail of the newer tone.mp4 being there by then.
        Assert.True(await FramesUntilAsync(f, () => items["silent.mp4"].Thumbnail != null));
        var thumb = items["tone.mp4"].Thumbnail!;
        Assert.True(thumb.Width <= 480 && thumb.Height == 480, $"{thumb.Width}x{thumb.Height}");
        Assert.Contains(thumb.Pixels, b => b > 40);
        Assert.Null(items["cut.mp4"].Thumbnail);
        // Every card is there; the unplayable ones say so in words.
        Assert.Equal(6, viewer.Library.Rows.Count);
        Assert.Contains(viewer.Library.Rows, r => r.Root.FindDescendant("State")!.GetComponent<Label>()!.Text.Contains(ViewerTexts.Downloading, StringComparison.Ordinal));
        // Viewing changes no file.
        Assert.Equal(goodSize, new FileInfo(good).Length);
        Assert.Equal(before, File.GetLastWriteTimeUtc(good));
    }

    [Fact]
    public async Task A_movie_named_by_the_application_plays_at_once_and_back_closes_the_viewer_without_reaching_the_application()
    {
        using var f = new DeviceFixture();
        await Movie(f, "replay.mp4", 1.5, tone: true, DateTime.UtcNow);
        f.Host.Step();

        // The replay screen names a phone path; the file name is found in the storage folders.
        Start(f, "/sdcard/Movies/replay.mp4");
        var viewer = Viewer(f);
        // The pattern is false while there is no player yet, and more than five frames shows that
        // playback keeps running past its first picture.
        Assert.True(await FramesUntilAsync(f, () => viewer.Player is { FramesShown: > 5 }));
        Assert.Equal(Path.GetFullPath(Path.Combine(f.AppFolder, "replay.mp4")), viewer.Player!.Path);

        bool backSeenBeneath = false;
        // The viewer must hold the keyboard while it is open; this gives the null check at the end
        // its meaning.
        Assert.NotNull(f.Runtime.Input.KeyboardOwner);
        f.Host.Injector!.Inject(InputEvent.KeyDown(Key.Escape));
        f.Host.Injector!.Inject(InputEvent.KeyUp(Key.Escape));
        f.Host.Step();
        // Read between the two steps, in the frame that handled the release, because that is when
        // the application would see the back key.
        backSeenBeneath |= f.Runtime.Input.BackKeyReleased;
        f.Host.Step();
        Assert.False(backSeenBeneath);
        Assert.Null(f.Device.Viewer.Current);
        Assert.Null(f.Runtime.Input.KeyboardOwner);
    }

    [Fact]
    public async Task Space_pauses_and_period_steps_one_frame_from_the_keyboard()
    {
        using var f = new DeviceFixture();
        string path = await Movie(f, "keys.mp4", 3, tone: false, DateTime.UtcNow);
        Start(f, path);
        var viewer = Viewer(f);
        Assert.True(await FramesUntilAsync(f, () => viewer.Player is { State: PlayerState.Playing, FramesShown: > 3 }));
        Press(f, Key.Space);
        Assert.Equal(PlayerState.Paused, viewer.Player!.State);
        var p = viewer.Player;
        // The test movie carries its frame number in the picture, so it can be read back from the
        // pixels. If 12 is held here, one step must show exactly 13.
        int held = TestMovies.ReadFrameNumber(p.Frame.Pixels, p.Frame.Width, p.Frame.Height);
        Press(f, Key.Period);
        Assert.True(await FramesUntilAsync(f, () => p.State == PlayerState.Paused));
        Assert.Equal(held + 1, TestMovies.ReadFrameNumber(p.Frame.Pixels, p.Frame.Width, p.Frame.Height));
        Press(f, Key.F);
        Assert.True(viewer.FullWindow);
        // Escape leaves the full window first and keeps the viewer open; it closes the viewer only
        // when the full window is off.
        Press(f, Key.Escape);
        Assert.False(viewer.FullWindow);
        Assert.NotNull(f.Device.Viewer.Current);
    }

    /// <summary>
    /// Queues both the press and the release before a single step, so one frame handles the whole
    /// key stroke and its effect can be asserted right after.
    /// </summary>
    private static void Press(DeviceFixture f, Key key)
    {
        f.Host.Injector!.Inject(InputEvent.KeyDown(key));
        f.Host.Injector!.Inject(InputEvent.KeyUp(key));
        f.Host.Step();
    }

    [Fact]
    public async Task Deleting_asks_first_then_frees_the_file_and_tells_the_application_its_download_can_start_again()
    {
        // Made before the fixture so that the download table is on disk when the device starts,
        // and disposed after it, since using declarations end in reverse order.
        using var temp = new TempFolder();
        string folder = Path.Combine(temp.Path, "storage", DeviceFixture.SubDir, StorageLocations.AppFolderName);
        Directory.CreateDirectory(folder);
        string path = await TestMovies.MakeAsync(Path.Combine(folder, "done.mp4"), 1, tone: false);
        Directory.CreateDirectory(Path.Combine(temp.Path, "data"));
        new DownloadTableStore(Path.Combine(temp.Path, "data", DesktopDevice.DownloadTableFileName), TextWriter.Null).Save(new DownloadTableData
        {
            NextId = 8,
            Downloads = [new DownloadRecord { Id = 7, Url = "http://127.0.0.1:1/done.mp4", Path = path, Status = DownloadStatus.Successful, TotalBytes = new FileInfo(path).Length }],
        });
        using var f = new DeviceFixture(temp: temp);
        f.Static(DeviceFixture.ActivityClass, "registerMovieDownloaderCallback", JavaValueKind.Void);
        // Shows that the saved record was loaded, so the empty answer after the delete really
        // means that it was removed.
        Assert.Contains("7,8,", f.Device.Downloads.QueryAllDownloadState(), StringComparison.Ordinal);

        Start(f);
        var viewer = Viewer(f);
        var row = Assert.Single(viewer.Library.Rows);
        row.Root.FindDescendant("Delete")!.GetComponent<Button>()!.Press();
        Assert.True(viewer.Question.IsOpen);
        viewer.Question.Root.FindDescendant("No")!.GetComponent<Button>()!.Press();
        Assert.True(File.Exists(path));

        // The row is looked up again, so the test holds even if the list was rebuilt after the
        // answer No.
        Assert.Single(viewer.Library.Rows).Root.FindDescendant("Delete")!.GetComponent<Button>()!.Press();
        viewer.Question.Root.FindDescendant("Yes")!.GetComponent<Button>()!.Press();
        f.Host.Step();

        Assert.False(File.Exists(path));
        Assert.Empty(viewer.Library.Rows);
        Assert.Equal(string.Empty, f.Device.Downloads.QueryAllDownloadState());
        // Nothing in this test receives MovieLoader messages, so the callback ends up among the
        // undelivered ones, where its type and request number can be read.
        Assert.Contains("MovieLoader.DownloadCallBack(Type=Deleted,RequestID=7)", f.Runtime.Messages.Undelivered);
    }

    [Fact]
    public async Task Without_ffmpeg_the_library_still_lists_and_playing_hands_the_movie_to_the_system_player_with_a_notice()
    {
        // The stand-in opener is a shell script.
        if (OperatingSystem.IsWindows())
            return;
        using var temp = new TempFolder();
        string bin = temp.Sub("bin");
        string record = Path.Combine(temp.Path, "opened.txt");
        string opener = Path.Combine(bin, "xdg-open");
        // Writes each argument on a line of its own, so a file name split by a shell would show up
        // as extra lines in the record.
        File.WriteAllText(opener, "#!/bin/sh\nprintf '%s\\n' \"$@\" > '" + record + "'\n");
        File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // The bin folder holds only the fake opener, so the ffmpeg path points at a file that does
        // not exist.
        using var f = new DeviceFixture(temp: temp, configure: o => o with
        {
            FfmpegPath = Path.Combine(bin, "ffmpeg"),
            Launcher = new SystemProcessLauncher(bin),
        });
        Directory.CreateDirectory(f.AppFolder);
        // A name a shell would misread stays one argument.
        string path = Path.Combine(f.AppFolder, "it's $(x) a movie.mp4");
        // The file has content, so it does not count as Empty, and with no ffmpeg to probe it the
        // state stays Unknown.
        File.WriteAllBytes(path, new byte[2048]);

        Start(f);
        var viewer = Viewer(f);
        var item = Assert.Single(viewer.Items);
        Assert.Equal(MovieItemState.Unknown, item.State);
        Assert.Null(item.Info);
        Assert.Equal(ViewerTexts.NoFfmpegLibrary, viewer.Library.Notice.Text);

        viewer.Library.Rows[0].Root.FindDescendant("Play")!.GetComponent<Button>()!.Press();
        f.Host.Step();
        Assert.Contains(ViewerTexts.NoFfmpeg, f.ToastLayerTexts());
        Assert.Null(viewer.Player);
        // The opener runs as its own process, and the shell creates the record before printf fills
        // it, so the wait needs both the file and some text in it.
        Assert.True(await FramesUntilAsync(f, () => File.Exists(record) && File.ReadAllText(record).Length > 0, 10));
        Assert.Equal(path + "\n", File.ReadAllText(record));
    }
}
