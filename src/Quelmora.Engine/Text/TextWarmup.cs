namespace Quelmora.Engine.Text;

/// <summary>
/// Runs the font's loading, layout and glyph rasterising once on a throwaway text system, off the frame thread, so
/// the runtime's first frame finds that code compiled and the font's bytes read. Nothing made here is kept: the text
/// system of a runtime is its own and frame-thread only.
/// </summary>
public static class TextWarmup
{
    // Latin, kana, kanji and punctuation, regular and bold: each takes its own paths through the rasteriser.
    private const string Sample = "Quelmora LIBRARY 1.0 あいうえお カタカナ 利用規約に同意する。";

    /// <summary>Lays out and rasterises a short sample at <paramref name="pixelSizes"/>; returns the glyphs rasterised.</summary>
    public static int Run(params int[] pixelSizes)
    {
        ArgumentNullException.ThrowIfNull(pixelSizes);
        using var text = TextSystem.CreateDefault();
        int rasterized = 0;
        foreach (int size in pixelSizes)
        {
            foreach (bool bold in (bool[])[false, true])
            {
                var layout = text.Layout(Sample, new TextSettings(size, 4096, 0, Bold: bold));
                var atlas = new GlyphAtlas(text.Face, size);
                using (atlas)
                {
                    foreach (var glyph in layout.Glyphs)
                        atlas.Get(glyph.Codepoint, bold);
                    rasterized += atlas.RasterizedCount;
                }
            }
        }
        return rasterized;
    }
}
