using System.Diagnostics;
using Quelmora.Engine.Automation;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Rendering.Sdl;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Account.Store;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.ListView.Pictures;
using Quelmora.Library.Movies;
using Quelmora.Library.Movies.Confirm;
using Quelmora.Library.Movies.Downloads;
using Quelmora.Library.Movies.ReplayScreen;
using Quelmora.Library.Scenes;
using Quelmora.Servers;
using Quelmora.Servers.Control;
using static Quelmora.Testing.Pixels.PixelCheck;
using static Quelmora.Testing.Screenshots.ScreenshotFolder;

namespace Quelmora.Desktop.Tests.Screens;

/// <summary>
/// The replay download screen through its four sub-windows, the download confirmation with the seed's players and
/// pictures from the bundled in-store server, the storage choice (an SD card folder is set), the room alert and the
/// cancel window, with a real download by the desktop device side that the server holds back half-way.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class MovieWindowsScreenshotTests() : ScreenServersTest("quelmora-moviewin-shots-")
{
    private const string Page = "/GameCanvas/Contents/ReplayDownload/";
    private const string Windows = Page + "TransitionMoveBase/SubModeWindows/";
    private const string Confirm = Page + "MovieConfirm/";
    [WindowFact]
    public void Replay_download_screen_confirmation_storage_choice_room_alert_and_cancel()
    {
        using var host = EnterGame();
        var app = new AppDriver(host);
        var record = SeedMovie(0);
        // Asked for before the scene has built it: built at once.
        var screen = ContentsSwitcher.instance!.GetContent(MainContentsID.ReplayDownload)!.GetRequiredComponent<ReplayDownload>();
        screen.SetTargetData(record.id);
        Assert.True(ContentsSwitcher.instance!.ChangeContents(MainContentsID.ReplayDownload, true));
        RunRealTimeUntil(host, () => !ContentsSwitcher.instance.nowTransitioning && Loaded(record.castImageURL0), "the slide and the cast picture");
        host.Advance(0.3);
        var question = Shoot(host, "replay-download-question.png");
        AssertInk(host, question, Page + "TransitionMoveBase/",
            "TitleBand/Title", "TargetMovieInfo/Icon", "TargetMovieInfo/Text_Date", "TargetMovieInfo/Text_Size",
            "TargetMovieInfo/Text_Character", "SubModeWindows/DownloadYesNo/Text", "SubModeWindows/DownloadYesNo/ButtonYes");

        app.Click(Windows + "DownloadYesNo/ButtonYes");
        RunRealTimeUntil(host, () => AllPictures(record), "the movie's and the players' pictures");
        host.Advance(0.3);
        var confirm = Shoot(host, "movie-confirm.png");
        AssertInk(host, confirm, Confirm + "Panel/",
            "Heading", "CastImage", "DateText", "CastNameText", "ModeImage", "FileSizeText", "WinLoseImage",
            "Player0/CastImage", "Player0/PlayerName", "Player7/PlayerName", "QuestionText", "ButtonNo", "ButtonYes");

        // The server sends 40 % of the movie, then holds the rest back for a few seconds.
        long held = record.fileSize * 4 / 10;
        Servers.Control.AddFault(new FaultRule
        {
            Path = new Uri(record.URL).AbsolutePath, Server = ServerKind.Store, StallAfterBytes = held, StallMilliseconds = 8000,
        });
        app.Click(Confirm + "Panel/ButtonYes");
        host.Advance(0.3);
        var storage = Shoot(host, "movie-confirm-storage.png");
        AssertInk(host, storage, Confirm + "StorageWindow/Panel/", "Heading", "StorageQuestion", "InnerStorageButton", "SDCardButton");

        app.Click(Confirm + "StorageWindow/Panel/InnerStorageButton");
        // The device side writes whole buffers: what it holds of the last one reaches the file after the stall.
        RunRealTimeUntil(host, () => record.loadedSize >= held - (1024 * 1024), "the first 40 % of the movie");
        // The speed is measured over ten seconds; the picture shows the rest time as it will read by then.
        record.loadSpeedBytesPerSec = 262144;
        host.Advance(0.5);
        var running = Shoot(host, "replay-download-running.png");
        Assert.Equal(["NowDownloading"], ShownSubWindows(app));
        Assert.Equal(MovieFileData.State.Loading, record.state);
        Assert.Matches("^[34][0-9]%$", app.ReadText(Windows + "NowDownloading/PercentText"));
        Assert.StartsWith(ReplayDownloadControls.RestPrefix, app.ReadText(Windows + "NowDownloading/RestTimeText"), StringComparison.Ordinal);
        AssertInk(host, running, Windows + "NowDownloading/",
            "Title", "PercentText", "RestTimeText", "Hint", "CancelButton");
        // The gauge is gold up to the stored fraction and the pale track beyond it.
        var (gl, gt, gr, gb) = PixelBox(app.Find(Windows + "NowDownloading/LoadingBar").Rect!);
        int y = (gt + gb) / 2;
        var gold = new[] { 0xe0, 0xb4, 0x4c };
        Assert.True(Distance(Pixel(running, gl + ((gr - gl) / 5), y), gold) < 40, "the stored part of the gauge is not gold");
        Assert.True(Distance(Pixel(running, gl + ((gr - gl) * 4 / 5), y), gold) > 60, "the gauge is full beyond the stored part");

        RunRealTimeUntil(host, () => record.state == MovieFileData.State.Loaded, "the whole movie");
        host.Advance(0.3);
        var completed = Shoot(host, "replay-download-completed.png");
        Assert.Equal(["DownloadCompleted"], ShownSubWindows(app));
        Assert.Equal(record.fileSize, new FileInfo(record.downloadFilePath).Length);
        AssertInk(host, completed, Windows + "DownloadCompleted/", "CheckMark", "Title", "Text", "ButtonNo", "ButtonYes");

        // No part of the system sets a record to Error; the screen's sub-window for it is shown as a record in Error would.
        record.state = MovieFileData.State.Error;
        screen.ResetSubMode();
        host.Advance(0.3);
        var failed = Shoot(host, "replay-download-error.png");
        Assert.Equal(["DownloadError"], ShownSubWindows(app));
        AssertInk(host, failed, Windows + "DownloadError/", "WarningMark", "Title", "Text", "BackButton");

        // A movie larger than any disk: the room alert over the confirmation.
        var huge = SeedMovie(1);
        huge.fileSize = long.MaxValue / 4;
        var window = app.Get<MovieConfirm>(Confirm);
        window.SetTargetData(huge.id);
        window.Reset(MovieConfirm.Request.StartLoad);
        host.Step();
        app.Click(Confirm + "Panel/ButtonYes");
        app.Click(Confirm + "StorageWindow/Panel/InnerStorageButton");
        host.Advance(0.4);
        var alert = Shoot(host, "movie-confirm-no-room.png");
        Assert.Equal(Setting.Text.Download_NoEnoughStorage, app.ReadText("InfoWindowWarning2_Template/Panel/InfoWarningText"));
        AssertInk(host, alert, "InfoWindowWarning2_Template/Panel/", "WarningBand", "InfoWarningText", "ButtonOK");
        app.Click("InfoWindowWarning2_Template/Panel/ButtonOK");
        app.Click(Confirm + "Panel/ButtonNo");

        // The cancel window as the movie list holds it, over a download that runs.
        var cancel = MovieCancelView.Build(host.Runtime.Find("/GameCanvas/Contents/MovieSelector")!);
        var runningMovie = SeedMovie(2);
        Servers.Control.AddFault(new FaultRule
        {
            Path = new Uri(runningMovie.URL).AbsolutePath, Server = ServerKind.Store, StallAfterBytes = 1024, StallMilliseconds = 20000,
        });
        Assert.True(MovieLoader.instance!.RequestStartDownload(runningMovie.id, false) > 0);
        Assert.True(ContentsSwitcher.instance.ChangeContents(MainContentsID.MovieSelector, true));
        host.RunUntil(() => !ContentsSwitcher.instance.nowTransitioning, "the slide to end", 120);
        cancel.SetTargetData(runningMovie.id);
        cancel.Reset();
        host.Advance(0.3);
        var cancelShot = Shoot(host, "movie-cancel.png");
        AssertInk(host, cancelShot, "/GameCanvas/Contents/MovieSelector/MovieCancel/Panel/", "Heading", "QuestionText", "ButtonNo", "ButtonYes");
        app.Click("/GameCanvas/Contents/MovieSelector/MovieCancel/Panel/ButtonYes");
        Assert.Equal(MovieFileData.State.Init, runningMovie.state);
        Assert.Empty(host.Runtime.Errors);
    }

    // A record of the seed's movie number <paramref name="index"/>, as the list reader makes it, held by the manager.
    private MovieFileData SeedMovie(int index)
    {
        var seed = Servers.Seed.Movies[index];
        var served = Servers.Movies.Single(m => m.FileName == seed.FileName);
        string Picture(string path) => new Uri(Servers.StoreBaseUrl, "KVRT/Data/" + path).ToString();
        var loader = MovieLoader.instance!;
        var record = new MovieFileData
        {
            id = loader.GetUniqueID(),
            fileName = seed.FileName,
            winTeam = seed.WinTeam,
            URL = served.Url.ToString(),
            fileSize = served.Size,
            castImageURL0 = Picture(seed.CastPictures[0]),
            castImageURL1 = Picture(seed.CastPictures[1]),
            gameModeImageURL = Picture(seed.ModePicture),
            teamPlayerData = [.. seed.Players.Select(p => new MovieFileData.TeampPlayerData
            {
                playerName = p.Name, castName = p.Cast, castImageURL = Picture(p.Picture),
            })],
            makeDateTime = served.MadeUnix,
            limitDateTime = served.LimitUnix,
            stage = seed.Mode,
            cast = seed.Cast,
        };
        foreach (var player in record.teamPlayerData)
            ImageLoader.instance!.Request(player.castImageURL);
        loader.Add(record);
        return record;
    }

    private static bool Loaded(string url) => ImageLoader.instance!.LoadedTexture(url);

    private static bool AllPictures(MovieFileData record) =>
        Loaded(record.castImageURL1) && Loaded(record.gameModeImageURL) && record.teamPlayerData!.All(p => Loaded(p.castImageURL));

    private static List<string> ShownSubWindows(AppDriver app) =>
        new[] { "DownloadYesNo", "NowDownloading", "DownloadCompleted", "DownloadError" }.Where(w => app.IsShown(Windows + w)).ToList();

    // Boots against the bundled servers with an SD card folder, accepts the terms in their window, and logs in as a
    // player does: the replay button asks for the login, sora01 logs in and decides the card ソラ (20250001).
    private HeadlessHost EnterGame()
    {
        var settings = AppSettings.Load(
        [
            "--data-folder=" + Path.Combine(Root, "data"),
            "--storage-root=" + Path.Combine(Root, "storage"),
            "--sdcard-root=" + Directory.CreateDirectory(Path.Combine(Root, "sdcard")).FullName,
            "--audio=false",
            "--bundled-servers=false",
        ], new Dictionary<string, string?>());
        BundledServerStarter.PointAt(settings, Servers);
        var backend = SdlRenderBackend.Create(new SdlWindowOptions(DesktopApp.WindowTitle));
        var host = DesktopApp.CreateHeadless(settings, new InjectingBackend(backend));
        host.RunUntil(() => host.Runtime.ActiveSceneName == SceneNames.Title, "the title scene");
        host.Step();
        var app = new AppDriver(host);
        host.Advance(1.5);
        app.Click("MemberStartButton");
        host.Step();
        host.Advance(0.5);
        app.Click("FirstAssentWindow/Panel/AgreeButton");
        RunRealTimeUntil(host, () => host.Runtime.ActiveSceneName == SceneNames.Game, "the game scene");
        WaitShown(host, MainContentsID.TopMenu);
        app.Click("MovieDownloadButton");
        WaitShown(host, MainContentsID.Login);
        app.Type(LoginCard + "TarvoId", "sora01");
        app.Type(LoginCard + "Password", "sora-demo-2025");
        host.Step();
        app.Click(LoginCard + "LoginButton");
        WaitShown(host, MainContentsID.SelectRavik);
        app.Click("/GameCanvas/Contents/SelectRavik/TransitionMoveBase/SelectBase/DecideButton");
        WaitShown(host, MainContentsID.TopMenu);
        Assert.Equal(20250001u, UserData.GetCurrentRavikID());
        return host;
    }

    private const string LoginCard = "/GameCanvas/Contents/Login/TransitionMoveBase/LoginCard/";

    private static void WaitShown(HeadlessHost host, MainContentsID id) =>
        RunRealTimeUntil(host, () => ContentsSwitcher.instance is { nowTransitioning: false } s && s.GetActiveContent() == id, id.ToString());

    private static void AssertInk(HeadlessHost host, PixelImage image, string root, params string[] parts)
    {
        foreach (var part in parts)
        {
            var (l, t, r, b) = PixelBox(host.Runtime.Find(root + part)!.Rect!);
            Assert.True(InkPixels(image, l, t, r, b, threshold: 60) > 100, $"{part} drew no ink");
        }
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
