/*
 * Drives the login screen from typed fields to the result the player sees. Each test gives a
 * MemberSiteStub its reply, boots a MemberFormRun with that site's settings, opens the login
 * content, submits, and then steps frames until a warning or the next content appears. The reply
 * has to be set before the login, because the stub answers 404 on a path that has none. Results
 * are read from the screen, from the static UserData that the booted game fills, and from the
 * bytes of its save file. The site is declared before the run, so the run is disposed first and
 * the server outlives the game that talks to it.
 */
using System.Text;
using Quelmora.Engine.Hosting;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Account.Login;
using Quelmora.Library.Account.Store;
using Quelmora.Library.Frame.Navigation;
using static Quelmora.Library.Frame.Navigation.MainContentsID;

namespace Quelmora.Library.Tests.Account.Login;

/// <summary>The login screen against a member site on loopback: result codes, replies that cannot be read, transport faults.</summary>
public sealed class TarvoIDLoginTests
{
    /// <summary>
    /// Expected both when the site refuses the member and when the reply is unreadable or never
    /// arrives, so tests that need to tell these apart also check ResultCode.
    /// </summary>
    private const string Failed = Setting.Text.TarvoIDLoginErrorText;
    /// <summary>
    /// Expected for code 8 and for code 3 with an empty card list.
    /// </summary>
    private const string NoCard = Setting.Text.TarvoIDLoginErrorNoQuelmoraText;
    /// <summary>
    /// The second card carries the odd values: 4294967298 is 2^32 + 2, so its low 32 bits are 2;
    /// its name is a number, it has no akey, and "extra" is a key the reader does not know.
    /// </summary>
    private const string TwoCards =
        "{\"status\":\"OK\",\"rslt\":3,\"user\":[{\"id\":101,\"name\":\"アオイ\",\"akey\":\"k1\"},{\"id\":4294967298,\"name\":7,\"extra\":true}]}";

    /// <summary>
    /// Codes 2, 3, 7 and 8 have tests of their own. A -1 sent by the site is a readable refusal
    /// here, although the same number is also what ResultCode holds after an unreadable reply.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(9)]
    [InlineData(-1)]
    public async Task A_refusing_code_shows_the_login_failed_message_stores_nothing_and_starts_over(int code)
    {
        await using var site = new MemberSiteStub();
        // Doubled braces are literal ones in an interpolated string, so code 4 gives
        // {"status":"OK","rslt":4}.
        site.Reply(MemberSiteStub.LoginPath, $"{{\"status\":\"OK\",\"rslt\":{code}}}");
        using var run = new MemberFormRun(site.Settings);
        run.Open(MainContentsID.Login);

        run.LogIn("member01", "secret");

        Assert.Equal(Failed, await run.WarningAsync());
        Assert.Equal(code, run.Login.ResultCode);
        Assert.Equal("", UserData.tarvoID);
        // Clicks OK and steps two frames, which is why the state can be checked next without
        // waiting.
        run.ConfirmWarning();
        Assert.Null(run.Warning);
        Assert.Equal(TarvoIDLogin.State.WaitInput, run.Login.CurrentState);
        Assert.Equal(MainContentsID.Login, run.Shown);
        // The typed texts stay for another try.
        Assert.Equal("member01", run.FieldText(MemberFormRun.IdField));
        Assert.Equal("secret", run.FieldText(MemberFormRun.PasswordField));
        Assert.Empty(run.Game.Runtime.Errors);
    }

