/*
 * Drives ContentsSwitcher in a headless run of the application and checks how it moves between the
 * contents of the game scene. A test builds a GameRun, which boots to the title, loads the game
 * scene and by default waits until no content is pending. It then asks for contents through
 * ChangeContents or the back key, and reads the result from GetActiveContent and ShownContents.
 * GoTo asserts that the request was accepted and runs the slide to its end, so tests about a
 * running slide call ChangeContents themselves. The rest covers the login's return target, the
 * back-button stack, click sounds, the offline warning and the way back to the title.
 */
using Quelmora.Engine.Core;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Account.Store;
using Quelmora.Library.Frame.Alerts;
using Quelmora.Library.Frame.Boot;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Frame.OtherOptions;
using Quelmora.Library.Frame.Sound;
using Quelmora.Library.Frame.TitleScreen;
using Quelmora.Library.Scenes;
using Quelmora.Library.Ui;
using static Quelmora.Library.Frame.Navigation.MainContentsID;

namespace Quelmora.Library.Tests.Frame.Navigation;

public sealed class ContentsSwitcherTests
{
    /// <summary>
    /// Passed to GameRun when a test needs a member whom the movie list admits; a run without it
    /// sends a member to the login instead.
    /// </summary>
    private static readonly UserData.RavikCardInfo UsableCard = new("ミナト", 1234, "key-1234");

    [Fact]
    public void The_game_scene_opens_on_the_main_menu_alone_with_every_content_that_has_a_screen()
    {
        using var run = new GameRun();

        Assert.Equal(TopMenu, run.Switcher.GetActiveContent());
        Assert.Equal([nameof(TopMenu)], run.ShownContents());
        Assert.True(run.Driver.IsShown("/GameCanvas/SubContents"));
        // Thirteen ids, each of which must own a move base, the child that a slide shifts. The
        // lookup relies on GameRun having waited for the pending contents, as they are not there
        // right after the load.
        MainContentsID[] withScreens =
        [
            TopMenu, MovieSelector, Melvex, Login, AcceptableUsePolicy, OrbiskWifiInfo, ReplayDownload,
            SelectRavik, SettingMenu1, LicenceInfo, AccessCodeInput, MainContentsID.OtherOption, RavikRegist,
        ];
        foreach (var id in withScreens)
            Assert.NotNull(run.Content(id).FindChild(ContentsSwitcher.MoveBaseName));
        Assert.Empty(run.Runtime.Errors);
    }

    /// <summary>
    /// Straight after the start no earlier page exists, so PREVPAGE has nothing to lead to. A
    /// refusal must also leave no slide running.
    /// </summary>
    [Fact]
    public void Requests_for_the_shown_content_or_for_the_previous_page_right_after_start_are_refused()
    {
        using var run = new GameRun();

        Assert.False(run.Switcher.ChangeContents(TopMenu, false));
        Assert.False(run.Switcher.ChangeContents(PREVPAGE, false));
        Assert.False(run.Switcher.nowTransitioning);
        Assert.Equal(TopMenu, run.Switcher.GetActiveContent());
    }

    [Theory]
    [InlineData(Reserve1)]
    [InlineData(Login_MainMenuReturn___)]
    [InlineData(Reserve2)]
    [InlineData((MainContentsID)16)]
    public void Contents_without_a_screen_are_refused_with_nothing_changed(MainContentsID id)
    {
        using var run = new GameRun();

        Assert.False(run.Switcher.ChangeContents(id, false));
        Assert.Equal(TopMenu, run.Switcher.GetActiveContent());
        // PREVPAGE is still refused, which shows that the refused request did not record a
        // previous page.
        Assert.False(run.Switcher.ChangeContents(PREVPAGE, false));
    }

