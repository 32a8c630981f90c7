/*
 * Checks the setting pages and the pages under the other options in a full headless run: what
 * guests and members see, which device settings a button opens, and how the long texts scroll.
 * Pages are opened with GoTo or by clicking their row, then worked through the driver by object
 * path. Requests to the device are read back from the recording bridge and sounds from the
 * recorded cues. Where a second opening matters, the test goes back and opens the page again in
 * the same run.
 */
using Quelmora.Engine.Platform;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.Store;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Frame.OtherOptions;
using Quelmora.Library.Frame.Sound;
using Quelmora.Library.Frame.TitleScreen;
using Quelmora.Library.Scenes;
using Quelmora.Library.Tests.Frame.Navigation;
using static Quelmora.Library.Frame.Navigation.MainContentsID;

namespace Quelmora.Library.Tests.Frame.SettingMenu;

public sealed class SettingPagesTests
{
    private const string Settings = "/GameCanvas/Contents/SettingMenu1/TransitionMoveBase/";
    /// <summary>
    /// Given to the guest run as well as to the member run, so the two cases differ in the guest
    /// flag alone.
    /// </summary>
    private static readonly UserData.RavikCardInfo Card = new("ミナト", 1234, "key-1234");

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_setting_root_of_a_guest_puts_the_push_notice_in_the_member_id_area_s_place_and_offers_the_title(bool guest)
    {
        using var run = new GameRun(guest, Card);
        var member = run.Driver.Find(Settings + "SettingBaseTARVOID");
        var notice = run.Driver.Find(Settings + "SettingBasePushNotice");
        // Both places are read before the page is first shown, because for a guest the showing
        // moves the notice to the member area's place.
        var memberPlace = member.Rect!.AnchoredPosition;
        var noticePlace = notice.Rect!.AnchoredPosition;

        run.GoTo(SettingMenu1);

        Assert.Equal(!guest, member.ActiveInHierarchy);
        Assert.True(notice.ActiveInHierarchy);
        Assert.Equal(guest ? memberPlace : noticePlace, notice.Rect.AnchoredPosition);
        Assert.Equal(guest, run.Driver.IsShown(Settings + "BackTitleButton"));
        // The player name is filled in for the guest too, although the area that holds it is
        // hidden.
        Assert.Equal("ミナト", run.Driver.ReadText(Settings + "SettingBaseTARVOID/RavikPlayerName"));
    }

    [Fact]
    public void The_guest_s_back_to_title_button_loads_the_title()
    {
        using var run = new GameRun(guest: true);
        run.GoTo(SettingMenu1);

        run.Driver.Click(Settings + "BackTitleButton");
        // The click asks for the title scene, and a frame has to run before it becomes the active
        // one.
        run.Driver.Step();

        Assert.Equal(SceneNames.Title, run.Runtime.ActiveSceneName);
        Assert.Contains(SoundManager.SE_SYSTEM_CANCEL_01, run.Cues);
    }

    [Fact]
    public void The_notification_button_opens_the_application_s_own_settings_page()
    {
        using var run = new GameRun();
        run.GoTo(SettingMenu1);

        run.Driver.Click(Settings + "SettingBasePushNotice/NotificationSettingButton");

        // Compares the whole list, so a second settings request or one for another page would
        // fail.
        Assert.Equal(["startApplicationSettingActivity"], SettingsCalls(run));
    }

    [Theory]
    [InlineData(NetworkReachability.ReachableViaLocalAreaNetwork, "startWifiSettingActivity")]
    [InlineData(NetworkReachability.ReachableViaCarrierDataNetwork, "startSettingActivity")]
    [InlineData(NetworkReachability.NotReachable, "startSettingActivity")]
    public void The_wifi_page_opens_the_wifi_settings_on_a_local_network_and_the_general_settings_otherwise(NetworkReachability reachability, string expected)
    {
        using var run = new GameRun();
        run.GoTo(OrbiskWifiInfo);
        // Set after the page is shown with the default local network, so the button has to go by
        // the state when it is pressed and not by the state when the page opened.
        run.Platform.Reachability = reachability;

        run.Driver.Click("WifiSettingButton");

        Assert.Equal([expected], SettingsCalls(run));
    }

    [Fact]
    public void The_wifi_page_s_animation_plays_its_voice_once_per_showing()
    {
        using var run = new GameRun();
        int Voices() => run.Cues.Count(c => c == SoundManager.VOICE_MAME_02);

        run.GoTo(MainContentsID.OtherOption);
        run.Driver.Click("OrbiskWifiInfoRow");
        // Runs past the end of the slide as well as the animation. The back key pressed below
        // would be ignored during a slide.
        run.Driver.Advance(2);
        Assert.Equal(1, Voices());
        Assert.Contains("OrbiskWi-Fi", run.Driver.ReadText("/GameCanvas/Contents/OrbiskWifiInfo/TransitionMoveBase/TextCard/TextScroll/Content/DisplayText"));

        run.Driver.PressBack();
        run.FinishSlide();
        Assert.Equal(MainContentsID.OtherOption, run.Switcher.GetActiveContent());
        run.GoTo(OrbiskWifiInfo);
        run.Driver.Advance(2);
        // One voice from each of the two showings. A count of 1 would mean the animation did not
        // start again, and 3 or more that it repeated its voice.
        Assert.Equal(2, Voices());
    }

