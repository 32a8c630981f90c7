/*
 * Measures overdraw geometrically, without reading pixels. For each batch, Of cuts every triangle
 * to the part of the batch's clip inside the window, using Clip once per edge, and adds up what
 * Area returns. Overlaps are counted each time, so two triangles filling the window give 1.0 and
 * the same pair drawn twice gives 2.0.
 */
using System.Numerics;
using Quelmora.Engine.Rendering;

namespace Quelmora.Benchmarks.Idle;

/// <summary>How many times over a frame's triangles cover the window: their areas inside it and their clip, summed.</summary>
internal static class DrawCoverage
{
    public static double Of(DrawList list, int width, int height)
    {
        var vertices = list.Vertices;
        var indices = list.Indices;
        double area = 0;
        // Each cut adds at most one corner to a convex shape, so a triangle ends with at most 3 +
        // 4 = 7 and 16 places are enough.
        Span<Vector2> polygon = stackalloc Vector2[16];
        Span<Vector2> scratch = stackalloc Vector2[16];
        foreach (var batch in list.Batches)
        {
            var clip = batch.Clip ?? new PixelRect(0, 0, width, height);
            var box = clip.Intersect(new PixelRect(0, 0, width, height));
            if (box.Width <= 0 || box.Height <= 0)
                continue;
            for (int i = batch.IndexStart; i + 2 < batch.IndexStart + batch.IndexCount; i += 3)
            {
                polygon[0] = new Vector2(vertices[indices[i]].X, vertices[indices[i]].Y);
                polygon[1] = new Vector2(vertices[indices[i + 1]].X, vertices[indices[i + 1]].Y);
                polygon[2] = new Vector2(vertices[indices[i + 2]].X, vertices[indices[i + 2]].Y);
                int n = 3;
                // The cuts run left, right, top, bottom, swapping the two buffers. Four cuts, an
                // even number, leave the result in polygon, where Area reads it.
                n = Clip(polygon, n, scratch, p => p.X - box.X);
                n = Clip(scratch, n, polygon, p => box.Right - p.X);
                n = Clip(polygon, n, scratch, p => p.Y - box.Y);
                n = Clip(scratch, n, polygon, p => box.Bottom - p.Y);
                // The sign depends on the winding, so without Abs triangles of opposite winding
                // would cancel out. A triangle cut away entirely adds 0.
                area += Math.Abs(Area(polygon[..n]));
            }
        }
        return area / ((double)width * height);
    }

    // One Sutherland-Hodgman step: keeps the part where inside(p) >= 0.
    private static int Clip(ReadOnlySpan<Vector2> input, int count, Span<Vector2> output, Func<Vector2, float> inside)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var a = input[i];
            var b = input[(i + 1) % count];
            float da = inside(a), db = inside(b);
            if (da >= 0)
                output[n++] = a;
            // The edge crosses the boundary, so the crossing point is added: distances 3 and -1
            // put it 3 / (3 + 1) = 0.75 of the way from a to b. The signs differ, so the divisor
            // is never zero.
            if ((da >= 0) != (db >= 0))
                output[n++] = a + ((b - a) * (da / (da - db)));
        }
        return n;
    }

    /// <summary>
    /// Shoelace formula, signed by winding: (0,0), (4,0), (0,3) sums to 12 and gives 6, and the
    /// reverse order gives -6.
    /// </summary>
    private static double Area(ReadOnlySpan<Vector2> p)
    {
        double sum = 0;
        for (int i = 0; i < p.Length; i++)
        {
            var a = p[i];
            var b = p[(i + 1) % p.Length];
            sum += (a.X * b.Y) - (a.Y * b.X);
        }
        return sum / 2;
    }
}
