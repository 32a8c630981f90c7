namespace Quelmora.Engine.Rendering;

/// <summary>A colour that runs linearly between two local y positions and holds its end values beyond them.</summary>
internal readonly struct VerticalShade(float top, float bottom, Color atTop, Color atBottom)
{
    public Color At(float y)
    {
        if (atTop == atBottom || !(bottom > top))
            return atTop;
        float t = Math.Clamp((y - top) / (bottom - top), 0, 1);
        return new Color(
            atTop.R + ((atBottom.R - atTop.R) * t),
            atTop.G + ((atBottom.G - atTop.G) * t),
            atTop.B + ((atBottom.B - atTop.B) * t),
            atTop.A + ((atBottom.A - atTop.A) * t));
    }
}
