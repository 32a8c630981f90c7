using Quelmora.Engine.Core;
using Quelmora.Engine.Ui;
using Quelmora.Library.Frame.Sound;
using Quelmora.Library.Scenes;

namespace Quelmora.Library.Frame.Alerts;

/// <summary>
/// The modal message window: a waiting panel, a notice with one button or a question with two, in a normal or a
/// warning look. Opened by one static call; the opener either polls <see cref="GetState"/> and closes it, or sets
/// <see cref="autoClose"/> and forgets it. <see cref="ExistsWindow"/> is true while any window exists. While the
/// keyboard is in use the window's yes/OK button takes the selection; closing gives it back to the control that had it.
/// </summary>
public sealed partial class AlertWindow : Component
{
    /// <summary>The template of each <see cref="WindowType"/>, in enumeration order.</summary>
    public static readonly IReadOnlyList<string> TemplateNames = Array.AsReadOnly(
    [
        "InfoWindowNormal0_Template",
        "InfoWindowNormal2_Template",
        "InfoWindowNormal1_Template",
        "InfoWindowWarning0_Template",
        "InfoWindowWarning2_Template",
        "InfoWindowWarning1_Template",
    ]);

    private Label? message;
    private Button? buttonYes;
    private Button? buttonNo;
    private State _state = State.None;
    // The run whose counter holds this window, until it is uncounted.
    private AppRun? _countedIn;
    private AlertFocus? _focus;

    /// <summary>When true the window closes itself after either button has been handled.</summary>
    public bool autoClose { get; set; }

    /// <summary>Runs when the yes/OK button is pressed, before the state changes.</summary>
    public Action? yesAction { get; set; }

    /// <summary>Runs when the no button is pressed, before the state changes.</summary>
    public Action? noAction { get; set; }

    /// <summary>The control that had the selection before this window opened (before the first, for a window opened from another).</summary>
    internal Selectable? FocusBefore => _focus?.Before;

    /// <summary>The number of windows that exist now.</summary>
    internal static int WindowCount => AppRun.Current.AlertWindowCounter;

    /// <summary>Creates, shows and counts a new window of <paramref name="type"/> in the current scene.</summary>
    public static AlertWindow Open(WindowType type)
    {
        var run = AppRun.Current;
        var runtime = run.Runtime;
        var templates = run.AlertWindowTemplates;
        int slot = (int)type;
        if (slot < 0 || slot >= templates.Length)
            throw new ArgumentOutOfRangeException(nameof(type), type, "Not a window type.");
        var template = templates[slot] ??= runtime.Resources.LoadTemplate(TemplateNames[slot])
            ?? throw new InvalidOperationException($"The window template {TemplateNames[slot]} is missing.");

        var copy = template.Instantiate(runtime);
        var window = copy.GetRequiredComponent<AlertWindow>();
        window._state = State.Wait;
        window.message = (SearchChild(copy, "InfoMessageText") ?? SearchChild(copy, "InfoWarningText"))?.GetComponent<Label>();
        window.buttonYes = (SearchChild(copy, "ButtonOK") ?? SearchChild(copy, "ButtonYes"))?.GetComponent<Button>();
        window.buttonYes?.OnClick.Add(window.onOK);
        window.buttonNo = SearchChild(copy, "ButtonNo")?.GetComponent<Button>();
        window.buttonNo?.OnClick.Add(window.onCancel);
        window._countedIn = run;
        run.AlertWindowCounter++;
        window._focus = AlertFocus.Take(runtime.Ui, window.buttonYes);
        return window;
    }

    /// <summary>True while any window exists.</summary>
    public static bool ExistsWindow() => AppRun.Current.AlertWindowCounter != 0;

    /// <summary>The first descendant of <paramref name="obj"/> named <paramref name="name"/>, depth first, or null.</summary>
    public static GameObject? SearchChild(GameObject? obj, string name)
    {
        if (obj == null)
            return null;
        foreach (var child in obj.Children)
        {
            if (child.Name == name)
                return child;
            if (child.Children.Count > 0 && SearchChild(child, name) is { } found)
                return found;
        }
        return null;
    }

    public void SetMessage(string mes)
    {
        if (message != null)
            message.Text = mes;
    }

    public State GetState() => _state;

    public void onOK()
    {
        yesAction?.Invoke();
        _state = State.OK;
        SoundManager.SoundRequest(SoundManager.SE_SYSTEM_FIX_01);
        if (autoClose)
            Close();
    }

    public void onCancel()
    {
        noAction?.Invoke();
        _state = State.Cancel;
        SoundManager.SoundRequest(SoundManager.SE_SYSTEM_SELECT_01);
        if (autoClose)
            Close();
    }

    /// <summary>Uncounts and destroys the window; the selection goes back to the control that had it before.</summary>
    public void Close()
    {
        Uncount();
        GiveFocusBack();
        GameObject.Destroy();
    }

    // A window discarded with its scene is uncounted too, so the counter always equals the windows that exist.
    protected override void OnDestroyed()
    {
        Uncount();
        GiveFocusBack();
    }

    private void GiveFocusBack()
    {
        var focus = _focus;
        _focus = null;
        focus?.GiveBack(Runtime.Ui, GameObject);
    }

    private void Uncount()
    {
        if (_countedIn == null)
            return;
        _countedIn.AlertWindowCounter--;
        _countedIn = null;
    }
}
