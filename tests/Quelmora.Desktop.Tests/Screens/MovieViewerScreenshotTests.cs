/*
 * Photographs the movie viewer in a real window and checks its pictures and state, from opening
 * the library to closing it. A test makes its movies first, calls Boot to reach the title scene,
 * puts files into the folder MovieFolder returns, and then calls OpenViewer, which starts the
 * viewer through the Java bridge. RunRealTimeUntil then steps the host until thumbnails or
 * playback have caught up. The movies, the data folder and the storage folder lie under one
 * temporary root, which Dispose deletes.
 */
using System.Diagnostics;
using Quelmora.Device.Desktop.Viewer;
using Quelmora.Device.Desktop.Viewer.Media;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Platform.Java;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Rendering.Sdl;
using Quelmora.Engine.Ui;
using Quelmora.Library.Scenes;
using Quelmora.Testing.Movies;
using static Quelmora.Testing.Pixels.PixelCheck;
using static Quelmora.Testing.Screenshots.ScreenshotFolder;

namespace Quelmora.Desktop.Tests.Screens;

/// <summary>
/// The movie viewer in the real window over the title screen: the library with several movies (one still
/// downloading, one unreadable), the player playing, paused with the seek bar held, and the library without ffmpeg.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class MovieViewerScreenshotTests : IDisposable
{
    private const string Activity = "com.tarvo.lum.kv4.quelmoralibrary_plugin.QuelmoraLibraryAppActivity";
    private const string Common = "com.tarvo.lum.kv4.kv4pqz_plugin.Common";
    /// <summary>
    /// xUnit builds a new instance for each test, so the tests share neither movies nor stored
    /// data.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("quelmora-viewer-shots-").FullName;

    /// <summary>
    /// Runs after the test method has disposed its host, so the folder is removed only once the
    /// application is down.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, recursive: true);

    /// <summary>
    /// One continuous session: each step starts from the viewer state the previous one left, so the
    /// order matters.
    /// </summary>
    [WindowFact]
    public async Task Library_player_playing_and_paused_with_the_seek_bar()
    {
        // The movies are made before the window: after an await the test may go on on another thread, and the
        // window's drawing must stay on the thread that made it.
        string made = Directory.CreateDirectory(Path.Combine(_root, "made")).FullName;
        string[] names = ["replay_20261224_1830.mp4", "replay_20261223_2015.mp4", "replay_20261220_1102.mp4"];
        for (int i = 0; i < names.Length; i++)
            await TestMovies.MakeAsync(Path.Combine(made, names[i]), 4 + 3 * i, tone: true, width: 540, height: 960);

        using var host = Boot();
        string folder = MovieFolder(host);
        var now = DateTime.UtcNow;
        for (int i = 0; i < names.Length; i++)
        {
            string path = Path.Combine(folder, names[i]);
            File.Copy(Path.Combine(made, names[i]), path);
            // Write times lie 0, 5 and 10 hours back. Without this the copies would have nearly
            // equal times, as the movies were made moments apart.
            File.SetLastWriteTimeUtc(path, now.AddHours(-5 * i));
        }
        // Stands for an unfinished download: 3,500,000 zero bytes under the .part suffix. The next
        // file has a movie's name but plain text inside, so it can't be read as one.
        File.WriteAllBytes(Path.Combine(folder, "replay_20261224_2100.mp4.part"), new byte[3_500_000]);
        File.WriteAllText(Path.Combine(folder, "replay_20261201_0900.mp4"), "broken");
        File.SetLastWriteTimeUtc(Path.Combine(folder, "replay_20261201_0900.mp4"), now.AddDays(-20));

        OpenViewer(host, null);
        var viewer = host.Runtime.Find(MovieViewer.ObjectName)!.GetComponent<MovieViewer>()!;
        // The count must be exactly three: the partial and the broken file give no thumbnail, yet
        // they too must leave the Unknown state before the picture is taken.
        RunRealTimeUntil(host, () => viewer.Items.Count(i => i.Thumbnail != null) == 3 && viewer.Items.All(i => i.State != MovieItemState.Unknown), "thumbnails");
        host.Step();
        var library = Shoot(host, "viewer-library.png");
        Assert.True(InkPixels(library, viewer.Library.Rows[1].Root.FindDescendant("Thumbnail")!.Rect!, 60) > 1000, "the thumbnail drew nothing");

        // Presses the button component directly, without a pointer. The row must hold a playable
        // movie, or the wait for Playing below times out.
        viewer.Library.Rows[1].Root.FindDescendant("Play")!.GetComponent<Quelmora.Engine.Ui.Button>()!.Press();
        RunRealTimeUntil(host, () => viewer.Player is { State: PlayerState.Playing, Position: > 1.5 }, "playing");
        var playing = Shoot(host, "viewer-playing.png");
        Assert.True(InkPixels(playing, viewer.PlayerView.Picture.GameObject.Rect!, 60) > 50_000, "the picture drew nothing");

        // The cast holds because Boot wraps the window's backend in an InjectingBackend.
        var injector = (IInputInjector)host.Backend;
        injector.Inject(InputEvent.KeyDown(Key.Space));
        injector.Inject(InputEvent.KeyUp(Key.Space));
        host.Step();
        Assert.Equal(PlayerState.Paused, viewer.Player!.State);
        // Hold the seek bar at about two thirds: the time to jump to shows while dragging.
        var (l, t, r, b) = PixelBox(viewer.PlayerView.Seek.GameObject.Rect!);
        int y = (t + b) / 2;
        injector.Inject(InputEvent.PointerDown(l + 10, y));
        host.Step();
        injector.Inject(InputEvent.PointerMove(l + (r - l) * 2 / 3, y));
        host.Step();
        // A bar from x = 100 to 700 gets the pointer at 500, then at 502. That is 402 / 600 = 0.67
        // of its width, inside the 0.6 to 0.72 accepted after the release.
        injector.Inject(InputEvent.PointerMove(l + (r - l) * 2 / 3 + 2, y));
        RunRealTimeUntil(host, () => viewer.Player!.State == PlayerState.Paused && viewer.PlayerView.Preview.Text.Length > 0, "the preview");
        host.Step();
        var paused = Shoot(host, "viewer-paused-seeking.png");
        Assert.True(InkPixels(paused, viewer.PlayerView.Preview.GameObject.Rect!, 60) > 100);
        injector.Inject(InputEvent.PointerUp(l + (r - l) * 2 / 3 + 2, y));
        host.Step();
        Assert.InRange(viewer.Player!.Position / viewer.Player.Duration, 0.6, 0.72);

        // Back to the library, then closed: the title screen is as it was.
        injector.Inject(InputEvent.KeyDown(Key.Escape));
        injector.Inject(InputEvent.KeyUp(Key.Escape));
        host.Step();
        Assert.Null(viewer.Player);
        // The first Escape only dropped the player; this second one removes the viewer object
        // itself.
        injector.Inject(InputEvent.KeyDown(Key.Escape));
        injector.Inject(InputEvent.KeyUp(Key.Escape));
        host.Step();
        host.Step();
        Assert.Null(host.Runtime.Find(MovieViewer.ObjectName));
        Assert.Equal(SceneNames.Title, host.Runtime.ActiveSceneName);
    }

    [WindowFact]
    public async Task Library_without_ffmpeg()
    {
        string made = await TestMovies.MakeAsync(Path.Combine(_root, "made.mp4"), 1, tone: false);
        // The "missing" folder is never created, so the configured path leads to no program.
        using var host = Boot("--ffmpeg=" + Path.Combine(_root, "missing", "ffmpeg"));
        File.Copy(made, Path.Combine(MovieFolder(host), "replay_20261224_1830.mp4"));
        OpenViewer(host, null);
        host.Step();
        var shot = Shoot(host, "viewer-no-ffmpeg.png");
        var viewer = host.Runtime.Find(MovieViewer.ObjectName)!.GetComponent<MovieViewer>()!;
        Assert.Equal(ViewerTexts.NoFfmpegLibrary, viewer.Library.Notice.Text);
        Assert.True(InkPixels(shot, viewer.Library.Notice.GameObject.Rect!, 60) > 200);
    }

    /// <summary>
    /// Returns with the title scene active and one more frame run. The extra arguments go after the
    /// fixed ones.
    /// </summary>
    private HeadlessHost Boot(params string[] extra)
    {
        var settings = AppSettings.Load(
        [
            "--data-folder=" + Path.Combine(_root, "data"),
            "--storage-root=" + Directory.CreateDirectory(Path.Combine(_root, "storage")).FullName,
            "--audio=false",
            "--bundled-servers=false",
            .. extra,
        ], new Dictionary<string, string?>());
        var backend = SdlRenderBackend.Create(new SdlWindowOptions(DesktopApp.WindowTitle));
        var host = DesktopApp.CreateHeadless(settings, new InjectingBackend(backend));
        host.RunUntil(() => host.Runtime.ActiveSceneName == SceneNames.Title, "the title scene");
        host.Step();
        return host;
    }

    // The application's download folder, asked of the device side as the application asks it.
    private static string MovieFolder(HeadlessHost host)
    {
        var bridge = host.Runtime.JavaBridge;
        var common = bridge.FindClass(Common);
        // The folder is storage root, then sub-folder, then "QuelmoraWars". It is created if
        // absent, so callers can copy into it at once.
        string root = bridge.CallStatic(common, "getStorageDirectoryPath", JavaValueKind.String, [JavaValue.From(0)]).AsString()!;
        string sub = bridge.CallStatic(common, "getMovieSubDirName", JavaValueKind.String, []).AsString()!;
        bridge.Release(common);
        return Directory.CreateDirectory(Path.Combine(root, sub, "QuelmoraWars")).FullName;
    }

    /// <summary>
    /// With a null movie no file is named, and the viewer opens on its library. A file has to be
    /// set before the start call.
    /// </summary>
    private static void OpenViewer(HeadlessHost host, string? movie)
    {
        var bridge = host.Runtime.JavaBridge;
        var activity = bridge.FindClass(Activity);
        if (movie != null)
            bridge.CallStatic(activity, "setMovieViewerFile", JavaValueKind.Void, [JavaValue.From(movie)]);
        bridge.CallStatic(activity, "startMovieViewerActivity", JavaValueKind.Void, []);
        bridge.Release(activity);
    }

    /// <summary>
    /// The condition is tested before the first step, so one that already holds costs no frame. The
    /// 40-second limit is checked between frames and can't interrupt a step that hangs.
    /// </summary>
    private static void RunRealTimeUntil(HeadlessHost host, Func<bool> condition, string what)
    {
        var real = Stopwatch.StartNew();
        double last = 0;
        while (!condition())
        {
            if (real.Elapsed.TotalSeconds > 40)
                throw new TimeoutException($"Still waiting for {what}. Errors: {string.Join("; ", host.Runtime.Errors)}");
            double now = real.Elapsed.TotalSeconds;
            // A frame advances by at most 0.1 s: after a real gap of 0.7 s the host moves 0.1 s,
            // and the rest is dropped, not made up later.
            host.Step((float)Math.Min(now - last, 0.1));
            last = now;
        }
    }
}
