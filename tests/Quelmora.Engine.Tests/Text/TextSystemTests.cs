/*
 * Checks text layout, glyph caching and drawing down to the emitted vertices. The tests ask a
 * TextSystem for a layout, pass it to Draw with a transform and a scale, and read the vertices and
 * batches collected in a DrawList. Draw takes its bitmaps from an atlas chosen by pixel size,
 * which is the font size times the scale, so a test must ask GetAtlas for that product. Prewarming
 * is off wherever bitmaps or pages are counted, since it would add glyphs that the text never
 * used.
 */
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Text;

namespace Quelmora.Engine.Tests.Text;

public sealed class TextSystemTests(FontFixture font) : IClassFixture<FontFixture>
{
    /// <summary>
    /// xUnit builds one fixture for the class, so the tests share this face and none of them may
    /// dispose it.
    /// </summary>
    private readonly FontFace _face = font.Face;

    private static TextSettings Settings(float size = 40, float width = 984) => new(size, width, 0);

    [Fact]
    public void The_same_text_and_settings_return_the_cached_layout()
    {
        using var text = new TextSystem(_face, prewarm: false);
        var a = text.Layout("ゲスト", Settings());
        Assert.Same(a, text.Layout("ゲスト", Settings()));
        Assert.NotSame(a, text.Layout("ゲスト", Settings(width: 500)));
        Assert.NotSame(a, text.Layout("ゲスト", Settings() with { Bold = true }));
        Assert.NotSame(a, text.Layout("ゲストさん", Settings()));
        // Four entries remain: the base layout, the narrower one, the bold one and the longer
        // text. The repeated request was a hit and added nothing.
        Assert.Equal(4, text.CachedLayoutCount);
    }

    [Fact]
    public void A_layout_used_every_generation_survives_eviction_and_stale_ones_go()
    {
        using var text = new TextSystem(_face, prewarm: false, layoutCacheCapacity: 2);
        var kept = text.Layout("毎フレーム", Settings());
        var stale = text.Layout("一度だけ", Settings());
        // The kept text is requested again after each new one, so it stays recent, while ten other
        // texts push out the one that is not requested again.
        for (int i = 0; i < 10; i++)
        {
            text.Layout($"その他 {i}", Settings());
            Assert.Same(kept, text.Layout("毎フレーム", Settings()));
        }
        Assert.NotSame(stale, text.Layout("一度だけ", Settings()));
        // The count may exceed the capacity of 2 but must stay within twice that number.
        Assert.InRange(text.CachedLayoutCount, 1, 4);
    }

    [Fact]
    public void Drawing_again_rasterises_nothing_new()
    {
        using var text = new TextSystem(_face, prewarm: false);
        var list = new DrawList();
        var layout = text.Layout("空き容量 本体: 11263MB", Settings());
        text.Draw(list, layout, Affine2D.Identity, 1, Color.White);
        var atlas = text.GetAtlas(40);
        int count = atlas.RasterizedCount;
        // Without this check the comparison below could pass as 0 against 0.
        Assert.True(count > 0);
        text.Draw(list, layout, Affine2D.Identity, 1, Color.White);
        Assert.Equal(count, atlas.RasterizedCount);

        // A new scale is a new pixel size with bitmaps of its own.
        text.Draw(list, layout, Affine2D.Scaling(0.5f, 0.5f), 0.5f, Color.White);
        Assert.Equal(2, text.Atlases.Count);
        // Size 40 at scale 0.5 gives pixel size 20. The same text needs the same set of glyphs, so
        // the counts match.
        Assert.Equal(count, text.GetAtlas(20).RasterizedCount);
    }

    [Fact]
    public void Axis_aligned_quads_sit_on_whole_pixels_at_pen_times_scale()
    {
        using var text = new TextSystem(_face, prewarm: false);
        var list = new DrawList();
        // The fractional dx makes the rounding visible: a pen at X 0 lands at 10.25 and must snap
        // to 10 before the bitmap offset is added.
        const float scale = 0.5f, dx = 10.25f, dy = 20f;
        var layout = text.Layout("本体: 11263MB", Settings());
        text.Draw(list, layout, new Affine2D(scale, 0, 0, scale, dx, dy), scale, Color.White);

        var atlas = text.GetAtlas(20);
        // Spaces get no quad, so they are dropped here to keep glyph i in step with the four
        // vertices that start at i * 4.
        var glyphs = layout.Glyphs.ToArray().Where(g => g.Codepoint != ' ').ToArray();
        var v = list.Vertices;
        Assert.Equal(glyphs.Length * 4, v.Length);
        for (int i = 0; i < glyphs.Length; i++)
        {
            var e = atlas.Get(glyphs[i].Codepoint);
            // Of the four corners, vertex 0 is the top left and vertex 2 the bottom right, so
            // their difference is the quad's size.
            var tl = v[i * 4];
            var br = v[i * 4 + 2];
            Assert.Equal(MathF.Round(glyphs[i].X * scale + dx) + e.OffsetX, tl.X, 3);
            Assert.Equal(MathF.Round(glyphs[i].Y * scale + dy) + e.OffsetY, tl.Y, 3);
            Assert.Equal(e.Width, br.X - tl.X, 3);
            Assert.Equal(e.Height, br.Y - tl.Y, 3);
            Assert.Equal(e.U0, tl.U);
            Assert.Equal(e.V1, br.V);
        }
        Assert.Single(list.Batches);
        Assert.Same(atlas.Pages[0], list.Batches[0].Texture);
    }

