using SkiaSharp;

namespace Quelmora.Servers.Pictures;

/// <summary>The outlines the pictures are made of, as Skia paths (dispose each after use).</summary>
internal static class PicturePaths
{
    public static SKPath Circle(float cx, float cy, float radius)
    {
        var path = new SKPath();
        path.AddCircle(cx, cy, radius);
        return path;
    }

    public static SKPath Ellipse(float cx, float cy, float rx, float ry)
    {
        var path = new SKPath();
        path.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return path;
    }

    /// <summary>A rectangle with rounded corners; the radius is at most half the shorter side.</summary>
    public static SKPath RoundedRectangle(float left, float top, float width, float height, float radius)
    {
        float r = MathF.Min(radius, MathF.Min(width, height) / 2);
        var path = new SKPath();
        path.AddRoundRect(new SKRect(left, top, left + width, top + height), r, r);
        return path;
    }

    /// <summary>A closed polygon through the corners in order.</summary>
    public static SKPath Polygon(params (float X, float Y)[] points)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(points.Length, 3);
        var path = new SKPath { FillType = SKPathFillType.EvenOdd };
        path.AddPoly([.. points.Select(p => new SKPoint(p.X, p.Y))], close: true);
        return path;
    }

    /// <summary>A regular star with <paramref name="tips"/> points, the first pointing up.</summary>
    public static SKPath Star(float cx, float cy, float outer, float inner, int tips = 5)
    {
        var points = new (float, float)[tips * 2];
        for (int i = 0; i < points.Length; i++)
        {
            float r = i % 2 == 0 ? outer : inner;
            float a = (-MathF.PI / 2) + (i * MathF.PI / tips);
            points[i] = (cx + (r * MathF.Cos(a)), cy + (r * MathF.Sin(a)));
        }

        return Polygon(points);
    }

    /// <summary>A rectangle of the given size centred on (cx, cy), turned by <paramref name="degrees"/>.</summary>
    public static SKPath RotatedRectangle(float cx, float cy, float width, float height, float degrees)
    {
        float a = degrees * MathF.PI / 180, c = MathF.Cos(a), s = MathF.Sin(a);
        (float, float) P(float dx, float dy) => (cx + (dx * c) - (dy * s), cy + (dx * s) + (dy * c));
        return Polygon(P(-width / 2, -height / 2), P(width / 2, -height / 2), P(width / 2, height / 2), P(-width / 2, height / 2));
    }
}
