/*
 * Tests the top menu inside a running game scene: its texts for members and guests, where each
 * button leads, the back key, the delayed voice and the news request. Each test builds a GameRun,
 * which holds the host, the driver and the content switcher, and acts through clicks, key presses
 * or direct calls on the menu. Leaving and showing the menu again with GoTo matters in many of
 * them, because the voice, the back key timer and the news request start over on each showing. The
 * news tests talk to a loopback server and so run on real time.
 */
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Account.Http;
using Quelmora.Library.Account.News;
using Quelmora.Library.Account.Store;
using Quelmora.Library.Frame.Alerts;
using Quelmora.Library.Frame.Boot;
using Quelmora.Library.Frame.Menu;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Frame.OtherOptions;
using Quelmora.Library.Frame.Sound;
using Quelmora.Library.Frame.TitleScreen;
using Quelmora.Library.Scenes;
using Quelmora.Library.Tests.Frame.Navigation;
using static Quelmora.Library.Frame.Navigation.MainContentsID;

namespace Quelmora.Library.Tests.Frame.Menu;

public sealed class MainMenuTests
{
    /// <summary>
    /// The full path is needed because every button has a child called Description, and the bare
    /// name would not tell them apart.
    /// </summary>
    private const string Buttons = "/GameCanvas/Contents/TopMenu/TransitionMoveBase/Body/";
    private static readonly UserData.RavikCardInfo Card = new("ミナト", 1234, "key-1234");

    private static MainMenu Menu(GameRun run) => run.Content(TopMenu).GetRequiredComponent<MainMenu>();

    private static string Description(GameRun run, string button) => run.Driver.ReadText(Buttons + button + "/Description");

    [Fact]
    public void A_member_sees_the_current_card_s_player_name_and_the_member_descriptions()
    {
        using var run = new GameRun(card: Card);

        Assert.Equal("ミナト", run.Driver.ReadText("Header/PlayerName"));
        string[] guestTexts = [Setting.Text.GuestMainMenuText0, Setting.Text.GuestMainMenuText1, Setting.Text.GuestMainMenuText2];
        foreach (var button in new[] { "MelvexButton", "MovieDownloadButton", "SettingButton", "EtcButton" })
        {
            Assert.NotEmpty(Description(run, button));
            // Member texts are only required to exist and to differ from the guest ones, so their
            // wording can change without breaking this test.
            Assert.DoesNotContain(Description(run, button), (IEnumerable<string>)guestTexts);
        }
    }

    [Fact]
    public void A_guest_sees_the_guest_name_and_the_three_guest_descriptions()
    {
        string etc;
        // The member run ends before the guest run begins, so two applications never run side by
        // side. Its text for the last button is kept because guests must see the same one there.
        using (var member = new GameRun())
            etc = Description(member, "EtcButton");
        using var run = new GameRun(guest: true, card: Card);

        Assert.Equal("ゲスト", run.Driver.ReadText("Header/PlayerName"));
        Assert.Equal(Setting.Text.GuestMainMenuText0, Description(run, "MelvexButton"));
        Assert.Equal(Setting.Text.GuestMainMenuText1, Description(run, "MovieDownloadButton"));
        Assert.Equal(Setting.Text.GuestMainMenuText2, Description(run, "SettingButton"));
        Assert.Equal(etc, Description(run, "EtcButton"));
    }

    [Fact]
    public void A_member_without_a_card_is_told_plainly_that_no_card_is_chosen()
    {
        using var run = new GameRun();

        Assert.Equal(Setting.Text.NoRavikChosen, run.Driver.ReadText("Header/PlayerName"));
        // The settings page shows the player name on its own label, so both places have to agree
        // when no card is chosen.
        run.GoTo(SettingMenu1);
        Assert.Equal(Setting.Text.NoRavikChosen, run.Driver.ReadText("/GameCanvas/Contents/SettingMenu1/TransitionMoveBase/SettingBaseTARVOID/RavikPlayerName"));
    }

    /// <summary>
    /// These runs have no card, so a member is sent to Login by the first two buttons while a guest
    /// goes straight to the content. The last two buttons are tried as a member only, and EtcButton
    /// is the one with the select cue.
    /// </summary>
    [Theory]
    [InlineData("MelvexButton", false, Login, SoundManager.SE_SYSTEM_FIX_01)]
    [InlineData("MelvexButton", true, Melvex, SoundManager.SE_SYSTEM_FIX_01)]
    [InlineData("MovieDownloadButton", false, Login, SoundManager.SE_SYSTEM_FIX_01)]
    [InlineData("MovieDownloadButton", true, MovieSelector, SoundManager.SE_SYSTEM_FIX_01)]
    [InlineData("SettingButton", false, SettingMenu1, SoundManager.SE_SYSTEM_FIX_01)]
    [InlineData("EtcButton", false, MainContentsID.OtherOption, SoundManager.SE_SYSTEM_SELECT_01)]
    public void Each_button_leads_to_its_content_with_its_sound_and_the_exit_trigger(string button, bool guest, MainContentsID expected, string cue)
    {
        using var run = new GameRun(guest);

        run.Driver.Click(button);

        // The target counts as active as soon as the button is clicked, while the slide is still
        // running. Only after FinishSlide is it the single content shown.
        Assert.Equal(expected, run.Switcher.GetActiveContent());
        Assert.Equal(cue, run.Cues[^1]);
        Assert.Equal(MainMenu.ExitTrigger, Menu(run).GetComponent<Animator>()!.CurrentStateName);
        run.FinishSlide();
        Assert.Equal([expected.ToString()], run.ShownContents());
    }