    [Fact]
    public void Rotated_text_maps_glyph_corners_through_the_transform()
    {
        using var text = new TextSystem(_face, prewarm: false);
        var list = new DrawList();
        var layout = text.Layout("字", Settings());
        // A quarter turn clockwise on screen (y down): x runs down the screen.
        var m = new Affine2D(0, 1, -1, 0, 100, 100);
        text.Draw(list, layout, m, 1, Color.White);
        var e = text.GetAtlas(40).Get('字');
        var g = layout.Glyphs[0];
        var v = list.Vertices;
        Assert.Equal(4, v.Length);
        // The matrix sends (x, y) to (100 - y, 100 + x). The expected corners are not rounded,
        // because pixel snapping applies only to axis-aligned text.
        var (ax, ay) = m.Apply(g.X + e.OffsetX, g.Y + e.OffsetY);
        var (bx, by) = m.Apply(g.X + e.OffsetX + e.Width, g.Y + e.OffsetY);
        Assert.Equal(ax, v[0].X, 3);
        Assert.Equal(ay, v[0].Y, 3);
        Assert.Equal(bx, v[1].X, 3);
        Assert.Equal(by, v[1].Y, 3);
        Assert.Equal(ax, v[1].X, 3); // the top edge runs straight down
    }

    [Fact]
    public void Glyphs_on_several_pages_draw_in_one_batch_per_page()
    {
        // Twenty different characters at 16 pixels do not fit on one 64-pixel page, which forces
        // the atlas to open more.
        using var text = new TextSystem(_face, pageSize: 64, prewarm: false);
        var list = new DrawList();
        var layout = text.Layout("空容量本体動画削除保存通信料注意一度不要", Settings(size: 16, width: 0));
        text.Draw(list, layout, Affine2D.Identity, 1, Color.White);
        var pages = text.GetAtlas(16).Pages;
        Assert.True(pages.Count > 1);
        Assert.Equal(pages.Count, list.Batches.Count);
        // Distinct textures as well as an equal count prove that the glyphs are grouped by page,
        // even where neighbours in the text sit on different pages.
        Assert.Equal(pages.Count, list.Batches.Select(b => b.Texture).Distinct().Count());
        // Each glyph is a quad of two triangles, so it takes 6 indices. The sum shows that no
        // glyph is lost in the grouping.
        Assert.Equal(layout.Glyphs.Length * 6, list.Batches.Sum(b => b.IndexCount));
    }

    [Fact]
    public void Transparent_or_empty_text_adds_nothing()
    {
        using var text = new TextSystem(_face, prewarm: false);
        var list = new DrawList();
        text.Draw(list, text.Layout("見えない", Settings()), Affine2D.Identity, 1, Color.White.WithAlpha(0));
        text.Draw(list, text.Layout("", Settings()), Affine2D.Identity, 1, Color.White);
        text.Draw(list, text.Layout("   ", Settings()), Affine2D.Identity, 1, Color.White);
        Assert.Equal(0, list.Vertices.Length);
    }

    [Fact]
    public void A_new_pixel_size_is_prewarmed_when_asked()
    {
        using var text = new TextSystem(_face, prewarm: true);
        // Nothing has been laid out or drawn yet, so any glyph found here comes from prewarming
        // alone.
        var atlas = text.GetAtlas(28);
        Assert.True(atlas.Contains('あ') && atlas.Contains('A') && atlas.Contains('。'));
    }

    [Fact]
    public void Measure_width_agrees_with_the_layout()
    {
        using var text = new TextSystem(_face, prewarm: false);
        float w = text.MeasureWidth("空き容量 本体: 11263MB", 32, bold: true);
        // Width 0 sets no wrapping limit, so the layout is a single line whose width can be
        // compared with the measured one.
        Assert.Equal(w, text.Layout("空き容量 本体: 11263MB", new TextSettings(32, 0, 0, Bold: true)).Width, 3);
    }

    [Fact]
    public void Pages_list_every_atlas_and_dispose_releases_them_but_not_a_borrowed_face()
    {
        // There is no using here, because the test disposes the system itself and then inspects
        // what is left.
        var text = new TextSystem(_face, prewarm: false);
        var list = new DrawList();
        var layout = text.Layout("ゲスト", Settings());
        text.Draw(list, layout, Affine2D.Identity, 1, Color.White);
        // Scale 2 asks for pixel size 80 beside 40, so a second atlas with its own page appears
        // although the transform is unchanged.
        text.Draw(list, layout, Affine2D.Identity, 2, Color.White);
        // The list is copied before Dispose so that the pages can still be examined afterwards.
        var pages = text.Pages.ToList();
        Assert.Equal(2, pages.Count);
        text.Dispose();
        Assert.All(pages, p => Assert.True(p.IsDisposed));
        Assert.True(_face.HasGlyph('ゲ'));
        Assert.Throws<ObjectDisposedException>(() => text.Layout("x", Settings()));
    }

    [Fact]
    public void The_default_system_owns_the_bundled_font()
    {
        var text = TextSystem.CreateDefault();
        var face = text.Face;
        Assert.True(face.HasGlyph('空'));
        text.Dispose();
        // Unlike a face passed in by the caller, this one is disposed together with the system.
        Assert.Throws<ObjectDisposedException>(() => face.GetGlyphIndex(0x4E00));
    }
}
