/*
 * Describes a pixel rectangle by corner and size, and computes overlaps.
 */
namespace Quelmora.Engine.Rendering;

/// <summary>An integer rectangle in output pixels, y growing downward.</summary>
public readonly record struct PixelRect(int X, int Y, int Width, int Height)
{
    public int Right => X + Width;
    public int Bottom => Y + Height;

    public PixelRect Intersect(PixelRect other)
    {
        int x0 = Math.Max(X, other.X), y0 = Math.Max(Y, other.Y);
        int x1 = Math.Min(Right, other.Right), y1 = Math.Min(Bottom, other.Bottom);
        // Disjoint spans clamp to zero: 0..10 against 20..30 gives x0 20, x1 10, Width 0.
        return new PixelRect(x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