    [Fact]
    public void A_slide_moves_both_contents_left_for_half_a_second_then_hides_the_outgoing_one()
    {
        using var run = new GameRun();
        var outgoing = run.Content(TopMenu).FindChild(ContentsSwitcher.MoveBaseName)!.Rect!;
        var incoming = run.Content(SettingMenu1).FindChild(ContentsSwitcher.MoveBaseName)!.Rect!;
        // The slide's distance is four times the output width, and the expected positions below
        // are fractions of it.
        int fourScreens = 4 * (int)run.Runtime.Ui.OutputSize.X;

        Assert.True(run.Switcher.ChangeContents(SettingMenu1, false));
        Assert.True(run.Switcher.nowTransitioning);
        run.Host.Step(0.125f);
        // The first tick places them from the full time left: outgoing at 0, incoming at four screens.
        Assert.Equal(0, outgoing.AnchoredPosition.X, 3);
        Assert.Equal(fourScreens, incoming.AnchoredPosition.X, 3);
        // With t = 0.75 the outgoing content stands at -4 + 4 * 0.5625 = -1.75 screens and the
        // incoming one at 4 * 1.25 * 0.75 = 3.75 screens, so the two do not move in step.
        run.Host.Step(0.125f);
        // 0.375 s left: t = 0.75, the outgoing eases in, the incoming eases out.
        Assert.Equal(-fourScreens + (fourScreens * 0.75f * 0.75f), outgoing.AnchoredPosition.X, 1);
        Assert.Equal(fourScreens * (2 - 0.75f) * 0.75f, incoming.AnchoredPosition.X, 1);
        // Both contents stay active during the slide. The names are sorted because the order of
        // the children is not what is tested.
        Assert.Equal([nameof(SettingMenu1), nameof(TopMenu)], run.ShownContents().Order());

        run.Host.Step(0.125f);
        Assert.True(run.Switcher.nowTransitioning);
        // The fourth step of 0.125 s uses up the 0.5 s. The end positions are compared without a
        // tolerance, so the slide has to finish on exact values and not on the last eased ones.
        run.Host.Step(0.125f);
        Assert.False(run.Switcher.nowTransitioning);
        Assert.Equal(0, incoming.AnchoredPosition.X);
        Assert.Equal(-fourScreens, outgoing.AnchoredPosition.X);
        Assert.Equal([nameof(SettingMenu1)], run.ShownContents());
    }

    [Fact]
    public void A_request_during_a_slide_is_refused_unless_forced_and_a_forced_one_finishes_the_slide_first()
    {
        using var run = new GameRun();
        run.Switcher.ChangeContents(SettingMenu1, false);
        run.Host.Step();

        Assert.False(run.Switcher.ChangeContents(MainContentsID.OtherOption, false));
        // The refused request must not replace the target of the slide that is running.
        Assert.Equal(SettingMenu1, run.Switcher.GetActiveContent());
        Assert.Equal([nameof(SettingMenu1), nameof(TopMenu)], run.ShownContents().Order());

        Assert.True(run.Switcher.ChangeContents(MainContentsID.OtherOption, true));
        // The cut-short slide ended at once: the main menu is hidden, the settings slide out, the options in.
        Assert.Equal([nameof(MainContentsID.OtherOption), nameof(SettingMenu1)], run.ShownContents().Order());
        run.FinishSlide();
        Assert.Equal([nameof(MainContentsID.OtherOption)], run.ShownContents());
        // The forced switch recorded the settings as the previous page, although their own slide
        // in was cut short.
        run.GoTo(PREVPAGE);
        Assert.Equal(SettingMenu1, run.Switcher.GetActiveContent());
    }

    /// <summary>
    /// Going back is itself a switch that records the page it leaves, so a second PREVPAGE returns
    /// to where the first one started instead of going further back in a history.
    /// </summary>
    [Fact]
    public void Previous_page_alternates_between_the_last_two_contents()
    {
        using var run = new GameRun();
        run.GoTo(SettingMenu1);
        run.GoTo(MainContentsID.OtherOption);

        run.GoTo(PREVPAGE);
        Assert.Equal(SettingMenu1, run.Switcher.GetActiveContent());
        run.GoTo(PREVPAGE);
        Assert.Equal(MainContentsID.OtherOption, run.Switcher.GetActiveContent());
        Assert.Equal([nameof(MainContentsID.OtherOption)], run.ShownContents());
    }

