/*
 * Plays whole visits to the member site through the application's web view and checks addresses,
 * server reports, the view's position and the drawn page. The constructor and InitializeAsync
 * prepare a temporary folder, a recording xdg-open and the servers; DisposeAsync undoes this. A
 * test enters through EnterGame, opens the site with injected mouse events and, where it needs to
 * look inside the page, attaches a PageProbe, which can be done only once the web view is active.
 * Most waits end in RunUntil, which ties application time to real time so that the servers and the
 * browser can answer.
 */
using System.Collections.Concurrent;
using System.Diagnostics;
using System.Globalization;
using Quelmora.Engine.Automation;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Rendering.Sdl;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.News;
using Quelmora.Library.Account.Store;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Scenes;
using Quelmora.Library.Web.Browser;
using Quelmora.Library.Web.WebView;
using Quelmora.Servers;
using Quelmora.Servers.Control;
using Quelmora.Testing.Pixels;
using static Quelmora.Testing.Screenshots.ScreenshotFolder;

namespace Quelmora.Desktop.Tests.Screens;

/// <summary>
/// The member site in the real window: the whole application against the bundled servers, with the installed
/// browser drawing the pages, driven with the mouse through SDL's own queue. The desktop's browser opener is a
/// stand-in on the PATH that writes down what it was given.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class MemberSiteScreenshotTests : IAsyncLifetime
{
    private const string Page = "/GameCanvas/Contents/";
    private const string LoginCard = Page + "Login/TransitionMoveBase/LoginCard/";
    /// <summary>
    /// Root of the tool bar's buttons, which belong to the application and not to the page, so they
    /// are found and clicked as ordinary objects.
    /// </summary>
    private const string Bar = Page + "Melvex/TransitionMoveBase/ToolBar/";

    /// <summary>
    /// xUnit builds a new instance for each test, so each one gets its own folder, servers and
    /// record of opened addresses.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("quelmora-site-shots-").FullName;
    private readonly string _opened;
    private readonly string? _path = Environment.GetEnvironmentVariable("PATH");
    private BundledServers? _servers;

    public MemberSiteScreenshotTests()
    {
        // The stand-in for xdg-open: found first on the PATH, it only writes down its argument.
        string bin = Directory.CreateDirectory(Path.Combine(_root, "bin")).FullName;
        _opened = Path.Combine(_root, "opened.txt");
        string opener = Path.Combine(bin, "xdg-open");
        // Appends one line per call, so a test can look for an address among several.
        File.WriteAllText(opener, "#!/bin/sh\nprintf '%s\\n' \"$1\" >> '" + _opened + "'\n");
        // Without the execute bit the file could not be started as a program. Windows has no such
        // modes and SetUnixFileMode throws there, hence the check.
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(opener, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        // The variable belongs to the whole process, so the change would reach other tests if
        // DisposeAsync did not put the old value back.
        Environment.SetEnvironmentVariable("PATH", bin + Path.PathSeparator + _path);
    }

    /// <summary>
    /// Port 0 asks for free ports, so nothing may assume a fixed address; EnterGame passes the real
    /// ones on with PointAt. EnableControl provides the Control object with which the tests read
    /// sign-in reports and expire sessions.
    /// </summary>
    public async Task InitializeAsync() =>
        _servers = await BundledServers.StartAsync(new ServerOptions
        {
            DataFolder = Path.Combine(_root, "servers"),
            StorePort = 0,
            MemberPort = 0,
            EnableControl = true,
            UseFfmpeg = false,
        });

    /// <summary>
    /// The servers are stopped before the folder is deleted, because their data lies inside it. The
    /// null check covers a start that failed.
    /// </summary>
    public async Task DisposeAsync()
    {
        Environment.SetEnvironmentVariable("PATH", _path);
        if (_servers != null)
            await _servers.DisposeAsync();
        Directory.Delete(_root, recursive: true);
    }

    /// <summary>
    /// One long visit in which each step builds on the last: sign in with a card, follow a link, go
    /// back and forward, leave the site, recover from an expired session and send a form.
    /// </summary>
    [WindowBrowserFact]
    public void A_member_browses_the_member_site_signed_in_with_the_current_card()
    {
        var (host, backend) = EnterGame("member", member: true);
        // A tuple cannot be disposed as a whole, so the host gets a using variable of its own and
        // closes at the end of the test.
        using var _ = host;
        var app = new AppDriver(host);
        app.Click("MovieDownloadButton");
        WaitShown(host, MainContentsID.Login);
        app.Type(LoginCard + "TarvoId", "sora01");
        app.Type(LoginCard + "Password", "sora-demo-2025");
        host.Step();
        app.Click(LoginCard + "LoginButton");
        WaitShown(host, MainContentsID.SelectRavik);
        app.Click(Page + "SelectRavik/TransitionMoveBase/SelectBase/DecideButton");
        WaitShown(host, MainContentsID.TopMenu);
        Assert.Equal(20250001u, UserData.GetCurrentRavikID());

        // Started before the click, so the time printed later covers the slide and the browser's
        // start as well.
        var clock = Stopwatch.StartNew();
        MouseClick(host, backend, app.Find("MelvexButton"));
        WaitShown(host, MainContentsID.Melvex);
        var page = PageProbe.Attach(host);
        page.WaitFor(host, "loc:/applogin|ソラ", "the signed-in page with the card's name");
        double signedIn = clock.Elapsed.TotalMilliseconds;

        // Exactly one sign-in may have been reported by now. The fields are compared in order, so
        // Fields[0] below is certain to be aid, the ID of the current card.
        var login = Assert.Single(_servers!.Control.ReportsOf(ReportKind.WebLogin));
        Assert.Equal("POST", login.Method);
        Assert.Equal(["aid", "key"], login.Fields.Select(f => f.Key));
        Assert.Equal("20250001", login.Fields[0].Value);
        Assert.Equal(1, login.Result);
        Assert.EndsWith(" QuelmoraLibraryApp/1.1", login.UserAgent, StringComparison.Ordinal);
        RunRealTime(host, 0.6);
        var top = ShootDrawnPage(host, "member-site-member.png");
        AssertPageDrawn(host, top);
        Console.WriteLine($"signed-in page loaded {signedIn:F0} ms after the menu button (browser start and the 0.5 s slide included)");

        // A link inside the site, then back and forward with the tool bar's buttons.
        ClickInPage(host, backend, page, "a[href=\"/links.html\"]");
        page.WaitFor(host, "loc:/links.html", "the link page");
        // The page can report its new address before the tool bar has learnt of the history, so
        // the button is waited for separately before it is clicked.
        RunUntil(host, () => app.Get<Button>(Bar + "GoBackButton").Interactable, "the back button enabled");
        RunRealTime(host, 0.6);
        AssertPageDrawn(host, ShootDrawnPage(host, "member-site-links.png"));
        MouseClick(host, backend, app.Find(Bar + "GoBackButton"));
        page.WaitFor(host, "loc:/applogin|ソラ", "the signed-in page again");
        RunUntil(host, () => app.Get<Button>(Bar + "GoForwardButton").Interactable, "the forward button enabled");
        MouseClick(host, backend, app.Find(Bar + "GoForwardButton"));
        page.WaitFor(host, "loc:/links.html", "the link page again");

        // A link outside the white list goes to the desktop's browser and the view stays where it was.
        ClickInPage(host, backend, page, "#outside");
        RunUntil(host, () => Opened().Contains(MemberPagesOutsideLink), "the outside address handed to the desktop's browser");
        page.WaitFor(host, "loc:/links.html", "the view still on the link page");

        // An expired session offers "app://retry", which signs the view in again.
        _servers.Control.ExpireSessions();
        page.Navigate(host, "/mypage");
        page.WaitFor(host, "loc:/mypage", "the expired page");
        ClickInPage(host, backend, page, "a[href=\"app://retry\"]");
        // Two, because the reports still contain the sign-in made when the view was first opened.
        RunUntil(host, () => _servers.Control.ReportsOf(ReportKind.WebLogin).Count == 2, "the second sign-in");
        page.WaitFor(host, "loc:/applogin|ソラ", "the signed-in page after the retry");

        // The form page: a click gives the field the focus, the window's text goes into it, Enter sends it.
        page.Navigate(host, "/form.html");
        page.WaitFor(host, "loc:/form.html", "the form page");
        ClickInPage(host, backend, page, "#name");
        // Typing waits for the application to learn that the field has the focus; text sent
        // earlier could miss it.
        RunUntil(host, () => host.Runtime.FindComponents<WebViewObject>().Single().IsKeyboardVisible, "the keyboard message");
        // The text event is disposed only after the step that takes it from the queue.
        using (SdlEventQueue.Text("ミナト"))
            host.Step();
        RunRealTime(host, 0.3);
        Shoot(host, "member-site-form.png");
        SdlEventQueue.Tap(global::SDL.SDL_Keycode.SDLK_RETURN);
        host.Step();
        page.WaitFor(host, "loc:/form.html|お名前: ミナト", "the sent form");
        Assert.Empty(host.Runtime.Errors);
    }

    [WindowBrowserFact]
    public void A_guest_sees_the_guest_page()
    {
        var (host, backend) = EnterGame("guest", member: false);
        using var _ = host;
        var app = new AppDriver(host);

        MouseClick(host, backend, app.Find("MelvexButton"));
        WaitShown(host, MainContentsID.Melvex);
        var page = PageProbe.Attach(host);
        page.WaitFor(host, "loc:/guest.html", "the guest page");
        RunRealTime(host, 0.6);

        var shot = ShootDrawnPage(host, "member-site-guest.png");
        AssertPageDrawn(host, shot);
        Assert.False(app.IsShown(Bar + "GoBackButton"));
        // No card is in use, so the view must open without any sign-in being sent.
        Assert.Empty(_servers!.Control.ReportsOf(ReportKind.WebLogin));
    }

    /// <summary>
    /// Follows the view frame by frame in both directions, because it is placed separately from the
    /// content it belongs to and could lag behind it or stay visible after it.
    /// </summary>
    [WindowBrowserFact]
    public void A_news_link_from_the_main_menu_opens_its_page_the_view_follows_the_slide_and_hides_when_the_content_leaves()
    {
        var (host, backend) = EnterGame("news", member: false);
        using var _ = host;
        var app = new AppDriver(host);
        var panel = host.Runtime.FindComponents<InformationWindow>().Single();
        RunUntil(host, () => panel.ShownNews is { Count: > 0 }, "the news entries on the menu");
        // Read before the click, so the page opened later can be compared with the entry shown at
        // that moment.
        string link = panel.ShownNews![panel.CurrentNewsNo].linkURL!;
        Assert.Matches(@"/news/\d+\.html$", link);

        // The press starts the slide; frames of a fixed length show where the view is drawn on each of them.
        MouseClick(host, backend, panel.GameObject);
        var content = host.Runtime.FindComponents<MelvexWebView>().Single(v => v.GameObject.ActiveInHierarchy);
        var slide = new List<(int View, int Content)>();
        // Runs for at most 120 frames, 2 s of application time. Until the view has been seen once
        // the loop goes on regardless of the transition; after that it ends with the slide.
        for (int frame = 0; frame < 120 && (slide.Count == 0 || ContentsSwitcher.instance!.nowTransitioning); frame++)
        {
            host.Step(1 / 60f);
            var surface = host.Runtime.Find("DeviceWebView");
            // Frames before the view exists or is shown are left out of the list.
            if (surface is not { ActiveInHierarchy: true })
                continue;
            int viewLeft = PixelCheck.PixelBox(surface.FindChild("View")!.Rect!).L;
            int contentLeft = ContentLeft(host, content);
            slide.Add((viewLeft, contentLeft));
        }
        WaitShown(host, MainContentsID.Melvex);
        Assert.True(slide.Count >= 10, $"the view was shown on only {slide.Count} frames of the slide");
        // At least one sample must lie well to the right, otherwise a view that appeared only at
        // its final place would pass the checks.
        Assert.Contains(slide, s => s.View > 100);
        // The view comes in from the right, so its left edge may stay or fall from one frame to
        // the next, but not rise.
        for (int i = 1; i < slide.Count; i++)
            Assert.True(slide[i].View <= slide[i - 1].View, $"the view moved back on frame {i}: {string.Join(", ", slide)}");
        // Drawn where the content is on the same frame, not a frame behind it.
        Assert.All(slide, s => Assert.InRange(s.View - s.Content, -1, 1));
        // After one more frame at rest the two positions must agree exactly, without the pixel of
        // rounding allowed during the slide.
        host.Step();
        Assert.Equal(ContentLeft(host, content), PixelCheck.PixelBox(host.Runtime.Find("DeviceWebView/View")!.Rect!).L);

        var page = PageProbe.Attach(host);
        string path = new Uri(link).AbsolutePath;
        page.WaitFor(host, "loc:" + path + "|掲載期間", "the news page");
        RunRealTime(host, 0.6);
        AssertPageDrawn(host, ShootDrawnPage(host, "member-site-news.png"));
        Assert.Equal(link, content.lastRequestURL);

        // The content leaves: the view goes with it and, hidden, gets no more pictures.
        var tab = host.Runtime.Find("DeviceWebView")!.GetRequiredComponent<Device.Desktop.WebView.WebViewSurface>().Tab!;
        app.PressBack();
        var leaving = new List<(int View, int Content)>();
        // Relies on PressBack having started the transition already; otherwise nothing is
        // collected and the count below fails.
        for (int frame = 0; frame < 120 && ContentsSwitcher.instance!.nowTransitioning; frame++)
        {
            host.Step(1 / 60f);
            if (host.Runtime.Find("DeviceWebView") is { ActiveInHierarchy: true } surface)
                leaving.Add((PixelCheck.PixelBox(surface.FindChild("View")!.Rect!).L, ContentLeft(host, content)));
        }
        // Shown on its way out, the view is where its content is on every frame of the slide.
        Assert.True(leaving.Count >= 10, $"the view was shown on only {leaving.Count} frames of the slide out");
        Assert.All(leaving, s => Assert.InRange(s.View - s.Content, -1, 1));
        WaitShown(host, MainContentsID.TopMenu);
        Assert.False(host.Runtime.Find("DeviceWebView")!.ActiveSelf);
        // Gives pictures already on their way 0.3 s to arrive. From then on the counter must stand
        // still for a full second.
        RunRealTime(host, 0.3);
        int frames = tab.Frames;
        RunRealTime(host, 1.0);
        Assert.Equal(frames, tab.Frames);
        Shoot(host, "member-site-news-left.png");

        // Opened again, the page's picture slides in with its content: half way, the right part of the window is the page.
        MouseClick(host, backend, panel.GameObject);
        var screen = host.Runtime.Ui.Viewport;
        // Stops at the first frame with the view's left edge inside the left two thirds of the
        // screen: at X = 0 and width 540, below 360. The range check further down accepts 135 to
        // 405, which leaves room for the length of one frame's movement.
        for (int frame = 0; frame < 60 && !(host.Runtime.Find("DeviceWebView") is { ActiveInHierarchy: true } shown
            && PixelCheck.PixelBox(shown.FindChild("View")!.Rect!).L < screen.X + (screen.Width * 2 / 3)); frame++)
        {
            host.Step(1 / 60f);
        }
        var mid = Shoot(host, "member-site-news-slide.png");
        // Makes sure the picture shows a view in motion and not one that has already arrived.
        Assert.True(ContentsSwitcher.instance!.nowTransitioning, "the slide ended before the picture");
        var (l, t, r, b) = PixelCheck.PixelBox(host.Runtime.Find("DeviceWebView/View")!.Rect!);
        Assert.InRange(l, screen.X + (screen.Width / 4), screen.X + (screen.Width * 3 / 4));
        // In mid-slide the view reaches past the right edge of the screen, so its box is cut off
        // there.
        Assert.True(PixelCheck.InkPixels(mid, l, t, Math.Min(r, screen.X + screen.Width), b, threshold: 60) > 500, "no page in the sliding view");
        WaitShown(host, MainContentsID.Melvex);
        Assert.Empty(host.Runtime.Errors);
    }

    /// <summary>
    /// Reaches the page through its link on the guest page, so both the link and the page behind it
    /// are covered.
    /// </summary>
    [WindowBrowserFact]
    public void The_sample_movie_page_is_drawn_for_a_guest()
    {
        var (host, backend) = EnterGame("samples", member: false);
        using var _ = host;
        var app = new AppDriver(host);
        MouseClick(host, backend, app.Find("MelvexButton"));
        WaitShown(host, MainContentsID.Melvex);
        var page = PageProbe.Attach(host);
        page.WaitFor(host, "loc:/guest.html", "the guest page");
        ClickInPage(host, backend, page, "a[href=\"/guestmovie.html\"]");
        page.WaitFor(host, "loc:/guestmovie.html|サンプル動画", "the sample movie page");
        RunRealTime(host, 0.8);
        AssertPageDrawn(host, ShootDrawnPage(host, "member-site-sample-movies.png"));
        Assert.Empty(host.Runtime.Errors);
    }

    // Where the content's page area starts on screen: its centre less half the screen, as the view is placed.
    private static int ContentLeft(HeadlessHost host, MelvexWebView content)
    {
        var screen = host.Runtime.Ui.Viewport;
        // The local origin is converted to pixels and half the screen's width taken off: on a
        // screen 540 wide, an origin at 270 gives 0 and one at 540 gives 270. The cast drops
        // fractions, which is why the comparisons during a slide allow one pixel.
        var (pivotX, _) = content.GameObject.Rect!.LocalToPixel.Apply(0, 0);
        return (int)(pivotX - (screen.Width / 2f));
    }

    /// <summary>
    /// Marked WindowFact because it needs no installed browser. The --web-browser option names a
    /// path in the temporary folder that nothing creates, so the outcome is the same on a machine
    /// that has one.
    /// </summary>
    [WindowFact]
    public void Without_a_browser_the_member_site_says_so_and_opens_the_page_in_the_desktop_browser()
    {
        var (host, backend) = EnterGame("nobrowser", member: false, "--web-browser=" + Path.Combine(_root, "no-browser"));
        using var _ = host;
        var app = new AppDriver(host);

        MouseClick(host, backend, app.Find("MelvexButton"));
        WaitShown(host, MainContentsID.Melvex);
        RunRealTime(host, 0.3);
        Assert.True(app.IsShown("/DeviceWebView/View/Notice"));
        Shoot(host, "member-site-no-browser.png");

        MouseClick(host, backend, app.Find("/DeviceWebView/View/Notice/OpenButton"));
        // Only the end of the address is compared, since the server's port differs from run to
        // run.
        RunUntil(host, () => Opened().Any(u => u.EndsWith("/guest.html", StringComparison.Ordinal)), "the page handed to the desktop's browser");
        Assert.Empty(host.Runtime.Errors);
    }

    /// <summary>
    /// Has to match the link's address on the page character for character, because Opened is
    /// searched for the whole line.
    /// </summary>
    private const string MemberPagesOutsideLink = "https://www.example.com/quelmora/";

    private List<string> Opened() => File.Exists(_opened) ? [.. File.ReadAllLines(_opened)] : [];

    /// <summary>
    /// Boots the application and walks it to the top menu, as member or guest. Extra options go
    /// after the fixed ones. The caller owns the returned host and has to dispose it; the backend
    /// is returned because the mouse helpers need its output size.
    /// </summary>
    private (HeadlessHost Host, SdlRenderBackend Backend) EnterGame(string folder, bool member, params string[] extra)
    {
        var settings = AppSettings.Load(
        [
            "--data-folder=" + Path.Combine(_root, folder),
            "--storage-root=" + Path.Combine(_root, "storage"),
            "--audio=false",
            "--bundled-servers=false",
            .. extra,
        ], new Dictionary<string, string?>());
        // The servers must have been started by InitializeAsync, and the settings must point at
        // them before the application is created.
        BundledServerStarter.PointAt(settings, _servers!);
        var backend = SdlRenderBackend.Create(new SdlWindowOptions(DesktopApp.WindowTitle));
        var host = DesktopApp.CreateHeadless(settings, new InjectingBackend(backend));
        host.RunUntil(() => host.Runtime.ActiveSceneName == SceneNames.Title, "the title scene");
        host.Step();
        UserData.AgreeTermsAndConditions();
        new AppDriver(host).Click(member ? "MemberStartButton" : "GuestStartButton");
        RunUntil(host, () => host.Runtime.ActiveSceneName == SceneNames.Game, "the game scene");
        WaitShown(host, MainContentsID.TopMenu);
        return (host, backend);
    }

    // The view's rectangle holds the page's picture: many colours, not the application's plain background.
    private static void AssertPageDrawn(HeadlessHost host, PixelImage shot) =>
        Assert.True(PageInk(host, shot) > 500, "the page drew nothing in the view");

    /// <summary>
    /// Counts ink within the view's current box, so the picture has to be taken at the same
    /// position of the view.
    /// </summary>
    private static int PageInk(HeadlessHost host, PixelImage shot)
    {
        var (l, t, r, b) = PixelCheck.PixelBox(host.Runtime.Find("DeviceWebView/View")!.Rect!);
        return PixelCheck.InkPixels(shot, l, t, r, b, threshold: 60);
    }

    // The browser's pictures of a page arrive some frames after it reports the address, later on a busy machine:
    // shoots again every few frames until the view shows the page or half a minute has passed.
    private static PixelImage ShootDrawnPage(HeadlessHost host, string name)
    {
        var real = Stopwatch.StartNew();
        var shot = Shoot(host, name);
        // The 500 is the limit AssertPageDrawn uses, and the two belong together: with a lower
        // value here, the loop could stop at a picture the assertion rejects. When time runs out
        // the last picture is returned as it is, and the assertion reports the failure.
        while (PageInk(host, shot) <= 500 && real.Elapsed.TotalSeconds < 30)
        {
            RunRealTime(host, 0.3);
            shot = Shoot(host, name);
        }
        return shot;
    }

    /// <summary>
    /// The probe answers in page coordinates, which start below the top margin. A point at (100,
    /// 50) in the page is clicked at screen.X + 100 and screen.Y + top + 50, so the view must have
    /// finished sliding.
    /// </summary>
    private static void ClickInPage(HeadlessHost host, SdlRenderBackend backend, PageProbe page, string selector)
    {
        var (x, y) = page.CentreOf(host, selector);
        var screen = host.Runtime.Ui.Viewport;
        int top = screen.Height / MelvexWebView.WebViewMarginRateInv_Top;
        MouseAt(host, backend, screen.X + x, screen.Y + top + y);
    }

    private static void MouseClick(HeadlessHost host, SdlRenderBackend backend, GameObject target)
    {
        var at = new AppDriver(host).CenterOf(target);
        MouseAt(host, backend, at.X, at.Y);
    }

    private static void MouseAt(HeadlessHost host, SdlRenderBackend backend, float x, float y)
    {
        var (width, _) = backend.OutputSize;
        // Mouse events are given in window units, with the window taken as 540 wide, while targets
        // are measured in output pixels. On an output 1080 wide the factor is 0.5 and pixel 300
        // becomes 150. One factor serves both axes.
        float toWindow = 540f / width;
        SdlEventQueue.MouseButton(down: true, x * toWindow, y * toWindow);
        SdlEventQueue.MouseButton(down: false, x * toWindow, y * toWindow);
        // Press and release are both queued before this single step, which takes the whole click
        // in.
        host.Step();
    }

    /// <summary>
    /// The pattern also covers the time before a ContentsSwitcher exists: a null instance simply
    /// counts as not shown yet.
    /// </summary>
    private static void WaitShown(HeadlessHost host, MainContentsID id) =>
        RunUntil(host, () => ContentsSwitcher.instance is { nowTransitioning: false } s && s.GetActiveContent() == id, id.ToString());

    /// <summary>
    /// Steps the application by the real time elapsed until the condition holds. The condition is
    /// evaluated before every frame, so it may have side effects such as sending a script, but must
    /// be cheap. On timeout it throws with the runtime's errors in the message.
    /// </summary>
    internal static void RunUntil(HeadlessHost host, Func<bool> condition, string what, double seconds = 30)
    {
        var real = Stopwatch.StartNew();
        double last = 0;
        while (!condition())
        {
            if (real.Elapsed.TotalSeconds > seconds)
                throw new TimeoutException($"Still waiting for {what}. Errors: {string.Join("; ", host.Runtime.Errors)}");
            double now = real.Elapsed.TotalSeconds;
            // No frame is longer than 0.1 s; after a 0.4 s pause the application moves on by 0.1,
            // so an animation is not skipped in one go.
            host.Step((float)Math.Min(now - last, 0.1));
            last = now;
        }
    }

    private static void RunRealTime(HeadlessHost host, double seconds)
    {
        var real = Stopwatch.StartNew();
        // RunUntil's own limit of 30 s applies here too, so the time asked for has to stay well
        // below it.
        RunUntil(host, () => real.Elapsed.TotalSeconds >= seconds, "time to pass");
    }

    /// <summary>
    /// Asks the page where it is and where its elements are, through the application's own web view: a script run
    /// with its EvaluateJS answers through the page-to-application path, read here beside the application's handler.
    /// </summary>
    private sealed class PageProbe : Component, IMessageTarget
    {
        /// <summary>
        /// Filled by ReceiveMessage and drained by WaitFor and CentreOf, which throw away answers
        /// they do not need.
        /// </summary>
        private readonly ConcurrentQueue<string> _answers = new();

        public static PageProbe Attach(HeadlessHost host)
        {
            RunUntil(host, () => host.Runtime.FindActiveByName(MelvexWebView.WebViewObjectName) != null, "the web view");
            // Added to the object that carries the WebViewObject: View looks for that component on
            // the same object, and the page's messages are delivered there.
            return host.Runtime.FindActiveByName(MelvexWebView.WebViewObjectName)!.AddComponent<PageProbe>();
        }

        private WebViewObject View => GameObject.GetRequiredComponent<WebViewObject>();

        /// <summary>
        /// Picks out messages with the probe's prefix, so "probe:loc:/guest.html|true" is queued as
        /// "loc:/guest.html|true". It returns false even for these and so claims no message for
        /// itself.
        /// </summary>
        public bool ReceiveMessage(string entry, string text)
        {
            if (entry == nameof(WebViewObject.CallFromJS) && text.StartsWith("probe:", StringComparison.Ordinal))
                _answers.Enqueue(text["probe:".Length..]);
            return false;
        }

        // "loc:" + the path, then "|" + text when the page's text must contain it.
        public void WaitFor(HeadlessHost host, string expected, string what)
        {
            string[] parts = expected.Split('|');
            string path = parts[0]["loc:".Length..];
            // "loc:/applogin|ソラ" splits into the path /applogin and the text ソラ. Without a second
            // part the text is empty, and since indexOf finds an empty string at 0, the page needs
            // only the right path and a body.
            string needle = parts.Length > 1 ? parts[1] : "";
            string script = "QuelmoraApp.call('probe:loc:'+location.pathname+'|'+(document.body&&document.body.innerText.indexOf("
                + Js(needle) + ")>=0))";
            var clock = Stopwatch.StartNew();
            double next = 0;
            RunUntil(host, () =>
            {
                // The script is sent again every quarter of a second, because the page may still
                // be loading or be replaced by another; one early answer would say nothing about
                // the later state.
                if (clock.Elapsed.TotalSeconds >= next)
                {
                    View.EvaluateJS(script);
                    next = clock.Elapsed.TotalSeconds + 0.25;
                }
                while (_answers.TryDequeue(out var a))
                {
                    // Path and text must both match. Answers from the previous page, or from
                    // before the text appeared, are dropped, and the next one is awaited.
                    if (a == "loc:" + path + "|true")
                        return true;
                }
                return false;
            }, what);
        }

        /// <summary>
        /// Starts the navigation and returns after one frame, so a caller has to use WaitFor before
        /// it relies on the new page.
        /// </summary>
        public void Navigate(HeadlessHost host, string path)
        {
            View.EvaluateJS("location.href=" + Js(path));
            host.Step();
        }

        public (int X, int Y) CentreOf(HeadlessHost host, string selector)
        {
            // Scrolls the element to the middle first, because the rectangle is relative to the
            // visible part of the page and a click can only land there. The centre is rounded:
            // left 40 and width 101 give 90.5, sent as 91.
            string script = "(function(){var e=document.querySelector(" + Js(selector) + ");e.scrollIntoView({block:'center'});"
                + "var r=e.getBoundingClientRect();QuelmoraApp.call('probe:rect:'+Math.round(r.left+r.width/2)+','+Math.round(r.top+r.height/2));})()";
            // Discards older answers, so the position read below belongs to this request. The
            // script is sent once, so the page must already be loaded; if the selector matches
            // nothing, the script fails and the wait runs into its timeout.
            _answers.Clear();
            View.EvaluateJS(script);
            string? rect = null;
            RunUntil(host, () =>
            {
                while (_answers.TryDequeue(out var a))
                {
                    if (a.StartsWith("rect:", StringComparison.Ordinal))
                        rect = a["rect:".Length..];
                }
                return rect != null;
            }, "the position of " + selector);
            // Let the scrolled page be drawn before it is clicked.
            RunRealTime(host, 0.3);
            var xy = rect!.Split(',');
            return (int.Parse(xy[0], CultureInfo.InvariantCulture), int.Parse(xy[1], CultureInfo.InvariantCulture));
        }

        /// <summary>
        /// A JSON string is also a valid JavaScript literal, so quotes in a selector such as
        /// a[href="/links.html"] cannot end the script's string early.
        /// </summary>
        private static string Js(string text) => System.Text.Json.JsonSerializer.Serialize(text);
    }
}
