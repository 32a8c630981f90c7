/*
 * Plays the member's way from the title through login to card selection or registration, by clicks
 * and typing on a headless run. MenuAsMemberAsync boots and reaches the main menu, LogInAsync
 * opens and fills in the login screen, and ShownAsync waits for the screen that follows; the
 * account decides which one that is. Results are read from the screen, from the static UserData
 * and from the reports the bundled server keeps. After a Restart the old driver still belongs to
 * the ended host, so the menu helper has to be called again for a new one.
 */
using Quelmora.Engine.Automation;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Account.Store;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Scenes;
using Quelmora.Servers.Control;

namespace Quelmora.EndToEnd.Tests;

/// <summary>
/// A member logs in from the main menu as a player does and goes on to card selection or to the application-use
/// registration, against the bundled member site and its default seed.
/// </summary>
public sealed class CardAccountTests
{
    private const string LoginCard = "/GameCanvas/Contents/Login/TransitionMoveBase/LoginCard/";
    private const string SelectBase = "/GameCanvas/Contents/SelectRavik/TransitionMoveBase/SelectBase/";
    private const string CardList = SelectBase + "RavikList";
    private const string Rows = "DropdownList/Panel/Viewport/Content/";
    private const string RegistButton = "/GameCanvas/Contents/RavikRegist/TransitionMoveBase/RegistBase/RegistButton";
    private const string Warning = "InfoWindowWarning2_Template";

    [Fact]
    public async Task A_member_with_two_cards_decides_the_second_at_card_selection_and_it_is_still_current_after_a_restart()
    {
        await using var app = new AppUnderTest(await AppUnderTest.StartServersAsync());
        var driver = await MenuAsMemberAsync(app);

        await LogInAsync(app, driver, "sora01", "sora-demo-2025");
        await ShownAsync(app, MainContentsID.SelectRavik);
        var dropdown = driver.Get<Dropdown>(CardList);
        Assert.Equal(["ソラ", "ツバサ"], dropdown.Options);
        Assert.Equal("ソラ", driver.ReadText(CardList + "/Caption"));

        driver.Click(CardList);
        Assert.True(dropdown.IsOpen);
        // Rows are numbered from zero, so Item1 is the second card, ツバサ.
        driver.Click(Rows + "Item1");
        Assert.Equal("ツバサ", driver.ReadText(CardList + "/Caption"));
        driver.Click(SelectBase + "DecideButton");
        await ShownAsync(app, MainContentsID.TopMenu);
        Assert.Equal("ツバサ", driver.ReadText("Header/PlayerName"));
        Assert.Equal(20250002u, UserData.GetCurrentRavikID());

        app.Restart();
        driver = await MenuAsMemberAsync(app);
        // No login happens in this run: the name and the card number come from what the earlier
        // run saved.
        Assert.Equal("ツバサ", driver.ReadText("Header/PlayerName"));
        Assert.Equal(20250002u, UserData.GetCurrentRavikID());
        Assert.True(UserData.RavikIDandPasswordRegisterd());
        // The member ID and password were for the earlier run only.
        Assert.Equal(string.Empty, UserData.tarvoID);
        Assert.Equal(string.Empty, UserData.tarvoIDPassword);
    }

    [Fact]
    public async Task A_list_of_ten_thousand_cards_is_offered_whole_and_the_last_one_chosen_outlives_a_restart()
    {
        await using var app = new AppUnderTest(await AppUnderTest.StartServersAsync());
        var driver = await MenuAsMemberAsync(app);
        // Replaces one answer of the card list with 10,000 made-up cards. For i = 10,000 the card
        // has the id 30,010,000, the name カード10000 and the key akey-00010000, which are the values
        // checked after the restart. With Count = 1 only one request gets this body.
        app.Servers.Control.AddFault(new FaultRule
        {
            Path = "/quelmoralibraryapp/get.json",
            Body = "{\"status\":\"OK\",\"rslt\":3,\"user\":["
                + string.Join(",", Enumerable.Range(1, 10_000).Select(i => $"{{\"id\":{30_000_000 + i},\"name\":\"カード{i}\",\"akey\":\"akey-{i:D8}\"}}")) + "]}",
            Count = 1,
        });

        await LogInAsync(app, driver, "sora01", "sora-demo-2025");
        await ShownAsync(app, MainContentsID.SelectRavik);
        var dropdown = driver.Get<Dropdown>(CardList);
        Assert.Equal(10_000, dropdown.Options.Count);
        Assert.Equal("カード1", driver.ReadText(CardList + "/Caption"));

        driver.Click(CardList);
        Assert.True(dropdown.IsOpen);
        // The last card is chosen by keys: End goes to the last row, and Enter takes it and closes
        // the list.
        driver.PressKey(Quelmora.Engine.Hosting.Key.End);
        driver.PressKey(Quelmora.Engine.Hosting.Key.Enter);
        Assert.False(dropdown.IsOpen);
        Assert.Equal("カード10000", driver.ReadText(CardList + "/Caption"));
        driver.Click(SelectBase + "DecideButton");
        await ShownAsync(app, MainContentsID.TopMenu);
        Assert.Equal("カード10000", driver.ReadText("Header/PlayerName"));

        app.Restart();
        driver = await MenuAsMemberAsync(app);
        Assert.Equal(30_010_000u, UserData.GetCurrentRavikID());
        Assert.Equal("akey-00010000", UserData.GetCurrentRavikPassword());
        Assert.Equal("カード10000", driver.ReadText("Header/PlayerName"));
        Assert.Empty(app.Host.Runtime.Errors);
    }