    [Fact]
    public void A_member_with_a_usable_card_reaches_the_member_site_from_the_first_button()
    {
        using var run = new GameRun(card: Card);

        // Without a card the same click leads to Login, so the card alone makes the difference
        // here.
        run.Driver.Click("MelvexButton");

        Assert.Equal(Melvex, run.Switcher.GetActiveContent());
    }

    [Fact]
    public void A_button_pressed_offline_shows_the_warning_once_and_does_nothing_else()
    {
        using var run = new GameRun();
        run.SetOffline(true);
        // The count is taken before the presses, so any cue from a refused button would show as a
        // difference.
        int cues = run.Cues.Count;

        run.Driver.Click("SettingButton");
        // The warning's backdrop takes the pointer; a press that still arrives (keyboard) is refused as well.
        Menu(run).PushMainMenuButton((int)MainMenu.MainMenuButton.Setting);
        run.Host.Step();

        Assert.Single(run.Runtime.FindComponents<AlertWindow>());
        Assert.Equal(TopMenu, run.Switcher.GetActiveContent());
        Assert.False(run.Switcher.nowTransitioning);
        Assert.Equal(cues, run.Cues.Count);
        Assert.NotEqual(MainMenu.ExitTrigger, Menu(run).GetComponent<Animator>()!.CurrentStateName);

        // Closing the warning and going online must leave the menu usable: a refusal may not leave
        // it locked.
        run.Driver.Click("InfoWindowWarning2_Template/Panel/ButtonOK");
        run.SetOffline(false);
        run.Driver.Click("SettingButton");
        Assert.Equal(SettingMenu1, run.Switcher.GetActiveContent());
    }

    [Fact]
    public void A_button_during_a_slide_does_nothing()
    {
        using var run = new GameRun();
        run.GoTo(SettingMenu1);
        // One frame is too short to finish this slide, so both presses below arrive while it runs.
        // They must be dropped, not held back until it ends.
        run.Switcher.ChangeContents(TopMenu, false);
        run.Host.Step();

        Menu(run).PushMainMenuButton((int)MainMenu.MainMenuButton.Etc);
        Menu(run).PushMainMenuButton(7);

        run.FinishSlide();
        Assert.Equal(TopMenu, run.Switcher.GetActiveContent());
    }

    [Fact]
    public void Back_key_twice_within_three_seconds_returns_to_the_title()
    {
        using var run = new GameRun();

        run.Driver.PressBack();
        // At 2.9 seconds the second press still counts as a pair with the first. The hint
        // therefore appears once, for the first press only.
        run.Driver.Advance(2.9);
        run.Driver.PressBack();
        run.Host.Step();

        Assert.Equal(SceneNames.Title, run.Runtime.ActiveSceneName);
        Assert.Equal([Setting.Text.EscKeyMainMenuToTitle], run.Toasts);
        Assert.NotNull(QuelmoraLibraryApp.instance);
    }

    [Fact]
    public void Back_key_three_seconds_apart_shows_the_hint_twice_and_stays()
    {
        using var run = new GameRun();

        run.Driver.PressBack();
        // The limit itself is outside the window: at 3.0 seconds the press counts as a new first
        // one and shows the hint again.
        run.Driver.Advance(3.0);
        run.Driver.PressBack();
        run.Host.Step();

        Assert.Equal(SceneNames.Game, run.Runtime.ActiveSceneName);
        Assert.Equal([Setting.Text.EscKeyMainMenuToTitle, Setting.Text.EscKeyMainMenuToTitle], run.Toasts);
    }

    [Fact]
    public void Back_key_twice_returns_to_the_title_also_while_the_offline_warning_is_shown()
    {
        using var run = new GameRun();
        run.SetOffline(true);
        run.Driver.Click("MelvexButton");
        Assert.True(AlertWindow.ExistsWindow());

        // The warning blocks the buttons but not the back key, and the window goes away together
        // with the scene.
        run.Driver.PressBack();
        run.Driver.PressBack();
        run.Host.Step();

        Assert.Equal(SceneNames.Title, run.Runtime.ActiveSceneName);
        Assert.False(AlertWindow.ExistsWindow());
    }

