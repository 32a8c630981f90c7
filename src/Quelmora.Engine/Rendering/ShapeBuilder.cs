namespace Quelmora.Engine.Rendering;

/// <summary>
/// Geometry for the shapes the UI draws, added to a <see cref="DrawList"/> in output pixels.
/// The renderer does no antialiasing, so rounded shapes carry a fringe band (one pixel wide by default)
/// that fades to transparent across their outline: the outline itself sits at half coverage.
/// Overloads taking an <see cref="Affine2D"/> draw a rectangle given in an element's local units through
/// its element-to-pixel transform; their fringe stays in output pixels whatever the scale.
/// </summary>
public static class ShapeBuilder
{
    /// <summary>Fills an axis-aligned rectangle with one colour (hard edges: rectangles sit on pixel edges).</summary>
    public static void FillRect(DrawList list, float x0, float y0, float x1, float y1, Color color)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.AddQuad(null, x0, y0, x1, y1, color);
    }

    /// <summary>Fills a rectangle from top colour to bottom colour (backgrounds).</summary>
    public static void FillGradientRect(DrawList list, float x0, float y0, float x1, float y1, Color top, Color bottom)
    {
        ArgumentNullException.ThrowIfNull(list);
        list.AddQuad(null, new Vertex(x0, y0, top), new Vertex(x1, y0, top), new Vertex(x1, y1, bottom), new Vertex(x0, y1, bottom));
    }

    /// <summary>
    /// Adds a quad for the local rectangle (<paramref name="x0"/>, <paramref name="y0"/>)–(<paramref name="x1"/>,
    /// <paramref name="y1"/>) mapped through <paramref name="transform"/>; a null texture draws the colour alone.
    /// </summary>
    public static void AddTransformedQuad(DrawList list, Texture? texture, in Affine2D transform,
        float x0, float y0, float x1, float y1, Color color, float u0 = 0, float v0 = 0, float u1 = 1, float v1 = 1)
    {
        ArgumentNullException.ThrowIfNull(list);
        var (ax, ay) = transform.Apply(x0, y0);
        var (bx, by) = transform.Apply(x1, y0);
        var (cx, cy) = transform.Apply(x1, y1);
        var (dx, dy) = transform.Apply(x0, y1);
        list.AddQuad(texture,
            new Vertex(ax, ay, color, u0, v0),
            new Vertex(bx, by, color, u1, v0),
            new Vertex(cx, cy, color, u1, v1),
            new Vertex(dx, dy, color, u0, v1));
    }

    /// <summary>Fills a local rectangle mapped through <paramref name="transform"/> with one colour (hard edges).</summary>
    public static void AddTransformedQuad(DrawList list, in Affine2D transform, float x0, float y0, float x1, float y1, Color color)
        => AddTransformedQuad(list, null, transform, x0, y0, x1, y1, color);

    /// <summary>
    /// Fills a rounded rectangle with smooth edges. The radius is clamped to half the smaller side
    /// (a larger one makes a pill); a radius of 0 gives square corners with smooth edges.
    /// </summary>
    public static void FillRoundedRect(DrawList list, float x0, float y0, float x1, float y1, float radius, Color color,
        float fringe = 1f)
        => FillRoundedRect(list, Affine2D.Identity, x0, y0, x1, y1, radius, color, fringe);

    /// <summary>Fills a rounded rectangle given in local units, drawn through <paramref name="transform"/>.</summary>
    public static void FillRoundedRect(DrawList list, in Affine2D transform, float x0, float y0, float x1, float y1,
        float radius, Color color, float fringe = 1f)
        => FillRoundedRect(list, transform, x0, y0, x1, y1, radius, color, color, fringe);

    /// <summary>
    /// Fills a rounded rectangle in local units with a vertical gradient: <paramref name="atTop"/> at the smaller
    /// local y, <paramref name="atBottom"/> at the larger.
    /// </summary>
    public static void FillRoundedRect(DrawList list, in Affine2D transform, float x0, float y0, float x1, float y1,
        float radius, Color atTop, Color atBottom, float fringe = 1f)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (!RoundedRectShape.TryCreate(transform, x0, y0, x1, y1, radius, fringe, out var shape))
            return;

        int n = shape.PointsPerRing;
        Span<float> cos = stackalloc float[shape.Segments + 1];
        Span<float> sin = stackalloc float[shape.Segments + 1];
        RoundedRectShape.FillArc(cos, sin);

        float hx = shape.HalfFringeX, hy = shape.HalfFringeY, r = shape.Radius;
        Span<Vertex> vertices = stackalloc Vertex[n * 2];
        // Opaque inner outline half a fringe inside the edge, transparent outer outline half a fringe outside.
        shape.Ring(vertices[..n], transform, -hx, -hy, MathF.Max(0, r - hx), MathF.Max(0, r - hy), cos, sin, atTop, atBottom);
        if (shape.HasFringe)
            shape.Ring(vertices[n..], transform, hx, hy, r + hx, r + hy, cos, sin, atTop.WithAlpha(0), atBottom.WithAlpha(0));

        Span<int> indices = stackalloc int[(3 * (n - 2)) + (6 * n)];
        int at = 0;
        for (int i = 1; i < n - 1; i++)
        {
            indices[at++] = 0;
            indices[at++] = i;
            indices[at++] = i + 1;
        }
        if (shape.HasFringe)
        {
            at = AddStrip(indices, at, 0, n, n);
            list.AddTriangles(null, vertices, indices[..at]);
        }
        else
        {
            list.AddTriangles(null, vertices[..n], indices[..at]);
        }
    }

    /// <summary>
    /// Strokes the border of a rounded rectangle with smooth edges. The band lies inside the rectangle:
    /// for an outline outside an element (a focus ring), pass the element's rectangle grown by the
    /// thickness and its radius plus the thickness. Bands thinner than the fringe fade instead of vanishing.
    /// </summary>
    public static void StrokeRoundedRect(DrawList list, float x0, float y0, float x1, float y1, float radius,
        float thickness, Color color, float fringe = 1f)
        => StrokeRoundedRect(list, Affine2D.Identity, x0, y0, x1, y1, radius, thickness, color, fringe);

    /// <summary>Strokes a rounded rectangle given in local units (thickness too), drawn through <paramref name="transform"/>.</summary>
    public static void StrokeRoundedRect(DrawList list, in Affine2D transform, float x0, float y0, float x1, float y1,
        float radius, float thickness, Color color, float fringe = 1f)
    {
        ArgumentNullException.ThrowIfNull(list);
        if (!(thickness > 0) || !RoundedRectShape.TryCreate(transform, x0, y0, x1, y1, radius, fringe, out var shape))
            return;

        float hx = shape.HalfFringeX, hy = shape.HalfFringeY, r = shape.Radius;
        float tx = thickness, ty = thickness;
        var solid = color;
        // A band thinner than the fringe keeps the fringe's width and fades by the coverage it lacks.
        float thinnestPixels = thickness * MathF.Min(shape.ScaleX, shape.ScaleY);
        if (thinnestPixels < shape.FringePixels)
        {
            solid = color.WithAlpha(color.A * thinnestPixels / shape.FringePixels);
            tx = 2 * hx;
            ty = 2 * hy;
        }
        var clear = color.WithAlpha(0);

        int n = shape.PointsPerRing;
        Span<float> cos = stackalloc float[shape.Segments + 1];
        Span<float> sin = stackalloc float[shape.Segments + 1];
        RoundedRectShape.FillArc(cos, sin);

        // Four outlines from the outside in: transparent, opaque, opaque, transparent.
        Span<Vertex> vertices = stackalloc Vertex[n * 4];
        shape.Ring(vertices[..n], transform, hx, hy, r + hx, r + hy, cos, sin, clear);
        shape.Ring(vertices.Slice(n, n), transform, -hx, -hy, MathF.Max(0, r - hx), MathF.Max(0, r - hy), cos, sin, solid);
        shape.Ring(vertices.Slice(2 * n, n), transform, hx - tx, hy - ty,
            MathF.Max(0, r - tx + hx), MathF.Max(0, r - ty + hy), cos, sin, solid);
        shape.Ring(vertices.Slice(3 * n, n), transform, -hx - tx, -hy - ty,
            MathF.Max(0, r - tx - hx), MathF.Max(0, r - ty - hy), cos, sin, clear);

        Span<int> indices = stackalloc int[18 * n];
        int at = AddStrip(indices, 0, 0, n, n);
        at = AddStrip(indices, at, n, 2 * n, n);
        at = AddStrip(indices, at, 2 * n, 3 * n, n);
        list.AddTriangles(null, vertices, indices[..at]);
    }

    /// <summary>
    /// Draws <paramref name="texture"/> as nine quads over the target: corners keep their size
    /// (texture pixels times <paramref name="borderScale"/>), edges stretch along one axis, the centre along both.
    /// When the target is smaller than two borders, the borders shrink in proportion.
    /// </summary>
    public static void NineSlice(DrawList list, Texture texture, float x0, float y0, float x1, float y1,
        float left, float top, float right, float bottom, float borderScale, Color color)
        => NineSlice(list, texture, Affine2D.Identity, x0, y0, x1, y1, left, top, right, bottom, borderScale, color);

    /// <summary>Nine-slice over a local rectangle drawn through <paramref name="transform"/>; borders are in local units.</summary>
    public static void NineSlice(DrawList list, Texture texture, in Affine2D transform, float x0, float y0, float x1, float y1,
        float left, float top, float right, float bottom, float borderScale, Color color)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(texture);
        ArgumentOutOfRangeException.ThrowIfNegative(left);
        ArgumentOutOfRangeException.ThrowIfNegative(top);
        ArgumentOutOfRangeException.ThrowIfNegative(right);
        ArgumentOutOfRangeException.ThrowIfNegative(bottom);
        ArgumentOutOfRangeException.ThrowIfNegative(borderScale);
        if (left + right > texture.Width || top + bottom > texture.Height)
            throw new ArgumentException("The borders are wider than the texture.", nameof(texture));

        Span<float> xs = stackalloc float[4];
        Span<float> ys = stackalloc float[4];
        SliceAxis(xs, x0, x1, left * borderScale, right * borderScale);
        SliceAxis(ys, y0, y1, top * borderScale, bottom * borderScale);
        ReadOnlySpan<float> us = [0, left / texture.Width, 1 - (right / texture.Width), 1];
        ReadOnlySpan<float> vs = [0, top / texture.Height, 1 - (bottom / texture.Height), 1];

        for (int row = 0; row < 3; row++)
        {
            if (ys[row + 1] == ys[row])
                continue;
            for (int col = 0; col < 3; col++)
            {
                if (xs[col + 1] == xs[col])
                    continue;
                AddTransformedQuad(list, texture, transform, xs[col], ys[row], xs[col + 1], ys[row + 1], color,
                    us[col], vs[row], us[col + 1], vs[row + 1]);
            }
        }
    }

    // Cut positions along one axis; borders shrink together when they do not fit.
    private static void SliceAxis(Span<float> cuts, float start, float end, float first, float last)
    {
        float length = MathF.Abs(end - start);
        if (first + last > length && first + last > 0)
        {
            float k = length / (first + last);
            first *= k;
            last *= k;
        }
        float dir = end >= start ? 1 : -1;
        cuts[0] = start;
        cuts[1] = start + (dir * first);
        cuts[2] = end - (dir * last);
        cuts[3] = end;
    }

    // Quads between two outlines of equal point count: a[i], b[i], b[i+1], a[i+1] (relative vertex indices).
    private static int AddStrip(Span<int> indices, int at, int a, int b, int n)
    {
        for (int i = 0; i < n; i++)
        {
            int j = i + 1 == n ? 0 : i + 1;
            indices[at++] = a + i;
            indices[at++] = b + i;
            indices[at++] = b + j;
            indices[at++] = a + i;
            indices[at++] = b + j;
            indices[at++] = a + j;
        }
        return at;
    }
}
