/*
 * Checks GlyphAtlas, which rasterises characters of one font size into texture pages on first use
 * and returns an entry saying where each glyph lies and how to place it. The tests ask for glyphs
 * through Get or Prewarm and then examine the entry, the page pixels and RasterizedCount, which
 * shows whether a request did new work. The font face is shared through the class fixture, while
 * each test makes and disposes its own atlas.
 */
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Text;

namespace Quelmora.Engine.Tests.Text;

public sealed class GlyphAtlasTests(FontFixture font) : IClassFixture<FontFixture>
{
    /// <summary>
    /// No character occurs twice, which the page test needs when it compares RasterizedCount with
    /// the length.
    /// </summary>
    private const string Kanji = "空容量本体動画削除保存通信料注意一度不要足取消決定戻設確認";

    /// <summary>
    /// Owned by the fixture, so tests must not dispose it.
    /// </summary>
    private readonly FontFace _face = font.Face;

    [Fact]
    public void Each_character_is_rasterised_once_per_size()
    {
        using var atlas = new GlyphAtlas(_face, 40);
        var first = atlas.Get('空');
        int count = atlas.RasterizedCount;
        var again = atlas.Get('空');
        Assert.Equal(count, atlas.RasterizedCount);
        Assert.Equal(first, again);
        Assert.True(atlas.Contains('空'));
        // Bold is cached separately, so fetching the regular glyph does not make the bold one
        // available.
        Assert.False(atlas.Contains('空', bold: true));
    }

    [Fact]
    public void A_glyph_is_white_coverage_in_its_page_and_marks_that_region_dirty_with_its_border()
    {
        using var atlas = new GlyphAtlas(_face, 40);
        // Creates the first page, so that there is one to examine before the glyph under test
        // arrives.
        atlas.Get('A');
        var page = atlas.Pages[0];
        // Only the glyphs' boxes are ever drawn: the backend uploads those, not the whole page.
        Assert.True(page.DrawsChangedRegionsOnly);
        // TakeDirty also resets the region. Taking what A left behind here means that the later
        // call reports only the second glyph.
        Assert.NotEqual(new PixelRect(0, 0, page.Width, page.Height), page.TakeDirty());
        var e = atlas.Get('量');

        Assert.Same(page, e.Texture);
        // Texture coordinates are fractions of the page, so multiplying by its size gives pixels;
        // rounding removes the floating point error.
        int x0 = (int)MathF.Round(e.U0 * page.Width), y0 = (int)MathF.Round(e.V0 * page.Height);
        Assert.Equal(e.Width, (int)MathF.Round(e.U1 * page.Width) - x0);
        Assert.Equal(e.Height, (int)MathF.Round(e.V1 * page.Height) - y0);
        int ink = 0;
        for (int y = y0; y < y0 + e.Height; y++)
        {
            for (int x = x0; x < x0 + e.Width; x++)
            {
                // Four bytes to a pixel: colour is white even where nothing is drawn, so filtering
                // at the edges brings in no dark fringe, and the shape is in alpha at offset 3.
                int o = (y * page.Width + x) * 4;
                Assert.Equal(255, page.Pixels[o]);
                Assert.Equal(255, page.Pixels[o + 2]);
                if (page.Pixels[o + 3] > 128)
                    ink++;
            }
        }
        Assert.True(ink > e.Width * e.Height / 10, "the glyph has hardly any ink");
        // The transparent pixel around it, read by filtering at its edges, goes up with it.
        Assert.Equal(new PixelRect(x0 - 1, y0 - 1, e.Width + 2, e.Height + 2), page.TakeDirty());
        // Ideographs stand on the baseline and reach up about an em.
        Assert.InRange(e.OffsetY, -40, -25);
        Assert.InRange(e.Height, 30, 44);
    }

