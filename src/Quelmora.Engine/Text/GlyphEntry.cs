using Quelmora.Engine.Rendering;

namespace Quelmora.Engine.Text;

/// <summary>
/// Where one rasterised glyph sits in an atlas page. Offsets place the bitmap's top-left corner
/// relative to the pen on the baseline, in pixels, y down. A glyph without ink has no texture.
/// </summary>
public readonly record struct GlyphEntry(
    Texture? Texture,
    float U0,
    float V0,
    float U1,
    float V1,
    int OffsetX,
    int OffsetY,
    int Width,
    int Height)
{
    /// <summary>True when there is nothing to draw (spaces, invisible characters).</summary>
    public bool IsEmpty => Texture is null;
}
