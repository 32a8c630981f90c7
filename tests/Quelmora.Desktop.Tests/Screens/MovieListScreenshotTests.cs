using System.Diagnostics;
using Quelmora.Engine.Automation;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Rendering.Sdl;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.Store;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.ListView.MovieList;
using Quelmora.Library.ListView.Pictures;
using Quelmora.Library.Movies;
using Quelmora.Library.Movies.Confirm;
using Quelmora.Library.Movies.Selector;
using Quelmora.Library.Scenes;
using Quelmora.Servers;
using Quelmora.Servers.Control;
using static Quelmora.Testing.Pixels.PixelCheck;
using static Quelmora.Testing.Screenshots.ScreenshotFolder;

namespace Quelmora.Desktop.Tests.Screens;

/// <summary>
/// The replay movie list against the bundled servers: the member's list with a stored movie, a running download
/// and movies not yet downloaded (with an SD card, so the free space has three lines), the list held pulled down,
/// the guest's sample set, and a card that has no movie.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class MovieListScreenshotTests() : ScreenServersTest("quelmora-list-shots-")
{
    private const string Page = "/GameCanvas/Contents/MovieSelector/TransitionMoveBase/";
    private const string LoginCard = "/GameCanvas/Contents/Login/TransitionMoveBase/LoginCard/";
    private const uint SoraCard = 20250001;
    [WindowFact]
    public void Member_list_with_a_stored_movie_a_running_download_and_movies_to_download()
    {
        using var host = EnterGame("member", guest: false, card: SoraCard, sdCard: true);
        var app = new AppDriver(host);
        var selector = OpenList(host, app);
        var movies = selector.fileData!;
        RunRealTimeUntil(host, () => ShownCells(app).All(c => Loaded(c.fileData!.castImageURL1) && Loaded(c.fileData!.gameModeImageURL)),
            "the pictures of the shown cells");

        // The newest is stored; the second is held by the server after 4 MiB, so it stays downloading.
        Download(host, app, movies[0]);
        RunRealTimeUntil(host, () => movies[0].state == MovieFileData.State.Loaded, "the first download");
        var held = Servers.Movies.Single(m => m.FileName == movies[1].fileName);
        Servers.Control.AddFault(new FaultRule { Path = held.Url.AbsolutePath, StallAfterBytes = 4 << 20, StallMilliseconds = 60000 });
        Download(host, app, movies[1]);
        RunRealTimeUntil(host, () => movies[1].loadedSize >= 4 << 20, "the held download's first 4 MiB");
        // A measured speed needs 10 s of samples; the picture shows the rest time as it reads after them.
        movies[1].loadSpeedBytesPerSec = 1 << 20;
        host.Advance(0.5);

        var image = Shoot(host, "movie-list-member.png");
        Assert.StartsWith("空き容量 \n本体: ", app.ReadText(Page + "FreeStorage/FreeStorageSize"), StringComparison.Ordinal);
        var cells = ShownCells(app).ToList();
        Assert.Equal(FileSelectorTableViewCell.ButtonMode.View, cells[0].shownButton);
        Assert.Equal(FileSelectorTableViewCell.ButtonMode.Cancel, cells[1].shownButton);
        Assert.Equal(FileSelectorTableViewCell.ButtonMode.Download, cells[2].shownButton);
        AssertInk(host, image, Page, "TitleBand/Title", "FreeStorage/FreeStorageSize", "MovieButtonView");
        foreach (var cell in cells.Take(3))
            AssertInkAt(image, cell.GameObject.Find("ReplayMovieBase/ReplayCastImage")!.Rect!, cell.fileData!.fileName);

        // Held pulled down, short of the half second: the hint shows above the first movie.
        var list = app.Find(Page + "MovieList");
        var at = app.CenterOf(list);
        float scale = host.Runtime.Ui.ScaleAt(list);
        app.Inject(InputEvent.PointerDown(at.X, at.Y));
        host.Step();
        for (int i = 1; i <= 8; i++)
        {
            app.Inject(InputEvent.PointerMove(at.X, at.Y + (90 * i * scale)));
            host.Step(0.02f);
        }
        Assert.True(selector.currentState == MovieSelector.State.WaitInput);
        var pulled = Shoot(host, "movie-list-pulled.png");
        AssertInk(host, pulled, Page, "PullHint/Text");
        app.Inject(InputEvent.PointerUp(at.X, at.Y + (720 * scale)));
        host.Step();
        Servers.Control.ResetFaults();
    }

    [WindowFact]
    public void The_mouse_wheel_and_a_drag_scroll_the_list_and_a_click_on_a_movie_opens_its_confirmation()
    {
        // Only window work from here: everything below runs on this thread, the window's.
        var backend = SdlRenderBackend.Create(new SdlWindowOptions(DesktopApp.WindowTitle));
        using var host = EnterGame("mouse", guest: false, card: SoraCard, sdCard: false, backend);
        var app = new AppDriver(host);
        var selector = OpenList(host, app);
        var movies = selector.fileData!;
        var table = app.Get<FileSelectorTableViewController>(Page + "MovieList");
        var scroll = table.scrollRect;
        var list = app.Find(Page + "MovieList");
        Assert.Equal(0, scroll.Offset);
        Assert.True(scroll.MaxOffset > 2000, $"the list is only {scroll.MaxOffset} units longer than its view");
        int firstRow = AssertRowsInOrder(host, app, movies);
        Assert.Equal(0, firstRow);

        // The pointer positions SDL delivers are window coordinates: output pixels times the window's scale.
        float toWindow = (float)new SdlWindowOptions(DesktopApp.WindowTitle).Width / backend.OutputSize.Width;
        float scale = host.Runtime.Ui.ScaleAt(list);
        var at = app.CenterOf(list) * toWindow;

        // Three notches toward the user move the content three wheel steps toward the end.
        for (int i = 0; i < 3; i++)
            SdlEventQueue.Wheel(at.X, at.Y, -1);
        host.Step();
        host.Advance(0.3);
        Assert.Equal(3 * scroll.ScrollSensitivity, scroll.Offset, 0.5f);
        int afterWheel = AssertRowsInOrder(host, app, movies);
        float rowHeight = table.Cells.First().height;
        Assert.InRange(afterWheel, (int)(scroll.Offset / rowHeight) - 1, (int)(scroll.Offset / rowHeight) + 1);

        // Pressed, moved up by 500 units in small steps, released: the content follows the finger and then glides on.
        float before = scroll.Offset;
        float dragPixels = 500 * scale * toWindow;
        SdlEventQueue.MouseMotion(at.X, at.Y, leftHeld: false);
        SdlEventQueue.MouseButton(down: true, at.X, at.Y);
        host.Step(1f / 60);
        for (int i = 1; i <= 10; i++)
        {
            SdlEventQueue.MouseMotion(at.X, at.Y - (dragPixels * i / 10), leftHeld: true);
            host.Step(1f / 60);
        }
        float released = scroll.Offset;
        Assert.InRange(released - before, 450, 520);
        SdlEventQueue.MouseButton(down: false, at.X, at.Y - dragPixels);
        host.Step(1f / 60);
        host.Advance(2);
        Assert.True(scroll.Offset >= released, $"the list went back from {released} to {scroll.Offset}");
        Assert.True(scroll.Offset <= scroll.MaxOffset);
        int afterDrag = AssertRowsInOrder(host, app, movies);
        Assert.InRange(afterDrag, (int)(scroll.Offset / rowHeight) - 1, (int)(scroll.Offset / rowHeight) + 1);
        Assert.True(afterDrag > afterWheel, $"row {afterDrag} at the top after the drag, {afterWheel} after the wheel");

        // A click on the second movie wholly in view, at the window position of its download button, asks about that movie.
        var target = VisibleCells(host, app).Where(c => Inside(host, c.GameObject.Rect!, list.Rect!)).Skip(1).First();
        var movie = target.fileData!;
        var button = app.CenterOf(target.GameObject.Find("ReplayMovieBase/ButtonSet/MovieButtonDownload")!) * toWindow;
        Assert.False(app.IsShown(Page + "MovieConfirm"));
        SdlEventQueue.MouseMotion(button.X, button.Y, leftHeld: false);
        SdlEventQueue.MouseButton(down: true, button.X, button.Y);
        SdlEventQueue.MouseButton(down: false, button.X, button.Y);
        host.Step();
        host.Advance(0.3);
        Assert.True(app.IsShown(Page + "MovieConfirm"));
        Assert.Same(movie, app.Get<MovieConfirm>(Page + "MovieConfirm").targetMovieData);
        Assert.Equal(MovieDateLine.FileDateString(movie), app.ReadText(Page + "MovieConfirm/Panel/DateText"));
        Assert.Equal(MovieFileData.State.Init, movie.state);
        Shoot(host, "movie-list-mouse-confirm.png");
        Assert.Empty(host.Runtime.Errors);
    }

    // The cells in view, top to bottom, show consecutive rows of the list, each its own movie; returns the top one's row.
    private static int AssertRowsInOrder(HeadlessHost host, AppDriver app, IReadOnlyList<MovieFileData> movies)
    {
        var cells = VisibleCells(host, app).ToList();
        Assert.True(cells.Count >= 3, $"{cells.Count} cells in view");
        for (int i = 0; i < cells.Count; i++)
        {
            Assert.Same(movies[cells[i].dataIndex], cells[i].fileData);
            Assert.Equal(cells[0].dataIndex + i, cells[i].dataIndex);
        }
        return cells[0].dataIndex;
    }

    // The shown cells that overlap the list's view, ordered by their place on the screen.
    private static IEnumerable<FileSelectorTableViewCell> VisibleCells(HeadlessHost host, AppDriver app)
    {
        host.Runtime.Ui.UpdateLayout();
        var list = app.Find(Page + "MovieList");
        float scale = host.Runtime.Ui.ScaleAt(list);
        float top = host.Runtime.Ui.CenterInPixels(list.Rect!).Y - (list.Rect!.Height * scale / 2);
        float bottom = top + (list.Rect.Height * scale);
        return ShownCells(app)
            .Select(c => (Cell: c, Y: host.Runtime.Ui.CenterInPixels(c.GameObject.Rect!).Y, Half: c.GameObject.Rect!.Height * scale / 2))
            .Where(c => c.Y + c.Half > top + 1 && c.Y - c.Half < bottom - 1)
            .OrderBy(c => c.Y)
            .Select(c => c.Cell);
    }

    private static bool Inside(HeadlessHost host, RectTransform cell, RectTransform list)
    {
        var ui = host.Runtime.Ui;
        ui.UpdateLayout();
        float scale = ui.ScaleAt(list.GameObject);
        return MathF.Abs(ui.CenterInPixels(cell).Y - ui.CenterInPixels(list).Y) + (cell.Height * scale / 2) <= list.Height * scale / 2;
    }

    [WindowFact]
    public void A_download_resumed_after_a_restart_that_ended_before_the_list_was_read_shows_as_stored()
    {
        string destination;
        string fileName;
        using (var first = EnterGame("resumed", guest: false, card: SoraCard, sdCard: true))
        {
            var app = new AppDriver(first);
            var movie = OpenList(first, app).fileData![0];
            var served = Servers.Movies.Single(m => m.FileName == movie.fileName);
            // Only the first request stalls; the next run's resume runs through.
            Servers.Control.AddFault(new FaultRule { Path = served.Url.AbsolutePath, StallAfterBytes = 4 << 20, StallMilliseconds = 60000, Count = 1 });
            Download(first, app, movie);
            RunRealTimeUntil(first, () => movie.loadedSize > 0, "the first bytes");
            (destination, fileName) = (movie.downloadFilePath, movie.fileName);
        }

        // The next run resumes the download, and it ends while the player is at the menu.
        using var host = EnterGame("resumed", guest: false, card: SoraCard, sdCard: true, again: true);
        RunRealTimeUntil(host, () => File.Exists(destination) && !File.Exists(destination + ".part"), "the resumed download to end");
        host.Advance(0.5);
        var driver = new AppDriver(host);
        var selector = OpenList(host, driver);
        var listed = selector.fileData!.Single(m => m.fileName == fileName);
        RunRealTimeUntil(host, () => listed.state == MovieFileData.State.Loaded, "the completion taken over");
        RunRealTimeUntil(host, () => ShownCells(driver).All(c => Loaded(c.fileData!.castImageURL1) && Loaded(c.fileData!.gameModeImageURL)),
            "the pictures of the shown cells");
        host.Advance(0.5);

        var image = Shoot(host, "movie-list-resumed-download.png");
        var cell = ShownCells(driver).Single(c => c.fileData == listed);
        Assert.Equal(FileSelectorTableViewCell.ButtonMode.View, cell.shownButton);
        AssertInkAt(image, cell.GameObject.Find("ReplayMovieBase/ButtonSet/MovieButtonView")!.Rect!, "the view button");
        Servers.Control.ResetFaults();
    }

    [WindowFact]
    public void Guest_sample_set_and_its_question()
    {
        using var host = EnterGame("guest", guest: true, card: 0, sdCard: false);
        var app = new AppDriver(host);
        app.Click("MovieDownloadButton");
        host.RunUntil(() => !ContentsSwitcher.instance!.nowTransitioning, "the slide to end", 120);
        host.Advance(0.5);
        var image = Shoot(host, "movie-list-guest.png");
        AssertInk(host, image, Page, "ReplayMovieSetForGuest/Title", "ReplayMovieSetForGuest/Sample1", "ReplayMovieSetForGuest/SampleButton",
            "FreeStorage/FreeStorageSize");

        app.Click(Page + "ReplayMovieSetForGuest/SampleButton");
        host.Advance(0.3);
        var question = Shoot(host, "movie-list-guest-question.png");
        AssertInk(host, question, Page, "MovieConfirmForGuest/Panel/QuestionText", "MovieConfirmForGuest/Panel/ButtonYes");
    }

    [WindowFact]
    public void A_card_without_movies_shows_the_no_movie_notice()
    {
        // A card the in-store server lists no movie for.
        using var host = EnterGame("empty", guest: false, card: 20250099, sdCard: false);
        var app = new AppDriver(host);
        OpenList(host, app);
        Assert.True(app.IsShown(Page + "NoMovieText"));
        host.Advance(0.5);
        var image = Shoot(host, "movie-list-empty.png");
        AssertInk(host, image, Page, "NoMovieText/Title", "NoMovieText/Caption", "NoMovieText/Icon", "FreeStorage/FreeStorageSize");
    }

    private static MovieSelector OpenList(HeadlessHost host, AppDriver app)
    {
        app.Click("MovieDownloadButton");
        var selector = app.Get<MovieSelector>("/GameCanvas/Contents/MovieSelector");
        RunRealTimeUntil(host, () => selector.currentState == MovieSelector.State.WaitInput && !ContentsSwitcher.instance!.nowTransitioning,
            "the movie list");
        return selector;
    }

    private static void Download(HeadlessHost host, AppDriver app, MovieFileData movie)
    {
        var cell = ShownCells(app).Single(c => c.fileData == movie);
        var at = app.CenterOf(cell.GameObject.Find("ReplayMovieBase/ButtonSet/MovieButtonDownload")!);
        app.TapAt(at.X, at.Y);
        app.Click(Page + "MovieConfirm/Panel/ButtonYes");
        app.Click(Page + "MovieConfirm/StorageWindow/Panel/InnerStorageButton");
        host.Step();
        // A small movie over loopback may already have arrived within that frame.
        Assert.True(movie.state is MovieFileData.State.Loading or MovieFileData.State.Loaded, $"the download did not start: {movie.state}");
    }

    private static IEnumerable<FileSelectorTableViewCell> ShownCells(AppDriver app) =>
        app.Get<FileSelectorTableViewController>(Page + "MovieList").Cells.Cast<FileSelectorTableViewCell>()
            .Where(c => c.GameObject.ActiveInHierarchy && c.fileData != null);

    private static bool Loaded(string url) => ImageLoader.instance!.LoadedTexture(url);

    // Boots against the bundled servers, accepts the terms in their window and presses the start button. The seed's
    // card 20250001 is reached as a player does: the replay button asks for the login, sora01 logs in and decides ソラ.
    // Another card (one no member of the seed has) is put into the user data as a login stores it.
    // Again: a later run on the same data, where the terms are agreed to and the card is stored.
    private HeadlessHost EnterGame(string name, bool guest, uint card, bool sdCard, SdlRenderBackend? window = null, bool again = false)
    {
        string[] args =
        [
            "--data-folder=" + Path.Combine(Root, name),
            "--storage-root=" + Directory.CreateDirectory(Path.Combine(Root, name + "-storage")).FullName,
            "--audio=false",
            "--bundled-servers=false",
            .. sdCard ? ["--sdcard-root=" + Directory.CreateDirectory(Path.Combine(Root, name + "-sdcard")).FullName] : Array.Empty<string>(),
        ];
        var settings = AppSettings.Load(args, new Dictionary<string, string?>());
        BundledServerStarter.PointAt(settings, Servers);
        var backend = window ?? SdlRenderBackend.Create(new SdlWindowOptions(DesktopApp.WindowTitle));
        var host = DesktopApp.CreateHeadless(settings, new InjectingBackend(backend));
        host.RunUntil(() => host.Runtime.ActiveSceneName == SceneNames.Title, "the title scene");
        host.Step();
        if (!guest && card != SoraCard && !again)
        {
            var seedCard = Servers.Seed.Cards.FirstOrDefault(c => c.Id == card);
            UserData.SetRavikCardInfo([new UserData.RavikCardInfo(seedCard?.Name ?? "ナナシ", card, seedCard?.AccessKey ?? "ravik-key")]);
        }
        var app = new AppDriver(host);
        host.Advance(1.5);
        app.Click(guest ? "GuestStartButton" : "MemberStartButton");
        host.Step();
        Assert.Equal(!again, app.IsShown("FirstAssentWindow"));
        if (!again)
        {
            host.Advance(0.5);
            app.Click("FirstAssentWindow/Panel/AgreeButton");
        }
        RunRealTimeUntil(host, () => host.Runtime.ActiveSceneName == SceneNames.Game && ContentsSwitcher.instance is { nowTransitioning: false },
            "the main menu");
        if (!guest && card == SoraCard && !again)
        {
            app.Click("MovieDownloadButton");
            WaitShown(host, MainContentsID.Login);
            app.Type(LoginCard + "TarvoId", "sora01");
            app.Type(LoginCard + "Password", "sora-demo-2025");
            host.Step();
            app.Click(LoginCard + "LoginButton");
            WaitShown(host, MainContentsID.SelectRavik);
            app.Click("/GameCanvas/Contents/SelectRavik/TransitionMoveBase/SelectBase/DecideButton");
            WaitShown(host, MainContentsID.TopMenu);
            Assert.Equal(SoraCard, UserData.GetCurrentRavikID());
        }
        return host;
    }

    private static void WaitShown(HeadlessHost host, MainContentsID id) =>
        RunRealTimeUntil(host, () => ContentsSwitcher.instance is { nowTransitioning: false } s && s.GetActiveContent() == id, id.ToString());

    private static void AssertInk(HeadlessHost host, PixelImage image, string root, params string[] parts)
    {
        foreach (var part in parts)
            AssertInkAt(image, host.Runtime.Find(root + part)!.Rect!, part);
    }

    private static void AssertInkAt(PixelImage image, RectTransform rect, string what)
    {
        var (l, t, r, b) = PixelBox(rect);
        Assert.True(InkPixels(image, l, t, r, b, threshold: 60) > 100, $"{what} drew no ink");
    }

    // Frames as long as the real time since the last, so replies and downloads can arrive; all on the test's thread.
    private static void RunRealTimeUntil(HeadlessHost host, Func<bool> condition, string what)
    {
        var real = Stopwatch.StartNew();
        double last = 0;
        while (!condition())
        {
            if (real.Elapsed.TotalSeconds > 30)
                throw new TimeoutException($"Still waiting for {what}. Errors: {string.Join("; ", host.Runtime.Errors)}");
            double now = real.Elapsed.TotalSeconds;
            host.Step((float)Math.Min(now - last, 0.1));
            last = now;
        }
    }
}