    [Fact]
    public async Task Application_use_registration_posts_the_members_id_and_continues_at_the_access_code_registration()
    {
        await using var app = new AppUnderTest(await AppUnderTest.StartServersAsync());
        var driver = await MenuAsMemberAsync(app);

        await LogInAsync(app, driver, "minato02", "minato-demo-2025");
        await ShownAsync(app, MainContentsID.RavikRegist);
        driver.Click(RegistButton);
        await ShownAsync(app, MainContentsID.AccessCodeInput);

        // Assert.Single also proves that one click on the button sent one registration, not two.
        var report = Assert.Single(app.Servers.Control.ReportsOf(ReportKind.AppUse));
        Assert.Equal("POST", report.Method);
        Assert.Equal(Setting.wwwUserAgent, report.UserAgent);
        // The comparison covers order as well as names, so an added, missing or swapped form field
        // fails here.
        Assert.Equal(["id", "p"], report.Fields.Select(f => f.Key));
        Assert.Equal("minato02", report.Field("id"));
        Assert.Equal(1, report.Result);
        Assert.False(driver.IsShown(Warning));
    }

    [Fact]
    public async Task A_refused_application_use_registration_shows_the_failure_and_leads_back_to_login()
    {
        await using var app = new AppUnderTest(await AppUnderTest.StartServersAsync());
        var driver = await MenuAsMemberAsync(app);

        await LogInAsync(app, driver, "code7ng", "code7ng-demo");
        await ShownAsync(app, MainContentsID.RavikRegist);
        // Taken before the button is pressed, to be compared at the end: a refused registration
        // must leave the saved user data the same byte for byte.
        byte[] saved = File.ReadAllBytes(UserFile(app));
        driver.Click(RegistButton);
        await app.RunUntilAsync(() => driver.IsShown(Warning), "the failure message");
        Assert.Equal(Setting.Text.RavikRegistErrorText, driver.ReadText(Warning + "/Panel/InfoWarningText"));
        // The server's own record shows that the refusal came from its answer: the result is 2
        // here, against 1 for the accepted registration.
        Assert.Equal(2, Assert.Single(app.Servers.Control.ReportsOf(ReportKind.AppUse)).Result);

        driver.Click(Warning + "/Panel/ButtonOK");
        await ShownAsync(app, MainContentsID.Login);
        Assert.False(driver.IsShown(Warning));
        Assert.Equal(saved, File.ReadAllBytes(UserFile(app)));
    }

    /// <summary>
    /// Searches the whole temporary folder and fails unless exactly one save file is there, so call
    /// it only once the application has written its user data.
    /// </summary>
    private static string UserFile(AppUnderTest app) =>
        Assert.Single(Directory.GetFiles(app.Root.FullName, UserData.SaveFileName, SearchOption.AllDirectories));

    // From the title as a member (terms agreed on the first launch) to the main menu.
    private static async Task<AppDriver> MenuAsMemberAsync(AppUnderTest app)
    {
        await app.BootToTitleAsync();
        app.Host.Advance(1.5);
        var driver = new AppDriver(app.Host);
        driver.Click("TitleCanvas/MemberStartButton");
        app.Host.Step();
        // The terms are asked for only when the window is up, so the same helper serves a first
        // launch and a restart on data where they were already agreed.
        if (driver.IsShown("FirstAssentWindow"))
        {
            app.Host.Advance(0.5);
            driver.Click("FirstAssentWindow/Panel/AgreeButton");
        }
        await app.RunUntilAsync(() => app.Host.Runtime.ActiveSceneName == SceneNames.Game, "the game scene");
        await ShownAsync(app, MainContentsID.TopMenu);
        return driver;
    }

    // The replay movie button of a member without a usable card leads to the login screen.
    private static async Task LogInAsync(AppUnderTest app, AppDriver driver, string id, string password)
    {
        driver.Click("MovieDownloadButton");
        await ShownAsync(app, MainContentsID.Login);
        driver.Type(LoginCard + "TarvoId", id);
        driver.Type(LoginCard + "Password", password);
        app.Host.Step();
        // Returns right after the click without waiting for a result, since the next screen
        // differs by member; the caller waits for the one it expects.
        driver.Click(LoginCard + "LoginButton");
    }

    /// <summary>
    /// A screen counts as shown only when it is the active content and no transition is running, so
    /// that the next click does not land in the middle of a move. While there is no switcher yet
    /// the condition is simply false and the wait goes on, for at most 30 seconds.
    /// </summary>
    private static Task ShownAsync(AppUnderTest app, MainContentsID id) =>
        app.RunUntilAsync(() => ContentsSwitcher.instance is { nowTransitioning: false } switcher && switcher.GetActiveContent() == id,
            id.ToString(), TimeSpan.FromSeconds(30));
}