    [Fact]
    public void Movie_list_for_a_member_without_a_usable_card_shows_the_login_and_keeps_where_the_login_returns_to()
    {
        using var run = new GameRun();
        run.GoTo(MainContentsID.OtherOption);
        run.GoTo(Login);
        Assert.Equal(MainContentsID.OtherOption, run.Switcher.prevLoginState);
        // Leaves the login for the main menu, from which a direct request for the login would set
        // the return target to TopMenu. The redirect from the movie list must keep OtherOption, so
        // the two cases give different results here.
        run.GoTo(TopMenu);

        run.GoTo(MovieSelector);

        Assert.Equal(Login, run.Switcher.GetActiveContent());
        Assert.Equal(MainContentsID.OtherOption, run.Switcher.prevLoginState);
        // Asked again from the login itself, the redirect leads where it already is: nothing happens.
        Assert.False(run.Switcher.ChangeContents(MovieSelector, false));
        Assert.Equal([nameof(Login)], run.ShownContents());
    }

    /// <summary>
    /// Being a guest or holding a usable card is enough by itself: the first case is a guest
    /// without a card, the second a member with one.
    /// </summary>
    [Theory]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Movie_list_is_shown_to_a_guest_and_to_a_member_with_a_usable_card(bool guest, bool withCard)
    {
        using var run = new GameRun(guest, withCard ? UsableCard : null);

        // Read as the slide starts: the member's list then fails to load from an absent in-store server and leaves.
        Assert.True(run.Switcher.ChangeContents(MovieSelector, false));

        Assert.Equal(MovieSelector, run.Switcher.GetActiveContent());
    }

    /// <summary>
    /// The return target is first set to OtherOption by a visit to the login, so each case starts
    /// from a known earlier value. From TopMenu it changes to TopMenu; from SettingMenu1, which
    /// sets no target, it stays OtherOption.
    /// </summary>
    [Theory]
    [InlineData(TopMenu, TopMenu)]
    [InlineData(SettingMenu1, MainContentsID.OtherOption)]
    [InlineData(MainContentsID.OtherOption, MainContentsID.OtherOption)]
    public void Login_from_the_main_menu_or_the_other_options_returns_there_and_from_elsewhere_where_it_did_before(MainContentsID from, MainContentsID returnsTo)
    {
        using var run = new GameRun();
        run.GoTo(MainContentsID.OtherOption);
        run.GoTo(Login);
        run.GoTo(from);

        run.GoTo(Login);
        Assert.Equal(returnsTo, run.Switcher.prevLoginState);
        // Switches to the content held in prevLoginState, so the slide has to finish before the
        // active content is compared.
        run.Switcher.ReturnFromLoginContents();
        run.FinishSlide();

        Assert.Equal(returnsTo, run.Switcher.GetActiveContent());
    }

    [Fact]
    public void Login_opened_from_the_settings_before_anything_else_returns_to_the_main_menu()
    {
        using var run = new GameRun();
        run.GoTo(SettingMenu1);
        run.GoTo(Login);

        // The settings set no return target, so this is the value the switcher starts with.
        Assert.Equal(TopMenu, run.Switcher.prevLoginState);
        run.Driver.Click("/GameCanvas/Contents/Login/TransitionMoveBase/TitleBand/BackButton");
        run.FinishSlide();
        Assert.Equal(TopMenu, run.Switcher.GetActiveContent());
    }

