/*
 * Describes a polygon by its signed distance: negative inside, positive outside, zero on the edge.
 * The two factories only compute corners and hand them to the constructor, which also fixes the
 * bounds. Distance then walks the closed outline once, finding the nearest edge and the side in
 * the same loop.
 */
namespace Quelmora.Servers.Pictures;

/// <summary>A simple polygon given by its corners in order.</summary>
internal sealed class PolygonShape : IShape
{
    private readonly (float X, float Y)[] _points;

    public PolygonShape(params (float X, float Y)[] points)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(points.Length, 3);
        _points = points;
        // One unit of margin keeps the soft edge, which RasterCanvas paints up to half a unit
        // outside the outline, within the scanned box.
        Bounds = (points.Min(p => p.X) - 1, points.Min(p => p.Y) - 1, points.Max(p => p.X) + 1, points.Max(p => p.Y) + 1);
    }

    public (float Left, float Top, float Right, float Bottom) Bounds { get; }

    /// <summary>A regular star with <paramref name="tips"/> points, the first pointing up.</summary>
    public static PolygonShape Star(float cx, float cy, float outer, float inner, int tips = 5)
    {
        var points = new (float, float)[tips * 2];
        for (int i = 0; i < points.Length; i++)
        {
            // Even corners are tips and odd ones notches, 180/tips degrees apart (36 for five
            // tips). Starting at -90 degrees points the first tip up because y grows downwards.
            float r = i % 2 == 0 ? outer : inner;
            float a = (-MathF.PI / 2) + (i * MathF.PI / tips);
            points[i] = (cx + (r * MathF.Cos(a)), cy + (r * MathF.Sin(a)));
        }

        return new PolygonShape(points);
    }

    /// <summary>A rectangle of the given size centred on (cx, cy), turned by <paramref name="degrees"/>.</summary>
    public static PolygonShape RotatedRectangle(float cx, float cy, float width, float height, float degrees)
    {
        // With y growing downwards, positive degrees turn the rectangle clockwise on the picture.
        float a = degrees * MathF.PI / 180, c = MathF.Cos(a), s = MathF.Sin(a);
        (float, float) P(float dx, float dy) => (cx + (dx * c) - (dy * s), cy + (dx * s) + (dy * c));
        return new PolygonShape(P(-width / 2, -height / 2), P(width / 2, -height / 2), P(width / 2, height / 2), P(-width / 2, height / 2));
    }

    public float Distance(float x, float y)
    {
        var p = _points;
        float d = Sq(x - p[0].X, y - p[0].Y);
        float sign = 1;
        // j trails i by one and starts at the last corner, so the closing edge is covered too.
        for (int i = 0, j = p.Length - 1; i < p.Length; j = i, i++)
        {
            float ex = p[j].X - p[i].X, ey = p[j].Y - p[i].Y;
            float wx = x - p[i].X, wy = y - p[i].Y;
            // Position of the nearest point along the edge, clamped so that points beyond an end
            // measure to the corner.
            float t = Math.Clamp(((wx * ex) + (wy * ey)) / ((ex * ex) + (ey * ey)), 0, 1);
            d = MathF.Min(d, Sq(wx - (ex * t), wy - (ey * t)));
            // Flips the sign for each edge crossed by a ray towards larger x; an odd count means
            // inside. Including the lower y but not the upper one counts a shared corner once. For
            // the square (0,0), (2,0), (2,2), (0,2) and the point (1,1), only the right edge
            // flips, giving -1.
            bool c1 = y >= p[i].Y, c2 = y < p[j].Y, c3 = ex * wy > ey * wx;
            if ((c1 && c2 && c3) || (!c1 && !c2 && !c3))
            {
                sign = -sign;
            }
        }

        return sign * MathF.Sqrt(d);
    }

    private static float Sq(float a, float b) => (a * a) + (b * b);
}