    [Fact]
    public void Back_key_during_the_slide_into_the_menu_is_ignored_and_the_timer_restarts_on_each_showing()
    {
        using var run = new GameRun();
        run.Driver.PressBack();
        run.GoTo(SettingMenu1);
        run.Driver.Click("/GameCanvas/Contents/SettingMenu1/TransitionMoveBase/TitleBand/BackButton");

        // The click on the back button has only started the slide, so this press must neither show
        // a hint nor count as a first press. The single toast checked after the slide comes from
        // the press at the start.
        run.Driver.PressBack();
        run.FinishSlide();
        Assert.Equal([Setting.Text.EscKeyMainMenuToTitle], run.Toasts);

        // The press before the settings was less than three seconds ago, but the menu was shown again since.
        run.Driver.PressBack();
        run.Host.Step();
        Assert.Equal(SceneNames.Game, run.Runtime.ActiveSceneName);
        Assert.Equal(2, run.Toasts.Count);
    }

    [Fact]
    public void The_voice_plays_one_second_after_each_showing_unless_the_menu_is_left_first()
    {
        // Timed from the scene's first frames: the other contents are built on demand, not awaited.
        using var run = new GameRun(awaitContents: false);
        // Counts the voice cue alone, since moving between contents may request other cues.
        int Voices() => run.Cues.Count(c => c == SoundManager.VOICE_MAME_01);

        // The two steps stand on either side of the one-second mark, at 0.8 and 1.1 seconds.
        run.Driver.Advance(0.8);
        Assert.Equal(0, Voices());
        run.Driver.Advance(0.3);
        Assert.Equal(1, Voices());

        // The menu is shown a second time and left again before its second is up. The two seconds
        // that follow would let a voice that was not cancelled play.
        run.GoTo(SettingMenu1);
        run.GoTo(TopMenu);
        run.GoTo(SettingMenu1);
        run.Driver.Advance(2);
        Assert.Equal(1, Voices());
    }

    [Fact]
    public async Task The_news_is_requested_on_every_showing_and_its_reply_reaches_the_panel()
    {
        // The server is declared before the run and so disposed after it: the application stops
        // while its server still answers.
        await using var server = new NewsServer();
        using var run = new GameRun(settings: server.Settings, http: server.Http);

        await RunUntilAsync(run, () => run.Driver.ReadText("NewsArea/InformationWindow/Message") == NewsServer.Title, "the news title");
        Assert.Equal(1, server.NewsRequests);
        Assert.False(Menu(run).NewsRequestRunning);

        run.GoTo(SettingMenu1);
        run.GoTo(TopMenu);
        // Both conditions are needed: the server counts a request on arrival, while the menu has
        // still to handle the reply.
        await RunUntilAsync(run, () => server.NewsRequests == 2 && !Menu(run).NewsRequestRunning, "the second news request");
        Assert.Empty(run.Runtime.Errors);
    }

    [Fact]
    public async Task Showing_the_menu_while_the_news_request_runs_starts_no_second_one()
    {
        await using var server = new NewsServer();
        // Replies are held before the game starts, because the first showing already sends the
        // request.
        server.Hold();
        using var run = new GameRun(settings: server.Settings, http: server.Http);
        await RunUntilAsync(run, () => server.NewsRequests == 1, "the first news request");

        run.GoTo(SettingMenu1);
        run.GoTo(TopMenu);
        run.Driver.Step(10);
        Assert.True(Menu(run).NewsRequestRunning);

        server.Release();
        await RunUntilAsync(run, () => !Menu(run).NewsRequestRunning, "the held reply");
        // Still one after the reply: the showing in between was skipped, not put off until the
        // running request ended.
        Assert.Equal(1, server.NewsRequests);
        Assert.Equal(NewsServer.Title, run.Driver.ReadText("NewsArea/InformationWindow/Message"));
    }

    [Fact]
    public void A_failed_news_request_shows_nothing_and_the_next_showing_tries_again()
    {
        using var run = new GameRun();
        // This run has no news server, so its first request fails. The wait matters because a
        // showing during a running request would send nothing.
        run.Host.RunUntil(() => !Menu(run).NewsRequestRunning, "the refused request to fail");
        Assert.False(AlertWindow.ExistsWindow());
        long before = run.Run.requestCount;

        run.GoTo(SettingMenu1);
        run.GoTo(TopMenu);

        // The new request is counted as soon as the menu is shown, so no further frames are
        // needed.
        Assert.Equal(before + 1, run.Run.requestCount);
    }

    // Frames as long as the real time since the last one, with a short pause each, so replies from the loopback
    // server can arrive and the requests' time-out measures what the network really did.
    private static async Task RunUntilAsync(GameRun run, Func<bool> condition, string what)
    {
        var real = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        while (!condition())
        {
            // Gives up after 20 real seconds and names the runtime's errors, as a request that
            // failed would otherwise look like a mere wait.
            if (real.Elapsed.TotalSeconds > 20)
                Assert.Fail($"Still waiting for {what}. Errors: {string.Join("; ", run.Runtime.Errors)}");
            await Task.Delay(5);
            // The time is read before the step, so the time the step itself takes is part of the
            // next frame's length and none is lost.
            double now = real.Elapsed.TotalSeconds;
            run.Host.Step((float)(now - last));
            last = now;
        }
    }
}