    /// <summary>
    /// PREVPAGE has to be turned into the real content before the login rule is applied. The first
    /// login, opened from the settings, leaves the target at TopMenu; the return to it from the
    /// other options must change it to OtherOption.
    /// </summary>
    [Fact]
    public void Login_reached_through_the_previous_page_sets_where_it_returns_to()
    {
        using var run = new GameRun();
        run.GoTo(SettingMenu1);
        run.GoTo(Login);
        run.GoTo(MainContentsID.OtherOption);

        run.GoTo(PREVPAGE);

        Assert.Equal(Login, run.Switcher.GetActiveContent());
        Assert.Equal(MainContentsID.OtherOption, run.Switcher.prevLoginState);
    }

    /// <summary>
    /// The licence page goes back to the other options, and those to the main menu, each through
    /// the back button of the page on show. The cancel sound must be the last cue requested.
    /// </summary>
    [Fact]
    public void Back_key_presses_the_shown_page_s_back_button_with_the_cancel_sound()
    {
        using var run = new GameRun();
        run.GoTo(MainContentsID.OtherOption);
        run.GoTo(LicenceInfo);

        run.Driver.PressBack();
        run.FinishSlide();
        Assert.Equal(MainContentsID.OtherOption, run.Switcher.GetActiveContent());
        Assert.Equal(SoundManager.SE_SYSTEM_CANCEL_01, run.Cues[^1]);

        run.Driver.PressBack();
        run.FinishSlide();
        Assert.Equal(TopMenu, run.Switcher.GetActiveContent());
        // The main menu has no back button: the stack is empty while it is shown.
        Assert.Empty(run.Switcher.BackButtons);
    }

    [Fact]
    public void Back_key_is_ignored_during_a_slide_and_while_an_alert_window_is_open()
    {
        using var run = new GameRun();
        run.GoTo(SettingMenu1);
        run.Switcher.ChangeContents(MainContentsID.OtherOption, false);

        // The key arrives while the options slide in. If it were kept for later or acted on, the
        // run would not end on OtherOption.
        run.Driver.PressBack();
        Assert.True(run.Switcher.nowTransitioning);
        run.FinishSlide();
        Assert.Equal(MainContentsID.OtherOption, run.Switcher.GetActiveContent());

        var window = AlertWindow.Open(AlertWindow.WindowType.Normal_Btn1);
        run.Driver.PressBack();
        // Runs further frames so that a switch wrongly started by the key would show up in the
        // active content.
        run.Driver.Step(40);
        Assert.Equal(MainContentsID.OtherOption, run.Switcher.GetActiveContent());
        Assert.False(run.Switcher.nowTransitioning);

        window.Close();
        // A frame passes between closing the window and the next key press, which must then reach
        // the page again.
        run.Host.Step();
        run.Driver.PressBack();
        run.FinishSlide();
        Assert.Equal(TopMenu, run.Switcher.GetActiveContent());
    }

    [Fact]
    public void A_back_button_behind_a_shown_fence_is_not_pressed_and_the_key_goes_no_further()
    {
        using var run = new GameRun();
        run.GoTo(SettingMenu1);
        var page = run.Content(SettingMenu1).FindChild(ContentsSwitcher.MoveBaseName)!;
        var fence = UiKit.Node(page, "Fence");
        var panel = UiKit.Node(page, "SubWindow");
        // The panel is hidden while it is put together, so that the fence is set before the
        // register becomes active and goes on the stack.
        panel.SetActive(false);
        int presses = 0;
        var close = panel.AddComponent<Button>();
        close.OnClick.Add(() => presses++);
        var register = panel.AddComponent<BackButtonRegister>();
        register._fenceObj = fence;
        panel.SetActive(true);
        // The newest register is last in the list, and the back key is offered to that end first,
        // ahead of the page's own button.
        Assert.Same(register, run.Switcher.BackButtons[^1]);

        // The fence is shown, so the top button must not fire. The settings must stay too: a
        // blocked top entry uses up the key and does not pass it down to the page's back button.
        run.Driver.PressBack();
        run.Driver.Step(40);
        Assert.Equal(0, presses);
        Assert.Equal(SettingMenu1, run.Switcher.GetActiveContent());

        // With the fence hidden the same entry takes the key. The page stays, because the panel's
        // button has no action except the counter.
        fence.SetActive(false);
        run.Driver.PressBack();
        Assert.Equal(1, presses);
        Assert.Equal(SettingMenu1, run.Switcher.GetActiveContent());

        // Hidden, it leaves the stack and the page's own back button takes the key again.
        panel.SetActive(false);
        run.Driver.PressBack();
        run.FinishSlide();
        Assert.Equal(1, presses);
        Assert.Equal(TopMenu, run.Switcher.GetActiveContent());
    }

