/*
 * Checks how each answer of the member site to a login or an access code shows up on screen, in
 * UserData and in the site's own record of requests. The tests reach the forms through
 * MemberScreens, whose methods return once an outcome is visible and the slide has ended. They
 * then compare three views of the same event: the warning or screen shown, the login and card held
 * in UserData, and the reports kept by the servers' control. Later tests build on the code2
 * member, whose login leads to the access-code form, and the last one makes the site itself fail.
 */
using Quelmora.Library.Account.Config;
using Quelmora.Library.Account.Store;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Servers.Control;

namespace Quelmora.EndToEnd.Tests;

/// <summary>The member login and access-code registration against the bundled member site and its demo members.</summary>
public sealed class MemberLoginTests
{
    /// <summary>
    /// Attribute arguments must be compile-time constants, so these short names have to stay const
    /// for use in the rows below.
    /// </summary>
    private const string Failed = Setting.Text.TarvoIDLoginErrorText;
    private const string NoCard = Setting.Text.TarvoIDLoginErrorNoQuelmoraText;

    /// <summary>
    /// Each row gives a member, the result the site records, the message expected and whether the
    /// login stays in memory. The result alone does not settle the outcome: emptyuser, nouser and
    /// statusng all record 3, yet the first shows the no-card message, the other two show the
    /// general one, and only statusng leaves no login behind.
    /// </summary>
    [Theory]
    [InlineData("code0", "code0-demo", 0, Failed, false)]
    [InlineData("code1", "code1-demo", 1, Failed, false)]
    [InlineData("sora01", "wrong-password", 1, Failed, false)]
    [InlineData("code4", "code4-demo", 4, Failed, false)]
    [InlineData("code5", "code5-demo", 5, Failed, false)]
    [InlineData("code6", "code6-demo", 6, Failed, false)]
    [InlineData("code8", "code8-demo", 8, NoCard, true)]
    [InlineData("code9", "code9-demo", 9, Failed, false)]
    [InlineData("codem1", "codem1-demo", -1, Failed, false)]
    [InlineData("emptyuser", "emptyuser-demo", 3, NoCard, true)]
    [InlineData("nouser", "nouser-demo", 3, Failed, true)]
    [InlineData("statusng", "statusng-demo", 3, Failed, false)]
    [InlineData("rsltreal", "rsltreal-demo", 3, Failed, false)]
    [InlineData("rslttext", "rslttext-demo", 3, Failed, false)]
    public async Task A_login_that_is_not_accepted_shows_its_message_and_the_form_stays_for_another_try(string id, string password, int code, string message, bool kept)
    {
        await using var app = new AppUnderTest(await AppUnderTest.StartServersAsync());
        var screens = new MemberScreens(app);
        await screens.ToLoginAsync();

        await screens.LogInAsync(id, password);

        Assert.Equal(message, screens.Warning);
        // The form can be checked only after this, as it presses OK and waits until the warning is
        // gone.
        await screens.ConfirmAsync();
        Assert.Equal(MainContentsID.Login, screens.Shown);
        Assert.Equal(id, screens.Driver.Get<Quelmora.Engine.Ui.InputField>(MemberScreens.IdField).Text);
        Assert.True(screens.Available(MemberScreens.LoginButton));
        // Codes whose row accepts the member (3 and 8) keep the login for the run even when the reply then fails.
        Assert.Equal(kept ? id : "", UserData.tarvoID);
        Assert.Equal(UserData.NoRavikID, UserData.GetCurrentRavikID());
        // Single also proves that a refused login is sent once and not repeated by itself.
        var report = Assert.Single(app.Servers.Control.ReportsOf(ReportKind.Login));
        Assert.Equal(code, report.Result);
        // Compares the keys as a sequence, so a further field or a changed order fails as well.
        Assert.Equal(["id", "p"], report.Fields.Select(f => f.Key));
        Assert.Equal(id, report.Fields[0].Value);
        Assert.Equal(Setting.wwwUserAgent, report.UserAgent);
        // A refusal is an ordinary outcome: it must reach the player as a message and leave no
        // error in the runtime.
        Assert.Empty(app.Host.Runtime.Errors);
    }

    /// <summary>
    /// Both logins are accepted but give no card to select, and the member decides the next screen:
    /// code2 goes to the access-code form, minato02 to the registration content.
    /// </summary>
    [Theory]
    [InlineData("code2", "code2-demo", MainContentsID.AccessCodeInput)]
    [InlineData("minato02", "minato-demo-2025", MainContentsID.RavikRegist)]
    public async Task A_member_without_a_usable_card_is_led_on_with_the_login_kept_in_memory(string id, string password, MainContentsID next)
    {
        await using var app = new AppUnderTest(await AppUnderTest.StartServersAsync());
        var screens = new MemberScreens(app);
        await screens.ToLoginAsync();

        await screens.LogInAsync(id, password);

        Assert.Null(screens.Warning);
        Assert.Equal(next, screens.Shown);
        Assert.Equal(id, UserData.tarvoID);
        // The password has to stay in memory here, because adding a card logs in again without
        // asking the player for it.
        Assert.Equal(password, UserData.tarvoIDPassword);
    }

