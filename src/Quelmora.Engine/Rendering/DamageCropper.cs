using System.Numerics;

namespace Quelmora.Engine.Rendering;

/// <summary>
/// Cuts a frame's geometry down to a few rectangles, so mending those parts of a kept frame draws only them: each
/// triangle is clipped to each rectangle (and to its batch's clip) in geometry, colours and texture coordinates
/// interpolated along the cut, which draws the same pixels a scissor would without a clip change per rectangle.
/// The rectangles must not overlap, or blended geometry would be drawn twice where they do.
/// </summary>
public sealed class DamageCropper
{
    // A triangle clipped by four edges has at most seven corners.
    private const int MaxCorners = 8;

    private readonly Vertex[] _polygon = new Vertex[MaxCorners];
    private readonly Vertex[] _scratch = new Vertex[MaxCorners];
    private readonly int[] _fan = new int[(MaxCorners - 2) * 3];

    /// <summary>Appends to <paramref name="output"/> what of <paramref name="source"/> falls inside <paramref name="rects"/>, in drawing order.</summary>
    public void Crop(DrawList source, IReadOnlyList<PixelRect> rects, DrawList output)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(rects);
        ArgumentNullException.ThrowIfNull(output);
        var vertices = source.Vertices;
        var indices = source.Indices;
        foreach (var batch in source.Batches)
        {
            for (int i = batch.IndexStart; i + 2 < batch.IndexStart + batch.IndexCount; i += 3)
            {
                var a = vertices[indices[i]];
                var b = vertices[indices[i + 1]];
                var c = vertices[indices[i + 2]];
                float x0 = MathF.Min(a.X, MathF.Min(b.X, c.X)), x1 = MathF.Max(a.X, MathF.Max(b.X, c.X));
                float y0 = MathF.Min(a.Y, MathF.Min(b.Y, c.Y)), y1 = MathF.Max(a.Y, MathF.Max(b.Y, c.Y));
                foreach (var rect in rects)
                {
                    var box = batch.Clip is { } clip ? rect.Intersect(clip) : rect;
                    if (box.Width <= 0 || box.Height <= 0 || x1 <= box.X || x0 >= box.Right || y1 <= box.Y || y0 >= box.Bottom)
                        continue;
                    if (x0 >= box.X && x1 <= box.Right && y0 >= box.Y && y1 <= box.Bottom)
                    {
                        // Wholly inside: the triangle as it is.
                        _polygon[0] = a;
                        _polygon[1] = b;
                        _polygon[2] = c;
                        Emit(batch.Texture, 3, output);
                        continue;
                    }
                    _polygon[0] = a;
                    _polygon[1] = b;
                    _polygon[2] = c;
                    int n = 3;
                    n = Clip(_polygon, n, _scratch, Axis.X, box.X, keepAbove: true);
                    n = Clip(_scratch, n, _polygon, Axis.X, box.Right, keepAbove: false);
                    n = Clip(_polygon, n, _scratch, Axis.Y, box.Y, keepAbove: true);
                    n = Clip(_scratch, n, _polygon, Axis.Y, box.Bottom, keepAbove: false);
                    if (n >= 3)
                        Emit(batch.Texture, n, output);
                }
            }
        }
    }

    private enum Axis
    {
        X,
        Y,
    }

    // The polygon in _polygon[0..n) as a fan of triangles.
    private void Emit(Texture? texture, int n, DrawList output)
    {
        int k = 0;
        for (int i = 1; i + 1 < n; i++)
        {
            _fan[k++] = 0;
            _fan[k++] = i;
            _fan[k++] = i + 1;
        }
        output.AddTriangles(texture, _polygon.AsSpan(0, n), _fan.AsSpan(0, k));
    }

    // One Sutherland-Hodgman step against the line axis = edge: keeps the side above it or below it.
    private static int Clip(Vertex[] input, int count, Vertex[] output, Axis axis, float edge, bool keepAbove)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var p = input[i];
            var q = input[(i + 1) % count];
            float dp = Side(p, axis, edge, keepAbove), dq = Side(q, axis, edge, keepAbove);
            if (dp >= 0)
                output[n++] = p;
            if ((dp >= 0) != (dq >= 0))
                output[n++] = Lerp(p, q, dp / (dp - dq), axis, edge);
        }
        return n;
    }

    private static float Side(in Vertex v, Axis axis, float edge, bool keepAbove)
    {
        float d = (axis == Axis.X ? v.X : v.Y) - edge;
        return keepAbove ? d : -d;
    }

    // The point a share t of the way from p to q, placed exactly on the cut so neighbouring rectangles meet.
    private static Vertex Lerp(in Vertex p, in Vertex q, float t, Axis axis, float edge)
    {
        var c0 = new Vector4(p.Color.R, p.Color.G, p.Color.B, p.Color.A);
        var c1 = new Vector4(q.Color.R, q.Color.G, q.Color.B, q.Color.A);
        var c = Vector4.Lerp(c0, c1, t);
        return new Vertex(
            axis == Axis.X ? edge : p.X + ((q.X - p.X) * t),
            axis == Axis.Y ? edge : p.Y + ((q.Y - p.Y) * t),
            new Color(c.X, c.Y, c.Z, c.W),
            p.U + ((q.U - p.U) * t),
            p.V + ((q.V - p.V) * t));
    }
}