    [Fact]
    public void A_full_page_is_followed_by_a_new_one_without_overlaps()
    {
        // A 64 pixel page has room for only a few glyphs of size 16, so the text is sure to need
        // several pages.
        using var atlas = new GlyphAtlas(_face, 16, pageSize: 64);
        var placed = new List<(Texture Page, PixelRect Rect)>();
        foreach (char c in Kanji)
        {
            var e = atlas.Get(c);
            Assert.NotNull(e.Texture);
            var rect = new PixelRect((int)MathF.Round(e.U0 * 64), (int)MathF.Round(e.V0 * 64), e.Width, e.Height);
            Assert.True(rect.X >= 0 && rect.Y >= 0 && rect.Right <= 64 && rect.Bottom <= 64);
            placed.Add((e.Texture!, rect));
        }
        Assert.True(atlas.Pages.Count > 1);
        Assert.Equal(Kanji.Length, atlas.RasterizedCount);
        for (int i = 0; i < placed.Count; i++)
        {
            for (int j = i + 1; j < placed.Count; j++)
            {
                // Equal coordinates on different pages are no conflict.
                if (!ReferenceEquals(placed[i].Page, placed[j].Page))
                    continue;
                // Boxes may touch: an intersection without width or without height shares no
                // pixels.
                var overlap = placed[i].Rect.Intersect(placed[j].Rect);
                Assert.True(overlap.Width == 0 || overlap.Height == 0, $"{Kanji[i]} overlaps {Kanji[j]}");
            }
        }
        // Earlier entries are still valid after the new pages.
        Assert.Equal(placed[0].Page, atlas.Get(Kanji[0]).Texture);
    }

    [Fact]
    public void Missing_characters_share_one_visible_substitute()
    {
        using var atlas = new GlyphAtlas(_face, 32);
        // The font has neither this Hangul syllable nor the emoji below, so both lookups fall back
        // to the substitute.
        var hangul = atlas.Get(0xD55C);
        // Taken after the first missing character, so the check below shows that the second one
        // reused the substitute and rasterised nothing.
        int count = atlas.RasterizedCount;
        var emoji = atlas.Get(0x1F600);
        Assert.False(hangul.IsEmpty);
        Assert.True(hangul.Width > 8 && hangul.Height > 8);
        Assert.Equal(hangul, emoji);
        Assert.Equal(count, atlas.RasterizedCount);
    }

    [Fact]
    public void Spaces_have_nothing_to_draw()
    {
        using var atlas = new GlyphAtlas(_face, 32);
        Assert.True(atlas.Get(' ').IsEmpty);
        Assert.True(atlas.Get(0x3000).IsEmpty);
        Assert.True(atlas.Get('\t').IsEmpty);
        // Blank characters must not even cause a page to be allocated.
        Assert.Empty(atlas.Pages);
    }

    [Fact]
    public void Bold_glyphs_are_wider_by_the_bold_weight()
    {
        using var atlas = new GlyphAtlas(_face, 48);
        var regular = atlas.Get('体');
        var bold = atlas.Get('体', bold: true);
        Assert.Equal(2, atlas.RasterizedCount);
        Assert.Equal(regular.Width + atlas.BoldWeight, bold.Width);
        Assert.Equal(regular.OffsetX, bold.OffsetX);
        Assert.True(bold.Height >= regular.Height);
        // Offset plus height is the lower edge, so bold glyphs keep their bottom and any extra
        // height goes upwards.
        Assert.Equal(regular.OffsetY + regular.Height, bold.OffsetY + bold.Height);
    }

    [Fact]
    public void Prewarm_covers_ascii_kana_and_cjk_punctuation()
    {
        using var atlas = new GlyphAtlas(_face, 24);
        atlas.Prewarm();
        foreach (char c in "AZaz09~あんアンー、。「」")
            Assert.True(atlas.Contains(c), $"'{c}' was not pre-warmed");
        Assert.False(atlas.Contains('空'));
        int count = atlas.RasterizedCount;
        Assert.InRange(count, 300, 400);
        // A second run finds everything cached, so the count must stand still.
        atlas.Prewarm();
        Assert.Equal(count, atlas.RasterizedCount);
    }

    [Fact]
    public void Disposing_the_atlas_disposes_its_pages()
    {
        // Without a using declaration, since disposal is the step under test; the page is fetched
        // beforehand so it can be examined afterwards.
        var atlas = new GlyphAtlas(_face, 20);
        atlas.Get('字');
        var page = atlas.Pages[0];
        atlas.Dispose();
        Assert.True(page.IsDisposed);
    }
}