    [Theory]
    [InlineData("sora01", "sora-demo-2025", 20250001u, "ソラ")]
    [InlineData("kaede03", "kaede&key=2025+%41", 20250006u, "カエデ")]
    public async Task A_member_with_cards_reaches_card_selection_and_the_cards_outlive_a_restart_but_the_password_does_not(
        string id, string password, uint card, string name)
    {
        await using var app = new AppUnderTest(await AppUnderTest.StartServersAsync());
        var screens = new MemberScreens(app);
        await screens.ToLoginAsync();

        // The password with "&", "=", "+" and "%41" is accepted only if it reached the site unchanged.
        await screens.LogInAsync(id, password);

        Assert.Null(screens.Warning);
        Assert.Equal(MainContentsID.SelectRavik, screens.Shown);
        Assert.Equal(3, Assert.Single(app.Servers.Control.ReportsOf(ReportKind.Login)).Result);
        Assert.Equal(card, UserData.GetCurrentRavikID());

        // The restart separates what was stored from what was only in memory: card number and user
        // name come back, while id and password are empty.
        app.Restart();
        await app.BootToTitleAsync();
        Assert.Equal(card, UserData.GetCurrentRavikID());
        Assert.Equal(name, UserData.GetCurrentRavikUserName());
        Assert.Equal("", UserData.tarvoID);
        Assert.Equal("", UserData.tarvoIDPassword);
        // Searches the files under the application's root for the password as plain text, passing
        // over paths that contain "servers".
        foreach (var file in Directory.EnumerateFiles(app.Root.FullName, "*", SearchOption.AllDirectories).Where(f => !f.Contains("servers", StringComparison.Ordinal)))
            Assert.DoesNotContain(password, File.ReadAllText(file), StringComparison.Ordinal);
    }

    /// <summary>
    /// Walks the length across the limit, 19, 20 and then 21 characters, with a step before each
    /// check so that the button can follow the text.
    /// </summary>
    [Fact]
    public async Task The_send_button_needs_exactly_20_characters()
    {
        await using var app = new AppUnderTest(await AppUnderTest.StartServersAsync());
        var screens = new MemberScreens(app);
        await screens.ToLoginAsync();
        await screens.LogInAsync("code2", "code2-demo");
        var field = screens.Driver.Get<Quelmora.Engine.Ui.InputField>(MemberScreens.CodeField);

        screens.Driver.Type(MemberScreens.CodeField, "6041827395012638475");
        app.Host.Step();
        Assert.False(screens.Available(MemberScreens.SendButton));
        // TypeKeys adds to the text already in the field, so this one digit makes it 20 long.
        screens.Driver.TypeKeys("9");
        app.Host.Step();
        Assert.True(screens.Available(MemberScreens.SendButton));
        // A 21st character is not taken.
        screens.Driver.TypeKeys("1");
        app.Host.Step();
        Assert.Equal("60418273950126384759", field.Text);
        Assert.True(screens.Available(MemberScreens.SendButton));
    }

    /// <summary>
    /// Results 0 and 3 share the general error text, while 1, 4 and 5 each have a message of their
    /// own.
    /// </summary>
    [Theory]
    [InlineData("90000000000000000000", 0, Setting.Text.SerialCodeRegistErrorText_Error)]
    [InlineData("12345678901234567890", 1, Setting.Text.SerialCodeRegistErrorText_Invalid)]
    [InlineData("90000000000000000003", 3, Setting.Text.SerialCodeRegistErrorText_Error)]
    [InlineData("71940265388120574936", 4, Setting.Text.SerialCodeRegistErrorText_Already)]
    [InlineData("83150947261038475920", 5, Setting.Text.SerialCodeRegistErrorText_Nonplay)]
    public async Task A_refused_access_code_shows_the_sites_reason_and_keeps_the_code_for_a_correction(string code, int result, string message)
    {
        await using var app = new AppUnderTest(await AppUnderTest.StartServersAsync());
        var screens = new MemberScreens(app);
        await screens.ToLoginAsync();
        await screens.LogInAsync("code2", "code2-demo");

        await screens.SendCodeAsync(code);

        Assert.Equal(message, screens.Warning);
        await screens.ConfirmAsync();
        Assert.Equal(MainContentsID.AccessCodeInput, screens.Shown);
        Assert.Equal(code, screens.Driver.Get<Quelmora.Engine.Ui.InputField>(MemberScreens.CodeField).Text);
        var report = Assert.Single(app.Servers.Control.ReportsOf(ReportKind.AccessCode));
        Assert.Equal(result, report.Result);
        // The code travels together with the member's id and password, so the request stands on
        // its own and does not lean on the earlier login.
        Assert.Equal(["id", "p", "sc"], report.Fields.Select(f => f.Key));
        Assert.Equal("code2", report.Fields[0].Value);
        Assert.Equal(code, report.Fields[2].Value);
        // Only the login from the start of the test is on record: a refused code must not trigger
        // the second login that follows an accepted one.
        Assert.Single(app.Servers.Control.ReportsOf(ReportKind.Login));
    }

