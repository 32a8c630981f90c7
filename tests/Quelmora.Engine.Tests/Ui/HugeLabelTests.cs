/*
 * Gives a label twelve million characters and checks that layout and drawing stay within
 * TextLayout.MaxGlyphs without runtime errors. HugeText builds the string by repeating a short
 * pattern, and the test steps the host and draws twice into one list.
 */
using System.Numerics;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Text;
using Quelmora.Engine.Ui;

namespace Quelmora.Engine.Tests.Ui;

public sealed class HugeLabelTests
{
    private const int Cap = TextLayout.MaxGlyphs;

    // Twelve million characters of wrapping Japanese and spaces, no line breaks.
    private static string HugeText(int length) => string.Create(length, 0, (span, _) =>
    {
        const string pattern = "ダウンロードした動画は本体に保存されます 空き容量 ";
        for (int i = 0; i < span.Length; i++)
            span[i] = pattern[i % pattern.Length];
    });

    [Fact]
    public void A_twelve_million_character_label_lays_out_and_draws_at_most_the_glyph_cap()
    {
        using var ui = new UiFixture();
        var label = ui.Box("Huge", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 400)).AddComponent<Label>();
        label.Text = HugeText(12_000_000);
        ui.Host.Step();

        var list = new DrawList();
        ui.Runtime.Ui.Draw(list);
        ui.Host.Step();
        ui.Runtime.Ui.Draw(list);

        Assert.Empty(ui.Runtime.Errors);
        // A glyph takes four vertices and the list collects two draws, hence 2 * 4 * Cap; the
        // lower bound of 4 demands at least one glyph.
        Assert.InRange(list.Vertices.Length, 4, 2 * 4 * Cap);
        Assert.InRange(label.GetLayout().Glyphs.Length, 1, Cap);
    }
}
