/*
 * Checks the triangles ShapeBuilder appends to a DrawList for filled, gradient and stroked rounded
 * rectangles. Some tests read the vertices directly, mapping them back to local space or comparing
 * two lists vertex for vertex. The others draw the list through TestRaster and compare the alpha
 * of chosen pixels with a value worked out from the geometry. Each test builds its own lists, so
 * nothing carries over from one to the next.
 */
using Quelmora.Engine.Rendering;

namespace Quelmora.Engine.Tests.Rendering;

public sealed class ShapeBuilderTests
{
    private static readonly Color Red = new(1, 0, 0);
    private static readonly Color Blue = new(0, 0, 1);

    [Theory]
    [InlineData(1f, 1f, 0f, 1f)]
    [InlineData(2f, 2f, 0f, 1f)]
    [InlineData(0.5f, 0.5f, 0f, 1f)]
    [InlineData(3f, 1f, 0f, 1f)]
    [InlineData(1.5f, 1.5f, 30f, 1f)]
    [InlineData(2f, 0.75f, -45f, 2f)]
    [InlineData(1f, 1f, 0f, 0f)]
    public void Filled_rounded_rect_lies_between_an_opaque_outline_inside_and_a_clear_one_outside_its_edge(
        float sx, float sy, float degrees, float fringe)
    {
        // Scaling comes first, along the local axes, and rotation and translation keep lengths.
        // That is why the fringe can be converted to local units by dividing by sx and sy alone,
        // whatever the angle.
        var m = Affine2D.Compose(Affine2D.Compose(Affine2D.Scaling(sx, sy), Affine2D.Rotation(degrees)), Affine2D.Translation(200, 150));
        var list = new DrawList();
        ShapeBuilder.FillRoundedRect(list, m, 10, 20, 70, 50, 8, Color.White, fringe);

        Assert.True(m.TryInvert(out var toLocal));
        var opaque = new List<(float X, float Y)>();
        var clear = new List<(float X, float Y)>();
        foreach (var v in list.Vertices)
        {
            // Vertices carry only the two ends of the ramp. The partial alphas come from
            // interpolation between the two outlines, so a value in between would mean a third
            // outline.
            Assert.True(v.Color.A is 0 or 1, $"vertex alpha {v.Color.A}");
            (v.Color.A == 1 ? opaque : clear).Add(toLocal.Apply(v.X, v.Y));
        }

        // Half the fringe, in local units along each axis: one output pixel in all.
        float hx = fringe / 2 / sx, hy = fringe / 2 / sy;
        // With scale (2, 0.75) and a fringe of 2, hx is 0.5 and hy is 1.333, so the opaque outline
        // spans 10.5 to 69.5 across and 21.333 to 48.667 down.
        AssertBounds(opaque, 10 + hx, 20 + hy, 70 - hx, 50 - hy);
        // Without a fringe the opaque outline lies on the edge itself, as hx and hy are 0, and a
        // clear outline would only add triangles of no area.
        if (fringe == 0)
        {
            Assert.Empty(clear);
        }
        else
        {
            // Equal counts pair each opaque point with a clear one, and also rule out an extra
            // opaque vertex such as a centre point.
            Assert.Equal(opaque.Count, clear.Count);
            AssertBounds(clear, 10 - hx, 20 - hy, 70 + hx, 50 + hy);
        }
    }

