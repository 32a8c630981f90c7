/*
 * Follows the main menu as it is left for the settings or the title and shown again, watching
 * keyboard focus, the news panel and the back-key hint. The tests enter as a guest through
 * GuestMenuAsync, and those about the news use LeaveAndReturnAsync to have the menu shown a second
 * time. Faults set on the news path decide what the site answers, so it matters whether one is
 * added before or after the menu first appears. The helpers wait for slides to end before the next
 * input is sent.
 */
using Quelmora.Engine.Automation;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Account.News;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Scenes;
using Quelmora.Servers.Control;

namespace Quelmora.EndToEnd.Tests;

/// <summary>The main menu shown, left and shown again, by keyboard, while the member site answers or fails.</summary>
public sealed class MenuReturnTests
{
    private const string NewsPath = "/quelmoralibraryapp/news.json";
    private const string NewsMessage = "InformationWindow/Message";

    [Fact]
    public async Task Going_back_by_keyboard_puts_the_focus_on_the_button_that_led_forward()
    {
        await using var app = new AppUnderTest(await AppUnderTest.StartServersAsync());
        var driver = await GuestMenuAsync(app);
        var ui = app.Host.Runtime.Ui;
        var setting = driver.Get<Button>("SettingButton");
        // The bound of 12 presses keeps an unreachable button from looping forever; the assertion
        // after the loop then fails instead.
        for (int i = 0; i < 12 && ui.Selected != setting; i++)
            driver.PressKey(Key.Tab);
        Assert.Same(setting, ui.Selected);

        driver.PressKey(Key.Space);
        await UntilShownAsync(app, MainContentsID.SettingMenu1);
        // Focus must really have moved away, or finding it on the button after the return would
        // prove nothing.
        Assert.NotSame(setting, ui.Selected);
        driver.PressBack();
        await UntilShownAsync(app, MainContentsID.TopMenu);

        Assert.Same(setting, ui.Selected);
        Assert.True(ui.KeyboardFocusVisible);
        // Enter now presses the same button again.
        driver.PressKey(Key.Enter);
        await UntilShownAsync(app, MainContentsID.SettingMenu1);
    }

    /// <summary>
    /// The fault is in place before the start, so the very first news request fails. It sets no
    /// Count because the request made on the return has to fail too.
    /// </summary>
    [Fact]
    public async Task A_news_panel_that_never_read_the_news_waits_while_asking_and_then_says_there_is_none_to_show()
    {
        await using var app = new AppUnderTest(await AppUnderTest.StartServersAsync());
        // Long enough that a loaded machine reaches the menu, and comes back to it, while the request still waits.
        app.Servers.Control.AddFault(new FaultRule { Path = NewsPath, StatusCode = 503, DelayMilliseconds = 8000 });
        var driver = await GuestMenuAsync(app);
        Assert.Equal(InformationWindowView.LoadingText, driver.ReadText(NewsMessage));

        await app.RunUntilAsync(() => driver.ReadText(NewsMessage) != InformationWindowView.LoadingText, "the failed news request");
        Assert.Equal(Setting.Text.NewsUnavailable, driver.ReadText(NewsMessage));

        // Shown again while the site still fails: the waiting text while asking, the same notice after.
        await LeaveAndReturnAsync(app, driver);
        Assert.Equal(InformationWindowView.LoadingText, driver.ReadText(NewsMessage));
        await app.RunUntilAsync(() => driver.ReadText(NewsMessage) != InformationWindowView.LoadingText, "the second failed request");
        Assert.Equal(Setting.Text.NewsUnavailable, driver.ReadText(NewsMessage));
    }