    /// <summary>
    /// Both codes accept the member but deliver no cards; they differ in the content that opens
    /// next.
    /// </summary>
    [Theory]
    [InlineData(2, AccessCodeInput)]
    [InlineData(7, RavikRegist)]
    public async Task A_code_that_accepts_the_member_stores_the_login_in_memory_and_navigates(int code, MainContentsID next)
    {
        await using var site = new MemberSiteStub();
        site.Reply(MemberSiteStub.LoginPath, $"{{\"status\":\"OK\",\"rslt\":{code}}}");
        using var run = new MemberFormRun(site.Settings);
        run.Open(MainContentsID.Login);
        // Taken after the screen has opened, so a write during boot or opening is not mistaken for
        // one made by the login.
        byte[] before = run.SavedFile();

        // The characters &, =, %, + and the blank all have a meaning in a form body. Sent
        // unescaped, the password would break at the & and reach the site as two fields.
        run.LogIn("member@example.jp", "p&ss=w%rd +1");

        // Waits for the slide to end as well, so the checks below see the settled screen.
        await run.UntilShownAsync(next);
        Assert.Equal("member@example.jp", UserData.tarvoID);
        Assert.Equal("p&ss=w%rd +1", UserData.tarvoIDPassword);
        Assert.Null(run.Warning);
        Assert.Equal(before, run.SavedFile());
        // The password is never written: the file holds neither it nor the member ID.
        Assert.DoesNotContain("p&ss", Encoding.UTF8.GetString(run.SavedFile()), StringComparison.Ordinal);

        // Checks what reached the site: one request, with the form decoded back to the typed texts
        // and the ID ahead of the password.
        var request = Assert.Single(site.RequestsTo(MemberSiteStub.LoginPath));
        Assert.Equal("POST", request.Method);
        Assert.Equal([new("id", "member@example.jp"), new("p", "p&ss=w%rd +1")], request.Form());
        Assert.Equal(Setting.wwwUserAgent, request.Header("User-Agent"));
    }

    [Fact]
    public async Task Delivered_cards_are_stored_in_order_the_first_current_saved_and_card_selection_shown()
    {
        await using var site = new MemberSiteStub();
        site.Reply(MemberSiteStub.LoginPath, TwoCards);
        using var run = new MemberFormRun(site.Settings);
        run.Open(MainContentsID.Login);
        byte[] before = run.SavedFile();

        run.LogIn("member01", "secret");

        await run.UntilShownAsync(SelectRavik);
        Assert.Equal(3, run.Login.ResultCode);
        // The login leaves index 0 as the current card, so these getters read the first card until
        // the index is moved to 1 below.
        Assert.Equal(101u, UserData.GetCurrentRavikID());
        Assert.Equal("k1", UserData.GetCurrentRavikPassword());
        Assert.Equal("アオイ", UserData.GetCurrentRavikUserName());
        UserData.SetCurrentRavikArrayNo(1);
        // The low 32 bits of the ID; a name that is not a string and a missing key are absent.
        Assert.Equal(2u, UserData.GetCurrentRavikID());
        Assert.Equal("", UserData.GetCurrentRavikUserName());
        Assert.Equal("", UserData.GetCurrentRavikPassword());
        Assert.NotEqual(before, run.SavedFile());
    }

    [Fact]
    public async Task An_empty_card_list_shows_the_no_card_message_and_leaves_the_list_empty_unsaved()
    {
        await using var site = new MemberSiteStub();
        site.Reply(MemberSiteStub.LoginPath, "{\"status\":\"OK\",\"rslt\":3,\"user\":[]}");
        using var run = new MemberFormRun(site.Settings);
        // Put in memory without saving. The test can then tell the two stores apart: the login
        // clears this card from the list, while the file keeps the bytes it had.
        UserData.SetRavikCardInfo([new UserData.RavikCardInfo("old", 5, "k")]);
        run.Open(MainContentsID.Login);
        byte[] before = run.SavedFile();

        run.LogIn("member01", "secret");

        Assert.Equal(NoCard, await run.WarningAsync());
        // The site sent 3; the screen turns an empty list into 8, so it ends exactly like a site
        // that reports code 8 itself.
        Assert.Equal(8, run.Login.ResultCode);
        Assert.Equal(UserData.NoRavikID, UserData.GetCurrentRavikID());
        Assert.Equal(before, run.SavedFile());
        run.ConfirmWarning();
        Assert.Equal(MainContentsID.Login, run.Shown);
    }

