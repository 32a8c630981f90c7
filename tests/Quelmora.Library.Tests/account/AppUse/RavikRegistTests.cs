/*
 * Drives the application-use registration screen in a game run whose requests go to an AppUseSite
 * on loopback. OnRegistration stores an id and password and stops at the screen in WaitInput; a
 * test then clicks the button and steps frames in real time until a page or state is reached.
 * Result 1 leads on to the access-code page, while other results and unreadable replies end in a
 * warning that ExpectFailureAsync follows back to the login page. The site's reply is read when it
 * answers, so it must be set before the click it is meant for.
 */
using System.Text;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Account.Store;
using Quelmora.Library.Frame.Alerts;
using Quelmora.Library.Tests.Frame.Navigation;
using Quelmora.Library.Frame.Navigation;
using Screens = Quelmora.Library.Account.AppUse;

namespace Quelmora.Library.Tests.Account.AppUse;

/// <summary>The application-use registration against a member site on loopback.</summary>
public sealed class RavikRegistTests
{
    private const string RegistButton = "/GameCanvas/Contents/RavikRegist/TransitionMoveBase/RegistBase/RegistButton";
    private const string Waiting = "InfoWindowNormal0_Template";
    /// <summary>
    /// Like the waiting panel, named by its root object; tests append "/Panel" and a child to reach
    /// the text or the OK button.
    /// </summary>
    private const string Warning = "InfoWindowWarning2_Template";

    /// <summary>
    /// Looks the component up on each call, so a condition polled across frames reads the state of
    /// that moment.
    /// </summary>
    private static Screens.RavikRegist Screen(GameRun run) => run.Content(MainContentsID.RavikRegist).GetRequiredComponent<Screens.RavikRegist>();

    // A member whose login answered "register the application first", on the registration screen.
    private static GameRun OnRegistration(AppUseSite site, string id = "minato02", string password = "minato-demo-2025")
    {
        var run = site.Run();
        // Stored before the pages open, because the registration posts the member's saved id and
        // password.
        UserData.SetTarvoIDAndPassword(id, password);
        run.GoTo(MainContentsID.Login);
        run.GoTo(MainContentsID.RavikRegist);
        // A screen that did not open ready for input fails here at once and not later as a
        // time-out.
        Assert.Equal(Screens.RavikRegist.State.WaitInput, Screen(run).CurrentState);
        return run;
    }

    [Fact]
    public async Task A_registered_reply_continues_at_the_access_code_registration_with_the_member_s_id_and_password_posted()
    {
        await using var site = new AppUseSite();
        // Both values hold characters with a meaning in a form body. Unescaped, "id=minato&02"
        // would end at "minato", and the comparison with request.Form() below would fail.
        using var run = OnRegistration(site, "minato&02", "p=ss %&word");

        run.Driver.Click(RegistButton);
        await RealTime.RunUntilAsync(run, () => run.Switcher.GetActiveContent() == MainContentsID.AccessCodeInput, "the access-code page");

        var request = Assert.Single(site.Registrations);
        Assert.Equal("POST", request.Method);
        // Only the start is compared, so a charset after the media type does not matter.
        Assert.StartsWith("application/x-www-form-urlencoded", request.Header("Content-Type"), StringComparison.Ordinal);
        Assert.Equal(Setting.wwwUserAgent, request.Header("User-Agent"));
        Assert.Equal([new("id", "minato&02"), new("p", "p=ss %&word")], request.Form());
        Assert.Equal(1, Screen(run).ResultCode);
        Assert.False(AlertWindow.ExistsWindow());
        run.FinishSlide();
        Assert.Equal(Screens.RavikRegist.State.ExitWait, Screen(run).CurrentState);
        Assert.Empty(run.Runtime.Errors);
    }

    [Fact]
    public async Task While_the_reply_is_awaited_the_waiting_panel_shows_and_a_second_press_sends_nothing()
    {
        await using var site = new AppUseSite();
        // Closed before the click, so the reply cannot arrive before the waiting state has been
        // checked.
        site.Hold();
        using var run = OnRegistration(site);

        run.Driver.Click(RegistButton);
        // The state machine enters the waiting state on the tick after the one that sent the request.
        await RealTime.RunUntilAsync(
            run,
            () => site.Registrations.Count == 1 && Screen(run).CurrentState == Screens.RavikRegist.State.WaitResponce,
            "the request to arrive");
        Assert.True(run.Driver.IsShown(Waiting));
        Assert.Equal(Screens.RavikRegist.LoadingText, run.Driver.ReadText(Waiting + "/Panel"));
        // The waiting panel's backdrop takes the click; the handler itself, pressed again, still sends nothing.
        run.Driver.TapAt(run.Driver.CenterOf(run.Driver.Find(RegistButton)).X, run.Driver.CenterOf(run.Driver.Find(RegistButton)).Y);
        // Calls the handler past the backdrop, so the screen itself has to refuse the second
        // press.
        Screen(run).RegistRavik();
        run.Driver.Step(10);

        site.Release();
        await RealTime.RunUntilAsync(run, () => run.Switcher.GetActiveContent() == MainContentsID.AccessCodeInput, "the access-code page");
        run.FinishSlide();
        // Real time and a few frames give a stray second request the chance to reach the server
        // before the count.
        await Task.Delay(200);
        run.Driver.Step(5);
        Assert.Single(site.Registrations);
        Assert.False(run.Driver.IsShown(Waiting));
    }

