using System.Numerics;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Ui;

namespace Quelmora.Library.Frame.TitleScreen;

/// <summary>
/// A filled polygon given in the element's unit box (0..1, y down), with a one-pixel soft edge. The outline must
/// be visible from <see cref="Centre"/> (convex shapes and stars), because it is filled as a fan from there.
/// </summary>
public sealed class PolygonGraphic : Graphic
{
    private const float MaxMiter = 2.5f;

    private IReadOnlyList<Vector2> _points = [];
    private Vector2 _centre = new(0.5f, 0.5f);

    public PolygonGraphic() => RaycastTarget = false;

    /// <summary>The outline, in order, in the unit box (a new list to change it: the list is not watched).</summary>
    public IReadOnlyList<Vector2> Points
    {
        get => _points;
        set => Set(ref _points, value);
    }

    /// <summary>The point the fan is drawn from, in the unit box.</summary>
    public Vector2 Centre
    {
        get => _centre;
        set => Set(ref _centre, value);
    }

    /// <summary>The four-pointed sparkle; <paramref name="waist"/> is the half width of its middle (0..0.5).</summary>
    public static Vector2[] Sparkle(float waist = 0.12f) =>
    [
        new(0.5f, 0f), new(0.5f + waist, 0.5f - waist),
        new(1f, 0.5f), new(0.5f + waist, 0.5f + waist),
        new(0.5f, 1f), new(0.5f - waist, 0.5f + waist),
        new(0f, 0.5f), new(0.5f - waist, 0.5f - waist),
    ];

    protected override void Draw(in DrawContext ctx)
    {
        int n = Points.Count;
        if (n < 3)
            return;
        var color = Effective(Color, ctx);
        if (color.A <= 0)
            return;
        var r = ctx.Rect;
        var box = Affine2D.Compose(new Affine2D(r.Width, 0, 0, -r.Height, r.XMin, r.YMax), ctx.LocalToPixel);

        Span<Vector2> p = n <= 64 ? stackalloc Vector2[n] : new Vector2[n];
        for (int i = 0; i < n; i++)
        {
            var (x, y) = box.Apply(Points[i].X, Points[i].Y);
            p[i] = new Vector2(x, y);
        }
        float area = 0;
        for (int i = 0; i < n; i++)
            area += Cross(p[i], p[(i + 1) % n]);
        float outward = area >= 0 ? 1 : -1;

        // Vertex 0 is the centre, then the opaque inner outline, then the clear outer outline.
        Span<Vertex> vertices = n <= 64 ? stackalloc Vertex[1 + (2 * n)] : new Vertex[1 + (2 * n)];
        var (cx, cy) = box.Apply(Centre.X, Centre.Y);
        vertices[0] = new Vertex(cx, cy, color);
        var clear = color.WithAlpha(0);
        for (int i = 0; i < n; i++)
        {
            var offset = MiterOffset(p[(i + n - 1) % n], p[i], p[(i + 1) % n], outward) * 0.5f;
            vertices[1 + i] = new Vertex(p[i].X - offset.X, p[i].Y - offset.Y, color);
            vertices[1 + n + i] = new Vertex(p[i].X + offset.X, p[i].Y + offset.Y, clear);
        }

        Span<int> indices = n <= 64 ? stackalloc int[9 * n] : new int[9 * n];
        int at = 0;
        for (int i = 0; i < n; i++)
        {
            int a = 1 + i, b = 1 + ((i + 1) % n);
            indices[at++] = 0;
            indices[at++] = a;
            indices[at++] = b;
            indices[at++] = a;
            indices[at++] = b;
            indices[at++] = b + n;
            indices[at++] = a;
            indices[at++] = b + n;
            indices[at++] = a + n;
        }
        ctx.List.AddTriangles(null, vertices, indices[..at]);
    }

    private static float Cross(Vector2 a, Vector2 b) => (a.X * b.Y) - (a.Y * b.X);

    // The outward offset of one pixel at a corner, lengthened along the bisector so both edges move by one pixel.
    private static Vector2 MiterOffset(Vector2 previous, Vector2 at, Vector2 next, float outward)
    {
        var n0 = EdgeNormal(previous, at, outward);
        var n1 = EdgeNormal(at, next, outward);
        var sum = n0 + n1;
        float length = sum.Length();
        if (length < 1e-4f)
            return n0;
        var bisector = sum / length;
        float cos = Vector2.Dot(bisector, n0);
        return bisector * Math.Min(1 / Math.Max(cos, 1e-3f), MaxMiter);
    }

    private static Vector2 EdgeNormal(Vector2 from, Vector2 to, float outward)
    {
        var d = to - from;
        float length = d.Length();
        if (length < 1e-6f)
            return Vector2.Zero;
        // With y down, a positive area runs clockwise on screen and (dy, -dx) points out of it.
        return new Vector2(d.Y, -d.X) / length * outward;
    }
}
