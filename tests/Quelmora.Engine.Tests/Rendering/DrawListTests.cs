/*
 * Checks how DrawList turns quads, triangles and clips into vertices, indices and batches. Each
 * test draws into a fresh list and then reads Batches, Vertices and Indices. A batch is a run of
 * indices sharing one texture and one clip, and the helpers at the end print those runs or check
 * that they cover the index buffer in order.
 */
using Quelmora.Engine.Rendering;

namespace Quelmora.Engine.Tests.Rendering;

public sealed class DrawListTests
{
    /// <summary>
    /// Only neighbours merge. In the third case texture a returns after b and gets a batch of its
    /// own, which keeps the drawing order intact.
    /// </summary>
    [Theory]
    [InlineData("- - -", "-:3")]
    [InlineData("a a a", "a:3")]
    [InlineData("- - a a b a -", "-:2 a:2 b:1 a:1 -:1")]
    [InlineData("a b a b", "a:1 b:1 a:1 b:1")]
    public void Consecutive_quads_with_one_texture_share_a_batch_and_a_texture_change_starts_the_next(string drawn, string batches)
    {
        using var a = new Texture(4, 4, name: "a");
        using var b = new Texture(4, 4, name: "b");
        var list = new DrawList();
        foreach (string name in drawn.Split(' '))
            list.AddQuad(name switch { "a" => a, "b" => b, _ => null }, 0, 0, 10, 10, Color.White);

        Assert.Equal(batches, Describe(list));
        AssertBatchesTileTheIndices(list);
    }

    [Fact]
    public void A_clip_change_starts_a_batch_and_nested_clips_intersect()
    {
        // The outer clip ends at x = 100 and the inner one spans 50 to 150, so their intersection
        // is 50 wide and keeps the height of 30.
        var outer = new PixelRect(0, 0, 100, 100);
        var inner = new PixelRect(50, 20, 100, 30);
        var list = new DrawList();
        list.AddQuad(null, 0, 0, 10, 10, Color.White);
        list.PushClip(outer);
        list.AddQuad(null, 0, 0, 10, 10, Color.White);
        list.AddQuad(null, 0, 0, 10, 10, Color.White);
        list.PushClip(inner);
        list.AddQuad(null, 0, 0, 10, 10, Color.White);
        list.PopClip();
        list.AddQuad(null, 0, 0, 10, 10, Color.White);
        list.PopClip();
        list.AddQuad(null, 0, 0, 10, 10, Color.White);
        // An equal clip pushed again continues the batch before it.
        list.PushClip(new PixelRect(50, 20, 100, 30));
        list.AddQuad(null, 0, 0, 10, 10, Color.White);
        list.PopClip();

        PixelRect? none = null;
        var both = new PixelRect(50, 20, 50, 30);
        Assert.Equal([none, outer, both, outer, none, inner], list.Batches.Select(batch => batch.Clip));
        // Two quads under the outer clip give 12 indices. The last batch carries the whole inner
        // rectangle because no other clip is on the stack by then.
        Assert.Equal([6, 12, 6, 6, 6, 6], list.Batches.Select(batch => batch.IndexCount));
        Assert.Null(list.CurrentClip);
        AssertBatchesTileTheIndices(list);
    }

    [Fact]
    public void Triangles_join_the_batch_of_the_quad_before_with_indices_moved_past_its_vertices()
    {
        var list = new DrawList();
        list.AddQuad(null, 0, 0, 10, 10, Color.White);
        Vertex[] triangle = [new(0, 0, Color.White), new(5, 0, Color.White), new(0, 5, Color.White)];
        list.AddTriangles(null, triangle, [2, 1, 0]);

        Assert.Single(list.Batches);
        // The quad owns vertices 0 to 3, so the triangle's indices 2, 1, 0 are stored as 6, 5, 4.
        Assert.Equal([0, 1, 2, 0, 2, 3, 6, 5, 4], list.Indices.ToArray());
        Assert.Equal(5, list.Vertices[5].X);
    }

    [Fact]
    public void A_list_bigger_than_its_first_buffers_keeps_every_vertex_and_one_batch()
    {
        var list = new DrawList();
        const int quads = 3000;
        for (int i = 0; i < quads; i++)
            list.AddQuad(null, i, 0, i + 1, 1, Color.White);

        Assert.Equal(quads * 4, list.Vertices.Length);
        Assert.Equal(quads * 6, list.Indices.Length);
        // The fourth vertex from the end is the first corner of the last quad, drawn at x = 2999.
        Assert.Equal(quads - 1, list.Vertices[^4].X);
        Assert.Equal((quads * 4) - 1, list.Indices[^1]);
        Assert.Equal(new DrawBatch(null, null, 0, quads * 6), Assert.Single(list.Batches));
    }

    [Fact]
    public void Clear_empties_the_geometry_batches_and_clips()
    {
        var list = new DrawList();
        list.PushClip(new PixelRect(0, 0, 5, 5));
        list.AddQuad(null, 0, 0, 10, 10, Color.White);
        // The clip is deliberately still pushed, so the next quad would inherit it if Clear left
        // the clip stack alone.
        list.Clear();
        list.AddQuad(null, 0, 0, 10, 10, Color.White);

        Assert.Equal(4, list.Vertices.Length);
        Assert.Null(Assert.Single(list.Batches).Clip);
    }

    /// <summary>
    /// Dividing by 6 gives a quad count only for lists made of quads alone.
    /// </summary>
    private static string Describe(DrawList list) =>
        string.Join(' ', list.Batches.Select(b => $"{(b.Texture is { } t ? t.Name : "-")}:{b.IndexCount / 6}"));

    // Batches follow each other without gaps or overlaps and cover every index once.
    private static void AssertBatchesTileTheIndices(DrawList list)
    {
        // The running end of the batches seen so far, which is where the next one has to start.
        int next = 0;
        foreach (var batch in list.Batches)
        {
            Assert.Equal(next, batch.IndexStart);
            next += batch.IndexCount;
        }
        Assert.Equal(list.Indices.Length, next);
    }
}
