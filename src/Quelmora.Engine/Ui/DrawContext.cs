using Quelmora.Engine.Rendering;

namespace Quelmora.Engine.Ui;

/// <summary>What a graphic needs to draw itself: the list, its rectangle and its transform to pixels.</summary>
public readonly record struct DrawContext(DrawList List, RectF Rect, Affine2D LocalToPixel, float Alpha, float Shade)
{
    /// <summary>Pixels per layout unit along x.</summary>
    public float PixelScale => LocalToPixel.ScaleX;
}
