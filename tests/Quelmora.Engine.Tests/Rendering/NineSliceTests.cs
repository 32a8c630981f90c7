/*
 * Checks the geometry that ShapeBuilder.NineSlice adds to a DrawList, always with a 30×24 texture.
 * Quads reads the vertices back as position and texture rectangles, which are compared within
 * tolerances to rectangles built from expected cut lines. The cases cover stretching, scaled and
 * shrunken borders, a transform, borders that exactly fill the texture, and arguments that must be
 * refused.
 */
using Quelmora.Engine.Rendering;

namespace Quelmora.Engine.Tests.Rendering;

public sealed class NineSliceTests
{
    // 30×24 texture with borders left 10, top 6, right 5, bottom 8.
    private static readonly float[] Us = [0, 10f / 30, 25f / 30, 1];
    /// <summary>
    /// Right and bottom cuts are measured from the far edge: 30 - 5 = 25 and 24 - 8 = 16.
    /// </summary>
    private static readonly float[] Vs = [0, 6f / 24, 16f / 24, 1];

    /// <summary>
    /// In the first case the x cuts are 100 + 10 and 300 - 5; with a scale of 2 they become 100 +
    /// 20 and 300 - 10. Each axis shrinks on its own: in the last case a height of 7 against
    /// borders of 6 + 8 halves them to 3 and 4, while the width scales by 5/15.
    /// </summary>
    [Theory]
    // Room for the borders: corners keep their texel size (times the border scale), the middle stretches.
    [InlineData(200f, 100f, 1f, new[] { 100f, 110f, 295f, 300f }, new[] { 50f, 56f, 142f, 150f })]
    [InlineData(200f, 100f, 2f, new[] { 100f, 120f, 290f, 300f }, new[] { 50f, 62f, 134f, 150f })]
    // Narrower than left + right (15): both shrink by 10/15 and the middle column disappears.
    [InlineData(10f, 100f, 1f, new[] { 100f, 106.6667f, 106.6667f, 110f }, new[] { 50f, 56f, 142f, 150f })]
    // Smaller than both pairs of borders.
    [InlineData(5f, 7f, 1f, new[] { 100f, 103.3333f, 103.3333f, 105f }, new[] { 50f, 53f, 53f, 57f })]
    public void Nine_slice_keeps_the_corners_stretches_the_rest_and_shrinks_borders_that_do_not_fit(
        float width, float height, float borderScale, float[] xs, float[] ys)
    {
        using var texture = new Texture(30, 24);
        var list = new DrawList();
        ShapeBuilder.NineSlice(list, texture, 100, 50, 100 + width, 50 + height, 10, 6, 5, 8, borderScale, Color.White);

        var expected = new List<Quad>();
        for (int row = 0; row < 3; row++)
        {
            for (int col = 0; col < 3; col++)
            {
                // Cells without area must not be drawn at all. The third case therefore expects 6
                // quads and the fourth only the 4 corners.
                if (xs[col + 1] - xs[col] > 1e-3f && ys[row + 1] - ys[row] > 1e-3f)
                    expected.Add(new Quad(xs[col], ys[row], xs[col + 1], ys[row + 1], Us[col], Vs[row], Us[col + 1], Vs[row + 1]));
            }
        }
        var actual = Quads(list);
        Assert.Equal(expected.Count, actual.Count);
        for (int i = 0; i < expected.Count; i++)
            Assert.True(expected[i].Near(actual[i]), $"quad {i}: {actual[i]}, expected {expected[i]}");
        Assert.Single(list.Batches);
        Assert.Same(texture, list.Batches[0].Texture);
    }

    [Fact]
    public void Nine_slice_through_a_transform_maps_every_cut()
    {
        using var texture = new Texture(30, 24);
        var list = new DrawList();
        // The order matters: scaling comes first, so the cut at (10, 6) lands on (27, 15).
        // Translating first would put it at (34, 18).
        var m = Affine2D.Compose(Affine2D.Scaling(2, 2), Affine2D.Translation(7, 3));
        ShapeBuilder.NineSlice(list, texture, m, 0, 0, 100, 50, 10, 6, 5, 8, 1, Color.White);

        var quads = Quads(list);
        Assert.Equal(9, quads.Count);
        Assert.True(new Quad(7, 3, 27, 15, 0, 0, Us[1], Vs[1]).Near(quads[0]), quads[0].ToString());
        // Quads come row by row, so index 8 is the bottom-right corner. Its inner cut (95, 42)
        // maps to (197, 87).
        Assert.True(new Quad(197, 87, 207, 103, Us[2], Vs[2], 1, 1).Near(quads[8]), quads[8].ToString());
    }

