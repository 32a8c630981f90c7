using Quelmora.Engine.Rendering;

namespace Quelmora.Engine.Tests.Rendering;

/// <summary>
/// A minimal software rasteriser for untextured geometry, standing in for the renderer: triangles sampled
/// at pixel centres with the top-left fill rule, vertex colours interpolated, straight alpha blended over
/// the buffer as SDL's blend mode does. Drawn over a transparent buffer, a pixel's alpha is its coverage.
/// </summary>
internal sealed class TestRaster
{
    private readonly Color[] _pixels;

    public TestRaster(int width, int height)
    {
        Width = width;
        Height = height;
        _pixels = new Color[width * height];
    }

    public int Width { get; }
    public int Height { get; }

    public Color this[int x, int y] => _pixels[(y * Width) + x];

    /// <summary>The alpha at a pixel: how much of it the geometry covers.</summary>
    public float Coverage(int x, int y) => this[x, y].A;

    public static TestRaster Of(DrawList list, int width, int height)
    {
        var raster = new TestRaster(width, height);
        raster.Draw(list);
        return raster;
    }

    public void Draw(DrawList list)
    {
        var v = list.Vertices;
        var idx = list.Indices;
        for (int i = 0; i + 2 < idx.Length; i += 3)
            Triangle(v[idx[i]], v[idx[i + 1]], v[idx[i + 2]]);
    }

    private void Triangle(Vertex a, Vertex b, Vertex c)
    {
        float area = Edge(a, b, c.X, c.Y);
        if (area == 0 || !float.IsFinite(area))
            return;
        if (area < 0)
        {
            (b, c) = (c, b);
            area = -area;
        }

        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.X, MathF.Min(b.X, c.X))));
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(a.X, MathF.Max(b.X, c.X))));
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(a.Y, MathF.Min(b.Y, c.Y))));
        int y1 = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(a.Y, MathF.Max(b.Y, c.Y))));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                float px = x + 0.5f, py = y + 0.5f;
                float wa = Edge(b, c, px, py), wb = Edge(c, a, px, py), wc = Edge(a, b, px, py);
                if (!Covers(wa, b, c) || !Covers(wb, c, a) || !Covers(wc, a, b))
                    continue;
                var src = new Color(
                    ((a.Color.R * wa) + (b.Color.R * wb) + (c.Color.R * wc)) / area,
                    ((a.Color.G * wa) + (b.Color.G * wb) + (c.Color.G * wc)) / area,
                    ((a.Color.B * wa) + (b.Color.B * wb) + (c.Color.B * wc)) / area,
                    ((a.Color.A * wa) + (b.Color.A * wb) + (c.Color.A * wc)) / area);
                ref var dst = ref _pixels[(y * Width) + x];
                float k = 1 - src.A;
                dst = new Color((src.R * src.A) + (dst.R * k), (src.G * src.A) + (dst.G * k),
                    (src.B * src.A) + (dst.B * k), src.A + (dst.A * k));
            }
        }
    }

    // Positive on the inner side of p→q once the triangle is wound so that its area is positive (clockwise on screen).
    private static float Edge(in Vertex p, in Vertex q, float x, float y) => ((q.X - p.X) * (y - p.Y)) - ((q.Y - p.Y) * (x - p.X));

    // A centre exactly on an edge belongs to the triangle only for top and left edges, so shared edges blend once.
    private static bool Covers(float w, in Vertex p, in Vertex q)
    {
        if (w != 0)
            return w > 0;
        float dx = q.X - p.X, dy = q.Y - p.Y;
        return dy < 0 || (dy == 0 && dx > 0);
    }
}
