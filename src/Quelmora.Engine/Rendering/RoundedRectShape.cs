namespace Quelmora.Engine.Rendering;

/// <summary>
/// A normalised local rectangle with its clamped corner radius, its fringe in local units and the number of
/// segments per corner chosen for its size in output pixels; writes outlines of it grown or shrunk.
/// </summary>
internal readonly struct RoundedRectShape
{
    private const int MaxSegmentsPerCorner = 32;

    // Largest distance, in output pixels, between a corner's arc and the chords that approximate it.
    private const float ArcTolerance = 0.2f;

    private readonly float _x0, _y0, _x1, _y1;

    private RoundedRectShape(float x0, float y0, float x1, float y1, float radius, float scaleX, float scaleY, float halfFringe, int segments)
    {
        _x0 = x0;
        _y0 = y0;
        _x1 = x1;
        _y1 = y1;
        Radius = radius;
        ScaleX = scaleX;
        ScaleY = scaleY;
        FringePixels = 2 * halfFringe;
        HalfFringeX = halfFringe / scaleX;
        HalfFringeY = halfFringe / scaleY;
        Segments = segments;
    }

    public float Radius { get; }
    public float ScaleX { get; }
    public float ScaleY { get; }

    /// <summary>The fringe's width in output pixels (0 for hard edges).</summary>
    public float FringePixels { get; }

    /// <summary>Half the fringe in local units along each axis.</summary>
    public float HalfFringeX { get; }
    public float HalfFringeY { get; }

    public bool HasFringe => HalfFringeX > 0;
    public int Segments { get; }
    public int PointsPerRing => 4 * (Segments + 1);

    public static bool TryCreate(in Affine2D m, float x0, float y0, float x1, float y1, float radius, float fringe,
        out RoundedRectShape shape)
    {
        shape = default;
        float left = MathF.Min(x0, x1), right = MathF.Max(x0, x1);
        float top = MathF.Min(y0, y1), bottom = MathF.Max(y0, y1);
        float sx = m.ScaleX, sy = m.ScaleY;
        // An infinite side or scale would put infinities and NaNs (inf − inf) into the vertices.
        if (!(right - left > 0) || !(bottom - top > 0) || !float.IsFinite(right - left) || !float.IsFinite(bottom - top)
            || !(sx > 1e-6f) || !(sy > 1e-6f) || !float.IsFinite(sx) || !float.IsFinite(sy))
        {
            return false;
        }
        float r = float.IsFinite(radius) ? Math.Clamp(radius, 0, MathF.Min(right - left, bottom - top) / 2) : 0;
        float half = float.IsFinite(fringe) ? MathF.Max(0, fringe) / 2 : 0;
        float pixelRadius = (r * MathF.Max(sx, sy)) + half;
        shape = new RoundedRectShape(left, top, right, bottom, r, sx, sy, half, SegmentsFor(pixelRadius));
        return true;
    }

    /// <summary>Cosines and sines of a quarter turn cut into equal steps.</summary>
    public static void FillArc(Span<float> cos, Span<float> sin)
    {
        int segments = cos.Length - 1;
        for (int j = 0; j <= segments; j++)
        {
            float a = j * (MathF.PI / 2) / segments;
            cos[j] = MathF.Cos(a);
            sin[j] = MathF.Sin(a);
        }
    }

    /// <summary>
    /// Writes the outline of the rectangle grown by (gx, gy) (negative shrinks) with elliptic corners of
    /// radii (rx, ry), clockwise on screen from the top-left corner's leftmost point, mapped through m.
    /// </summary>
    public void Ring(Span<Vertex> dst, in Affine2D m, float gx, float gy, float rx, float ry,
        ReadOnlySpan<float> cos, ReadOnlySpan<float> sin, Color color)
        => Ring(dst, m, gx, gy, rx, ry, cos, sin, color, color);

    /// <summary>As above, the colour running linearly from <paramref name="atTop"/> at the rectangle's smaller y
    /// to <paramref name="atBottom"/> at its larger y (clamped outside them).</summary>
    public void Ring(Span<Vertex> dst, in Affine2D m, float gx, float gy, float rx, float ry,
        ReadOnlySpan<float> cos, ReadOnlySpan<float> sin, Color atTop, Color atBottom)
    {
        var shade = new VerticalShade(_y0, _y1, atTop, atBottom);
        float midX = (_x0 + _x1) / 2, midY = (_y0 + _y1) / 2;
        float left = MathF.Min(_x0 - gx, midX), right = MathF.Max(_x1 + gx, midX);
        float top = MathF.Min(_y0 - gy, midY), bottom = MathF.Max(_y1 + gy, midY);
        rx = MathF.Min(rx, (right - left) / 2);
        ry = MathF.Min(ry, (bottom - top) / 2);
        int k = cos.Length;
        for (int j = 0; j < k; j++)
        {
            float c = cos[j], s = sin[j];
            Put(dst, j, m, left + rx - (rx * c), top + ry - (ry * s), shade);
            Put(dst, k + j, m, right - rx + (rx * s), top + ry - (ry * c), shade);
            Put(dst, (2 * k) + j, m, right - rx + (rx * c), bottom - ry + (ry * s), shade);
            Put(dst, (3 * k) + j, m, left + rx - (rx * s), bottom - ry + (ry * c), shade);
        }
    }

    private static void Put(Span<Vertex> dst, int index, in Affine2D m, float x, float y, in VerticalShade shade)
    {
        var (px, py) = m.Apply(x, y);
        dst[index] = new Vertex(px, py, shade.At(y));
    }

    private static int SegmentsFor(float pixelRadius)
    {
        if (pixelRadius <= ArcTolerance)
            return 1;
        float step = 2 * MathF.Acos(1 - (ArcTolerance / pixelRadius));
        return Math.Clamp((int)MathF.Ceiling(MathF.PI / 2 / step), 1, MaxSegmentsPerCorner);
    }
}