    /// <summary>
    /// The opposite borders are added up: 20 + 11 exceeds 30 and 13 + 12 exceeds 24, although each
    /// one alone would fit.
    /// </summary>
    [Theory]
    [InlineData(20, 0, 11, 0)]
    [InlineData(0, 13, 0, 12)]
    [InlineData(31, 0, 0, 0)]
    public void Borders_wider_than_the_texture_are_refused(int left, int top, int right, int bottom)
    {
        using var texture = new Texture(30, 24);
        var list = new DrawList();
        Assert.Throws<ArgumentException>(() =>
            ShapeBuilder.NineSlice(list, texture, 0, 0, 100, 100, left, top, right, bottom, 1, Color.White));
        // The check has to come before any vertex is written, so that a refused call leaves the
        // list as it was.
        Assert.True(list.Vertices.IsEmpty);
    }

    [Fact]
    public void Borders_that_fill_the_texture_exactly_stretch_their_seam_across_the_middle()
    {
        using var texture = new Texture(30, 24);
        var list = new DrawList();
        // Borders of 15 + 15 and 12 + 12 equal the texture size and are still allowed. The middle
        // has no texels of its own, but it is 70 pixels wide on the target, so it is drawn from
        // the single coordinate 15/30 = 0.5.
        ShapeBuilder.NineSlice(list, texture, 0, 0, 100, 100, 15, 12, 15, 12, 1, Color.White);
        var quads = Quads(list);
        Assert.Equal(9, quads.Count);
        Assert.Equal(0.5f, quads[4].U0, 1e-5f);
        Assert.Equal(0.5f, quads[4].U1, 1e-5f);
    }

    [Theory]
    [InlineData(-1f, 0f, 1f)]
    [InlineData(0f, -1f, 1f)]
    [InlineData(0f, 0f, -1f)]
    public void Negative_borders_or_scale_are_refused(float left, float top, float borderScale)
    {
        using var texture = new Texture(30, 24);
        // Assert.Throws wants the exact type, so negative values must be reported differently from
        // the plain ArgumentException for borders that are too wide.
        Assert.Throws<ArgumentOutOfRangeException>(() =>
            ShapeBuilder.NineSlice(new DrawList(), texture, 0, 0, 100, 100, left, top, 0, 0, borderScale, Color.White));
    }

    // The quads in drawing order, from their top-left and bottom-right vertices.
    private static List<Quad> Quads(DrawList list)
    {
        var v = list.Vertices;
        Assert.Equal(0, v.Length % 4);
        var quads = new List<Quad>();
        // Relies on four vertices per quad, with the top-left corner first and the bottom-right
        // corner third.
        for (int i = 0; i < v.Length; i += 4)
            quads.Add(new Quad(v[i].X, v[i].Y, v[i + 2].X, v[i + 2].Y, v[i].U, v[i].V, v[i + 2].U, v[i + 2].V));
        return quads;
    }

    private readonly record struct Quad(float X0, float Y0, float X1, float Y1, float U0, float V0, float U1, float V1)
    {
        /// <summary>
        /// Texture coordinates lie between 0 and 1 and need a finer tolerance than positions, whose
        /// expected values are written with four decimals.
        /// </summary>
        public bool Near(Quad o) =>
            Close(X0, o.X0, 1e-3f) && Close(Y0, o.Y0, 1e-3f) && Close(X1, o.X1, 1e-3f) && Close(Y1, o.Y1, 1e-3f)
            && Close(U0, o.U0, 1e-5f) && Close(V0, o.V0, 1e-5f) && Close(U1, o.U1, 1e-5f) && Close(V1, o.V1, 1e-5f);

        private static bool Close(float a, float b, float tolerance) => MathF.Abs(a - b) <= tolerance;
    }
}