    /// <summary>
    /// Here the site sends 8 with no user list at all, so the message has to come from the code and
    /// not from counting cards.
    /// </summary>
    [Fact]
    public async Task Code_8_shows_the_no_card_message()
    {
        await using var site = new MemberSiteStub();
        site.Reply(MemberSiteStub.LoginPath, "{\"status\":\"OK\",\"rslt\":8}");
        using var run = new MemberFormRun(site.Settings);
        run.Open(MainContentsID.Login);

        run.LogIn("member01", "secret");

        Assert.Equal(NoCard, await run.WarningAsync());
        run.ConfirmWarning();
        Assert.Equal(TarvoIDLogin.State.WaitInput, run.Login.CurrentState);
    }

    /// <summary>
    /// The cases go from the outside in: text that is not a JSON object, a result code that is
    /// text, has a fraction or is one past the largest int (2147483647), a wrong or missing status,
    /// code 3 without a proper list, then cards with a bad ID or a lone surrogate. The last name
    /// has 10,485,760 characters, which takes the body past 10 MiB; a name of 1000 characters is
    /// accepted and cut, so here it is the size that fails.
    /// </summary>
    public static TheoryData<string> UnreadableReplies() => new()
    {
        "<html>maintenance</html>",
        "",
        "[1,2,3]",
        "{\"status\":\"OK\",\"rslt\":\"3\",\"user\":[]}",
        "{\"status\":\"OK\",\"rslt\":3.0,\"user\":[]}",
        "{\"status\":\"OK\",\"rslt\":2147483648}",
        "{\"status\":\"NG\",\"rslt\":3,\"user\":[]}",
        "{\"rslt\":2}",
        "{\"status\":\"OK\",\"rslt\":3}",
        "{\"status\":\"OK\",\"rslt\":3,\"user\":{}}",
        "{\"status\":\"OK\",\"rslt\":3,\"user\":[{\"name\":\"no id\"}]}",
        "{\"status\":\"OK\",\"rslt\":3,\"user\":[{\"id\":\"101\"}]}",
        "{\"status\":\"OK\",\"rslt\":3,\"user\":[{\"id\":1.5}]}",
        "{\"status\":\"OK\",\"rslt\":3,\"user\":[{\"id\":1,\"name\":\"\\ud800\"}]}",
        "{\"status\":\"OK\",\"rslt\":3,\"user\":[{\"id\":1,\"name\":\"" + new string('x', 10 * 1024 * 1024) + "\"}]}",
    };

    [Theory]
    [MemberData(nameof(UnreadableReplies))]
    public async Task A_reply_that_cannot_be_read_fails_the_login_and_saves_nothing(string reply)
    {
        await using var site = new MemberSiteStub();
        // This overload wraps the text in status 200, so the body alone decides the outcome.
        site.Reply(MemberSiteStub.LoginPath, reply);
        using var run = new MemberFormRun(site.Settings);
        // Saves one card before the snapshot, so the file holds something that a wrongly stored
        // reply would overwrite.
        UserData.SetRavikCardInfo([new UserData.RavikCardInfo("old", 5, "k")]);
        UserData.Save();
        run.Open(MainContentsID.Login);
        byte[] before = run.SavedFile();

        run.LogIn("member01", "secret");

        Assert.Equal(Failed, await run.WarningAsync());
        // -1 marks a login without a readable result, even where the reply itself carried a 3 or a
        // 2.
        Assert.Equal(-1, run.Login.ResultCode);
        Assert.Equal(before, run.SavedFile());
        Assert.NotEqual(SelectRavik, run.Shown);
        run.ConfirmWarning();
        Assert.Equal(TarvoIDLogin.State.WaitInput, run.Login.CurrentState);
        Assert.Empty(run.Game.Runtime.Errors);
    }

