/*
 * Runs the whole application through its opening: title, terms window, main menu, and back to the
 * title by the back key. Each test starts its own servers and application, then alternates between
 * input sent through an AppDriver and steps of the host, because the effect of a click or key is
 * read only after the host has moved on. Waits of open length, such as a scene change or the news
 * reply, go through RunUntilAsync with a condition. User data and the content switcher are reached
 * through static members, so their state is asserted directly.
 */
using Quelmora.Engine.Automation;
using Quelmora.Library.Account.News;
using Quelmora.Library.Account.Store;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Frame.Sound;
using Quelmora.Library.Frame.TitleScreen;
using Quelmora.Library.Scenes;

namespace Quelmora.EndToEnd.Tests;

public sealed class FirstLaunchTests
{
    /// <summary>
    /// The label inside the news window; the InformationWindow component that holds the entries
    /// sits on its parent object.
    /// </summary>
    private const string NewsMessage = "NewsArea/InformationWindow/Message";

    // The object the desktop device side shows its toasts in.
    private const string ToastObject = "DeviceToast";

    /// <summary>
    /// Both launches belong to one test because the second depends on the agreement stored by the
    /// first.
    /// </summary>
    [Fact]
    public async Task First_launch_agrees_to_the_terms_reaches_the_menu_news_and_the_next_launch_skips_the_terms()
    {
        await using var app = new AppUnderTest(await AppUnderTest.StartServersAsync());
        await app.BootToTitleAsync();
        app.Host.Advance(1.5);
        var driver = new AppDriver(app.Host);
        // Fetched once before the click and read after it, so the assertions count on this list
        // growing as sounds are requested.
        var cues = app.Cues.Requested;

        driver.Click("TitleCanvas/MemberStartButton");
        app.Host.Step();
        Assert.True(driver.IsShown("FirstAssentWindow"));
        Assert.Equal(SoundManager.SE_SYSTEM_SELECT_01, cues[^1]);

        app.Host.Advance(0.5);
        driver.Click("FirstAssentWindow/Panel/AgreeButton");
        app.Host.Step();
        Assert.Contains(SoundManager.SE_TITLE_01, cues);
        await app.RunUntilAsync(() => app.Host.Runtime.ActiveSceneName == SceneNames.Game, "the game scene");
        // Despite the "Yet" in the method's name, true means that the terms have been agreed to.
        Assert.True(UserData.AgreeTermsAndConditionsYet());

        // The menu asks the member site for its news on showing; entry 0 shows at once, then every 5 s the next.
        await app.RunUntilAsync(() => ContentsSwitcher.instance is { nowTransitioning: false }
            && driver.Find("NewsArea/InformationWindow").GetRequiredComponent<InformationWindow>().news.Count > 0, "the news");
        var news = driver.Find("NewsArea/InformationWindow").GetRequiredComponent<InformationWindow>().news;
        Assert.Equal(app.Servers.Seed.News.Count, news.Count);
        Assert.Equal(news[0].text, driver.ReadText(NewsMessage));
        // The order 1, 2, 0 expects three seeded entries: the changes at 5 s and 10 s move
        // forward, the one at 15 s wraps round.
        foreach (int next in new[] { 1, 2, 0 })
        {
            app.Host.Advance(5.0);
            Assert.Equal(news[next].text, driver.ReadText(NewsMessage));
        }

        app.Restart();
        await app.BootToTitleAsync();
        app.Host.Advance(1.5);
        driver = new AppDriver(app.Host);
        driver.Click("TitleCanvas/MemberStartButton");
        app.Host.Step();
        // Checked after the same single step at which the first launch already showed the window.
        Assert.False(driver.IsShown("FirstAssentWindow"));
        await app.RunUntilAsync(() => app.Host.Runtime.ActiveSceneName == SceneNames.Game, "the game scene on the second launch");
    }

    [Fact]
    public async Task Back_key_twice_within_three_seconds_returns_from_the_menu_to_the_title_and_slower_presses_show_the_hint()
    {
        await using var app = new AppUnderTest(await AppUnderTest.StartServersAsync());
        await app.BootToTitleAsync();
        var driver = new AppDriver(app.Host);
        app.Host.Advance(1.5);
        driver.Click("TitleCanvas/GuestStartButton");
        app.Host.Step();
        driver.Click("FirstAssentWindow/Panel/AgreeButton");
        await app.RunUntilAsync(() => app.Host.Runtime.ActiveSceneName == SceneNames.Game && ContentsSwitcher.instance is { nowTransitioning: false },
            "the main menu");
        var toasts = app.Host.Runtime.Find(ToastObject);
        // No toast object exists before the first press, so the one found later comes from the
        // back key.
        Assert.Null(toasts);

        // At 3.2 s the second press misses the three-second window and counts as a new first
        // press.
        driver.PressBack();
        app.Host.Advance(3.2);
        driver.PressBack();
        app.Host.Step();
        Assert.Equal(SceneNames.Game, app.Host.Runtime.ActiveSceneName);
        Assert.NotNull(app.Host.Runtime.Find(ToastObject));

        // Only 1 s after the second press, this third one completes a pair and leaves for the
        // title.
        app.Host.Advance(1.0);
        driver.PressBack();
        app.Host.Step();
        app.Host.Step();
        Assert.Equal(SceneNames.Title, app.Host.Runtime.ActiveSceneName);
    }
}
