using Quelmora.Engine.Core;
using Quelmora.Engine.Ui;

namespace Quelmora.Library.Frame.Navigation;

/// <summary>
/// Puts a back button on the content navigation's back-key stack while it is shown, so the back key presses
/// the most recently shown one. A shown fence object makes it ignore the key.
/// </summary>
public sealed class BackButtonRegister : Component
{
    /// <summary>While this object is shown, back-key presses are ignored; optional, supplied with the scene.</summary>
    internal GameObject? _fenceObj;

    /// <summary>The button to press; the button on this register's own object when not supplied.</summary>
    internal Button? _targetButton;

    /// <summary>Presses the target button as a keyboard submit would, unless the fence object is shown.</summary>
    public void PushBackButton()
    {
        if (_fenceObj is { ActiveInHierarchy: true })
            return;
        _targetButton?.OnSubmit();
    }

    protected override void OnEnabled()
    {
        _targetButton ??= GetComponent<Button>();
        ContentsSwitcher.instance?.RegistBackButton(this);
    }

    protected override void OnDisabled() => ContentsSwitcher.instance?.UnRegistBackButton(this);
}