    [Fact]
    public async Task A_list_of_ten_thousand_cards_is_stored_saved_and_read_back_whole()
    {
        await using var site = new MemberSiteStub();
        // Card i has ID 20,000,000 + i and a key padded to 16 digits, so the IDs run from
        // 20,000,001 to 20,010,000 and a lost or moved card would show up as a wrong number.
        site.Reply(MemberSiteStub.LoginPath, "{\"status\":\"OK\",\"rslt\":3,\"user\":["
            + string.Join(",", Enumerable.Range(1, 10_000).Select(i => $"{{\"id\":{20_000_000 + i},\"name\":\"プレイヤー{i}\",\"akey\":\"key-{i:D16}\"}}")) + "]}");
        using var run = new MemberFormRun(site.Settings);
        run.Open(MainContentsID.Login);

        run.LogIn("member01", "secret");

        await run.UntilShownAsync(SelectRavik);
        Assert.Null(run.Warning);
        Assert.Equal(3, run.Login.ResultCode);
        Assert.Equal(20_000_001u, UserData.GetCurrentRavikID());
        // What was saved reads back with every card.
        UserData.SetCurrentRavikArrayNo(9_999);
        // Index 9,999 is the last card. Load fills the memory from the file again, so the values
        // below come from disk, and the chosen index has survived the round trip too.
        UserData.Save();
        UserData.Load();
        Assert.Equal(20_010_000u, UserData.GetCurrentRavikID());
        Assert.Equal("プレイヤー10000", UserData.GetCurrentRavikUserName());
        Assert.Equal("key-0000000000010000", UserData.GetCurrentRavikPassword());
        Assert.Empty(run.Game.Runtime.Errors);
    }

    [Fact]
    public async Task Card_names_are_shown_as_one_bounded_line()
    {
        await using var site = new MemberSiteStub();
        // One name is far too long, the other is full of control characters. The doubled
        // backslashes leave the escapes for the JSON reader, so the login receives them the way a
        // site would send them.
        site.Reply(MemberSiteStub.LoginPath,
            "{\"status\":\"OK\",\"rslt\":3,\"user\":[{\"id\":1,\"name\":\"" + new string('名', 1000) + "\",\"akey\":\"k\"},"
            + "{\"id\":2,\"name\":\"Ao\\u0000i\\r\\n\\u001b[31m\\t!\",\"akey\":\"k\"}]}");
        using var run = new MemberFormRun(site.Settings);
        run.Open(MainContentsID.Login);

        run.LogIn("member01", "secret");

        await run.UntilShownAsync(SelectRavik);
        string first = UserData.GetCurrentRavikUserName();
        // The cut mark counts towards the limit: the kept text is shorter than PlayerNameLength by
        // the length of the mark.
        Assert.Equal(OutsideText.PlayerNameLength, first.Length);
        Assert.EndsWith(OutsideText.CutMark.ToString(), first, StringComparison.Ordinal);
        UserData.SetCurrentRavikArrayNo(1);
        // NUL, CR, LF, ESC and tab are dropped, but the printable "[31m" after the ESC stays,
        // because characters are removed one by one and not as whole escape sequences.
        Assert.Equal("Aoi[31m!", UserData.GetCurrentRavikUserName());
    }

    [Fact]
    public async Task The_login_button_waits_for_both_fields_and_a_second_press_while_waiting_sends_nothing()
    {
        await using var site = new MemberSiteStub();
        // The held reply keeps the screen in its waiting state for as long as the test needs. Code
        // 1 then brings it back to the input, where a remembered second press could still send.
        site.Reply(MemberSiteStub.LoginPath, StubReply.Hold("{\"status\":\"OK\",\"rslt\":1}"));
        using var run = new MemberFormRun(site.Settings);
        run.Open(MainContentsID.Login);
        Assert.False(run.LoginAvailable);
        run.Game.Driver.Type(MemberFormRun.IdField, "member01");
        run.Game.Host.Step();
        Assert.False(run.LoginAvailable);
        run.Game.Driver.Type(MemberFormRun.PasswordField, "secret");
        run.Game.Host.Step();
        Assert.True(run.LoginAvailable);

        run.Game.Driver.Click(MemberFormRun.LoginButton);
        // Waits until the site has the request, so the presses below surely fall between sending
        // and reply.
        await run.UntilAsync(() => site.RequestsTo(MemberSiteStub.LoginPath).Count == 1, "the request");
        Assert.Equal("Loading", run.Waiting);
        // The waiting panel takes the clicks; Enter and a direct press only set the flag again.
        run.Game.Driver.PressKey(Key.Enter);
        run.Login.Login();
        // Five seconds in one frame, half of the 10 s of inactivity that would end the login with
        // a time-out.
        run.Game.Host.Step(5);
        Assert.Equal(TarvoIDLogin.State.WaitLoading, run.Login.CurrentState);

        site.Release();
        Assert.Equal(Failed, await run.WarningAsync());
        Assert.Null(run.Waiting);
        run.ConfirmWarning();
        // Gives a press remembered from the waiting time the chance to send after all; the single
        // request below shows that it was dropped.
        run.Game.Host.Step(5);
        Assert.Single(site.RequestsTo(MemberSiteStub.LoginPath));
    }

