using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Ui;

namespace Quelmora.Device.Desktop.Overlay;

/// <summary>
/// Keeps a toast off the buttons of an open window: when its pill would cover one, it moves up to clear the
/// window's highest button, or, where that leaves the screen, below the lowest one. Looks at the last layout,
/// so the move lands while the toast is still fading in.
/// </summary>
internal sealed class ToastPlacement : Component
{
    private const float Gap = 24;

    /// <summary>The pill that moves; anchored at the bottom centre.</summary>
    public RectTransform? Pill { get; set; }

    /// <summary>The pill's height above the bottom edge when nothing is in the way, in canvas units.</summary>
    public float HomeOffset { get; set; }

    protected override void OnTick(float deltaTime)
    {
        if (Pill == null || Pill.LaidOutRect.Width <= 0)
            return;
        var buttons = WindowButtons();
        float scale = Runtime.Ui.ScaleAt(GameObject);
        if (scale <= 0)
            return;
        var (pillTop, pillBottom, pillLeft, pillRight) = PixelBounds(Pill);
        // Pixel rows grow downwards; the canvas's bottom edge is where the pill's offset is measured from.
        float canvasBottom = pillBottom + (Pill.AnchoredPosition.Y * scale);
        float height = pillBottom - pillTop;
        float homeBottom = canvasBottom - (HomeOffset * scale);
        float bottom = homeBottom;
        if (buttons.Any(b => Overlaps(b, homeBottom - height, homeBottom, pillLeft, pillRight)))
        {
            float highest = buttons.Min(b => b.Top);
            float lowest = buttons.Max(b => b.Bottom);
            float gap = Gap * scale;
            bottom = highest - gap - height >= 0 ? highest - gap : Math.Min(canvasBottom, lowest + gap + height);
        }
        float offset = (canvasBottom - bottom) / scale;
        if (MathF.Abs(Pill.AnchoredPosition.Y - offset) > 0.5f)
            Pill.AnchoredPosition = new Vector2(Pill.AnchoredPosition.X, offset);
    }

    private static bool Overlaps((float Top, float Bottom, float Left, float Right) b, float top, float bottom, float left, float right) =>
        b.Top < bottom && b.Bottom > top && b.Left < right && b.Right > left;

    // The interactable controls of every shown window canvas, as pixel rectangles (y downwards).
    private List<(float Top, float Bottom, float Left, float Right)> WindowButtons()
    {
        var found = new List<(float, float, float, float)>();
        var controls = new List<Selectable>();
        foreach (var root in Runtime.Roots)
        {
            if (!root.ActiveInHierarchy || root.GetComponent<Canvas>() is not { Layer: CanvasLayer.Windows, IsActiveAndEnabled: true })
                continue;
            controls.Clear();
            root.GetComponentsInChildren(controls);
            foreach (var control in controls)
            {
                if (control.IsInteractable && control.GameObject.Rect is { LaidOutRect.Width: > 0 } rect)
                    found.Add(PixelBounds(rect));
            }
        }
        return found;
    }

    private static (float Top, float Bottom, float Left, float Right) PixelBounds(RectTransform rect)
    {
        var r = rect.LaidOutRect;
        var m = rect.LocalToPixel;
        var (x0, y0) = m.Apply(r.XMin, r.YMin);
        var (x1, y1) = m.Apply(r.XMax, r.YMax);
        return (Math.Min(y0, y1), Math.Max(y0, y1), Math.Min(x0, x1), Math.Max(x0, x1));
    }
}
