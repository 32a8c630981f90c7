/*
 * Drives the access-code screen in a headless form run whose requests end at a stub member site on
 * loopback. Member queues two login replies, code 2 first and a test's own reply after it;
 * LoggedInAsync uses up the first one to arrive at the screen. From there a test types or sends a
 * code, then checks the screen, the warning and the requests the stub recorded. The site is
 * declared before the run, so the run is disposed first, while the site still stands.
 */
using System.Text;
using Quelmora.Library.Account.AccessCode;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Account.Store;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Tests.Account.Login;

namespace Quelmora.Library.Tests.Account.AccessCode;

/// <summary>The access-code screen reached by a real login (code 2) against a member site on loopback.</summary>
public sealed class AccesscodeInputTests
{
    /// <summary>
    /// Ten letters and ten digits, exactly the full length and already in upper case, so the field
    /// gives it back unchanged. Code[..19] is one character short and Code[19..] is the missing
    /// "9".
    /// </summary>
    private const string Code = "ABCDEFGHIJ0123456789";
    private const string Failed = Setting.Text.TarvoIDLoginErrorText;
    private const string NoCard = Setting.Text.TarvoIDLoginErrorNoQuelmoraText;
    /// <summary>
    /// As a login reply, result 2 opens the access-code screen. The same body on AddPath means that
    /// the card was registered, so the path decides how it reads.
    /// </summary>
    private const string AccessCodeNeeded = "{\"status\":\"OK\",\"rslt\":2}";

    [Fact]
    public async Task The_field_keeps_20_letters_and_digits_and_the_send_button_waits_for_all_20()
    {
        await using var site = new MemberSiteStub();
        using var run = Member(site);
        await LoggedInAsync(run);
        var driver = run.Game.Driver;
        Assert.False(run.SendAvailable);
        Assert.Equal("0 / 20 文字", driver.ReadText(MemberFormRun.CodeCard + "Count"));

        // Ten letters and nine digits in lower case, one short of a full code, so the button must
        // still be off.
        driver.Type(MemberFormRun.CodeField, "abcdefghij012345678");
        run.Game.Host.Step();
        Assert.Equal(19, run.FieldText(MemberFormRun.CodeField).Length);
        Assert.False(run.SendAvailable);

        // The "9" fills place 20 and the "Z" would be the 21st, so it must be dropped. The
        // comparison below also shows that the letters typed in lower case are held in upper case.
        driver.TypeKeys("9Z");
        run.Game.Host.Step();
        Assert.Equal("ABCDEFGHIJ0123456789", run.FieldText(MemberFormRun.CodeField));
        Assert.True(run.SendAvailable);
        Assert.Equal("20 / 20 文字", driver.ReadText(MemberFormRun.CodeCard + "Count"));

        // A code pasted as printed, with spaces and hyphens, replaces the selection cleaned.
        driver.PressKey(Engine.Hosting.Key.A, Engine.Hosting.KeyModifiers.Control);
        // Without the spaces, hyphens and tab this is a to t, exactly 20 letters. Any separator
        // that was counted would push a letter out at the end.
        driver.Paste(" abcd-efgh ijkl-mnop\tqrst ");
        run.Game.Host.Step();
        Assert.Equal("ABCDEFGHIJKLMNOPQRST", run.FieldText(MemberFormRun.CodeField));
        // One character fewer leaves 19, which must turn the button off again.
        driver.PressKey(Engine.Hosting.Key.Backspace);
        run.Game.Host.Step();
        Assert.False(run.SendAvailable);

        // The back key leads to the login screen, where the login of this run is filled in again.
        driver.PressBack();
        await run.UntilShownAsync(MainContentsID.Login);
        Assert.Equal("member01", run.FieldText(MemberFormRun.IdField));
        Assert.Equal("pa&ss=1", run.FieldText(MemberFormRun.PasswordField));
    }

    [Fact]
    public async Task Enter_in_the_field_sends_once_and_only_a_full_code()
    {
        await using var site = new MemberSiteStub();
        // Holding the reply keeps the first registration in flight, so the second Enter surely
        // falls into the waiting time.
        site.Reply(MemberSiteStub.AddPath, StubReply.Hold("{\"status\":\"OK\",\"rslt\":1}"));
        using var run = Member(site);
        await LoggedInAsync(run);
        var driver = run.Game.Driver;

        // With 19 characters Enter must do nothing; no waiting panel after three frames shows that
        // no send began.
        driver.Type(MemberFormRun.CodeField, Code[..19]);
        driver.PressKey(Engine.Hosting.Key.Enter);
        run.Game.Host.Step(3);
        Assert.Null(run.Waiting);
        driver.TypeKeys(Code[19..]);
        run.Game.Host.Step();
        driver.PressKey(Engine.Hosting.Key.Enter);
        await run.UntilAsync(() => site.RequestsTo(MemberSiteStub.AddPath).Count == 1, "the registration");
        Assert.Equal("Send Data", run.Waiting);
        driver.PressKey(Engine.Hosting.Key.Enter);
        run.Game.Host.Step(3);

        site.Release();
        Assert.Equal(Setting.Text.SerialCodeRegistErrorText_Invalid, await run.WarningAsync());
        // Counted only after the warning, so the Enter pressed during the wait is covered too.
        Assert.Single(site.RequestsTo(MemberSiteStub.AddPath));
    }

