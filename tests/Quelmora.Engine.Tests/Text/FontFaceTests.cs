/*
 * Checks the metrics, glyph lookup and advances that FontFace reports for the bundled font, and
 * that it rejects other data. FontFixture loads the face once and the tests share it, so none of
 * them may dispose it.
 */
using Quelmora.Engine.Text;

namespace Quelmora.Engine.Tests.Text;

public sealed class FontFaceTests(FontFixture font) : IClassFixture<FontFixture>
{
    private readonly FontFace _face = font.Face;

    [Fact]
    public void Bundled_font_loads_with_sane_metrics()
    {
        Assert.Equal(1000, _face.UnitsPerEm);
        Assert.True(_face.Ascent > 0);
        Assert.True(_face.Descent < 0);
        // Descent is negative, so subtracting it adds the part below the baseline to the ascent.
        Assert.InRange(_face.Ascent - _face.Descent, _face.UnitsPerEm * 0.9, _face.UnitsPerEm * 1.5);
        Assert.True(_face.NotdefIsVisible);
    }

    [Theory]
    [InlineData("空き容量 本体: 11263MB")]
    [InlineData("ゲスト")]
    [InlineData("ダウンロード中…「もう一度」（通信料）、。ー！？")]
    [InlineData("○●◎×▲▼※★")]
    [InlineData("ＡＢＣ１２３ｱｲｳ")]
    public void Text_the_screens_show_maps_to_real_glyphs(string text)
    {
        // Runes rather than chars, so a surrogate pair would be looked up as one code point.
        foreach (var rune in text.EnumerateRunes())
        {
            Assert.True(_face.HasGlyph(rune.Value), $"U+{rune.Value:X4} '{rune}' has no glyph");
            Assert.False(_face.IsSubstituted(rune.Value));
            Assert.True(_face.GetAdvance(rune.Value) > 0, $"U+{rune.Value:X4} has no advance");
        }
    }

    [Theory]
    [InlineData(0xD55C)] // a Hangul syllable, outside the subset
    [InlineData(0x1F600)] // an emoji, outside the plane of the cache array
    [InlineData(0x0E01)] // Thai
    public void A_character_the_font_lacks_gets_a_visible_substitute_with_width(int codepoint)
    {
        Assert.False(_face.HasGlyph(codepoint));
        Assert.True(_face.IsSubstituted(codepoint));
        Assert.Equal(_face.SubstituteAdvance, _face.GetAdvance(codepoint));
        Assert.True(_face.SubstituteAdvance > 0);
    }

    [Fact]
    public void Ideographic_space_is_one_em_wide()
    {
        Assert.Equal(_face.UnitsPerEm, _face.GetAdvance(0x3000));
    }

    /// <summary>
    /// Controls have no glyph to show, yet they must not be reported as substituted, or a visible
    /// box would stand for a character that takes no width.
    /// </summary>
    [Fact]
    public void Tab_is_four_spaces_and_controls_take_no_space()
    {
        Assert.Equal(_face.SpaceAdvance * 4, _face.GetAdvance('\t'));
        Assert.Equal(0, _face.GetAdvance('\u0001'));
        Assert.Equal(0, _face.GetAdvance('\u200B'));
        Assert.False(_face.IsSubstituted('\u0001'));
    }

    /// <summary>
    /// The comparison with the narrow 'i' keeps a lookup that returns one constant from passing.
    /// </summary>
    [Fact]
    public void Cached_advances_match_the_first_lookup()
    {
        int first = _face.GetAdvance('M'), again = _face.GetAdvance('M');
        Assert.Equal(first, again);
        Assert.NotEqual(_face.GetAdvance('i'), first);
    }

    /// <summary>
    /// Covers data long enough for a font header but without one, and data too short to hold it.
    /// Both must end in the same exception rather than a read past the end.
    /// </summary>
    [Fact]
    public void Bytes_that_are_not_a_font_are_refused()
    {
        Assert.Throws<InvalidDataException>(() => FontFace.Load(new byte[64]));
        Assert.Throws<InvalidDataException>(() => FontFace.Load([1, 2, 3]));
    }
}
