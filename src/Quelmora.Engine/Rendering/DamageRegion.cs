namespace Quelmora.Engine.Rendering;

/// <summary>
/// The part of a frame that must be drawn again, as rectangles that do not overlap: a rectangle added over others
/// is merged with them into their bounding box, so every pixel is drawn at most once when the frame is mended.
/// </summary>
public sealed class DamageRegion
{
    private readonly List<PixelRect> _rects = [];

    /// <summary>The rectangles, none overlapping another.</summary>
    public IReadOnlyList<PixelRect> Rects => _rects;

    /// <summary>Pixels covered.</summary>
    public long Area
    {
        get
        {
            long area = 0;
            foreach (var r in _rects)
                area += (long)r.Width * r.Height;
            return area;
        }
    }

    public void Clear() => _rects.Clear();

    /// <summary>Adds <paramref name="rect"/> cut to <paramref name="bounds"/>; an empty one adds nothing.</summary>
    public void Add(PixelRect rect, PixelRect bounds)
    {
        var r = rect.Intersect(bounds);
        if (r.Width <= 0 || r.Height <= 0)
            return;
        // Grows the new rectangle over every one it meets until it meets none; each merge removes one, so this ends.
        bool merged = true;
        while (merged)
        {
            merged = false;
            for (int i = _rects.Count - 1; i >= 0; i--)
            {
                var other = _rects[i];
                if (!Overlaps(r, other))
                    continue;
                r = Union(r, other);
                _rects.RemoveAt(i);
                merged = true;
            }
        }
        _rects.Add(r);
    }

    private static bool Overlaps(PixelRect a, PixelRect b) =>
        a.X < b.Right && b.X < a.Right && a.Y < b.Bottom && b.Y < a.Bottom;

    private static PixelRect Union(PixelRect a, PixelRect b)
    {
        int x0 = Math.Min(a.X, b.X), y0 = Math.Min(a.Y, b.Y);
        return new PixelRect(x0, y0, Math.Max(a.Right, b.Right) - x0, Math.Max(a.Bottom, b.Bottom) - y0);
    }
}
