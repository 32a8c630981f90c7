namespace Quelmora.Engine.Rendering.Sdl;

/// <summary>
/// Cuts a batch into geometry calls that each stay under a vertex and an index count the renderer takes.
/// SDL sizes a call's buffers in 32-bit byte counts, so one call with tens of millions of vertices overflows.
/// </summary>
internal static class GeometrySplitter
{
    /// <summary>Most vertices one call passes: 2 MB of vertices, far from any overflow.</summary>
    public const int MaxVertices = 1 << 16;

    /// <summary>Most indices one call passes: as many quads as <see cref="MaxVertices"/> hold.</summary>
    public const int MaxIndices = MaxVertices / 4 * 6;

    /// <summary>
    /// Appends to <paramref name="calls"/> the runs of whole triangles of <paramref name="indices"/>, in order, each with
    /// at most <paramref name="maxIndices"/> indices and a vertex range of at most <paramref name="maxVertices"/>.
    /// Returns how many triangles were left out because they refer to a vertex outside 0 ..
    /// <paramref name="vertexCount"/> or span more than <paramref name="maxVertices"/> alone; trailing indices
    /// that make no whole triangle are left out too.
    /// </summary>
    public static int Split(ReadOnlySpan<int> indices, int vertexCount, List<GeometryCall> calls,
        int maxVertices = MaxVertices, int maxIndices = MaxIndices)
    {
        ArgumentNullException.ThrowIfNull(calls);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxVertices, 3);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxIndices, 3);

        int skipped = 0;
        int start = 0, count = 0, min = int.MaxValue, max = -1;
        int whole = indices.Length - (indices.Length % 3);
        for (int t = 0; t < whole; t += 3)
        {
            int a = indices[t], b = indices[t + 1], c = indices[t + 2];
            int tmin = Math.Min(a, Math.Min(b, c)), tmax = Math.Max(a, Math.Max(b, c));
            if (tmin < 0 || tmax >= vertexCount || tmax - tmin >= maxVertices)
            {
                Close(calls, start, count, min, max);
                (start, count, min, max) = (t + 3, 0, int.MaxValue, -1);
                skipped++;
                continue;
            }
            int nmin = Math.Min(min, tmin), nmax = Math.Max(max, tmax);
            if (count > 0 && (count + 3 > maxIndices || nmax - nmin >= maxVertices))
            {
                Close(calls, start, count, min, max);
                (start, count, nmin, nmax) = (t, 0, tmin, tmax);
            }
            count += 3;
            (min, max) = (nmin, nmax);
        }
        Close(calls, start, count, min, max);
        return skipped;
    }

    private static void Close(List<GeometryCall> calls, int start, int count, int min, int max)
    {
        if (count > 0)
            calls.Add(new GeometryCall(start, count, min, max - min + 1));
    }
}