    /// <summary>
    /// Expected coverage is 0.5 plus the distance inside the outline divided by the fringe, clamped
    /// to 0 and 1. With a fringe of 2, pixel 19 is 0.75 px outside and gives 0.5 - 0.375 = 0.125,
    /// while pixel 20 is 0.25 px inside and gives 0.625. With no fringe the centre is simply in or
    /// out.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 0f, 0.75f, 1f)]
    [InlineData(0.5f, 1f, 0f, 0.75f, 1f)]
    [InlineData(2f, 1f, 0f, 0.75f, 1f)]
    [InlineData(3.7f, 1f, 0f, 0.75f, 1f)]
    [InlineData(2f, 2f, 0.125f, 0.625f, 1f)]
    [InlineData(2f, 0f, 0f, 1f, 1f)]
    public void Fringe_has_its_width_in_output_pixels_whatever_the_scale(
        float scale, float fringe, float outside, float onEdge, float inside)
    {
        // The left outline falls at x = 20.25 px and the right one at 60.75 px, so pixel centres sit a quarter
        // pixel inside the outline in the edge pixels 20 and 60.
        var list = new DrawList();
        // Dividing each coordinate by the scale keeps the output shape the same in all cases, so a
        // difference in coverage can only come from how the fringe is scaled.
        ShapeBuilder.FillRoundedRect(list, Affine2D.Scaling(scale, scale),
            20.25f / scale, 10 / scale, 60.75f / scale, 50 / scale, 4 / scale, Color.White, fringe);
        var raster = TestRaster.Of(list, 80, 60);

        // Halfway between the top at 10 and the bottom at 50, far from the 4 px corners, so only
        // the two vertical sides affect the row.
        const int row = 30;
        Assert.Equal(outside, raster.Coverage(19, row), 0.01f);
        Assert.Equal(onEdge, raster.Coverage(20, row), 0.01f);
        Assert.Equal(inside, raster.Coverage(21, row), 0.01f);
        Assert.Equal(inside, raster.Coverage(59, row), 0.01f);
        Assert.Equal(onEdge, raster.Coverage(60, row), 0.01f);
        Assert.Equal(outside, raster.Coverage(61, row), 0.01f);
    }

    [Theory]
    [InlineData(1f, 10f)]
    [InlineData(2f, 6f)]
    [InlineData(1f, 3f)]
    [InlineData(0.5f, 30f)]
    public void Rounded_corner_is_cut_out_and_shaded_along_its_arc(float scale, float localRadius)
    {
        var list = new DrawList();
        ShapeBuilder.FillRoundedRect(list, Affine2D.Scaling(scale, scale), 10 / scale, 10 / scale, 70 / scale, 50 / scale,
            localRadius, Color.White);
        var raster = TestRaster.Of(list, 80, 60);

        // The radius is given in local units, so the arcs measured here are 10, 12, 3 and 15
        // output pixels.
        float r = localRadius * scale;
        // The corner pixel is empty even for the smallest arc: with r = 3 its centre is 3.54 px
        // from the arc's centre, and 0.5 + 3 - 3.54 is below 0.
        Assert.Equal(0, raster.Coverage(10, 10));
        Assert.Equal(1, raster.Coverage(40, 30), 0.001f);
        int partial = 0;
        for (int y = 10; y < 10 + r; y++)
        {
            for (int x = 10; x < 10 + r; x++)
            {
                // Offset of the pixel centre from the centre of the top-left arc, which lies one
                // radius in from both sides.
                float cx = x + 0.5f - (10 + r), cy = y + 0.5f - (10 + r);
                // A pixel centred on the arc is half covered, and coverage changes by 1 for each
                // pixel of distance across it.
                float expected = Math.Clamp(0.5f + r - MathF.Sqrt((cx * cx) + (cy * cy)), 0, 1);
                float actual = raster.Coverage(x, y);
                // The arc is drawn with straight-sided triangles, so it can only approximate the
                // circle; the margin allows for that.
                Assert.True(MathF.Abs(actual - expected) <= 0.25f, $"pixel ({x}, {y}): coverage {actual}, a circle gives {expected}");
                if (actual is > 0.1f and < 0.9f)
                    partial++;
            }
        }
        Assert.True(partial >= r / 2, $"only {partial} partly covered pixels along a {r} px arc");
    }

    /// <summary>
    /// The rectangle is 40 by 20, so the largest radius is 10. Fill and stroke go into the same
    /// list, and comparing vertices and indices exactly shows that an oversized, negative or NaN
    /// radius gives the very geometry of its clamped value.
    /// </summary>
    [Theory]
    [InlineData(1000f, 10f)]
    [InlineData(10.5f, 10f)]
    [InlineData(-4f, 0f)]
    [InlineData(float.NaN, 0f)]
    public void Radius_is_clamped_to_half_the_smaller_side_and_to_zero(float radius, float effective)
    {
        var asked = new DrawList();
        var clamped = new DrawList();
        ShapeBuilder.FillRoundedRect(asked, 10, 10, 50, 30, radius, Color.White);
        ShapeBuilder.FillRoundedRect(clamped, 10, 10, 50, 30, effective, Color.White);
        ShapeBuilder.StrokeRoundedRect(asked, 10, 10, 50, 30, radius, 2, Color.White);
        ShapeBuilder.StrokeRoundedRect(clamped, 10, 10, 50, 30, effective, 2, Color.White);
        Assert.Equal(clamped.Vertices.ToArray(), asked.Vertices.ToArray());
        Assert.Equal(clamped.Indices.ToArray(), asked.Indices.ToArray());
    }

