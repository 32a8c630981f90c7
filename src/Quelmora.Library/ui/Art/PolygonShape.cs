/*
 * Computes a signed distance to a polygon's outline: negative inside, positive outside. The
 * constructor splits the corner points into two parallel arrays, and the last corner joins back to
 * the first. Star and Bar only work out corners and pass them to that constructor. Distance then
 * makes one pass over the edges, tracking the nearest edge and the inside state together.
 */
namespace Quelmora.Library.Ui.Art;

/// <summary>A closed polygon (convex or not) through its corner points; inside by the even-odd rule.</summary>
internal sealed class PolygonShape : IArtShape
{
    private readonly float[] _xs;
    private readonly float[] _ys;

    public PolygonShape(params (float X, float Y)[] points)
    {
        ArgumentNullException.ThrowIfNull(points);
        if (points.Length < 3)
            throw new ArgumentException("A polygon needs three points at least.", nameof(points));
        _xs = points.Select(p => p.X).ToArray();
        _ys = points.Select(p => p.Y).ToArray();
    }

    /// <summary>A regular star of <paramref name="points"/> tips, the first pointing up.</summary>
    public static PolygonShape Star(float cx, float cy, float outer, float inner, int points = 5)
    {
        var corners = new (float, float)[points * 2];
        for (int i = 0; i < corners.Length; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            // Corners step by half a tip: with 5 points that is 36°, so tips lie at -90°, -18° and
            // so on, with inner corners between. Up is negative y.
            float a = (-MathF.PI / 2) + (i * MathF.PI / points);
            corners[i] = (cx + (r * MathF.Cos(a)), cy + (r * MathF.Sin(a)));
        }
        return new PolygonShape(corners);
    }

    /// <summary>A rectangle of <paramref name="length"/> × <paramref name="width"/> centred on (cx, cy), turned by <paramref name="degrees"/>.</summary>
    public static PolygonShape Bar(float cx, float cy, float length, float width, float degrees)
    {
        float a = degrees * MathF.PI / 180, c = MathF.Cos(a), s = MathF.Sin(a);
        float hl = length / 2, hw = width / 2;
        (float, float) At(float u, float v) => (cx + (u * c) - (v * s), cy + (u * s) + (v * c));
        return new PolygonShape(At(-hl, -hw), At(hl, -hw), At(hl, hw), At(-hl, hw));
    }

    public float Distance(float x, float y)
    {
        int n = _xs.Length;
        float best = float.MaxValue;
        bool inside = false;
        // j trails i by one and starts at the last corner, so the closing edge is covered too.
        for (int i = 0, j = n - 1; i < n; j = i++)
        {
            float ex = _xs[j] - _xs[i], ey = _ys[j] - _ys[i];
            float wx = x - _xs[i], wy = y - _ys[i];
            float lengthSquared = (ex * ex) + (ey * ey);
            // Clamping keeps the nearest point on the edge itself; a repeated corner gives a
            // zero-length edge, measured as a point.
            float t = lengthSquared > 0 ? Math.Clamp(((wx * ex) + (wy * ey)) / lengthSquared, 0, 1) : 0;
            float bx = wx - (ex * t), by = wy - (ey * t);
            best = MathF.Min(best, (bx * bx) + (by * by));
            // The strict test on both ends counts a shared corner once and skips horizontal edges,
            // which would divide by zero.
            if ((_ys[i] > y) != (_ys[j] > y) && x < ((_xs[j] - _xs[i]) * (y - _ys[i]) / (_ys[j] - _ys[i])) + _xs[i])
                inside = !inside;
        }
        float d = MathF.Sqrt(best);
        return inside ? -d : d;
    }
}
