/*
 * Plays the replay movie list end to end, as a member or as a guest, against servers started for
 * each test. EnterGameAsync goes from the title to the menu; for members, EnterGameAsMemberAsync
 * wraps it and adds the login when needed, and OpenMovieListAsync then returns the selector whose
 * fileData the tests read. Input goes through the driver, and results are checked in the selector,
 * the cells, the stored files and the reports the server received. After app.Restart() the driver,
 * selector and movie objects must be fetched again, while the server's reports and the device's
 * download table carry over.
 */
using System.Numerics;
using System.Security.Cryptography;
using System.Text.Json;
using Quelmora.Device.Desktop;
using Quelmora.Engine.Automation;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.Store;
using Quelmora.Library.Frame.Alerts;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Frame.Sound;
using Quelmora.Library.ListView.MovieList;
using Quelmora.Library.ListView.Pictures;
using Quelmora.Library.Movies;
using Quelmora.Library.Movies.Downloads;
using Quelmora.Library.Movies.Selector;
using Quelmora.Library.Scenes;
using Quelmora.Servers;
using Quelmora.Servers.Control;

namespace Quelmora.EndToEnd.Tests;

/// <summary>
/// The replay movie list against the bundled in-store server and member site: the seed's card 20250001 (ソラ) with
/// its 41 listed movies, a few expired, one whose file is missing, and one of another card among them. The member
/// logs in as sora01 from the menu and decides the card at card selection, as a player does.
/// </summary>
public sealed class MovieListTests
{
    /// <summary>
    /// Both the filter for the expected movies and the card checked after login, so it has to agree
    /// with the seed.
    /// </summary>
    private const uint SoraCard = 20250001;
    /// <summary>
    /// Ends in a slash because the names of the page's parts are appended to it directly.
    /// </summary>
    private const string Page = "/GameCanvas/Contents/MovieSelector/TransitionMoveBase/";
    /// <summary>
    /// Listed like any other movie, so it counts among the expected ones; only its download fails.
    /// </summary>
    private const string LostMovie = "QW_20250001_lost.mp4";

    // The parts of a movie cell, as its template names them.
    private const string DownloadButton = "ReplayMovieBase/ButtonSet/MovieButtonDownload";
    private const string CancelButton = "ReplayMovieBase/ButtonSet/MovieButtonCancel";
    private const string ViewButton = "ReplayMovieBase/ButtonSet/MovieButtonView";
    private const string CastPicture = "ReplayMovieBase/ReplayCastImage";

