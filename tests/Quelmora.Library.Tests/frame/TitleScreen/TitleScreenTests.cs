/*
 * Drives the title screen as a player would, through clicks, drags, keys and the back key, and
 * checks the version text, the terms window, the entry into the game and quitting. Each test owns
 * one TitleRun with its own data folder, so a second Launch within a test sees what the first one
 * saved. Results are read from the shown windows, the requested sound cues, the calls made to the
 * device side and the active scene. Entering the game only queues a scene load, so tests call
 * Settle before they look at the new scene.
 */
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Account.Store;
using Quelmora.Library.Frame.Boot;
using Quelmora.Library.Frame.Sound;
using Quelmora.Library.Frame.TextPages;
using Quelmora.Library.Frame.TitleScreen;
using Quelmora.Library.Scenes;

namespace Quelmora.Library.Tests.Frame.TitleScreen;

public sealed class TitleScreenTests : IDisposable
{
    /// <summary>
    /// Object paths from the window's root; they have to match the names in the built scene, as the
    /// driver finds its targets by them.
    /// </summary>
    private const string Window = "FirstAssentWindow";
    private const string Agree = "FirstAssentWindow/Panel/AgreeButton";
    private const string Decline = "FirstAssentWindow/Panel/DeclineButton";
    private const string TermsScroll = "FirstAssentWindow/Panel/TermsScroll";

    private readonly TitleRun _run = new();

    public void Dispose() => _run.Dispose();

    private static string StartButton(bool guest) => guest ? "TitleCanvas/GuestStartButton" : "TitleCanvas/MemberStartButton";

    /// <summary>
    /// A null version from the device must leave just the prefix, with no error text or composed
    /// version in its place.
    /// </summary>
    [Theory]
    [InlineData("2.4.1", "Ver. 2.4.1")]
    [InlineData("1.0.0-rc.2", "Ver. 1.0.0-rc.2")]
    [InlineData(null, "Ver. ")]
    public void Version_text_shows_the_version_the_device_side_reports(string? deviceVersion, string shown)
    {
        _run.DeviceVersion = deviceVersion;
        _run.Launch();

        Assert.Equal(shown, _run.App.ReadText("TitleCanvas/VersionText"));
        // One launch asks the device for the version exactly once.
        Assert.Single(_run.Bridge.CallsTo("getApplicationVersion"));
    }

