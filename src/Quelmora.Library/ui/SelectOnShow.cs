using Quelmora.Engine.Core;
using Quelmora.Engine.Ui;

namespace Quelmora.Library.Ui;

/// <summary>
/// When its window is shown while the keyboard is in use, moves the selection onto the window's default control,
/// so Enter does not stay on a control underneath.
/// </summary>
public sealed class SelectOnShow : Component
{
    private Selectable _target = null!;
    private bool _bound;

    /// <summary>Names the window's default control; called once by the window's builder.</summary>
    public void Bind(Selectable target)
    {
        SceneBinding.RequireFirstBind(this, _bound);
        ArgumentNullException.ThrowIfNull(target);
        _target = target;
        _bound = true;
    }

    protected override void OnCreated() => SceneBinding.RequireBound(this, _bound);

    protected override void OnEnabled()
    {
        if (Runtime.Ui.KeyboardFocusVisible)
            Runtime.Ui.SetSelected(_target, viaKeyboard: true);
    }
}