    /// <summary>
    /// Name, HTTP status and body. Nearly all the bodies hold a 1, the registered result, so that
    /// only the named flaw makes them fail. 4294967297 is 2^32 + 1: cut to 32 bits it would become
    /// 1 and pass for a registration. The last row has a perfect body and fails by its status 500
    /// alone.
    /// </summary>
    public static TheoryData<string, int, string> FailedReplies => new()
    {
        { "status NG", 200, "{\"status\":\"NG\",\"rslt\":1}" },
        { "no status", 200, "{\"rslt\":1}" },
        { "rslt as text", 200, "{\"status\":\"OK\",\"rslt\":\"1\"}" },
        { "rslt with a decimal point", 200, "{\"status\":\"OK\",\"rslt\":1.0}" },
        { "rslt beyond 32 bits", 200, "{\"status\":\"OK\",\"rslt\":4294967297}" },
        { "no rslt", 200, "{\"status\":\"OK\"}" },
        { "an array", 200, "[{\"status\":\"OK\",\"rslt\":1}]" },
        { "not JSON", 200, "<html>maintenance</html>" },
        { "cut short", 200, "{\"status\":\"OK\",\"rslt\":1" },
        { "a lone surrogate", 200, "{\"status\":\"\\ud800\",\"rslt\":1}" },
        { "empty", 200, "" },
        { "server error", 500, "{\"status\":\"OK\",\"rslt\":1}" },
    };

    [Theory]
    [MemberData(nameof(FailedReplies))]
    public async Task A_reply_that_is_not_a_registration_shows_the_failure_and_leads_back_to_login_with_nothing_saved(string what, int status, string body)
    {
        await using var site = new AppUseSite { Status = status, ReplyText = body };
        using var run = OnRegistration(site);
        // Read after OnRegistration has stored the id and password, so the comparison covers the
        // registration alone.
        byte[] saved = File.ReadAllBytes(UserData.instance!.SaveFilePath);

        run.Driver.Click(RegistButton);
        await ExpectFailureAsync(run, what);

        Assert.Equal(saved, File.ReadAllBytes(UserData.instance!.SaveFilePath));
        // An unreadable reply leaves -1. A readable reply may carry -1 as well, as the next test
        // shows, so the value alone does not tell the two apart.
        Assert.Equal(-1, Screen(run).ResultCode);
    }

    /// <summary>
    /// These replies are well formed, and only the number differs from 1. Result 2, which means
    /// success for the access-code registration, is a failure here.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(2)]
    [InlineData(-1)]
    public async Task A_processed_reply_with_another_result_than_registered_shows_the_failure(int rslt)
    {
        await using var site = new AppUseSite { ReplyText = "{\"status\":\"OK\",\"rslt\":" + rslt + "}" };
        using var run = OnRegistration(site);
        var cardsBefore = UserData.GetCurrentRavikID();

        run.Driver.Click(RegistButton);
        await ExpectFailureAsync(run, "rslt " + rslt);

        // The server's own number is kept even though the screen treats it as a failure.
        Assert.Equal(rslt, Screen(run).ResultCode);
        Assert.Equal(cardsBefore, UserData.GetCurrentRavikID());
    }

    [Fact]
    public async Task A_reply_of_ten_megabytes_of_junk_ends_in_the_failure()
    {
        // 10,485,760 bytes that are not JSON either; the test asks for the failure, not for which
        // check refused the reply.
        await using var site = new AppUseSite { Body = Encoding.ASCII.GetBytes(new string('x', 10 * 1024 * 1024)) };
        using var run = OnRegistration(site);

        run.Driver.Click(RegistButton);
        await ExpectFailureAsync(run, "10 MB");
    }

    [Fact]
    public async Task An_unreachable_member_site_ends_in_the_failure()
    {
        await using var site = new AppUseSite();
        // The property builds a new dictionary on each read, so the changed host stays in this
        // copy. That is why the run is made by hand here: site.Run() would read the settings
        // afresh and reach the real port. The HTTP options still come from the site.
        var settings = site.Settings;
        settings[SettingHosts.MemberHostKey] = "127.0.0.1:9";
        using var run = new GameRun(settings: settings, http: site.Http);
        UserData.SetTarvoIDAndPassword("minato02", "pw");
        run.GoTo(MainContentsID.Login);
        run.GoTo(MainContentsID.RavikRegist);

        run.Driver.Click(RegistButton);
        await ExpectFailureAsync(run, "unreachable");
    }

