using Quelmora.Engine.Core;

namespace Quelmora.Engine.Ui;

/// <summary>A clickable control: click by pointer or keyboard submit; its pointer-down listeners run on every press.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    private readonly List<Action> _onClick = [];
    private readonly List<Action<PointerEvent>> _onPointerDown = [];

    /// <summary>Click listeners in registration order.</summary>
    public IList<Action> OnClick => _onClick;

    /// <summary>Pointer-down listeners (run on press, before any click).</summary>
    public IList<Action<PointerEvent>> OnPointerDownListeners => _onPointerDown;

    public override void OnPointerDown(in PointerEvent e)
    {
        base.OnPointerDown(e);
        if (!IsInteractable)
            return;
        foreach (var listener in _onPointerDown.ToArray())
        {
            var ev = e;
            Runtime.Guard(this, "pointer down", () => listener(ev));
        }
    }

    public void OnPointerClick(in PointerEvent e) => Press();

    public override void OnSubmit() => Press();

    /// <summary>Runs the click listeners when interactable (what a click does).</summary>
    public void Press()
    {
        if (!IsInteractable)
            return;
        foreach (var listener in _onClick.ToArray())
            Runtime.Guard(this, "click", listener);
    }
}
