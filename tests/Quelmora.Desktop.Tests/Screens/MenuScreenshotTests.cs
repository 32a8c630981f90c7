/*
 * Drives the desktop app through its menu pages, takes a screenshot of each and checks texts,
 * visibility and drawn pixels. Each test starts with EnterGame, which boots a fresh host, prepares
 * a member or a guest and waits for the game scene. ShootMenu then waits for the news, and Visit
 * and Back move between pages, waiting for each slide to end. AssertInk measures element boxes in
 * the live scene against an image taken earlier, so it has to run before the next navigation.
 */
using System.Diagnostics;
using Quelmora.Engine.Automation;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Rendering.Sdl;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Account.News;
using Quelmora.Library.Account.Store;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Frame.OtherOptions;
using Quelmora.Library.Frame.TitleScreen;
using Quelmora.Library.Frame.Wifi;
using Quelmora.Library.Scenes;
using Quelmora.Servers;
using Quelmora.Testing.Pixels;
using Quelmora.Testing.Screenshots;
using static Quelmora.Testing.Pixels.PixelCheck;
using static Quelmora.Testing.Screenshots.ScreenshotFolder;

namespace Quelmora.Desktop.Tests.Screens;

/// <summary>
/// The main menu with the seed's news from the bundled member site, the setting root, the other options, the
/// licence page and the Wi-Fi page, reached the way a player reaches them, as a member and as a guest.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class MenuScreenshotTests() : ScreenServersTest("quelmora-menu-shots-")
{
    /// <summary>
    /// Ends in a slash because callers append the page's path directly, and AssertInk then appends
    /// each part the same way.
    /// </summary>
    private const string Page = "/GameCanvas/Contents/";
    [WindowFact]
    public void Member_menu_and_the_pages_behind_it()
    {
        // The steps below depend on each other: each button is clicked on the page the previous
        // step left showing.
        using var host = EnterGame(guest: false);
        var app = new AppDriver(host);

        var menu = ShootMenu(host, "main-menu-member.png");
        Assert.Equal("ミナト", app.ReadText("Header/PlayerName"));
        AssertInk(host, menu, Page + "TopMenu/TransitionMoveBase/Body/",
            "Header/PlayerName", "MelvexButton/Label", "MelvexButton/Description", "MelvexButton/IconTile", "EtcButton/Description");

        var settings = Visit(host, app, "SettingButton", "setting-root-member.png");
        AssertInk(host, settings, Page + "SettingMenu1/TransitionMoveBase/",
            "TitleBand/Title", "TitleBand/BackButton", "SettingBaseTARVOID/RavikPlayerName", "SettingBasePushNotice/NotificationSettingButton");
        // Returns to the menu, where EtcButton is.
        Back(host, app);

        var options = Visit(host, app, "EtcButton", "other-options.png");
        AssertInk(host, options, Page + "OtherOption/TransitionMoveBase/", "TitleBand/Title", "LicenceInfoRow/Heading", "LoginRow/Caption");

        var licence = Visit(host, app, "LicenceInfoRow", "licence.png");
        AssertInk(host, licence, Page + "LicenceInfo/TransitionMoveBase/", "TitleBand/Title", "TextCard/TextScroll");
        // Goes back one level only, to the other options, since the Wi-Fi row is clicked next.
        Back(host, app);

        var wifi = Visit(host, app, "OrbiskWifiInfoRow", "wifi.png");
        AssertInk(host, wifi, Page + "OrbiskWifiInfo/TransitionMoveBase/", "WifiMark", "Lead", "TextCard/TextScroll", "WifiSettingButton");
    }

    [WindowFact]
    public void Menu_with_a_five_thousand_character_news_title_and_with_a_thousand_entries()
    {
        using var host = EnterGame(guest: false);
        var app = new AppDriver(host);
        ShootMenu(host, "main-menu-seed-news.png");
        var panel = host.Runtime.FindComponents<InformationWindow>().Single();
        const string Message = "NewsArea/InformationWindow/Message";

        // The sentence is 25 characters long, so 200 copies make exactly 5000. A shorter sentence
        // would make the range throw unless the repeat count is raised as well.
        string title = string.Concat(Enumerable.Repeat("店内大会「月華杯」のエントリー受付を開始しました。", 200))[..5000];
        // Feeds a reply straight into the panel, replacing the seed's news without a request to
        // the server.
        panel.UpdateNews(NewsReply(1, _ => title));
        host.Advance(0.6);
        var longTitle = Shoot(host, "main-menu-long-news-title.png");
        var layout = app.Get<Label>(Message).GetLayout();
        // A full set of lines ending in an ellipsis shows that the title was cut to fit the panel,
        // not merely wrapped.
        Assert.Equal(InformationWindowView.MessageLines, layout.Lines.Length);
        Assert.Equal('…', layout.Glyphs[^1].Codepoint);
        // Nothing of the title is drawn between the panel and the menu buttons below it.
        var (pl, _, pr, pb) = PixelBox(host.Runtime.Find("NewsArea/InformationWindow")!.Rect!);
        var (_, bt, _, _) = PixelBox(host.Runtime.Find(Page + "TopMenu/TransitionMoveBase/Body/MelvexButton")!.Rect!);
        // Measures the strip as wide as the panel, from 2 pixels below its bottom edge to 2 pixels
        // above the button. Fewer than 20 inked pixels are tolerated there.
        Assert.True(PixelCheck.InkPixels(longTitle, pl, pb + 2, pr, bt - 2, threshold: 60) < 20, "the title runs out of its panel");

        panel.UpdateNews(NewsReply(1000, i => "お知らせ" + (i + 1)));
        host.Advance(0.2);
        // Thirteen spans of 5.2 s, 67.6 s in all, should each turn one entry: starting from entry
        // 1, that gives the "14 / 1000" expected below.
        host.Advance(5.2 * 13);
        Shoot(host, "main-menu-1000-news.png");
        Assert.Equal("14 / 1000", app.ReadText("NewsArea/InformationWindow/PageDots/Position"));
        // With this many entries the position is given as text, so the first dot must be hidden.
        Assert.False(app.IsShown("NewsArea/InformationWindow/PageDots/Dot0"));
    }

    /// <summary>
    /// Builds a reply of count entries that differ only in title. The function gets a zero-based
    /// index, so the caller adding 1 produces titles from 1 to 1000. The serializer quotes and
    /// escapes the title, which keeps the JSON valid whatever text is passed.
    /// </summary>
    private static string NewsReply(int count, Func<int, string> title) =>
        "{\"status\":\"OK\",\"news\":[" + string.Join(",", Enumerable.Range(0, count).Select(i =>
            "{\"type\":0,\"start\":\"2021/03/01 01:00:00.0\",\"end\":\"2031/04/01 00:00:00.0\",\"title\":"
            + System.Text.Json.JsonSerializer.Serialize(title(i)) + ",\"link\":\"https://localhost:8443/news/1.html\"}")) + "]}";

    [WindowFact]
    public void Guest_menu_and_settingRoot()
    {
        using var host = EnterGame(guest: true);
        var app = new AppDriver(host);

        var menu = ShootMenu(host, "main-menu-guest.png");
        Assert.Equal("ゲスト", app.ReadText("Header/PlayerName"));
        Assert.Equal(Setting.Text.GuestMainMenuText1, app.ReadText("MovieDownloadButton/Description"));
        AssertInk(host, menu, Page + "TopMenu/TransitionMoveBase/Body/", "Header/PlayerName", "MovieDownloadButton/Description");

        var settings = Visit(host, app, "SettingButton", "setting-root-guest.png");
        // A guest has no card set, so the panel that shows the player's name to a member must be
        // hidden here.
        Assert.False(app.IsShown(Page + "SettingMenu1/TransitionMoveBase/SettingBaseTARVOID"));
        AssertInk(host, settings, Page + "SettingMenu1/TransitionMoveBase/", "SettingBasePushNotice/Heading", "BackTitleButton/Text", "BackTitleButton/Lead");
    }

    [WindowFact]
    public void First_back_key_on_the_menu_shows_the_hint_toast_over_it()
    {
        using var host = EnterGame(guest: true);
        var app = new AppDriver(host);
        ShootMenu(host, "main-menu-guest-again.png");

        // Pressed once only: the test expects the first press to raise the toast and leave the
        // game scene active.
        app.PressBack();
        host.Advance(0.5);
        Shoot(host, "menu-back-toast.png");

        Assert.True(app.IsShown("DeviceToast"));
        Assert.Equal(SceneNames.Game, host.Runtime.ActiveSceneName);
    }

    [WindowFact]
    public void Pages_built_by_later_screens_already_show_their_title_and_back_button()
    {
        using var host = EnterGame(guest: false);
        var app = new AppDriver(host);
        ShootMenu(host, "main-menu-member-again.png");

        // Switches the page by ID instead of by a click, so the wait for the slide has to be
        // written out here as Visit does it.
        ContentsSwitcher.instance!.ChangeContents(MainContentsID.Login, true);
        host.RunUntil(() => !ContentsSwitcher.instance.nowTransitioning, "the slide to end", 120);
        var login = Shoot(host, "login-page.png");
        AssertInk(host, login, Page + "Login/TransitionMoveBase/", "TitleBand/Title", "TitleBand/BackButton");
    }

    // Boots against the bundled servers, accepts the terms, gives a member a card and presses the start button.
    private HeadlessHost EnterGame(bool guest)
    {
        // Member and guest get separate data folders under the test's Root, so neither run reads
        // the other's saved user data, while the storage root has the same path for both.
        var settings = AppSettings.Load(
        [
            "--data-folder=" + Path.Combine(Root, guest ? "guest" : "member"),
            "--storage-root=" + Path.Combine(Root, "storage"),
            "--audio=false",
            "--bundled-servers=false",
        ], new Dictionary<string, string?>());
        BundledServerStarter.PointAt(settings, Servers);
        var backend = SdlRenderBackend.Create(new SdlWindowOptions(DesktopApp.WindowTitle));
        var host = DesktopApp.CreateHeadless(settings, new InjectingBackend(backend));
        host.RunUntil(() => host.Runtime.ActiveSceneName == SceneNames.Title, "the title scene");
        host.Step();
        // The terms and the card are set after the title scene is active and before the start
        // button is clicked, so the sign-in finds them in place.
        UserData.AgreeTermsAndConditions();
        if (!guest)
            UserData.SetRavikCardInfo([new UserData.RavikCardInfo("ミナト", 1001, "ravik-key-1001")]);
        new AppDriver(host).Click(guest ? "GuestStartButton" : "MemberStartButton");
        // Waits in real time because entering the game depends on server replies, which simulated
        // frames alone would outrun.
        RunRealTimeUntil(host, () => host.Runtime.ActiveSceneName == SceneNames.Game, "the game scene");
        return host;
    }

    // Waits for the seed's first news entry, lets the buttons settle and shoots.
    private static PixelImage ShootMenu(HeadlessHost host, string name)
    {
        var app = new AppDriver(host);
        // Any text other than the loading text ends the wait, so the content of the news itself is
        // not checked here.
        RunRealTimeUntil(host, () => app.ReadText("NewsArea/InformationWindow/Message") != InformationWindowView.LoadingText,
            "the seed's news");
        host.Advance(0.6);
        return Shoot(host, name);
    }

    /// <summary>
    /// Clicks a button on the current page, waits for the slide to end and returns the picture. The
    /// button must already be showing, and the host is left on the new page for the caller to go on
    /// from.
    /// </summary>
    private static PixelImage Visit(HeadlessHost host, AppDriver app, string button, string name)
    {
        app.Click(button);
        host.RunUntil(() => !ContentsSwitcher.instance!.nowTransitioning, "the slide to end", 120);
        // Past the pages' own animations (the Wi-Fi sign lights up in 0.9 s).
        host.Advance(1.2);
        return Shoot(host, name);
    }

    /// <summary>
    /// Takes no picture; it only waits for the slide to end, so that the next click lands on a page
    /// at rest.
    /// </summary>
    private static void Back(HeadlessHost host, AppDriver app)
    {
        app.PressBack();
        host.RunUntil(() => !ContentsSwitcher.instance!.nowTransitioning, "the slide to end", 120);
    }

    /// <summary>
    /// Passes a part when more than 100 pixels inside its box count as ink at threshold 60. This
    /// proves that something was drawn there, not that it is the right text. A path that finds
    /// nothing fails with a null reference instead of the message below.
    /// </summary>
    private static void AssertInk(HeadlessHost host, PixelImage image, string root, params string[] parts)
    {
        foreach (var part in parts)
        {
            var (l, t, r, b) = PixelBox(host.Runtime.Find(root + part)!.Rect!);
            Assert.True(PixelCheck.InkPixels(image, l, t, r, b, threshold: 60) > 100, $"{part} drew no ink");
        }
    }

    // Frames as long as the real time since the last, so the member site's replies can arrive. Every frame stays on
    // the test's thread: the window belongs to it.
    private static void RunRealTimeUntil(HeadlessHost host, Func<bool> condition, string what)
    {
        var real = Stopwatch.StartNew();
        double last = 0;
        while (!condition())
        {
            // The limit is 20 s of real time per wait, checked before each frame. The runtime's
            // errors go into the message because a failed request would otherwise look like a
            // plain timeout.
            if (real.Elapsed.TotalSeconds > 20)
                throw new TimeoutException($"Still waiting for {what}. Errors: {string.Join("; ", host.Runtime.Errors)}");
            double now = real.Elapsed.TotalSeconds;
            // Caps the frame at 0.1 s so a stall cannot skip the scene far ahead. The time is read
            // before the step, so the duration of the step itself counts towards the next frame.
            host.Step((float)Math.Min(now - last, 0.1));
            last = now;
        }
    }
}