    /// <summary>
    /// The height of 20 limits the radius to 10, which turns each end into a half circle centred on
    /// y = 20.
    /// </summary>
    [Fact]
    public void Pill_ends_are_round()
    {
        var list = new DrawList();
        ShapeBuilder.FillRoundedRect(list, 10, 10, 70, 30, 1000, Color.White);
        var raster = TestRaster.Of(list, 80, 40);
        Assert.Equal(0, raster.Coverage(10, 10));
        Assert.Equal(0, raster.Coverage(69, 29));
        // This pixel sits by the leftmost point of the arc, about 1.5 px inside it. The next one
        // checks the straight top, where a centre half a pixel inside the edge just reaches full
        // coverage.
        Assert.Equal(1, raster.Coverage(11, 19), 0.02f);
        Assert.Equal(1, raster.Coverage(40, 10), 0.02f);
    }

    /// <summary>
    /// The vertices must match in value and in order, so swapped corners may not even change where
    /// the outline starts or which way it runs.
    /// </summary>
    [Fact]
    public void Corners_given_in_either_order_draw_the_same_shape()
    {
        var forward = new DrawList();
        var backward = new DrawList();
        ShapeBuilder.FillRoundedRect(forward, 10, 10, 50, 30, 6, Color.White);
        ShapeBuilder.FillRoundedRect(backward, 50, 30, 10, 10, 6, Color.White);
        Assert.Equal(forward.Vertices.ToArray(), backward.Vertices.ToArray());
    }

    /// <summary>
    /// Covers zero width, zero height, NaN and infinite corners, and scales that collapse the shape
    /// or make it infinite. The three calls share one list, so it stays empty only if each of them
    /// adds nothing.
    /// </summary>
    [Theory]
    [InlineData(10f, 10f, 10f, 30f, 1f)]
    [InlineData(10f, 10f, 30f, 10f, 1f)]
    [InlineData(float.NaN, 10f, 30f, 30f, 1f)]
    [InlineData(10f, 10f, float.PositiveInfinity, 30f, 1f)]
    [InlineData(10f, float.NegativeInfinity, 30f, 30f, 1f)]
    [InlineData(10f, 10f, 30f, 30f, 0f)]
    [InlineData(10f, 10f, 30f, 30f, float.PositiveInfinity)]
    public void Degenerate_rects_and_transforms_add_no_geometry(float x0, float y0, float x1, float y1, float scale)
    {
        var list = new DrawList();
        var m = Affine2D.Scaling(scale, scale);
        ShapeBuilder.FillRoundedRect(list, m, x0, y0, x1, y1, 4, Color.White);
        ShapeBuilder.FillRoundedRect(list, m, x0, y0, x1, y1, 4, Red, Blue);
        ShapeBuilder.StrokeRoundedRect(list, m, x0, y0, x1, y1, 4, 2, Color.White);
        Assert.True(list.Vertices.IsEmpty);
        // A batch without triangles would still be a batch, so none may be opened before the input
        // is checked.
        Assert.Empty(list.Batches);
    }

    /// <summary>
    /// NaN is listed because it compares false with everything, so a plain check for thickness
    /// &lt;= 0 would let it through.
    /// </summary>
    [Theory]
    [InlineData(0f)]
    [InlineData(-1f)]
    [InlineData(float.NaN)]
    public void Stroke_without_thickness_adds_no_geometry(float thickness)
    {
        var list = new DrawList();
        ShapeBuilder.StrokeRoundedRect(list, 10, 10, 50, 30, 4, thickness, Color.White);
        Assert.True(list.Vertices.IsEmpty);
    }