    // Arrows by a line, Page Down by most of the view, End and Home to the ends, the wheel by a notch.
    [Theory]
    [InlineData(AcceptableUsePolicy, "TextCard/TextScroll")]
    [InlineData(LicenceInfo, "TextCard/TextScroll")]
    [InlineData(OrbiskWifiInfo, "TextCard/TextScroll")]
    public void The_long_texts_scroll_with_the_keys_and_the_wheel(MainContentsID page, string scrollPath)
    {
        using var run = new GameRun();
        run.GoTo(page);
        var scroll = run.Driver.Get<ScrollRect>("/GameCanvas/Contents/" + page + "/TransitionMoveBase/" + scrollPath);
        run.Driver.Step(3);
        // Without this check a text that fits its view would leave the offset at 0, and the End
        // and Home comparisons would pass without any scrolling.
        Assert.True(scroll.MaxOffset > 0, "the text fits without scrolling");

        run.Driver.PressKey(Engine.Hosting.Key.Down);
        Assert.Equal(scroll.LineStep, scroll.Offset, 0.01f);
        run.Driver.PressKey(Engine.Hosting.Key.End);
        Assert.Equal(scroll.MaxOffset, scroll.Offset, 0.01f);
        run.Driver.PressKey(Engine.Hosting.Key.Home);
        Assert.Equal(0, scroll.Offset, 0.01f);
        run.Driver.PressKey(Engine.Hosting.Key.PageDown);
        // Page Down must move by at least 300, or to the end of a shorter text: with a MaxOffset
        // of 200 the range narrows to exactly 200.
        Assert.InRange(scroll.Offset, Math.Min(scroll.MaxOffset, 300), scroll.MaxOffset);
        float before = scroll.Offset;
        // A positive notch scrolls back towards the top. This can be seen because Page Down has
        // already moved the text away from 0.
        run.Driver.Wheel(scroll.GameObject.Path, 1);
        Assert.True(scroll.Offset < before, "the wheel did not move the text");
    }

    [Theory]
    [InlineData("AcceptableUsePolicyRow", AcceptableUsePolicy, "AcceptableUsePolicy")]
    [InlineData("LicenceInfoRow", LicenceInfo, "LicenceInfo")]
    public void The_text_pages_show_their_common_and_device_texts_and_open_at_the_top_each_time(string row, MainContentsID page, string prefix)
    {
        using var run = new GameRun();
        // The page shows the common text followed directly by the device text. A missing resource
        // counts as empty, so the check below stops the test from comparing nothing with nothing
        // when both are absent.
        string expected = (run.Runtime.Resources.LoadText(prefix + "_Common") ?? string.Empty)
            + (run.Runtime.Resources.LoadText("Android/" + prefix + "_Android") ?? string.Empty);
        Assert.NotEmpty(expected);
        run.GoTo(MainContentsID.OtherOption);
        run.Driver.Click(row);
        run.FinishSlide();
        string root = "/GameCanvas/Contents/" + page + "/TransitionMoveBase/TextCard/TextScroll";
        var scroll = run.Driver.Get<ScrollRect>(root);

        Assert.Equal(expected, run.Driver.ReadText(root + "/Content/DisplayText"));
        Assert.True(scroll.MaxOffset > 0, "the text fits without scrolling");
        run.Driver.Drag(root, 600);
        run.Driver.Step(30);
        // The normalized position is 1 at the top and falls as the text moves on, so the drag must
        // have left the top.
        Assert.True(scroll.VerticalNormalizedPosition < 1);

        run.Driver.PressBack();
        run.FinishSlide();
        run.GoTo(page);
        // The same scroll object is read after the second opening, so the page must have reset it:
        // the position the drag left behind must not survive.
        Assert.Equal(1, scroll.VerticalNormalizedPosition);
    }

    [Fact]
    public void The_other_options_lead_to_the_login_which_returns_to_them()
    {
        using var run = new GameRun();
        run.GoTo(MainContentsID.OtherOption);

        run.Driver.Click("LoginRow");
        run.FinishSlide();
        Assert.Equal(Login, run.Switcher.GetActiveContent());
        // The back key goes through the login's return target, which opening it from the other
        // options has set to them.
        run.Driver.PressBack();
        run.FinishSlide();

        Assert.Equal(MainContentsID.OtherOption, run.Switcher.GetActiveContent());
    }

    /// <summary>
    /// Keeps the bridge calls named start...SettingActivity, in the order they were made. Other
    /// calls, such as showToast, drop out, so they cannot disturb the exact comparisons.
    /// </summary>
    private static List<string> SettingsCalls(GameRun run) =>
        run.Bridge.Calls.Select(c => c.Method).Where(m => m.StartsWith("start", StringComparison.Ordinal) && m.EndsWith("SettingActivity", StringComparison.Ordinal)).ToList();
}