    /// <summary>
    /// Result 2 is left out because it means success and leads to a second login, which the next
    /// tests cover.
    /// </summary>
    [Theory]
    [InlineData(0, Setting.Text.SerialCodeRegistErrorText_Error)]
    [InlineData(1, Setting.Text.SerialCodeRegistErrorText_Invalid)]
    [InlineData(3, Setting.Text.SerialCodeRegistErrorText_Error)]
    [InlineData(4, "このRavikはすでに他のTARVO IDに登録されています。")]
    [InlineData(5, "登録するRavikは、Ravik対応機種で１プレイする必要があります。")]
    [InlineData(6, Setting.Text.SerialCodeRegistErrorText_Error)]
    public async Task A_refused_registration_shows_its_reason_and_the_screen_starts_over_with_the_code_kept(int code, string message)
    {
        await using var site = new MemberSiteStub();
        site.Reply(MemberSiteStub.AddPath, $"{{\"status\":\"OK\",\"rslt\":{code}}}");
        using var run = Member(site);
        await LoggedInAsync(run);

        run.SendCode(Code);

        Assert.Equal(message, await run.WarningAsync());
        Assert.Equal((RegistRavikCardResult)code, run.AccessCode.RegistResult);
        run.ConfirmWarning();
        Assert.Equal(AccesscodeInput.State.WaitInput, run.AccessCode.CurrentState);
        Assert.Equal(Code, run.FieldText(MemberFormRun.CodeField));
        Assert.True(run.SendAvailable);
        var request = Assert.Single(site.RequestsTo(MemberSiteStub.AddPath));
        // The password holds "&" and "=" on purpose. Posted unescaped, "p=pa&ss=1" would be read
        // as two fields, p with "pa" and ss with "1", and this comparison would fail.
        Assert.Equal([new("id", "member01"), new("p", "pa&ss=1"), new("sc", Code)], request.Form());
        // Only the login before: no re-login.
        Assert.Single(site.RequestsTo(MemberSiteStub.LoginPath));
    }

    [Fact]
    public async Task A_registered_card_logs_in_again_and_ends_at_card_selection_with_the_new_list_saved()
    {
        await using var site = new MemberSiteStub();
        site.Reply(MemberSiteStub.AddPath, StubReply.Hold("{\"status\":\"OK\",\"rslt\":2}"));
        using var run = Member(site,
            "{\"status\":\"OK\",\"rslt\":3,\"user\":[{\"id\":7,\"name\":\"ミナト\",\"akey\":\"a7\"},{\"id\":8,\"name\":\"ソラ\",\"akey\":\"a8\"}]}");
        await LoggedInAsync(run);
        // Taken after the first login and before the registration, so a difference later comes
        // from the registration and the login that follows it.
        byte[] before = run.SavedFile();

        run.SendCode(Code);
        await run.UntilAsync(() => site.RequestsTo(MemberSiteStub.AddPath).Count == 1, "the registration");
        Assert.Equal("Send Data", run.Waiting);
        // Calls the screen's handler directly while the registration is held; the single AddPath
        // request checked below shows that it posts no second one.
        run.AccessCode.Login();
        run.Game.Host.Step(3);
        site.Release();

        await run.UntilShownAsync(MainContentsID.SelectRavik);
        Assert.Equal(3, run.AccessCode.ReLoginResultCode);
        // The reply lists cards 7 and 8, and the first of them becomes the current one.
        Assert.Equal(7u, UserData.GetCurrentRavikID());
        Assert.Equal("ミナト", UserData.GetCurrentRavikUserName());
        Assert.NotEqual(before, run.SavedFile());
        Assert.Null(run.Warning);
        Assert.Single(site.RequestsTo(MemberSiteStub.AddPath));
        // Index 0 is the login made by LoggedInAsync, so index 1 is the one that follows the
        // registration.
        var relogin = site.RequestsTo(MemberSiteStub.LoginPath)[1];
        Assert.Equal([new("id", "member01"), new("p", "pa&ss=1")], relogin.Form());
    }

