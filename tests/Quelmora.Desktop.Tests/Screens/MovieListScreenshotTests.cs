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
public sealed class MovieListScreenshotTests : IAsyncLifetime
{
    private const string Page = "/GameCanvas/Contents/MovieSelector/TransitionMoveBase/";
    private readonly string _root = Directory.CreateTempSubdirectory("quelmora-list-shots-").FullName;
    private BundledServers? _servers;

    public async Task InitializeAsync() =>
        _servers = await BundledServers.StartAsync(new ServerOptions
        {
            DataFolder = Path.Combine(_root, "servers"),
            StorePort = 0,
            MemberPort = 0,
            UseFfmpeg = false,
        });

    public async Task DisposeAsync()
    {
        if (_servers != null)
            await _servers.DisposeAsync();
        Directory.Delete(_root, recursive: true);
    }

    [WindowFact]
    public void Member_list_with_a_stored_movie_a_running_download_and_movies_to_download()
    {
        using var host = EnterGame("member", guest: false, card: 20250001, sdCard: true);
        var app = new AppDriver(host);
        var selector = OpenList(host, app);
        var movies = selector.fileData!;
        RunRealTimeUntil(host, () => ShownCells(app).All(c => Loaded(c.fileData!.castImageURL1) && Loaded(c.fileData!.gameModeImageURL)),
            "the pictures of the shown cells");

        // The newest is stored; the second is held by the server after 4 MiB, so it stays downloading.
        Download(host, app, movies[0]);
        RunRealTimeUntil(host, () => movies[0].state == MovieFileData.State.Loaded, "the first download");
        var held = _servers!.Movies.Single(m => m.FileName == movies[1].fileName);
        _servers.Control.AddFault(new FaultRule { Path = held.Url.AbsolutePath, StallAfterBytes = 4 << 20, StallMilliseconds = 60000 });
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
        _servers.Control.ResetFaults();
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
        Assert.Equal(MovieFileData.State.Loading, movie.state);
    }

    private static IEnumerable<FileSelectorTableViewCell> ShownCells(AppDriver app) =>
        app.Get<FileSelectorTableViewController>(Page + "MovieList").Cells.Cast<FileSelectorTableViewCell>()
            .Where(c => c.GameObject.ActiveInHierarchy && c.fileData != null);

    private static bool Loaded(string url) => ImageLoader.instance!.LoadedTexture(url);

    // Boots against the bundled servers, accepts the terms, gives a member a card and presses the start button.
    private HeadlessHost EnterGame(string name, bool guest, uint card, bool sdCard)
    {
        string[] args =
        [
            "--data-folder=" + Path.Combine(_root, name),
            "--storage-root=" + Directory.CreateDirectory(Path.Combine(_root, name + "-storage")).FullName,
            "--audio=false",
            "--bundled-servers=false",
            .. sdCard ? ["--sdcard-root=" + Directory.CreateDirectory(Path.Combine(_root, name + "-sdcard")).FullName] : Array.Empty<string>(),
        ];
        var settings = AppSettings.Load(args, new Dictionary<string, string?>());
        BundledServerStarter.PointAt(settings, _servers!);
        var backend = SdlRenderBackend.Create(new SdlWindowOptions(DesktopApp.WindowTitle));
        var host = DesktopApp.CreateHeadless(settings, new InjectingBackend(backend));
        host.RunUntil(() => host.Runtime.ActiveSceneName == SceneNames.Title, "the title scene");
        host.Step();
        UserData.AgreeTermsAndConditions();
        if (!guest)
        {
            var seedCard = _servers!.Seed.Cards.FirstOrDefault(c => c.Id == card);
            UserData.SetRavikCardInfo([new UserData.RavikCardInfo(seedCard?.Name ?? "ナナシ", card, seedCard?.AccessKey ?? "ravik-key")]);
        }
        new AppDriver(host).Click(guest ? "GuestStartButton" : "MemberStartButton");
        RunRealTimeUntil(host, () => host.Runtime.ActiveSceneName == SceneNames.Game && ContentsSwitcher.instance is { nowTransitioning: false },
            "the main menu");
        return host;
    }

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