    /// <summary>
    /// Three movies are worked through in one run: one completes, one is cancelled, one fails. Each
    /// uses a different list entry, so their reports can be told apart by file name.
    /// </summary>
    [Fact]
    public async Task A_member_downloads_a_movie_cancels_another_and_a_missing_movie_shows_the_failure()
    {
        await using var app = new AppUnderTest(await AppUnderTest.StartServersAsync());
        var driver = await EnterGameAsMemberAsync(app);
        var selector = await OpenMovieListAsync(app, driver);

        // Newest first; the expired movies and the other card's movie are not listed.
        long now = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        // A movie whose limit equals the current second still counts as listed. The clock is read
        // after the list has loaded.
        var expected = app.Servers.Movies.Where(m => m.CardId == SoraCard && m.LimitUnix >= now)
            .OrderByDescending(m => m.MadeUnix).Select(m => m.FileName).ToList();
        // The fixed count keeps the comparison below from passing on two empty lists.
        Assert.Equal(37, expected.Count);
        Assert.Equal(expected, selector.fileData!.Select(m => m.fileName));
        Assert.False(driver.IsShown(Page + "NoMovieText"));

        // The visible cells get their pictures from the in-store server.
        var pictures = ImageLoader.instance!;
        var waiting = pictures.GetTexture(null);
        // A cell passes when its picture is no longer the one given for a null address and is the
        // one the loader gives for its own address. The second test alone could pass while both
        // are still the waiting picture.
        await app.RunUntilAsync(() => ShownCells(driver).All(c => CastImage(c).Texture != waiting && CastImage(c).Texture == pictures.GetTexture(c.fileData!.castImageURL1)),
            "the cast pictures of the shown cells");
        // All is true for an empty set, so the wait above would also pass with no cells; this
        // count rules that out.
        Assert.True(ShownCells(driver).Count() >= 3);

        // Tap the newest movie, agree: it downloads to the device storage and completes.
        var reports = app.Servers.Control;
        var first = selector.fileData![0];
        TapCellButton(driver, first, DownloadButton);
        // Looks at the last cue requested, so it has to come before the next click.
        Assert.Equal(SoundManager.SE_SYSTEM_SELECT_01, app.Cues.Requested[^1]);
        Assert.True(driver.IsShown(Page + "MovieConfirm"));
        driver.Click(Page + "MovieConfirm/Panel/ButtonYes");
        // Checked as soon as the click returns: agreeing must start the download without a further
        // wait.
        Assert.Equal(MovieFileData.State.Loading, first.state);
        Assert.StartsWith(app.StorageRoot, first.downloadFilePath, StringComparison.Ordinal);
        // The state and the report arrive by different ways, so both are waited for before the
        // reports are read.
        await app.RunUntilAsync(() => first.state == MovieFileData.State.Loaded && Reports(reports, first.fileName).Contains("2"), "the first download");
        // The wait can end on the very frame the state changes; one more frame lets the cell catch
        // up before its button is checked.
        app.Host.Step();
        var served = app.Servers.Movies.Single(m => m.FileName == first.fileName);
        // Compares the stored bytes with a separate fetch of the same movie, so a cut or damaged
        // file fails even though the state says Loaded.
        Assert.Equal(await ServedHashAsync(served), SHA256.HashData(await File.ReadAllBytesAsync(first.downloadFilePath)));
        var firstReports = Reports(reports, first.fileName);
        Assert.Equal("0", firstReports[0]);
        // Repeated completions are accepted here: 0, 2, 2 passes, while 0, 1, 2 fails. The
        // completion sound, however, must have been requested exactly once.
        Assert.All(firstReports.Skip(1), p => Assert.Equal("2", p));
        Assert.Single(app.Cues.Requested, SoundManager.SE_DL_COMPLETE);
        Assert.Equal(FileSelectorTableViewCell.ButtonMode.View, CellOf(driver, first).shownButton);

        // A stored movie's tap opens nothing.
        TapCellButton(driver, first, ViewButton);
        Assert.False(driver.IsShown(Page + "MovieConfirm") || driver.IsShown(Page + "MovieCancel"));

        // The second one is held by the server after its first bytes, then cancelled from its cell.
        var second = selector.fileData[1];
        var secondServed = app.Servers.Movies.Single(m => m.FileName == second.fileName);
        // Lets 4 << 20 = 4,194,304 bytes through and then holds the transfer for 20 seconds, which
        // leaves time to cancel it while it runs. The rule must be in place before the tap that
        // starts the request.
        reports.AddFault(new FaultRule { Path = secondServed.Url.AbsolutePath, StallAfterBytes = 4 << 20, StallMilliseconds = 20000 });
        TapCellButton(driver, second, DownloadButton);
        driver.Click(Page + "MovieConfirm/Panel/ButtonYes");
        Assert.Equal(MovieFileData.State.Loading, second.state);
        await app.RunUntilAsync(() => second.loadedSize > 0, "the second download's first bytes");
        // Kept before the cancel, so the file checks do not depend on what the movie object holds
        // afterwards.
        string secondPath = second.downloadFilePath;
        TapCellButton(driver, second, CancelButton);
        Assert.Equal(SoundManager.SE_SYSTEM_CANCEL_01, app.Cues.Requested[^1]);
        Assert.True(driver.IsShown(Page + "MovieCancel"));
        driver.Click(Page + "MovieCancel/Panel/ButtonYes");
        Assert.Equal(MovieFileData.State.Init, second.state);
        // The cancel report and the clean-up are waited for together. Besides the final path, the
        // folder is searched for names that begin with the movie's name, which also catches a
        // partial file with a suffix added.
        await app.RunUntilAsync(() => Reports(reports, second.fileName).Contains("1") && !File.Exists(secondPath)
            && !Directory.EnumerateFiles(Path.GetDirectoryName(secondPath)!).Any(f => Path.GetFileName(f).StartsWith(second.fileName, StringComparison.Ordinal)),
            "the cancel report and the removal of the partial file");
        // Exactly one start and one cancel: a completion report for the cancelled movie would fail
        // here.
        Assert.Equal(["0", "1"], Reports(reports, second.fileName));

        // The missing movie: scrolled to, agreed to, and the device's failure shows in an alert.
        var lost = selector.fileData.Single(m => m.fileName == LostMovie);
        // Has to come before the tap, because CellOf finds only cells that are shown.
        ScrollTo(driver, lost);
        TapCellButton(driver, lost, DownloadButton);
        driver.Click(Page + "MovieConfirm/Panel/ButtonYes");
        await app.RunUntilAsync(AlertWindow.ExistsWindow, "the download failure alert");
        string text = AlertText(app);
        Assert.Matches(@"^リプレイ動画のダウンロードに\n失敗しました。\n\n\(\d+\)$", text);
        // Cuts out the digits between the last opening bracket and the final character: a text
        // ending in "(12)" gives 12. Building the message again from that number must give the
        // same text.
        int errorNo = int.Parse(text[(text.LastIndexOf('(') + 1)..^1], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(MovieLoader.ErrorString(errorNo), text);
        // A failed download goes back to the same state as a cancelled one.
        Assert.Equal(MovieFileData.State.Init, lost.state);
        // The failure must reach the player as an alert only, not as a runtime error.
        Assert.Empty(app.Host.Runtime.Errors);
    }

    /// <summary>
    /// One download is followed through a reload of the list and then a restart of the app. The
    /// reload must keep the same movie object and request; after the restart a new object has to
    /// pick the download up.
    /// </summary>
    [Fact]
    public async Task Pulling_the_list_reloads_it_with_the_running_download_and_a_restart_takes_the_download_over_and_completes_it()
    {
        await using var app = new AppUnderTest(await AppUnderTest.StartServersAsync());
        var driver = await EnterGameAsMemberAsync(app);
        var selector = await OpenMovieListAsync(app, driver);
        // Taken as the starting count: the same check after the reload shows that the voice was
        // not requested a second time.
        Assert.Single(app.Cues.Requested, SoundManager.VOICE_MAME_03);

        var movie = selector.fileData![0];
        var served = app.Servers.Movies.Single(m => m.FileName == movie.fileName);
        // Unlike the rule in the next test, this one has no Count, so it is not limited to the
        // first request and is reset before the movie is fetched for comparison.
        app.Servers.Control.AddFault(new FaultRule { Path = served.Url.AbsolutePath, StallAfterBytes = 4 << 20, StallMilliseconds = 15000 });
        TapCellButton(driver, movie, DownloadButton);
        driver.Click(Page + "MovieConfirm/Panel/ButtonYes");
        await app.RunUntilAsync(() => movie.loadedSize > 0, "the download's first bytes");
        // Compared after the reload to show that the same request is still running and no new one
        // was made.
        long requestId = movie.nativeRequestID;

        // Held pulled down: the list loads again and still shows the movie downloading.
        var list = driver.Find(Page + "MovieList");
        var at = driver.CenterOf(list);
        float scale = app.Host.Runtime.Ui.ScaleAt(list);
        driver.Inject(InputEvent.PointerDown(at.X, at.Y));
        app.Host.Step();
        // Ten moves of 70 layout units, one frame each, so that the list sees a drag and not a
        // jump. At a scale of 0.5 each move is 35 pixels and the whole pull 350.
        for (int i = 1; i <= 10; i++)
        {
            driver.Inject(InputEvent.PointerMove(at.X, at.Y + (70 * i * scale)));
            app.Host.Step();
        }
        // The pointer is still down here. Leaving WaitInput must be seen first, or the wait for
        // WaitInput below would pass at once on the old state.
        await app.RunUntilAsync(() => selector.currentState != MovieSelector.State.WaitInput, "the reload", TimeSpan.FromSeconds(5));
        // Released where the last move ended, 70 * 10 = 700 units down, so letting go adds no
        // movement of its own.
        driver.Inject(InputEvent.PointerUp(at.X, at.Y + (700 * scale)));
        await app.RunUntilAsync(() => selector.currentState == MovieSelector.State.WaitInput, "the reloaded list");
        // The reload must keep the very object the running download belongs to; the state and
        // request checks below rely on that.
        Assert.Same(movie, selector.fileData!.Single(m => m.fileName == movie.fileName));
        Assert.Equal(MovieFileData.State.Loading, movie.state);
        Assert.Equal(requestId, movie.nativeRequestID);
        Assert.Equal(FileSelectorTableViewCell.ButtonMode.Cancel, CellOf(driver, movie).shownButton);
        Assert.Single(app.Cues.Requested, SoundManager.VOICE_MAME_03);

        // Ended mid-download and started again: the device side still runs it, the list takes it over.
        app.Restart();
        driver = await EnterGameAsMemberAsync(app, logIn: false);
        selector = await OpenMovieListAsync(app, driver);
        // Looked up by file name, since the movie object from before the restart belongs to the
        // ended run.
        var again = selector.fileData!.Single(m => m.fileName == movie.fileName);
        Assert.Equal(MovieFileData.State.Loading, again.state);
        Assert.True(again.nativeRequestID > 0);
        Assert.Equal(FileSelectorTableViewCell.ButtonMode.Cancel, CellOf(driver, again).shownButton);
        // The limit of 40 seconds leaves room for the 15-second stall.
        await app.RunUntilAsync(() => again.state == MovieFileData.State.Loaded, "the download taken over", TimeSpan.FromSeconds(40));
        app.Host.Step();
        // ServedHashAsync requests the same path, so the stall rule has to be gone before the
        // comparison.
        app.Servers.Control.ResetFaults();
        Assert.Equal(await ServedHashAsync(served), SHA256.HashData(await File.ReadAllBytesAsync(again.downloadFilePath)));
        Assert.Contains(SoundManager.SE_DL_COMPLETE, app.Cues.Requested);
    }

    /// <summary>
    /// Here the device finishes while no list is open, so the completion has to be noticed when the
    /// list is read. The server must hear of it once, and not again in a later run.
    /// </summary>
    [Fact]
    public async Task A_download_resumed_after_a_restart_that_ends_before_the_list_is_read_shows_as_downloaded_and_is_reported_completed_once()
    {
        await using var app = new AppUnderTest(await AppUnderTest.StartServersAsync());
        var driver = await EnterGameAsMemberAsync(app);
        var selector = await OpenMovieListAsync(app, driver);
        var movie = selector.fileData![0];
        var served = app.Servers.Movies.Single(m => m.FileName == movie.fileName);
        // Only the first request stalls: the next run's resume goes through at once.
        app.Servers.Control.AddFault(new FaultRule { Path = served.Url.AbsolutePath, StallAfterBytes = 4 << 20, StallMilliseconds = 15000, Count = 1 });
        TapCellButton(driver, movie, DownloadButton);
        driver.Click(Page + "MovieConfirm/Panel/ButtonYes");
        await app.RunUntilAsync(() => movie.loadedSize > 0, "the download's first bytes");
        // The id and the path are saved because the movie object does not outlast the restart; the
        // id is what finds the download in the device's table.
        long requestId = movie.nativeRequestID;
        string destination = movie.downloadFilePath;

        // Ended mid-download; the next run resumes it, and it ends while the player is still at the menu.
        app.Restart();
        driver = await EnterGameAsMemberAsync(app, logIn: false);
        // Waits at the menu until the table says done. Opening the list earlier would test taking
        // over a running download instead.
        await app.RunUntilAsync(() => DeviceStatus(app, requestId) == 8, "the resumed download to end before the list is read", TimeSpan.FromSeconds(40));
        driver.Step(5);
        selector = await OpenMovieListAsync(app, driver);
        var again = selector.fileData!.Single(m => m.fileName == movie.fileName);
        // Two reports are the start from the first run and the completion from this one.
        await app.RunUntilAsync(() => again.state == MovieFileData.State.Loaded && Reports(app.Servers.Control, movie.fileName).Count == 2,
            "the completion taken over and reported");
        app.Host.Step();
        Assert.Equal(destination, again.downloadFilePath);
        Assert.Equal(await ServedHashAsync(served), SHA256.HashData(await File.ReadAllBytesAsync(destination)));
        Assert.Equal(FileSelectorTableViewCell.ButtonMode.View, CellOf(driver, again).shownButton);
        Assert.Equal(["0", "2"], Reports(app.Servers.Control, movie.fileName));

        // A later run does not report the completion again.
        app.Restart();
        driver = await EnterGameAsMemberAsync(app, logIn: false);
        selector = await OpenMovieListAsync(app, driver);
        await app.RunUntilAsync(() => DeviceStatus(app, requestId) == 8, "the device side's table");
        driver.Step(30);
        // A report that must not come cannot be waited for, so frames and half a second of real
        // time pass first to give a stray one the chance to arrive.
        await Task.Delay(500);
        driver.Step(30);
        // Rules out only Loading; any other state passes.
        Assert.NotEqual(MovieFileData.State.Loading, selector.fileData!.Single(m => m.fileName == movie.fileName).state);
        Assert.Equal(["0", "2"], Reports(app.Servers.Control, movie.fileName));
        Assert.Empty(app.Host.Runtime.Errors);
    }

    /// <summary>
    /// A guest gets a fixed sample page in place of the list, so the test checks that no movie data
    /// is there and tries both answers to the question.
    /// </summary>
    [Fact]
    public async Task A_guest_sees_the_sample_set_without_loading_and_its_question_leads_to_the_member_site()
    {
        await using var app = new AppUnderTest(await AppUnderTest.StartServersAsync());
        var driver = await EnterGameAsync(app, guest: true);
        driver.Click("MovieDownloadButton");
        // Only the slide is waited for, because a guest's selector does not go through loading to
        // WaitInput.
        await app.RunUntilAsync(() => !ContentsSwitcher.instance!.nowTransitioning, "the slide to the list");
        var selector = driver.Get<MovieSelector>("/GameCanvas/Contents/MovieSelector");
        Assert.Equal(MovieSelector.State.GuestPlayMovieList, selector.currentState);
        Assert.False(AlertWindow.ExistsWindow());
        Assert.True(driver.IsShown(Page + "ReplayMovieSetForGuest"));
        Assert.False(driver.IsShown(Page + "NoMovieText"));
        Assert.False(driver.Get<Button>(Page + "MovieButtonView").IsInteractable);
        // No data and an index of -1 show that nothing was loaded or chosen.
        Assert.Null(selector.fileData);
        Assert.Equal(-1, selector.fileIndex);

        driver.Click(Page + "ReplayMovieSetForGuest/SampleButton");
        Assert.True(driver.IsShown(Page + "MovieConfirmForGuest"));
        driver.Click(Page + "MovieConfirmForGuest/Panel/ButtonNo");
        Assert.False(driver.IsShown(Page + "MovieConfirmForGuest"));
        // The question is opened again after No, which shows that refusing does not use it up.
        driver.Click(Page + "ReplayMovieSetForGuest/SampleButton");
        driver.Click(Page + "MovieConfirmForGuest/Panel/ButtonYes");
        Assert.Equal(MainContentsID.Melvex, ContentsSwitcher.instance!.GetActiveContent());
        Assert.Empty(app.Host.Runtime.Errors);
    }

    private const string LoginCard = "/GameCanvas/Contents/Login/TransitionMoveBase/LoginCard/";
    private const string SelectBase = "/GameCanvas/Contents/SelectRavik/TransitionMoveBase/SelectBase/";

    // A member's first run logs in from the menu's replay button and decides ソラ at card selection; a later run
    // finds the card stored and goes straight to the menu.
    private static async Task<AppDriver> EnterGameAsMemberAsync(AppUnderTest app, bool logIn = true)
    {
        // With logIn false the card must already be stored by an earlier run of the same app; on a
        // first run the check below fails.
        var driver = await EnterGameAsync(app, guest: false);
        if (!logIn)
        {
            Assert.Equal(SoraCard, UserData.GetCurrentRavikID());
            return driver;
        }
        // Without a login this button leads to the login page. It has to be pressed again from the
        // menu afterwards to open the list, as OpenMovieListAsync does.
        driver.Click("MovieDownloadButton");
        await ShownAsync(app, MainContentsID.Login);
        driver.Type(LoginCard + "TarvoId", "sora01");
        driver.Type(LoginCard + "Password", "sora-demo-2025");
        app.Host.Step();
        driver.Click(LoginCard + "LoginButton");
        await ShownAsync(app, MainContentsID.SelectRavik);
        // The card shown is the one the button decides on, so it is checked first.
        Assert.Equal("ソラ", driver.ReadText(SelectBase + "RavikList/Caption"));
        driver.Click(SelectBase + "DecideButton");
        await ShownAsync(app, MainContentsID.TopMenu);
        Assert.Equal(SoraCard, UserData.GetCurrentRavikID());
        return driver;
    }

    // From the title to the main menu; the terms window of a first launch is agreed to.
    private static async Task<AppDriver> EnterGameAsync(AppUnderTest app, bool guest)
    {
        await app.BootToTitleAsync();
        app.Host.Advance(1.5);
        var driver = new AppDriver(app.Host);
        driver.Click(guest ? "TitleCanvas/GuestStartButton" : "TitleCanvas/MemberStartButton");
        app.Host.Step();
        // Later runs of the same app may come without this window, so its absence is not an error.
        if (driver.IsShown("FirstAssentWindow"))
        {
            app.Host.Advance(0.5);
            driver.Click("FirstAssentWindow/Panel/AgreeButton");
        }
        // The scene is waited for before the page, so a slow scene change is reported as such and
        // not as a missing menu.
        await app.RunUntilAsync(() => app.Host.Runtime.ActiveSceneName == SceneNames.Game, "the game scene");
        await ShownAsync(app, MainContentsID.TopMenu);
        return driver;
    }

    /// <summary>
    /// A missing switcher counts as not yet shown, so this can be called while the scene is still
    /// being built. A page still sliding does not count either.
    /// </summary>
    private static Task ShownAsync(AppUnderTest app, MainContentsID id) =>
        app.RunUntilAsync(() => ContentsSwitcher.instance is { nowTransitioning: false } switcher && switcher.GetActiveContent() == id,
            id.ToString(), TimeSpan.FromSeconds(30));

    /// <summary>
    /// Needs a member at the main menu with a card decided; a member who is not logged in would
    /// land on the login page and the wait would run out.
    /// </summary>
    private static async Task<MovieSelector> OpenMovieListAsync(AppUnderTest app, AppDriver driver)
    {
        driver.Click("MovieDownloadButton");
        var selector = driver.Get<MovieSelector>("/GameCanvas/Contents/MovieSelector");
        // Loading and sliding can end in either order, so both must be over before any cell is
        // tapped.
        await app.RunUntilAsync(() => selector.currentState == MovieSelector.State.WaitInput && !ContentsSwitcher.instance!.nowTransitioning,
            "the movie list");
        // Catches a load that ended with an error message on top of the list.
        Assert.False(AlertWindow.ExistsWindow());
        app.Host.Step();
        return selector;
    }

    /// <summary>
    /// Cells that are inactive or hold no movie are left out. The sequence is evaluated when read,
    /// so it gives the cells of that moment.
    /// </summary>
    private static IEnumerable<FileSelectorTableViewCell> ShownCells(AppDriver driver) =>
        driver.Get<FileSelectorTableViewController>(Page + "MovieList").Cells.Cast<FileSelectorTableViewCell>()
            .Where(c => c.GameObject.ActiveInHierarchy && c.fileData != null);

    /// <summary>
    /// Throws when the movie has no shown cell, so a movie further down must be scrolled to first.
    /// </summary>
    private static FileSelectorTableViewCell CellOf(AppDriver driver, MovieFileData movie) =>
        ShownCells(driver).Single(c => c.fileData == movie);

    private static Image CastImage(FileSelectorTableViewCell cell) =>
        cell.GameObject.Find(CastPicture)!.GetRequiredComponent<Image>();

    // Presses the cell's button as a finger does; the press lands on that button.
    private static void TapCellButton(AppDriver driver, MovieFileData movie, string button)
    {
        var target = CellOf(driver, movie).GameObject.Find(button)
            ?? throw new InvalidOperationException(button + " is not in the cell.");
        Assert.True(target.ActiveInHierarchy, button + " is not shown.");
        var at = driver.CenterOf(target);
        var hit = driver.Runtime.Ui.HitTest(at)?.GameObject;
        // A hit on a child of the button counts too, since its path begins with the button's path.
        // Anything else on top fails with the name of what covers it.
        Assert.True(hit != null && (hit == target || hit.Path.StartsWith(target.Path, StringComparison.Ordinal)), $"{button} is covered by {hit?.Path}");
        driver.TapAt(at.X, at.Y);
    }

    // Turns the wheel over the list until the movie's cell lies wholly inside it.
    private static void ScrollTo(AppDriver driver, MovieFileData movie)
    {
        var list = driver.Find(Page + "MovieList").Rect!;
        // At most 100 turns in one direction with three frames after each, so a movie that cannot
        // be reached ends in the exception and not in an endless loop.
        for (int i = 0; i < 100; i++)
        {
            var cell = ShownCells(driver).FirstOrDefault(c => c.fileData == movie);
            if (cell != null && Inside(driver, cell.GameObject.Rect!, list))
                return;
            driver.Wheel(Page + "MovieList", -1);
            driver.Step(3);
        }
        throw new InvalidOperationException(movie.fileName + " never came into view.");
    }

    private static bool Inside(AppDriver driver, RectTransform cell, RectTransform list)
    {
        // The layout has to be up to date before positions are measured, as the list may just have
        // moved.
        driver.Runtime.Ui.UpdateLayout();
        Vector2 c = driver.Runtime.Ui.CenterInPixels(cell), l = driver.Runtime.Ui.CenterInPixels(list);
        float scale = driver.Runtime.Ui.ScaleAt(list.GameObject);
        // Compares heights only, in pixels. For a list of 800 and a cell of 200 units at scale
        // 0.5, the halves are 200 and 50, so the centres may lie up to 150 pixels apart.
        return MathF.Abs(c.Y - l.Y) + (cell.Height * scale / 2) <= list.Height * scale / 2;
    }

    /// <summary>
    /// The p values of one movie's reports, in the order the server gives them. In these tests 0
    /// goes with a start, 1 with a cancel and 2 with a completion. With no reports the list is
    /// empty, so a wait on Contains simply goes on.
    /// </summary>
    private static List<string?> Reports(ServerControl control, string fileName) =>
        [.. control.ReportsOf(ReportKind.MovieDownload).Where(r => r.Field("name") == fileName).Select(r => r.Field("p"))];

    // The status the device side's download table (a real file in the data folder) gives the request: 2 running, 8 done.
    private static int DeviceStatus(AppUnderTest app, long requestId)
    {
        string table = Path.Combine(app.Settings.DataFolder, DesktopDevice.DownloadTableFileName);
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllBytes(table));
            foreach (var entry in document.RootElement.GetProperty("downloads").EnumerateArray())
            {
                if (entry.GetProperty("id").GetInt64() == requestId)
                    return entry.GetProperty("status").GetInt32();
            }
        }
        catch (Exception ex) when (ex is IOException or JsonException)
        {
            // Being replaced just now: asked again on the next frame.
        }
        // Stands for a request that is not in the table as well as for a table that is missing or
        // half written, so callers can keep asking until the status they want appears.
        return -1;
    }

    private static string AlertText(AppUnderTest app)
    {
        // A window that is already closing is skipped. Single throws if no alert or more than one
        // is left.
        var window = app.Host.Runtime.Roots.Single(r => r.GetComponent<AlertWindow>() != null && !r.IsDestroying);
        // The warning label is preferred; the message label is read only when the window has no
        // warning label.
        return (AlertWindow.SearchChild(window, "InfoWarningText") ?? AlertWindow.SearchChild(window, "InfoMessageText"))!
            .GetRequiredComponent<Quelmora.Engine.Ui.Label>().Text;
    }

    private static async Task<byte[]> ServedHashAsync(ServedMovie movie)
    {
        // Uses a client of its own, outside the app, so the comparison does not depend on the
        // app's download code.
        using var http = new HttpClient();
        return SHA256.HashData(await http.GetByteArrayAsync(movie.Url));
    }
}