    [Fact]
    public async Task Tab_moves_between_the_fields_and_Enter_in_the_password_submits()
    {
        await using var site = new MemberSiteStub();
        site.Reply(MemberSiteStub.LoginPath, "{\"status\":\"OK\",\"rslt\":2}");
        using var run = new MemberFormRun(site.Settings);
        run.Open(MainContentsID.Login);
        var driver = run.Game.Driver;

        driver.Click(MemberFormRun.IdField);
        driver.TypeKeys("member01");
        driver.PressKey(Key.Tab);
        driver.TypeKeys("pa&ss");
        driver.PressKey(Key.Tab, KeyModifiers.Shift);
        // Moves the caret behind the text, so the x is appended and the ID becomes "member01x".
        // That proves Shift+Tab really went back to the first field.
        driver.PressKey(Key.End);
        driver.TypeKeys("x");
        driver.PressKey(Key.Tab);
        run.Game.Host.Step();
        driver.PressKey(Key.Enter);

        await run.UntilShownAsync(AccessCodeInput);
        Assert.Equal([new("id", "member01x"), new("p", "pa&ss")], site.RequestsTo(MemberSiteStub.LoginPath)[0].Form());
    }

    // Submitted from the login button (two tabs on from the password) or by Enter in the password field: the warning
    // takes Enter, and the control that sent the login has the focus again for another try.
    [Theory]
    [InlineData(2, MemberFormRun.LoginButton)]
    [InlineData(0, MemberFormRun.PasswordField)]
    public async Task A_failed_login_answered_with_Enter_gives_the_focus_back_to_the_control_that_sent_it(int tabs, string sender)
    {
        await using var site = new MemberSiteStub();
        site.Reply(MemberSiteStub.LoginPath, "{\"status\":\"OK\",\"rslt\":1}");
        using var run = new MemberFormRun(site.Settings);
        run.Open(MainContentsID.Login);
        var driver = run.Game.Driver;
        var ui = run.Game.Runtime.Ui;
        driver.Click(MemberFormRun.IdField);
        driver.TypeKeys("member01");
        driver.PressKey(Key.Tab);
        driver.TypeKeys("secret");
        for (int i = 0; i < tabs; i++)
            driver.PressKey(Key.Tab);
        run.Game.Host.Step();
        var control = driver.Find(sender);
        Assert.Same(control, ui.Selected?.GameObject);

        // The second round starts with Enter and no click, so it passes only if the focus given
        // back by the first round really works.
        for (int attempt = 1; attempt <= 2; attempt++)
        {
            driver.PressKey(Key.Enter);
            Assert.Equal(Failed, await run.WarningAsync());
            // The focus has moved into the warning, so the next Enter answers it and does not
            // submit the form behind it.
            Assert.Equal("ButtonOK", ui.Selected?.GameObject.Name);
            driver.PressKey(Key.Enter);
            run.Game.Host.Step(2);

            Assert.Null(run.Warning);
            Assert.Same(control, ui.Selected?.GameObject);
            Assert.True(ui.KeyboardFocusVisible);
            // One request per round: the Enter that closed the warning did not send another login.
            Assert.Equal(attempt, site.RequestsTo(MemberSiteStub.LoginPath).Count);
            // The focus is back before the screen is ready, so it is checked again once input is
            // accepted; the next round's Enter needs both.
            await run.UntilAsync(() => run.Login.CurrentState == TarvoIDLogin.State.WaitInput, "the login screen ready again");
            Assert.Same(control, ui.Selected?.GameObject);
        }
        Assert.Equal("secret", run.FieldText(MemberFormRun.PasswordField));
    }

