using Quelmora.Engine.Core;
using Quelmora.Engine.Ui;

namespace Quelmora.Library.Frame.Navigation;

public sealed partial class ContentsSwitcher
{
    // The control each content had selected when it was left, and whether its focus ring showed.
    private readonly Dictionary<MainContentsID, (Selectable Control, bool Visible)> _focusOf = [];

    // Called as a content is left: remembers the control that led away from it.
    private void RememberFocus(MainContentsID leaving, GameObject? content)
    {
        var selected = Runtime.Ui.Selected;
        if (content != null && selected != null && IsWithin(selected.GameObject, content))
            _focusOf[leaving] = (selected, Runtime.Ui.KeyboardFocusVisible);
        else
            _focusOf.Remove(leaving);
    }

    // Called once a content is in place: coming back to it puts the selection on the control that led away.
    private void RestoreFocus(MainContentsID shown, GameObject? content)
    {
        if (!_focusOf.Remove(shown, out var focus) || content == null)
            return;
        if (focus.Control.IsInteractable && IsWithin(focus.Control.GameObject, content))
            Runtime.Ui.SetSelected(focus.Control, focus.Visible);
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