    /// <summary>
    /// The site fails in two ways: by an HTTP error status, and by a reply whose JSON reports a
    /// status other than OK.
    /// </summary>
    [Theory]
    [InlineData(503, null)]
    [InlineData(null, "{\"status\":\"NG\"}")]
    public async Task News_once_shown_stay_when_the_menu_is_shown_again_while_the_site_fails(int? status, string? body)
    {
        await using var app = new AppUnderTest(await AppUnderTest.StartServersAsync());
        var driver = await GuestMenuAsync(app);
        var titles = app.Servers.Seed.News.Select(n => n.Title).ToArray();
        // The entries must be on screen before the fault is added, since the test is about keeping
        // news already read.
        await app.RunUntilAsync(() => driver.ReadText(NewsMessage) == titles[0], "the first news entry");

        app.Servers.Control.AddFault(new FaultRule { Path = NewsPath, StatusCode = status, Body = body, DelayMilliseconds = 300, Count = 1 });
        await LeaveAndReturnAsync(app, driver);
        // An empty fault list shows that the request has met the fault, but the reply is still
        // held back for 300 ms.
        await app.RunUntilAsync(() => app.Servers.Control.Faults.Count == 0, "the faulted news request");
        // The spoilt reply arrives within this second; every frame on the way shows one of the entries.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Measured in real time because the delayed reply comes from the server; 1.5 s leaves
        // ample room for its 300 ms, and the short pause per frame lets it arrive.
        while (clock.Elapsed < TimeSpan.FromSeconds(1.5))
        {
            Assert.Contains(driver.ReadText(NewsMessage), titles);
            app.Host.Step();
            await Task.Delay(10);
        }
        // Runs past one change of entry, so the rotation too is shown to work on with the kept
        // news.
        app.Host.Advance(InformationWindow.RotationSeconds + 0.5);
        Assert.Contains(driver.ReadText(NewsMessage), titles);
    }

    [Fact]
    public async Task The_menu_s_back_key_hint_does_not_stay_over_the_title_it_leads_back_to()
    {
        await using var app = new AppUnderTest(await AppUnderTest.StartServersAsync());
        var driver = await GuestMenuAsync(app);
        driver.PressBack();
        app.Host.Step();
        Assert.Equal([Setting.Text.EscKeyMainMenuToTitle], ToastTexts(app));

        // Half a second keeps the second press well inside the three seconds that make it a return
        // to the title.
        app.Host.Advance(0.5);
        driver.PressBack();
        await app.RunUntilAsync(() => app.Host.Runtime.ActiveSceneName == SceneNames.Title, "the title");
        app.Host.Step();
        Assert.Empty(ToastTexts(app));

        // The title's own hint still shows.
        app.Host.Advance(1.5);
        driver.PressBack();
        app.Host.Step();
        Assert.Equal([Setting.Text.EscKeyExit], ToastTexts(app));
    }

    /// <summary>
    /// Gathers the label texts under root objects whose canvas lies on the toast layer. Roots
    /// already being destroyed are left out, as they can still be listed although their toast is
    /// over.
    /// </summary>
    private static List<string> ToastTexts(AppUnderTest app) =>
        [.. app.Host.Runtime.Roots
            .Where(r => !r.IsDestroying && r.GetComponent<Canvas>() is { Layer: CanvasLayer.Toasts })
            .SelectMany(r => { var labels = new List<Label>(); r.GetComponentsInChildren(labels); return labels; })
            .Select(l => l.Text)];

    /// <summary>
    /// Clicks the agree button without checking for the window, so it suits only an application
    /// whose terms have not been accepted yet.
    /// </summary>
    private static async Task<AppDriver> GuestMenuAsync(AppUnderTest app)
    {
        await app.BootToTitleAsync();
        var driver = new AppDriver(app.Host);
        app.Host.Advance(1.5);
        driver.Click("TitleCanvas/GuestStartButton");
        app.Host.Step();
        driver.Click("FirstAssentWindow/Panel/AgreeButton");
        await app.RunUntilAsync(() => app.Host.Runtime.ActiveSceneName == SceneNames.Game && ContentsSwitcher.instance is { nowTransitioning: false },
            "the main menu");
        return driver;
    }

    /// <summary>
    /// Must start from a settled main menu and ends on one; coming back from the settings makes the
    /// menu ask for its news again.
    /// </summary>
    private static async Task LeaveAndReturnAsync(AppUnderTest app, AppDriver driver)
    {
        driver.Click("SettingButton");
        await UntilShownAsync(app, MainContentsID.SettingMenu1);
        driver.PressBack();
        await UntilShownAsync(app, MainContentsID.TopMenu);
    }

    /// <summary>
    /// While no switcher exists the pattern does not match, so the wait simply goes on through a
    /// scene change.
    /// </summary>
    private static async Task UntilShownAsync(AppUnderTest app, MainContentsID id) =>
        await app.RunUntilAsync(() => ContentsSwitcher.instance is { nowTransitioning: false } s && s.GetActiveContent() == id, "the content " + id);
}
