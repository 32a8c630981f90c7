using Quelmora.Engine.Core;
using Quelmora.Engine.Ui;

namespace Quelmora.Library.Frame.Alerts;

/// <summary>
/// The selection around one alert window: the control that had it when the window opened, and while the keyboard
/// is in use the window's default button takes it, so Enter answers the window and not a control underneath.
/// When the window closes the control gets it back, its focus ring shown when the answer came from the keyboard.
/// </summary>
internal sealed class AlertFocus
{
    private AlertFocus(Selectable? before) => Before = before;

    /// <summary>The control to give the selection back to; null when none had it.</summary>
    public Selectable? Before { get; }

    public static AlertFocus Take(UiSystem ui, Selectable? defaultButton)
    {
        var selected = ui.Selected;
        // A window opened from another window gives the selection back where that one would have.
        var before = selected?.GameObject.GetComponentInParent<AlertWindow>() is { } opener ? opener.FocusBefore : selected;
        if (defaultButton != null && ui.KeyboardFocusVisible)
            ui.SetSelected(defaultButton, viaKeyboard: true);
        return new AlertFocus(before);
    }

    /// <summary>Called as <paramref name="window"/> closes; leaves a selection that has moved on elsewhere alone.</summary>
    public void GiveBack(UiSystem ui, GameObject window)
    {
        if (ui.Selected is { } now && !IsWithin(now.GameObject, window))
            return;
        if (Before is not { IsInteractable: true } control || control.GameObject.IsDestroyed || !control.GameObject.ActiveInHierarchy)
            return;
        ui.SetSelected(control, ui.KeyboardFocusVisible);
    }

    private static bool IsWithin(GameObject obj, GameObject ancestor)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            if (o == ancestor)
                return true;
        }
        return false;
    }
}
