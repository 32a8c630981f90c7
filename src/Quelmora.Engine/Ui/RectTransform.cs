using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;

namespace Quelmora.Engine.Ui;

/// <summary>
/// A layout rectangle relative to the parent's: anchors (fractions of the parent), pivot (fraction of
/// itself), anchored position (pivot offset from the anchor reference point), size delta, scale and a
/// rotation about the screen's normal. Units are canvas units, y upward.
/// </summary>
public sealed class RectTransform : Component
{
    public Vector2 AnchorMin { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchorMax { get; set; } = new(0.5f, 0.5f);
    public Vector2 Pivot { get; set; } = new(0.5f, 0.5f);
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; } = new(100, 100);
    public Vector2 LocalScale { get; set; } = Vector2.One;

    /// <summary>Degrees, counter-clockwise.</summary>
    public float Rotation { get; set; }

    /// <summary>The rectangle relative to the pivot, computed from the parent now.</summary>
    public RectF LocalRect => CanvasRect() ?? Compute(ParentRect());

    /// <summary>The rectangle's size now.</summary>
    public Vector2 Size => LocalRect.Size;

    /// <summary>Width now (alias of Size.X).</summary>
    public float Width => Size.X;

    /// <summary>Height now.</summary>
    public float Height => Size.Y;

    /// <summary>Layout-pass result: own local coordinates (relative to pivot) to output pixels.</summary>
    public Affine2D LocalToPixel { get; internal set; } = Affine2D.Identity;

    /// <summary>Layout-pass result: the rectangle relative to the pivot.</summary>
    public RectF LaidOutRect { get; internal set; }

    /// <summary>Lower-left corner offset from the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - SizeDelta * Pivot;
        set
        {
            var offsetMax = OffsetMax;
            SizeDelta = offsetMax - value;
            AnchoredPosition = value + SizeDelta * Pivot;
        }
    }

    /// <summary>Upper-right corner offset from the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + SizeDelta * (Vector2.One - Pivot);
        set
        {
            var offsetMin = OffsetMin;
            SizeDelta = value - offsetMin;
            AnchoredPosition = offsetMin + SizeDelta * Pivot;
        }
    }

    /// <summary>Sets the height keeping the width (only the size delta's y changes).</summary>
    public void SetHeight(float height)
    {
        float anchorSpan = (AnchorMax.Y - AnchorMin.Y) * ParentRect().Height;
        SizeDelta = new Vector2(SizeDelta.X, height - anchorSpan);
    }

    /// <summary>Sets the width keeping the height.</summary>
    public void SetWidth(float width)
    {
        float anchorSpan = (AnchorMax.X - AnchorMin.X) * ParentRect().Width;
        SizeDelta = new Vector2(width - anchorSpan, SizeDelta.Y);
    }

    /// <summary>Stretches over the parent with the given insets (left, right, top, bottom).</summary>
    public RectTransform Stretch(float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(top + bottom));
        AnchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        return this;
    }

    /// <summary>Places a fixed-size rectangle at an anchor point of the parent with the same pivot.</summary>
    public RectTransform Place(Vector2 anchor, Vector2 position, Vector2 size)
    {
        AnchorMin = anchor;
        AnchorMax = anchor;
        Pivot = anchor;
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>Copies anchors, pivot, position, size, scale and rotation.</summary>
    public void CopyLayoutFrom(RectTransform other)
    {
        ArgumentNullException.ThrowIfNull(other);
        AnchorMin = other.AnchorMin;
        AnchorMax = other.AnchorMax;
        Pivot = other.Pivot;
        AnchoredPosition = other.AnchoredPosition;
        SizeDelta = other.SizeDelta;
        LocalScale = other.LocalScale;
        Rotation = other.Rotation;
    }

    /// <summary>The rectangle relative to the pivot given the parent's rectangle (relative to its pivot).</summary>
    public RectF Compute(RectF parent)
    {
        var size = ComputeSize(parent);
        return new RectF(-Pivot.X * size.X, -Pivot.Y * size.Y, size.X, size.Y);
    }

    internal Vector2 ComputeSize(RectF parent) => new(
        (AnchorMax.X - AnchorMin.X) * parent.Width + SizeDelta.X,
        (AnchorMax.Y - AnchorMin.Y) * parent.Height + SizeDelta.Y);

    // The pivot's position in the parent's local coordinates.
    internal Vector2 PivotInParent(RectF parent)
    {
        float ax0 = parent.X + AnchorMin.X * parent.Width, ax1 = parent.X + AnchorMax.X * parent.Width;
        float ay0 = parent.Y + AnchorMin.Y * parent.Height, ay1 = parent.Y + AnchorMax.Y * parent.Height;
        return new Vector2(ax0 + (ax1 - ax0) * Pivot.X, ay0 + (ay1 - ay0) * Pivot.Y) + AnchoredPosition;
    }

    /// <summary>Own local coordinates to the parent's local coordinates.</summary>
    internal Affine2D LocalToParent(RectF parent)
    {
        var p = PivotInParent(parent);
        var m = Affine2D.Scaling(LocalScale.X, LocalScale.Y);
        if (Rotation != 0)
            m = Affine2D.Compose(m, Affine2D.Rotation(Rotation));
        return Affine2D.Compose(m, Affine2D.Translation(p.X, p.Y));
    }

    /// <summary>
    /// Own local coordinates to window pixels from the values as they stand now. <see cref="LocalToPixel"/> is the
    /// last layout's, one frame behind anything moved since (a slide moved in this frame's ticks).
    /// </summary>
    public Affine2D CurrentLocalToPixel()
    {
        var parent = GameObject.Parent?.Rect;
        return parent == null ? LocalToPixel : Affine2D.Compose(LocalToParent(parent.LocalRect), parent.CurrentLocalToPixel());
    }

    private RectF ParentRect() => GameObject.Parent?.Rect?.LocalRect ?? default;

    // A root canvas covers the whole canvas, whatever its own values say.
    internal RectF? CanvasRect()
    {
        if (GameObject.Parent != null)
            return null;
        var canvas = GameObject.GetComponent<Canvas>();
        if (canvas == null)
            return null;
        var size = Runtime.Ui.CanvasSizeOf(canvas);
        return new RectF(-size.X / 2, -size.Y / 2, size.X, size.Y);
    }
}