    [Theory]
    [InlineData(1f, 1f, 0f)]
    [InlineData(2f, 2f, 0f)]
    [InlineData(1f, -1f, 60f)]
    public void Gradient_runs_from_the_top_colour_at_the_smaller_local_y_to_the_bottom_colour(float sx, float sy, float dy)
    {
        // The shape covers output pixels (10, 10)–(30, 50) in every case; the third maps local y upward on screen.
        var m = new Affine2D(sx, 0, 0, sy, 0, dy);
        // The output rectangle is mapped back to local space to get the corners to pass in. In the
        // third case output y is 60 minus local y, so 10 becomes 50 and 50 becomes 10: the corners
        // arrive swapped and the top colour belongs at the bottom of the screen.
        Assert.True(m.TryInvert(out var toLocal));
        var (lx0, ly0) = toLocal.Apply(10, 10);
        var (lx1, ly1) = toLocal.Apply(30, 50);
        float top = MathF.Min(ly0, ly1), bottom = MathF.Max(ly0, ly1);
        var list = new DrawList();
        ShapeBuilder.FillRoundedRect(list, m, lx0, ly0, lx1, ly1, 2, Red, Blue);
        var raster = TestRaster.Of(list, 40, 60);

        for (int y = 10; y < 50; y++)
        {
            float t = (toLocal.Apply(20.5f, y + 0.5f).Y - top) / (bottom - top);
            var c = raster[20, y];
            // Full alpha means nothing of the transparent buffer is blended in, so the red and
            // blue read below are the gradient's own.
            Assert.Equal(1, c.A, 0.001f);
            Assert.True(MathF.Abs(c.R - (1 - t)) < 0.01f && MathF.Abs(c.B - t) < 0.01f, $"row {y}: {c}, expected {t:0.000} of the way down");
        }
        // Names the screen row outright, without the inverse transform the loop relies on. The
        // first row is 0.0125 of the way down, so its red is about 0.99.
        Assert.True(raster[20, sy > 0 ? 10 : 49].R > 0.95f, "the top colour is not at the smaller local y");
        Assert.True(raster[20, sy > 0 ? 49 : 10].B > 0.95f, "the bottom colour is not at the larger local y");
    }

    [Theory]
    [InlineData(1f, 0.25f)]
    [InlineData(1f, 0.5f)]
    [InlineData(2f, 0.25f)]
    [InlineData(0.5f, 1f)]
    [InlineData(1f, 1f)]
    [InlineData(1f, 3f)]
    [InlineData(0.5f, 6f)]
    public void Stroke_covers_its_thickness_across_the_edge_and_thin_bands_fade_instead_of_vanishing(float scale, float thickness)
    {
        var list = new DrawList();
        // Position and radius are divided by the scale but the thickness is not, so the band is
        // thickness * scale pixels wide on output.
        ShapeBuilder.StrokeRoundedRect(list, Affine2D.Scaling(scale, scale), 10 / scale, 10 / scale, 70 / scale, 50 / scale,
            6 / scale, thickness, Color.White);
        var raster = TestRaster.Of(list, 80, 60);

        float pixels = thickness * scale;
        float sum = 0, peak = 0;
        // The shape runs from 10 to 70, so these columns cross the left band only.
        for (int x = 0; x < 40; x++)
        {
            sum += raster.Coverage(x, 30);
            peak = MathF.Max(peak, raster.Coverage(x, 30));
        }
        // The coverage along the row adds up to the band's width in pixels. A 0.25 px band must
        // total 0.25 and peak at 0.25, faint but present; a 1 px band has sum and peak both 1, so
        // it fills one column instead of being split over two.
        Assert.Equal(pixels, sum, 0.02f);
        Assert.Equal(MathF.Min(1, pixels), peak, 0.01f);
        Assert.Equal(0, raster.Coverage(40, 30));
    }

    /// <summary>
    /// Compares only the extremes, which is enough for a rounded rectangle because its straight
    /// sides reach them. Min throws on an empty list, so a missing outline fails as well. The
    /// tolerance absorbs rounding from mapping points out and back.
    /// </summary>
    private static void AssertBounds(List<(float X, float Y)> points, float left, float top, float right, float bottom)
    {
        const float tolerance = 1e-3f;
        Assert.Equal(left, points.Min(p => p.X), tolerance);
        Assert.Equal(top, points.Min(p => p.Y), tolerance);
        Assert.Equal(right, points.Max(p => p.X), tolerance);
        Assert.Equal(bottom, points.Max(p => p.Y), tolerance);
    }
}