    [Fact]
    public async Task The_password_is_masked_until_the_toggle_shows_it_and_masked_again_on_the_next_showing()
    {
        await using var site = new MemberSiteStub();
        using var run = new MemberFormRun(site.Settings);
        run.Open(MainContentsID.Login);
        // Fetched once and used across both showings, so the mask is checked on the same field
        // after the screen has been left and opened again.
        var password = run.Game.Driver.Get<Engine.Ui.InputField>(MemberFormRun.PasswordField);
        run.Game.Driver.Type(MemberFormRun.PasswordField, "secret");

        Assert.True(password.IsMasked);
        run.Game.Driver.Click(MemberFormRun.RevealButton);
        Assert.False(password.IsMasked);
        // The button names what a press would do next: 隠す (hide) while the password is readable,
        // 表示 (show) while it is masked.
        Assert.Equal("隠す", run.Game.Driver.ReadText(MemberFormRun.RevealButton));
        run.Game.Driver.Click(MemberFormRun.RevealButton);
        Assert.True(password.IsMasked);
        // Leaves the password readable on purpose, so that opening the screen again has something
        // to reset.
        run.Game.Driver.Click(MemberFormRun.RevealButton);

        run.Open(TopMenu);
        run.Open(MainContentsID.Login);
        Assert.True(password.IsMasked);
        Assert.Equal("表示", run.Game.Driver.ReadText(MemberFormRun.RevealButton));
    }

    [Fact]
    public async Task Unreachable_site_refused_status_wrong_pin_and_time_out_each_show_the_login_failed_message()
    {
        await using var site = new MemberSiteStub();

        // The body would accept the member with code 2, so the status 500 is the sole reason for
        // the failure.
        site.Reply(MemberSiteStub.LoginPath, new StubReply(500, Encoding.UTF8.GetBytes("{\"status\":\"OK\",\"rslt\":2}")));
        await ExpectFailure(site.Settings);

        // A loopback port on which no server is expected, so the connection itself fails.
        await ExpectFailure(new Dictionary<string, string> { [SettingHosts.MemberHostKey] = "127.0.0.1:9" });

        // Back to status 200 with an accepting body, so that nothing but the pin can make this
        // login fail.
        site.Reply(MemberSiteStub.LoginPath, "{\"status\":\"OK\",\"rslt\":2}");
        await ExpectFailure(site.SettingsWithWrongPin());
        // Refused at the handshake: the request never reached the site.
        Assert.Single(site.RequestsTo(MemberSiteStub.LoginPath));

        // No answer: the 10 s of inactivity pass in long frames.
        site.Reply(MemberSiteStub.LoginPath, StubReply.Hold("{\"status\":\"OK\",\"rslt\":2}"));
        // Each frame counts for at least 0.5 s, so the 10 s pass in about 20 frames. With a 5 ms
        // delay per frame that is a fraction of a second of real time, far below the 20 s at which
        // UntilAsync gives up.
        await ExpectFailure(site.Settings, minFrame: 0.5f);
    }

    /// <summary>
    /// Boots a game of its own for each fault and disposes it at the end, so no state of one login
    /// reaches the next; the site and its request count are shared between the calls. Transport
    /// faults must end like an unreadable reply: code -1, nothing stored, input open again.
    /// </summary>
    private static async Task ExpectFailure(Dictionary<string, string> settings, float minFrame = 0)
    {
        using var run = new MemberFormRun(settings);
        run.Open(MainContentsID.Login);
        run.LogIn("member01", "secret");
        Assert.Equal(Failed, await run.WarningAsync(minFrame));
        Assert.Equal(-1, run.Login.ResultCode);
        Assert.Equal("", UserData.tarvoID);
        run.ConfirmWarning();
        Assert.Equal(TarvoIDLogin.State.WaitInput, run.Login.CurrentState);
    }
}
