using Quelmora.Engine.Rendering;
using Quelmora.Engine.Ui;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Frame.Wifi;

/// <summary>
/// The Wi-Fi sign: a dot and three arcs with round ends, growing upward from the bottom centre of the element.
/// The first <see cref="Lit"/> arcs (from the dot outward) are drawn in the lit colour, the rest in an opaque dim one.
/// </summary>
public sealed class WifiMark : Graphic
{
    private const int Arcs = 3;
    private const int Segments = 28;
    private const float HalfSpan = MathF.PI / 4;

    private float _lit = Arcs;
    private Color _litColor = Theme.Primary;
    private Color _unlitColor = Color.FromHex("#34436b");

    public WifiMark() => RaycastTarget = false;

    /// <summary>How many arcs are lit; a fraction lights the next arc partly.</summary>
    public float Lit
    {
        get => _lit;
        set => Set(ref _lit, value);
    }

    public Color LitColor
    {
        get => _litColor;
        set => Set(ref _litColor, value);
    }

    public Color UnlitColor
    {
        get => _unlitColor;
        set => Set(ref _unlitColor, value);
    }

    protected override void Draw(in DrawContext ctx)
    {
        var r = ctx.Rect;
        // The rings fit the element: the outer one touches the top, and the arcs' ends stay inside the sides.
        float thickness = r.Height / 8.5f;
        float dot = thickness * 0.8f;
        float step = (r.Height - dot - (thickness / 2)) / Arcs;
        float cx = r.XMin + (r.Width / 2), cy = r.YMin + dot;
        float fringe = 1 / Math.Max(ctx.PixelScale, 1e-3f);

        var dotColor = Effective(LitColor, ctx);
        Disc(ctx, cx, cy, dot, dotColor);
        for (int i = 0; i < Arcs; i++)
        {
            float lit = Math.Clamp(Lit - i, 0, 1);
            var color = Effective(Mix(UnlitColor, LitColor, lit), ctx);
            float middle = dot + (step * (i + 1)) - (thickness / 2);
            Arc(ctx, cx, cy, middle - (thickness / 2), middle + (thickness / 2), fringe, color);
        }
    }

    private static Color Mix(Color a, Color b, float t) =>
        new(a.R + ((b.R - a.R) * t), a.G + ((b.G - a.G) * t), a.B + ((b.B - a.B) * t), a.A + ((b.A - a.A) * t));

    // A ring sector centred on straight up, with soft inner and outer edges and a round cap at each end.
    private static void Arc(in DrawContext ctx, float cx, float cy, float inner, float outer, float fringe, Color color)
    {
        if (color.A <= 0)
            return;
        var clear = color.WithAlpha(0);
        Span<Vertex> vertices = stackalloc Vertex[(Segments + 1) * 4];
        Span<int> indices = stackalloc int[Segments * 18];
        float[] radii = [inner - fringe, inner, outer, outer + fringe];
        int v = 0;
        for (int s = 0; s <= Segments; s++)
        {
            float angle = (MathF.PI / 2) - HalfSpan + (2 * HalfSpan * s / Segments);
            float cos = MathF.Cos(angle), sin = MathF.Sin(angle);
            for (int k = 0; k < 4; k++)
            {
                var (x, y) = ctx.LocalToPixel.Apply(cx + (cos * radii[k]), cy + (sin * radii[k]));
                vertices[v++] = new Vertex(x, y, k is 1 or 2 ? color : clear);
            }
        }
        int at = 0;
        for (int s = 0; s < Segments; s++)
        {
            int a = s * 4, b = (s + 1) * 4;
            for (int k = 0; k < 3; k++)
            {
                indices[at++] = a + k;
                indices[at++] = b + k;
                indices[at++] = b + k + 1;
                indices[at++] = a + k;
                indices[at++] = b + k + 1;
                indices[at++] = a + k + 1;
            }
        }
        ctx.List.AddTriangles(null, vertices, indices[..at]);

        float capRadius = (outer - inner) / 2, middle = (outer + inner) / 2;
        foreach (float angle in (ReadOnlySpan<float>)[(MathF.PI / 2) - HalfSpan, (MathF.PI / 2) + HalfSpan])
            Disc(ctx, cx + (MathF.Cos(angle) * middle), cy + (MathF.Sin(angle) * middle), capRadius, color);
    }

    // The rounded-rectangle fill works top-down (y grows downward), so the disc is given in that frame.
    private static void Disc(in DrawContext ctx, float x, float y, float radius, Color color)
    {
        if (color.A <= 0)
            return;
        var flip = Affine2D.Compose(new Affine2D(1, 0, 0, -1, 0, 0), ctx.LocalToPixel);
        ShapeBuilder.FillRoundedRect(ctx.List, flip, x - radius, -y - radius, x + radius, -y + radius, radius, color);
    }
}
