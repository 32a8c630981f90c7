/*
 * Checks that DamageCropper cuts a draw list down to a set of rectangles without changing what is
 * seen inside them. The first test draws the whole list and the cropped one in software and
 * compares them pixel by pixel, which covers the geometry, colours and blending together. The
 * others read the cropped vertices and batches directly, to check texture coordinates, clips and
 * the removal of geometry that lies outside.
 */
using Quelmora.Engine.Rendering;

namespace Quelmora.Engine.Tests.Rendering;

public sealed class DamageCropperTests
{
    private const int Size = 64;

    [Fact]
    public void Cropped_geometry_draws_what_the_whole_does_inside_the_rectangles_and_nothing_outside()
    {
        var list = new DrawList();
        // A gradient quad under two overlapping blended triangles at fractional places.
        list.AddQuad(null, new Vertex(2.3f, 3.1f, new Color(1, 0, 0, 1)), new Vertex(60.2f, 3.1f, new Color(0, 1, 0, 1)),
            new Vertex(60.2f, 58.7f, new Color(0, 0, 1, 1)), new Vertex(2.3f, 58.7f, new Color(1, 1, 0, 1)));
        list.AddTriangles(null, [new Vertex(5.5f, 40.25f, new Color(1, 1, 1, 0.6f)), new Vertex(50.75f, 10.5f, new Color(0, 1, 1, 0.3f)),
            new Vertex(40.1f, 62.9f, new Color(1, 0, 1, 0.9f))], [0, 1, 2]);
        // The index order 0, 2, 1 winds this triangle the opposite way to the one before, so the
        // cutting must work for both directions.
        list.AddTriangles(null, [new Vertex(0, 0, new Color(0, 0, 0, 0.5f)), new Vertex(64, 20, new Color(1, 1, 1, 0.5f)),
            new Vertex(10, 64, new Color(0.5f, 0.5f, 0.5f, 0.5f))], [0, 2, 1]);
        // The rectangles do not overlap, and the third ends exactly at the raster's edge (37 + 27
        // = 64 and 40 + 24 = 64).
        PixelRect[] rects = [new(0, 0, 9, 7), new(20, 13, 17, 21), new(37, 40, 27, 24), new(9, 50, 3, 3)];

        var cropped = new DrawList();
        new DamageCropper().Crop(list, rects, cropped);

        var whole = TestRaster.Of(list, Size, Size);
        var mended = TestRaster.Of(cropped, Size, Size);
        for (int y = 0; y < Size; y++)
        {
            for (int x = 0; x < Size; x++)
            {
                // Right and Bottom are exclusive: the first rectangle, 9 wide, holds x from 0 to
                // 8.
                bool inside = rects.Any(r => x >= r.X && x < r.Right && y >= r.Y && y < r.Bottom);
                var want = inside ? whole[x, y] : Color.Transparent;
                var got = mended[x, y];
                // New corners at the cuts get interpolated colours, so rounding can differ
                // slightly and an exact comparison would be too strict.
                Assert.True(Math.Abs(want.R - got.R) < 1e-3 && Math.Abs(want.G - got.G) < 1e-3 && Math.Abs(want.B - got.B) < 1e-3
                    && Math.Abs(want.A - got.A) < 1e-3, $"pixel {x},{y}: {got} instead of {want}");
            }
        }
    }

    [Fact]
    public void Texture_coordinates_follow_the_cut_and_a_batch_keeps_to_its_clip()
    {
        using var texture = new Texture(4, 4);
        var list = new DrawList();
        // The clip ends at x 30 and the rectangle below starts at x 20, so each of them cuts a
        // different side of the quad.
        list.PushClip(new PixelRect(0, 0, 30, 100));
        list.AddQuad(texture, 10, 10, 50, 50, Color.White);
        list.PopClip();

        var cropped = new DrawList();
        new DamageCropper().Crop(list, [new PixelRect(20, 0, 40, 30)], cropped);

        // Only x 20..30 (the clip) and y 10..30 (the rectangle) are left, a quarter and a half of the quad's way.
        var v = cropped.Vertices.ToArray();
        Assert.All(v, p => Assert.InRange(p.X, 20, 30));
        Assert.All(v, p => Assert.InRange(p.Y, 10, 30));
        Assert.Equal(20, v.Min(p => p.X));
        Assert.Equal(30, v.Max(p => p.Y));
        foreach (var p in v)
        {
            // The quad starts at 10 and is 40 wide, so a corner cut at x 20 must have U = 10 / 40
            // = 0.25. Keeping the old coordinate would squeeze the texture into the smaller piece.
            Assert.Equal((p.X - 10) / 40, p.U, 5);
            Assert.Equal((p.Y - 10) / 40, p.V, 5);
        }
        Assert.All(cropped.Batches, b => Assert.Same(texture, b.Texture));
        // The clip has been worked into the vertices, so the batches no longer carry one.
        Assert.All(cropped.Batches, b => Assert.Null(b.Clip));
    }

    [Fact]
    public void Geometry_outside_every_rectangle_is_left_out()
    {
        var list = new DrawList();
        list.AddQuad(null, 0, 0, 10, 10, Color.White);
        list.AddQuad(null, 40, 40, 50, 50, Color.White);

        var cropped = new DrawList();
        // The rectangle spans 38 to 58 both ways, which holds the quad at 40 to 50 with room to
        // spare and misses the one at 0 to 10.
        new DamageCropper().Crop(list, [new PixelRect(38, 38, 20, 20)], cropped);

        // The second quad lies wholly inside and goes as it is; the first is not drawn.
        Assert.Equal(2, cropped.Indices.Length / 3);
        // This looks at every vertex, not just those the indices use, so the dropped quad must
        // leave no unused corners behind.
        Assert.All(cropped.Vertices.ToArray(), p => Assert.InRange(p.X, 40, 50));
    }
}
