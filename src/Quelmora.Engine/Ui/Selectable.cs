using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;

namespace Quelmora.Engine.Ui;

/// <summary>
/// Base of interactive controls: interactable flag, hover and pressed states, keyboard selection and
/// its focus outline. A disabled control draws at 40 % opacity with the same layout.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler, IPostDraw
{
    /// <summary>
    /// The keyboard focus outline: a mid blue that keeps at least 3:1 contrast against light panels and dark
    /// backgrounds alike.
    /// </summary>
    public static readonly Color FocusColor = Color.FromHex("#1a7fd0");

    public bool Interactable { get; set; } = true;

    /// <summary>True while a press that started on this control is held.</summary>
    public bool IsPressed { get; private set; }

    /// <summary>True while the pointer is over it with no press held.</summary>
    public bool IsHovered { get; internal set; }

    /// <summary>True when it and every enclosing group allow interaction.</summary>
    public bool IsInteractable => Interactable && IsActiveAndEnabled && GroupsAllow();

    /// <summary>Corner radius of the focus outline, in layout units.</summary>
    public float FocusRadius { get; set; } = 28;

    internal float VisualAlpha => IsInteractable ? 1f : 0.4f;

    internal float VisualShade => !IsInteractable ? 0 : IsPressed ? -0.12f : IsHovered ? 0.08f : 0;

    internal float PressOffset => IsPressed && IsInteractable ? 2f : 0f;

    public virtual void OnPointerDown(in PointerEvent e)
    {
        if (IsInteractable)
            IsPressed = true;
    }

    public virtual void OnPointerUp(in PointerEvent e) => IsPressed = false;

    /// <summary>Keyboard submit (Enter) while selected.</summary>
    public virtual void OnSubmit() { }

    /// <summary>Called when selection moves onto or away from this control.</summary>
    protected internal virtual void OnSelectionChanged(bool selected) { }

    protected override void OnDisabled()
    {
        IsPressed = false;
        IsHovered = false;
        if (Runtime.Ui.Selected == this)
            Runtime.Ui.SetSelected(null);
    }

    /// <inheritdoc />
    public virtual int DrawState => FocusShown ? 1 : 0;

    private bool FocusShown => Runtime.Ui.Selected == this && Runtime.Ui.KeyboardFocusVisible;

    public virtual void PostDraw(in DrawContext ctx)
    {
        if (!FocusShown)
            return;
        var r = ctx.Rect;
        float gap = 3, width = 6;
        ShapeBuilder.StrokeRoundedRect(ctx.List, ctx.LocalToPixel, r.XMin - gap - width, r.YMin - gap - width,
            r.XMax + gap + width, r.YMax + gap + width, FocusRadius + gap + width, width, FocusColor);
    }

    internal void CancelPress() => IsPressed = false;

    private bool GroupsAllow()
    {
        for (var o = GameObject; o != null; o = o.Parent)
        {
            var g = o.GetComponent<CanvasGroup>();
            if (g is { Interactable: false })
                return false;
        }
        return true;
    }
}