    [Fact]
    public async Task An_added_card_logs_in_again_and_card_selection_shows_it_saved()
    {
        await using var app = new AppUnderTest(await AppUnderTest.StartServersAsync());
        var screens = new MemberScreens(app);
        await screens.ToLoginAsync();
        await screens.LogInAsync("code2", "code2-demo");

        // Typed and pasted as printed on the card, with hyphens and a space: the field keeps the digits.
        screens.Driver.Type(MemberScreens.CodeField, "6041-8273 9501-2638");
        // The typed part leaves 16 digits, and the pasted part must lose its hyphen to add 4 and
        // reach the 20 that the send button needs.
        screens.Driver.Paste("-4759");
        app.Host.Step();
        Assert.Equal("60418273950126384759", screens.Driver.Get<Quelmora.Engine.Ui.InputField>(MemberScreens.CodeField).Text);
        screens.Driver.Click(MemberScreens.SendButton);
        await screens.UntilShownAsync(MainContentsID.SelectRavik);

        Assert.Equal(MainContentsID.SelectRavik, screens.Shown);
        Assert.Equal(2, Assert.Single(app.Servers.Control.ReportsOf(ReportKind.AccessCode)).Result);
        var logins = app.Servers.Control.ReportsOf(ReportKind.Login);
        // The same member gets 2 before the card is added and 3 after it; the second login uses
        // the id and password kept in memory.
        Assert.Equal([2, 3], logins.Select(r => r.Result));
        Assert.Equal("code2", logins[1].Fields[0].Value);
        Assert.Equal(20250004u, UserData.GetCurrentRavikID());
        app.Restart();
        await app.BootToTitleAsync();
        Assert.Equal("ハルカ", UserData.GetCurrentRavikUserName());
    }

    /// <summary>
    /// The site accepts this code, so the refusal comes one request later, from the login that
    /// follows.
    /// </summary>
    [Fact]
    public async Task An_added_card_that_never_played_ends_with_the_no_card_message_at_the_login()
    {
        await using var app = new AppUnderTest(await AppUnderTest.StartServersAsync());
        var screens = new MemberScreens(app);
        await screens.ToLoginAsync();
        await screens.LogInAsync("code2", "code2-demo");

        await screens.SendCodeAsync("27395018462730591846");
        // SendCodeAsync may return as soon as the code form is left, which can be before the
        // second login is answered, so the message needs its own wait.
        await app.RunUntilAsync(() => screens.Warning != null, "the re-login's message");

        Assert.Equal(NoCard, screens.Warning);
        await screens.ConfirmAsync();
        Assert.Equal(MainContentsID.Login, screens.Shown);
        Assert.Equal([2, 8], app.Servers.Control.ReportsOf(ReportKind.Login).Select(r => r.Result));
    }

    /// <summary>
    /// Columns are path, HTTP status, body, delay in milliseconds and bytes sent before the drop.
    /// The rows cover a 500 status, HTML in place of JSON, well-formed JSON with a name of
    /// 10,485,760 characters, a 30-second delay and a connection dropped at byte 0.
    /// </summary>
    public static TheoryData<string, int?, string?, int, long?> SiteFaults() => new()
    {
        { "/quelmoralibraryapp/get.json", 500, null, 0, null },
        { "/quelmoralibraryapp/get.json", null, "<html>メンテナンス中</html>", 0, null },
        { "/quelmoralibraryapp/get.json", null, "{\"status\":\"OK\",\"rslt\":3,\"user\":[{\"id\":1,\"name\":\"" + new string('x', 10 * 1024 * 1024) + "\"}]}", 0, null },
        { "/quelmoralibraryapp/get.json", null, null, 30_000, null },
        // The connection dropped before the reply: as unreachable as a site that is not there.
        { "/quelmoralibraryapp/get.json", null, null, 0, 0 },
    };

    [Theory]
    [MemberData(nameof(SiteFaults))]
    public async Task A_failing_member_site_shows_the_login_failed_message_without_a_freeze(string path, int? status, string? body, int delay, long? drop)
    {
        await using var app = new AppUnderTest(await AppUnderTest.StartServersAsync());
        var screens = new MemberScreens(app);
        await screens.ToLoginAsync();
        // Added once the login form is open and limited to one use, so it meets the first login
        // attempt and leaves the second alone.
        app.Servers.Control.AddFault(new FaultRule { Path = path, StatusCode = status, Body = body, DelayMilliseconds = delay, DropAfterBytes = drop, Count = 1 });

        await screens.LogInAsync("sora01", "sora-demo-2025");

        Assert.Equal(Failed, screens.Warning);
        await screens.ConfirmAsync();
        Assert.Equal(MainContentsID.Login, screens.Shown);
        Assert.Equal(UserData.NoRavikID, UserData.GetCurrentRavikID());
        // The next try, without the fault, goes through.
        screens.Driver.Click(MemberScreens.LoginButton);
        // A click is enough for the second try, since the form still holds the id and password
        // typed before.
        await screens.UntilShownAsync(MainContentsID.SelectRavik);
    }
}