    [Fact]
    public void Unregistering_takes_every_occurrence_off_the_stack()
    {
        using var run = new GameRun();
        run.GoTo(SettingMenu1);
        var register = run.Switcher.BackButtons.Single();

        // The stack accepts a register that is already on it, so it now holds two equal entries,
        // and one call to UnRegistBackButton has to remove both.
        run.Switcher.RegistBackButton(register);
        Assert.Equal(2, run.Switcher.BackButtons.Count);
        run.Switcher.UnRegistBackButton(register);

        Assert.Empty(run.Switcher.BackButtons);
    }

    [Theory]
    [InlineData(0, SoundManager.SE_SYSTEM_SELECT_01)]
    [InlineData(1, SoundManager.SE_SYSTEM_FIX_01)]
    [InlineData(2, SoundManager.SE_SYSTEM_CANCEL_01)]
    [InlineData(3, null)]
    [InlineData(-1, null)]
    public void Click_sounds_by_number(int number, string? cue)
    {
        using var run = new GameRun();
        // Cues requested while the application booted are left out of the comparison by skipping
        // this many.
        int before = run.Cues.Count;

        run.Switcher.ClickSound(number);
        // An empty cue name must request nothing. It runs in all five cases, so a cue added by it
        // would break the expected list in each of them.
        run.Switcher.SoundRequest(string.Empty);

        Assert.Equal(cue == null ? [] : [cue], run.Cues.Skip(before));
    }

    [Fact]
    public void Offline_check_shows_one_warning_until_it_is_answered()
    {
        using var run = new GameRun();
        run.SetOffline(true);

        Assert.False(run.Switcher.ConnectNetworkDialogCheck());
        // The second check still reports the missing network but must not open another window on
        // top of the first.
        Assert.False(run.Switcher.ConnectNetworkDialogCheck());
        run.Host.Step();
        var windows = run.Runtime.FindComponents<AlertWindow>().ToList();
        Assert.Single(windows);
        Assert.Equal(Setting.Text.NotConnectedError, run.Driver.ReadText("InfoWindowWarning2_Template/Panel/InfoWarningText"));

        run.Driver.Click("InfoWindowWarning2_Template/Panel/ButtonOK");
        Assert.False(AlertWindow.ExistsWindow());
        // Once the warning has been answered, the next check opens a new one, so the limit is one
        // open window and not one warning per run.
        Assert.False(run.Switcher.ConnectNetworkDialogCheck());
        Assert.True(AlertWindow.ExistsWindow());

        run.SetOffline(false);
        // The result follows the network alone: it is true although the last warning is still
        // open.
        Assert.True(run.Switcher.ConnectNetworkDialogCheck());
    }

    [Fact]
    public void Returning_to_the_title_discards_the_scene_and_its_windows_and_keeps_the_managers()
    {
        using var run = new GameRun();
        var top = ManagerTop.instance;
        run.SetOffline(true);
        // Opens the offline warning on purpose, so that there is a window for the return to the
        // title to discard.
        run.Switcher.ConnectNetworkDialogCheck();

        run.Switcher.ReturnToTitle();
        run.Host.Step();

        Assert.Equal(SceneNames.Title, run.Runtime.ActiveSceneName);
        Assert.Null(ContentsSwitcher.instance);
        Assert.False(AlertWindow.ExistsWindow());
        // The same manager object must survive the change of scene, and not be replaced by a new
        // one.
        Assert.Same(top, ManagerTop.instance);
    }
}