    [Fact]
    public async Task A_member_site_that_never_answers_times_out_into_the_failure()
    {
        // The site still receives and records the request, so the test can wait for its arrival
        // before it lets engine time pass.
        await using var site = new AppUseSite { Silent = true };
        using var run = OnRegistration(site);

        run.Driver.Click(RegistButton);
        // The state machine enters the waiting state on the tick after the one that sent the request.
        await RealTime.RunUntilAsync(
            run,
            () => site.Registrations.Count == 1 && Screen(run).CurrentState == Screens.RavikRegist.State.WaitResponce,
            "the request to arrive");
        // Eleven seconds of frames without any progress on the transfer.
        for (int i = 0; i < 110 && Screen(run).CurrentState == Screens.RavikRegist.State.WaitResponce; i++)
            run.Host.Step(0.1f);
        // The loop above asserts nothing: it stops when the state changes or after 110 steps of
        // 0.1 s. This call decides whether the time-out became the failure.
        await ExpectFailureAsync(run, "time-out");
    }

    [Fact]
    public async Task After_a_failure_the_screen_shown_again_waits_for_a_new_press()
    {
        await using var site = new AppUseSite { ReplyText = "{\"status\":\"OK\",\"rslt\":0}" };
        using var run = OnRegistration(site);
        run.Driver.Click(RegistButton);
        await ExpectFailureAsync(run, "rslt 0");

        // The site reads its body for each answer, so the first press got 0 and the next one gets
        // 1.
        site.ReplyText = "{\"status\":\"OK\",\"rslt\":1}";
        run.GoTo(MainContentsID.RavikRegist);
        run.Driver.Step(5);
        Assert.Equal(Screens.RavikRegist.State.WaitInput, Screen(run).CurrentState);
        // Still the one request from before: showing the screen again must not send by itself.
        Assert.Single(site.Registrations);
        run.Driver.Click(RegistButton);
        await RealTime.RunUntilAsync(run, () => run.Switcher.GetActiveContent() == MainContentsID.AccessCodeInput, "the access-code page");
        Assert.Equal(2, site.Registrations.Count);
    }

    [Fact]
    public async Task The_back_key_leads_to_the_login_screen_and_sends_nothing()
    {
        await using var site = new AppUseSite();
        using var run = OnRegistration(site);
        Assert.Equal("利用登録", run.Driver.ReadText("/GameCanvas/Contents/RavikRegist/TransitionMoveBase/TitleBand/Title"));

        run.Driver.PressBack();
        run.FinishSlide();
        // Leaves a request sent by mistake the time to arrive; without the wait the empty list
        // below would prove little.
        await Task.Delay(100);
        run.Driver.Step(3);

        Assert.Equal(MainContentsID.Login, run.Switcher.GetActiveContent());
        Assert.Empty(site.Registrations);
    }

    /// <summary>
    /// Calls the parser alone, without a site or a run. Further fields and the order of the fields
    /// do not matter, and -7 comes back as it is: whether a result counts as registered is decided
    /// by the screen, not here.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":\"OK\",\"rslt\":1,\"extra\":[1,2,3]}", 1)]
    [InlineData("{\"status\":\"OK\",\"rslt\":-7}", -7)]
    [InlineData("{\"rslt\":1,\"status\":\"OK\"}", 1)]
    public void A_processed_reply_gives_its_result_whatever_else_it_holds(string reply, int expected) =>
        Assert.Equal(expected, Screens.RavikRegist.ReadResult(reply));

    // The warning with its text, OK, then the login screen; the waiting panel gone.
    private static async Task ExpectFailureAsync(GameRun run, string what)
    {
        // The text in "what" only names the case in the message when the wait runs out.
        await RealTime.RunUntilAsync(run, () => Screen(run).CurrentState == Screens.RavikRegist.State.RegistError, "the failure: " + what);
        Assert.True(run.Driver.IsShown(Warning));
        Assert.Equal(Setting.Text.RavikRegistErrorText, run.Driver.ReadText(Warning + "/Panel/InfoWarningText"));
        Assert.False(run.Driver.IsShown(Waiting));
        Assert.Equal(Screens.RavikRegist.State.RegistError, Screen(run).CurrentState);
        Assert.Equal(MainContentsID.RavikRegist, run.Switcher.GetActiveContent());

        // The checks of the warning and the page come before this click, because OK closes the
        // window and starts the way back to the login.
        run.Driver.Click(Warning + "/Panel/ButtonOK");
        run.Driver.Step(2);
        run.FinishSlide();
        Assert.Equal(MainContentsID.Login, run.Switcher.GetActiveContent());
        Assert.False(AlertWindow.ExistsWindow());
        Assert.Equal(Screens.RavikRegist.State.ExitWait, Screen(run).CurrentState);
        // An exception the engine caught in a component would not fail the test by itself, so the
        // list is checked at the end.
        Assert.Empty(run.Runtime.Errors);
    }
}