    [Fact]
    public void Title_opens_with_the_terms_window_hidden_and_plays_the_logo_cue_once()
    {
        _run.Launch();
        // Two more seconds give a repeated logo cue or a late error the chance to appear.
        _run.Host.Advance(2);

        Assert.False(_run.TermsShown);
        Assert.Single(_run.Cues, c => c == SoundManager.SE_TITLE_LOGO);
        Assert.Empty(_run.Runtime.Errors);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void First_start_asks_for_the_terms_and_agreeing_enters_the_game_with_the_pressed_mode(bool guest)
    {
        _run.Launch();

        _run.App.Click(StartButton(guest));
        Assert.True(_run.TermsShown);
        Assert.Equal(SoundManager.SE_SYSTEM_SELECT_01, _run.Cues[^1]);
        // With the terms still open, the start press must not have begun the move to the game.
        Assert.False(_run.Runtime.SceneLoadPending);

        _run.App.Click(Agree);
        Assert.False(_run.TermsShown);
        Assert.Equal(SoundManager.SE_TITLE_01, _run.Cues[^1]);
        _run.Settle();

        Assert.Equal(SceneNames.Game, _run.Runtime.ActiveSceneName);
        // The mode chosen by the start button has to survive the detour through the terms window.
        Assert.Equal(guest, QuelmoraLibraryApp.instance!.guestplay);
        // Despite the question in its name, this returns true once the terms have been agreed to,
        // as the declining test confirms with false.
        Assert.True(UserData.AgreeTermsAndConditionsYet());
    }

    [Fact]
    public void The_agreement_is_kept_in_user_dat_so_the_next_launch_goes_straight_to_the_game()
    {
        _run.Launch();
        _run.App.Click(StartButton(guest: false));
        _run.App.Click(Agree);
        Assert.True(File.Exists(Path.Combine(_run.DataFolder, UserData.SaveFileName)));

        // The relaunch disposes the first host but keeps the data folder, so the agreement can
        // only come from the saved file.
        _run.Launch();
        Assert.True(UserData.AgreeTermsAndConditionsYet());
        // Counted after the relaunch, so that cues played while the title opened are skipped below
        // and only those of the press are compared.
        int cues = _run.Cues.Count;
        _run.App.Click(StartButton(guest: true));

        Assert.False(_run.TermsShown);
        Assert.Equal([SoundManager.SE_TITLE_01], _run.Cues.Skip(cues));
        _run.Settle();
        Assert.Equal(SceneNames.Game, _run.Runtime.ActiveSceneName);
        Assert.True(QuelmoraLibraryApp.instance!.guestplay);
    }

    [Fact]
    public void Declining_keeps_the_title_and_every_later_start_asks_again_also_after_a_relaunch()
    {
        _run.Launch();
        _run.App.Click(StartButton(guest: false));
        _run.App.Click(Decline);

        Assert.False(_run.TermsShown);
        Assert.Equal(SoundManager.SE_SYSTEM_CANCEL_01, _run.Cues[^1]);
        _run.Host.Advance(1);
        Assert.Equal(SceneNames.Title, _run.Runtime.ActiveSceneName);
        // Declining stores no agreement, which is what makes both the next press and the relaunch
        // ask again.
        Assert.False(UserData.AgreeTermsAndConditionsYet());

        _run.App.Click(StartButton(guest: true));
        Assert.True(_run.TermsShown);
        Assert.Equal(SoundManager.SE_SYSTEM_SELECT_01, _run.Cues[^1]);

        _run.Launch();
        _run.App.Click(StartButton(guest: false));
        Assert.True(_run.TermsShown);
        Assert.False(_run.Runtime.SceneLoadPending);
    }

    [Fact]
    public void Start_presses_while_the_terms_window_is_shown_are_ignored()
    {
        _run.Launch();
        _run.App.Click(StartButton(guest: false));
        int cues = _run.Cues.Count;

        // The window's backdrop takes a tap on the button below; a press that reaches the title anyway does nothing.
        var guestButton = _run.App.CenterOf(_run.App.Find(StartButton(guest: true)));
        // Tests the backdrop: the tap goes to the guest button's place on screen, whatever lies on
        // top of it there.
        _run.App.TapAt(guestButton.X, guestButton.Y);
        // Calls the title directly, past the backdrop, to test the title's own guard. The guest
        // flag is passed because the window was opened as a member, so an accepted press would
        // show in guestplay.
        _run.Title.PushStart(true);
        _run.Host.Step();

        Assert.True(_run.TermsShown);
        Assert.Equal(cues, _run.Cues.Count);
        Assert.False(QuelmoraLibraryApp.instance!.guestplay);
        Assert.False(_run.Runtime.SceneLoadPending);

        _run.App.Click(Agree);
        _run.Settle();
        // Agreeing uses the mode of the press that opened the window, not that of the ignored
        // ones.
        Assert.False(QuelmoraLibraryApp.instance!.guestplay);
    }

    /// <summary>
    /// The limit itself is too late: 2.984375 is 3 - 1/64, the last whole frame before three
    /// seconds, and still quits, while 3.0 does not.
    /// </summary>
    [Theory]
    [InlineData(2.9f, true)]
    [InlineData(2.984375f, true)]
    [InlineData(3.0f, false)]
    [InlineData(3.5f, false)]
    public void Back_key_twice_within_three_seconds_quits_and_slower_presses_show_the_hint_each_time(float apart, bool quits)
    {
        _run.Launch();

        // The first press after the screen shows always gives the hint, however early it comes.
        _run.App.PressBack();
        Assert.Equal(1, _run.Toasts);
        Assert.Equal(Setting.Text.EscKeyExit, _run.Bridge.CallsTo("showToast").Single().Args[0].AsString());
        Assert.False(_run.Runtime.QuitRequested);

        // A quick second press quits and ends the loop with one hint shown. Slow presses run it
        // twice, so the hints add up to 1 + 2 = 3; the third press shows that each late one starts
        // the wait afresh.
        for (int press = 2; press <= 3 && !_run.Runtime.QuitRequested; press++)
        {
            // One long frame, then the press's own frame: the presses lie exactly `apart` seconds apart.
            _run.Host.Step(apart - TitleRun.FrameTime);
            _run.App.PressBack();
        }

        Assert.Equal(quits, _run.Runtime.QuitRequested);
        Assert.Equal(quits ? 1 : 3, _run.Toasts);
    }

    [Fact]
    public void Back_key_is_handled_the_same_while_the_terms_window_is_shown()
    {
        _run.Launch();
        _run.App.Click(StartButton(guest: false));

        _run.App.PressBack();
        Assert.True(_run.TermsShown);
        Assert.Equal(1, _run.Toasts);
        // One second keeps the second press well inside the three-second limit.
        _run.Host.Advance(1);
        _run.App.PressBack();

        Assert.True(_run.Runtime.QuitRequested);
    }

    [Fact]
    public void Terms_window_shows_the_same_text_as_the_terms_page_device_addition_included()
    {
        _run.Launch();
        _run.App.Click(StartButton(guest: false));
        _run.Host.Step();

        string shown = _run.App.ReadText(TermsScroll + "/Content/TermsText");
        string addition = _run.Runtime.Resources.LoadText("Android/AcceptableUsePolicy_Android")!;
        // The expected text is put together here from the two resources, common part first, so a
        // missing or swapped part fails.
        Assert.Equal(_run.Runtime.Resources.LoadText("AcceptableUsePolicy_Common") + addition, shown);
        Assert.Contains("パソコンでご利用の場合の補足", shown, StringComparison.Ordinal);
    }

    [Fact]
    public void Terms_window_shows_the_terms_text_resource_scrollable_and_back_at_the_top_when_shown_again()
    {
        // Thirty paragraphs make the text taller than the window, which the scrolling checks below
        // depend on.
        string terms = string.Join("\n\n", Enumerable.Range(1, 30).Select(i => $"第{i}条（テスト）この条項は表示の確認のための文章です。"));
        _run.Prepare = runtime => runtime.Resources.AddText(TermsWindowView.TermsTextName, () => terms);
        _run.Launch();
        _run.App.Click(StartButton(guest: false));
        _run.Host.Step();

        string shown = _run.App.ReadText(TermsScroll + "/Content/TermsText");
        // Only the start is compared, because the device addition follows the replaced common
        // text.
        Assert.StartsWith(terms, shown, StringComparison.Ordinal);
        Assert.Equal(DeviceDependentedInfo.ComposeText(_run.Runtime.Resources, TermsWindowView.TermsTextPrefix), shown);
        var scroll = _run.App.Get<ScrollRect>(TermsScroll);
        Assert.True(scroll.MaxOffset > 1000, $"the terms fit without scrolling ({scroll.MaxOffset})");
        Assert.True(_run.App.IsShown(TermsScroll + "/ScrollTrack/Thumb"));

        _run.App.Drag(TermsScroll, 400);
        _run.Host.Advance(1);
        // The lower bound of 300 leaves room for a drag of 400 that moves the content by somewhat
        // less.
        Assert.InRange(scroll.Offset, 300, scroll.MaxOffset);

        _run.App.Click(Decline);
        _run.App.Click(StartButton(guest: false));
        // The same ScrollRect is read again, so the zero shows that reopening resets the offset
        // the drag left.
        Assert.Equal(0, scroll.Offset);
    }

    [Fact]
    public void Keyboard_start_moves_the_selection_into_the_terms_window_and_enter_agrees()
    {
        _run.Launch();
        var member = _run.App.Get<Button>(StartButton(guest: false));
        // Tabs until the button is selected, at most ten times, so a broken tab order ends in the
        // failed check below and not in an endless loop.
        for (int i = 0; i < 10 && _run.Runtime.Ui.Selected != member; i++)
            _run.App.PressKey(Key.Tab);
        Assert.Same(member, _run.Runtime.Ui.Selected);

        _run.App.PressKey(Key.Enter);
        Assert.True(_run.TermsShown);
        // The selection has to move into the window, or the second Enter would press the start
        // button again.
        Assert.Same(_run.App.Get<Button>(Agree), _run.Runtime.Ui.Selected);

        _run.App.PressKey(Key.Enter);
        _run.Settle();
        Assert.Equal(SceneNames.Game, _run.Runtime.ActiveSceneName);
    }

    [Fact]
    public void A_start_in_the_title_scene_visits_the_boot_scene_and_shows_the_version_without_errors()
    {
        // Launch still waits for the title to be active, with no load pending, so a detour through
        // another scene is over before the checks.
        _run.Launch(firstScene: SceneNames.Title);

        Assert.Equal("Ver. 2.4.1", _run.App.ReadText("TitleCanvas/VersionText"));
        Assert.Empty(_run.Runtime.Errors);
        Assert.False(_run.TermsShown);
    }
}
