/*
 * Drives alert windows through the whole application on a headless host, with cues recorded
 * instead of played. The constructor brings the application to the title scene, whose guest start
 * button serves as the control below the windows. A test then opens a window, steps frames so that
 * clicks, closing and layout take effect, and reads the state, the scene objects, the cues or the
 * selection. The count behind ExistsWindow is static, so these tests also watch that it returns to
 * zero.
 */
using Quelmora.Engine.Automation;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Platform.Java;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Frame.Alerts;
using Quelmora.Library.Frame.Sound;
using Quelmora.Library.Frame.TitleScreen;
using Quelmora.Library.Scenes;
using static Quelmora.Library.Frame.Alerts.AlertWindow;
using Quelmora.Testing.Audio;
using Quelmora.Testing.Platform;

namespace Quelmora.Library.Tests.Frame.Alerts;

public sealed class AlertWindowTests : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly AppDriver _app;
    /// <summary>
    /// The test framework creates a new instance for each test, so each one gets its own data
    /// folder and stored user data can't leak from one test to the next.
    /// </summary>
    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("quelmora-alert-");
    private readonly RecordingCuePlayer _cues = new();

    /// <summary>
    /// The driver is created only once the title scene is active and has run one more frame, so
    /// every test starts with the title's controls in place.
    /// </summary>
    public AlertWindowTests()
    {
        _host = new HeadlessHost(new RuntimeOptions { ErrorWriter = new StringWriter(), Audio = _cues, JavaBridge = new RecordingBridge() });
        AppComposition.Start(_host.Runtime, new AppInfo("1.0.0") { DataFolder = _data.FullName });
        _host.RunUntil(() => _host.Runtime.ActiveSceneName == SceneNames.Title, "the title scene");
        _host.Step();
        _app = new AppDriver(_host);
    }

    /// <summary>
    /// The host goes first because the running application uses the folder; deleting it earlier
    /// could fail on files still open.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _data.Delete(recursive: true);
    }

    /// <summary>
    /// Requests are in the order they were made, so Cues[^1] is the latest one.
    /// </summary>
    private IReadOnlyList<string> Cues => _cues.Requested;

    /// <summary>
    /// The digit in a template name is not the number of buttons: Btn1 opens template 2 and Btn2
    /// opens template 1. Of the yes and no arguments only null or not null counts, as the test
    /// checks whether such a button exists.
    /// </summary>
    [Theory]
    [InlineData(WindowType.Normal_Btn0, "InfoWindowNormal0_Template", "InfoMessageText", null, null)]
    [InlineData(WindowType.Normal_Btn1, "InfoWindowNormal2_Template", "InfoMessageText", "ButtonOK", null)]
    [InlineData(WindowType.Normal_Btn2, "InfoWindowNormal1_Template", "InfoMessageText", "ButtonYes", "ButtonNo")]
    [InlineData(WindowType.Warning_Btn0, "InfoWindowWarning0_Template", "InfoWarningText", null, null)]
    [InlineData(WindowType.Warning_Btn1, "InfoWindowWarning2_Template", "InfoWarningText", "ButtonOK", null)]
    [InlineData(WindowType.Warning_Btn2, "InfoWindowWarning1_Template", "InfoWarningText", "ButtonYes", "ButtonNo")]
    public void Each_type_opens_its_template_with_its_parts_found_by_name(WindowType type, string template, string text, string? yes, string? no)
    {
        var window = Open(type);
        window.SetMessage("テスト");
        _host.Step();

        Assert.Equal(State.Wait, window.GetState());
        Assert.Equal(template, window.GameObject.Name);
        Assert.Equal("テスト", SearchChild(window.GameObject, text)!.GetRequiredComponent<Label>().Text);
        Assert.Equal(yes != null, SearchChild(window.GameObject, "ButtonOK") != null || SearchChild(window.GameObject, "ButtonYes") != null);
        Assert.Equal(no != null, SearchChild(window.GameObject, "ButtonNo") != null);
        var canvas = window.GameObject.GetRequiredComponent<Canvas>();
        Assert.Equal(CanvasLayer.Windows, canvas.Layer);
        Assert.True(ExistsWindow());
    }

    [Fact]
    public void Two_windows_keep_the_count_until_both_are_closed()
    {
        // Different types are used so that the windows have different names, and the last line can
        // look for the first one by its own name.
        var a = Open(WindowType.Normal_Btn1);
        var b = Open(WindowType.Warning_Btn2);
        a.Close();
        _host.Step();
        Assert.True(ExistsWindow());
        b.Close();
        _host.Step();
        Assert.False(ExistsWindow());
        Assert.Null(_host.Runtime.Find("InfoWindowNormal2_Template"));
    }

    [Fact]
    public void Self_closing_window_runs_its_action_before_the_state_changes_plays_fix_and_goes()
    {
        var window = Open(WindowType.Normal_Btn1);
        // Starting from None shows that the action ran at all: only a call made while the window
        // still waits can leave Wait here. An action run after the state change would record the
        // answer instead.
        State seen = State.None;
        window.autoClose = true;
        window.yesAction = () => seen = window.GetState();
        _host.Step();

        _app.Click("InfoWindowNormal2_Template/Panel/ButtonOK");
        _host.Step();

        Assert.Equal(State.Wait, seen);
        Assert.Equal(SoundManager.SE_SYSTEM_FIX_01, Cues[^1]);
        Assert.False(ExistsWindow());
        Assert.True(window.GameObject.IsDestroyed);
    }

    [Fact]
    public void Polled_question_answers_cancel_with_the_select_cue_and_stays_until_closed()
    {
        // Without autoClose the window only records the answer, and the caller reads it with
        // GetState and must call Close. Until then its buttons stay live, so the later Yes
        // replaces Cancel with OK.
        var window = Open(WindowType.Normal_Btn2);
        _host.Step();
        _app.Click("InfoWindowNormal1_Template/Panel/ButtonNo");
        _host.Step();

        Assert.Equal(State.Cancel, window.GetState());
        Assert.Equal(SoundManager.SE_SYSTEM_SELECT_01, Cues[^1]);
        Assert.True(ExistsWindow());
        Assert.False(window.GameObject.IsDestroyed);

        _app.Click("InfoWindowNormal1_Template/Panel/ButtonYes");
        _host.Step();
        Assert.Equal(State.OK, window.GetState());
        window.Close();
        _host.Step();
        Assert.False(ExistsWindow());
    }

    [Fact]
    public void Backdrop_takes_clicks_meant_for_the_content_below()
    {
        int clicks = 0;
        _app.Get<Button>("TitleCanvas/GuestStartButton").OnClick.Add(() => clicks++);
        Open(WindowType.Normal_Btn0);
        _host.Step();

        // The tap aims at a screen position rather than at the button, so the topmost object there
        // receives it. That has to be the window's backdrop, even for a type without buttons.
        var target = _app.CenterOf(_app.Find("TitleCanvas/GuestStartButton"));
        _app.TapAt(target.X, target.Y);
        _host.Step();

        Assert.Equal(0, clicks);
    }

    // With the keyboard in use the window's button takes the selection (Enter answers the window, not the control
    // below); answered either way, the control that had the selection gets it back, its ring shown after a key.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Closing_gives_the_selection_back_to_the_control_that_had_it(bool byKeyboard)
    {
        var below = _app.Get<Button>("TitleCanvas/GuestStartButton");
        _host.Runtime.Ui.SetSelected(below, viaKeyboard: byKeyboard);
        var window = Open(WindowType.Warning_Btn1);
        window.autoClose = true;
        var ok = SearchChild(window.GameObject, "ButtonOK")!.GetRequiredComponent<Button>();
        _host.Step();
        // A selection made by pointer stays on the control below while the window is open; only a
        // keyboard selection moves to the window's button.
        Assert.Same(byKeyboard ? ok : below, _host.Runtime.Ui.Selected);

        if (byKeyboard)
            _app.PressKey(Key.Enter);
        else
            _app.Click(ok.GameObject.Path);
        _host.Step();

        Assert.False(ExistsWindow());
        Assert.Same(below, _host.Runtime.Ui.Selected);
        Assert.Equal(byKeyboard, _host.Runtime.Ui.KeyboardFocusVisible);
    }

    [Fact]
    public void A_window_opened_from_another_gives_the_selection_back_to_the_control_below_both()
    {
        var below = _app.Get<Button>("TitleCanvas/GuestStartButton");
        _host.Runtime.Ui.SetSelected(below, viaKeyboard: true);
        var first = Open(WindowType.Normal_Btn2);
        first.autoClose = true;
        // The second window opens inside the first one's answer, while the selection still sits on
        // a button that is about to be destroyed. Handing the selection back to that button would
        // lose it, so the second window has to end up returning it to the control below both.
        first.yesAction = () => Open(WindowType.Warning_Btn1).autoClose = true;
        _host.Step();

        _app.PressKey(Key.Enter);
        _host.Step();
        // Enter answered the first window, and the selection must already be on the second one's
        // button for the next Enter to reach it.
        var second = _host.Runtime.Find("InfoWindowWarning2_Template")!;
        Assert.Same(SearchChild(second, "ButtonOK")!.GetRequiredComponent<Button>(), _host.Runtime.Ui.Selected);
        _app.PressKey(Key.Enter);
        _host.Step();

        Assert.False(ExistsWindow());
        Assert.Same(below, _host.Runtime.Ui.Selected);
    }

    [Fact]
    public void Closing_twice_or_destroying_with_the_scene_never_counts_below_the_windows_that_exist()
    {
        // With two windows open, counting both Close calls on the first would bring the count from
        // 2 to 0 and hide the window that is still there.
        var a = Open(WindowType.Normal_Btn1);
        Open(WindowType.Warning_Btn0);
        a.Close();
        a.Close();
        _host.Step();
        Assert.True(ExistsWindow());

        // The remaining window is never closed by a call; it goes with its scene, and the count
        // has to follow that too.
        _host.Runtime.LoadScene(SceneNames.Title);
        _host.Step();
        _host.Step();
        Assert.False(ExistsWindow());
        Assert.Equal(0, WindowCount);
    }

    [Fact]
    public void Search_finds_nested_descendants_depth_first_and_the_first_of_equal_names()
    {
        // The tree is Root with the children A and Target, and A holds A1, which holds another
        // Target. Going depth first, the search finishes A's branch before it looks at Root's
        // second child, so the deeper Target wins; a search by levels would return the other one.
        var root = new GameObject(_host.Runtime, "Root");
        var a = new GameObject(_host.Runtime, "A", root);
        var deep = new GameObject(_host.Runtime, "Target", new GameObject(_host.Runtime, "A1", a));
        var shallowLater = new GameObject(_host.Runtime, "Target", root);

        Assert.Same(deep, SearchChild(root, "Target"));
        Assert.NotSame(shallowLater, SearchChild(root, "Target"));
        // Names are compared with case, and the object the search starts from is not a candidate
        // itself.
        Assert.Null(SearchChild(root, "target"));
        Assert.Null(SearchChild(root, "Root"));
    }

    [Fact]
    public void A_window_fits_its_panel_to_a_long_message()
    {
        var window = Open(WindowType.Warning_Btn1);
        _host.Step();
        // The height is read after one frame with the window's initial text, as the base for the
        // comparison. After the long message two frames pass before the second reading, so that
        // the layout can settle.
        var panel = SearchChild(window.GameObject, "Panel")!.Rect!;
        float shortHeight = panel.Height;
        window.SetMessage(Quelmora.Library.Account.Config.Setting.Text.TarvoIDLoginErrorNoQuelmoraText);
        _host.Step();
        _host.Step();
        Assert.True(panel.Height > shortHeight + 200, $"panel {shortHeight} → {panel.Height}");
    }

    private static AlertWindow Open(WindowType type) => AlertWindow.Open(type);
}
