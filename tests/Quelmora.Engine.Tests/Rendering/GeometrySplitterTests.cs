/*
 * Checks how GeometrySplitter cuts one triangle index list into draw calls that stay within a
 * vertex limit and an index limit. Each test builds an index array, lets Split fill a list of
 * GeometryCall values, and compares every call with the indices it covers. A call names a run of
 * indices and the window of vertices that run reaches, while the return value of Split counts the
 * triangles it left out.
 */
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Rendering.Sdl;

namespace Quelmora.Engine.Tests.Rendering;

public sealed class GeometrySplitterTests
{
    // The indices a draw list writes for this many quads, one after another.
    private static int[] QuadIndices(int quads)
    {
        var list = new DrawList();
        for (int q = 0; q < quads; q++)
            list.AddQuad(null, q, 0, q + 1, 1, Color.White);
        return list.Indices.ToArray();
    }

    [Theory]
    [InlineData(1, 4, 6, 1)]
    [InlineData(10, 40, 60, 1)]
    [InlineData(11, 40, 60, 2)]
    [InlineData(25, 40, 60, 3)]
    [InlineData(25, 40, 30, 5)]
    [InlineData(25, 100, 30, 5)]
    public void A_batch_past_the_limits_is_cut_into_calls_that_keep_every_triangle_once(int quads, int maxVertices, int maxIndices, int expectedCalls)
    {
        // The tighter limit decides the count: at 40 vertices and 60 indices a call holds 10
        // quads, so 11 quads need 2 calls, while at 30 indices it holds 5, so 25 quads need 5
        // calls whatever the vertex limit.
        var indices = QuadIndices(quads);
        var calls = new List<GeometryCall>();

        int skipped = GeometrySplitter.Split(indices, quads * 4, calls, maxVertices, maxIndices);

        Assert.Equal(0, skipped);
        Assert.Equal(expectedCalls, calls.Count);
        // Index at which the next call has to start, so a gap, an overlap or a reordering between
        // calls fails.
        int next = 0;
        foreach (var call in calls)
        {
            Assert.Equal(next, call.IndexStart);
            Assert.Equal(0, call.IndexCount % 3);
            Assert.InRange(call.IndexCount, 3, maxIndices);
            Assert.InRange(call.VertexCount, 3, maxVertices);
            var run = indices.AsSpan(call.IndexStart, call.IndexCount).ToArray();
            // The vertex window must be tight: it runs from the lowest to the highest index used
            // in the run.
            Assert.Equal(run.Min(), call.FirstVertex);
            Assert.Equal(run.Max() - run.Min() + 1, call.VertexCount);
            next += call.IndexCount;
        }
        Assert.Equal(indices.Length, next);
    }

    [Fact]
    public void A_frame_of_a_million_quads_goes_in_calls_under_the_renderer_limits()
    {
        const int quads = 1_000_000;
        var indices = new int[quads * 6];
        for (int q = 0; q < quads; q++)
        {
            int v = q * 4, i = q * 6;
            (indices[i], indices[i + 1], indices[i + 2]) = (v, v + 1, v + 2);
            (indices[i + 3], indices[i + 4], indices[i + 5]) = (v, v + 2, v + 3);
        }
        var calls = new List<GeometryCall>();

        GeometrySplitter.Split(indices, quads * 4, calls);

        Assert.True(calls.Count > 1);
        Assert.All(calls, c => Assert.InRange(c.VertexCount, 1, GeometrySplitter.MaxVertices));
        Assert.All(calls, c => Assert.InRange(c.IndexCount, 1, GeometrySplitter.MaxIndices));
        Assert.Equal(indices.Length, calls.Sum(c => (long)c.IndexCount));
    }

    [Fact]
    public void Triangles_outside_the_vertices_or_wider_than_a_call_are_left_out_and_counted()
    {
        // Good, out of range, good, spanning more vertices than one call takes, good, and two stray indices.
        int[] indices = [0, 1, 2, 3, 4, 99, 4, 5, 6, 0, 1, 50, 7, 8, 9, 1, 2];
        var calls = new List<GeometryCall>();

        // 99 lies past the 60 vertices and 0, 1, 50 spans 51 of them against a limit of 16, which
        // gives 2 skipped; the stray pair at the end is not counted. A call covers adjacent
        // indices, so each skipped triangle also ends the run before it.
        int skipped = GeometrySplitter.Split(indices, 60, calls, maxVertices: 16, maxIndices: 30);

        Assert.Equal(2, skipped);
        Assert.Equal(
            [new GeometryCall(0, 3, 0, 3), new GeometryCall(6, 3, 4, 3), new GeometryCall(12, 3, 7, 3)],
            calls);
    }
}
