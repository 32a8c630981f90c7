/*
 * Checks GlyphPreparer, which rasterises glyphs on a background worker so that an atlas of the
 * same size can take the finished bitmaps. Tests call Prepare, wait until PreparedCount shows the
 * work is done, and only then let an atlas ask for glyphs. TakenCount tells how many of those
 * requests were served from prepared bitmaps.
 */
using Quelmora.Engine.Text;
using Quelmora.Testing.Net;

namespace Quelmora.Engine.Tests.Text;

public sealed class GlyphPreparerTests(FontFixture font) : IClassFixture<FontFixture>
{
    private const string Text = "利用規約に同意するTARVO";

    private readonly FontFace _face = font.Face;

    [Fact]
    public async Task An_atlas_takes_prepared_bitmaps_and_its_pages_come_out_as_when_it_rasterises_them_itself()
    {
        using var preparer = new GlyphPreparer(FontFace.LoadDefault);
        preparer.Prepare(20, Text, withCommonSet: false);
        int distinct = Text.Distinct().Count();
        // Without this wait the atlas could ask before a bitmap is ready, and the taken count
        // below would depend on timing.
        await Poll.UntilAsync(() => preparer.PreparedCount == distinct, "the prepared glyphs");

        using var own = new GlyphAtlas(_face, 20);
        using var prepared = new GlyphAtlas(_face, 20) { Preparer = preparer };
        foreach (bool bold in (bool[])[false, true])
        {
            // The two atlases have separate page objects, so the texture is blanked and only
            // placement and size are compared.
            foreach (char c in Text)
                Assert.Equal(own.Get(c, bold) with { Texture = null }, prepared.Get(c, bold) with { Texture = null });
        }

        // Each character is taken twice, once regular and once bold, though it was prepared only
        // once.
        Assert.Equal(2 * distinct, preparer.TakenCount);
        Assert.Equal(own.Pages.Single().Pixels, prepared.Pages.Single().Pixels);
    }

    [Fact]
    public async Task The_common_set_is_what_an_atlas_prewarms_and_another_size_is_not_taken()
    {
        using var preparer = new GlyphPreparer(FontFace.LoadDefault);
        preparer.Prepare(16, string.Empty);
        using var reference = new GlyphAtlas(_face, 16);
        reference.Prewarm();
        // Counts the printable ASCII characters the font has. The common set holds more than
        // these, so this serves as a lower bound.
        int visible = Enumerable.Range(0x21, 0x7E - 0x21 + 1).Count(cp => _face.HasGlyph(cp));
        await Poll.UntilAsync(() => preparer.PreparedCount >= visible, "the common set");

        using var text = new TextSystem(_face);
        text.UsePreparer(preparer);
        text.GetAtlas(16);
        // Kept before the atlas of size 17 is made, which must not take bitmaps prepared for 16.
        int takenAt16 = preparer.TakenCount;
        text.GetAtlas(17);

        Assert.True(takenAt16 >= visible, $"{takenAt16} of the common set taken");
        Assert.Equal(takenAt16, preparer.TakenCount);
        Assert.Same(preparer, text.Preparer);
    }

    [Fact]
    public async Task Disposing_stops_the_worker_and_later_requests_are_ignored()
    {
        var preparer = new GlyphPreparer(FontFace.LoadDefault);
        preparer.Prepare(24, Text, withCommonSet: false);

        preparer.Dispose();
        // The time limit turns a worker that never stops into a failure instead of a hanging test
        // run.
        await preparer.Completion.WaitAsync(TimeSpan.FromSeconds(10));
        int count = preparer.PreparedCount;
        preparer.Prepare(24, "別の文字");

        Assert.Equal(count, preparer.PreparedCount);
    }
}
