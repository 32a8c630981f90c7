using Quelmora.Engine.Core;
using Quelmora.Engine.Ui;

namespace Quelmora.Library.Ui;

/// <summary>
/// When its window is shown while the keyboard is in use, moves the selection onto the window's default control,
/// so Enter does not stay on a control underneath.
/// </summary>
public sealed class SelectOnShow : Component
{
    internal Selectable? _target;

    protected override void OnEnabled()
    {
        if (_target != null && Runtime.Ui.KeyboardFocusVisible)
            Runtime.Ui.SetSelected(_target, viaKeyboard: true);
    }
}