    /// <summary>
    /// Result 8 and an empty card list give the no-card text, the other replies the general one.
    /// The 3.0 row also has an empty list but gets the general text, so the form of the number
    /// counts before the list does. Result 2, which opened this screen at first, is a failure here.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":\"OK\",\"rslt\":8}", NoCard)]
    [InlineData("{\"status\":\"OK\",\"rslt\":3,\"user\":[]}", NoCard)]
    [InlineData("{\"status\":\"OK\",\"rslt\":2}", Failed)]
    [InlineData("{\"status\":\"OK\",\"rslt\":7}", Failed)]
    [InlineData("{\"status\":\"OK\",\"rslt\":1}", Failed)]
    [InlineData("{\"status\":\"OK\",\"rslt\":3.0,\"user\":[]}", Failed)]
    [InlineData("not json", Failed)]
    public async Task A_re_login_that_does_not_deliver_cards_shows_its_message_and_goes_to_the_login(string relogin, string message)
    {
        await using var site = new MemberSiteStub();
        site.Reply(MemberSiteStub.AddPath, "{\"status\":\"OK\",\"rslt\":2}");
        using var run = Member(site, relogin);
        await LoggedInAsync(run);

        run.SendCode(Code);

        Assert.Equal(message, await run.WarningAsync());
        run.ConfirmWarning();
        await run.UntilShownAsync(MainContentsID.Login);
        // The first login and the one after the registration; coming back to the login screen
        // sends no third.
        Assert.Equal(2, site.RequestsTo(MemberSiteStub.LoginPath).Count);
    }

    /// <summary>
    /// Rows with a usable body carry 2, the registered result, so only their one flaw can make them
    /// fail: a wrong status, a 2 as text or as 2.0, an HTTP 503, a body padded with 10,485,760
    /// spaces, or a reply that is never let go.
    /// </summary>
    public static TheoryData<StubReply> FailedRegistrations() => new()
    {
        StubReply.Json("<html>busy</html>"),
        StubReply.Json("{\"status\":\"NG\",\"rslt\":2}"),
        StubReply.Json("{\"status\":\"OK\",\"rslt\":\"2\"}"),
        StubReply.Json("{\"status\":\"OK\",\"rslt\":2.0}"),
        StubReply.Json("{\"status\":\"OK\"}"),
        new StubReply(503, Encoding.UTF8.GetBytes("{\"status\":\"OK\",\"rslt\":2}")),
        new StubReply(200, Encoding.UTF8.GetBytes("{\"status\":\"OK\",\"rslt\":2,\"pad\":\"" + new string(' ', 10 * 1024 * 1024) + "\"}")),
        StubReply.Hold("{\"status\":\"OK\",\"rslt\":2}"),
    };

    [Theory]
    [MemberData(nameof(FailedRegistrations))]
    public async Task A_registration_that_fails_or_cannot_be_read_shows_the_login_failed_message_and_goes_to_the_login(StubReply reply)
    {
        await using var site = new MemberSiteStub();
        site.Reply(MemberSiteStub.AddPath, reply);
        using var run = Member(site);
        await LoggedInAsync(run);

        run.SendCode(Code);

        // A held reply times out after 10 s of frames without progress.
        Assert.Equal(Failed, await run.WarningAsync(minFrame: reply.Held ? 0.5f : 0));
        run.ConfirmWarning();
        await run.UntilShownAsync(MainContentsID.Login);
        // Only the login before the registration: without a readable success the screen must not
        // log in again.
        Assert.Single(site.RequestsTo(MemberSiteStub.LoginPath));
        Assert.Empty(run.Game.Runtime.Errors);
    }

    // A run whose first login is answered with code 2 and later ones with the given reply. Made on the test's
    // own flow (not inside an async helper), so the application run stays current for the test.
    private static MemberFormRun Member(MemberSiteStub site, string relogin = "{\"status\":\"OK\",\"rslt\":1}")
    {
        // Queued before the run exists, in the order the logins will ask for them. The default
        // second reply, result 1, is one that the re-login test shows as a failed login, so a test
        // that logs in again unawares does not land at card selection.
        site.Reply(MemberSiteStub.LoginPath, StubReply.Json(AccessCodeNeeded), StubReply.Json(relogin));
        return new MemberFormRun(site.Settings);
    }

    // Logs in and waits at the access-code screen.
    private static async Task LoggedInAsync(MemberFormRun run)
    {
        run.Open(MainContentsID.Login);
        // The posted forms and the refilled login fields are compared with these literals, so
        // change them together.
        run.LogIn("member01", "pa&ss=1");
        await run.UntilShownAsync(MainContentsID.AccessCodeInput);
        run.Game.Host.Step(2);
    }
}
