/*
 * Checks the geometry that TextLayout produces from a font face: line spacing, pen positions,
 * wrapping, alignment, measured widths, caret lookup and the caps on very long text. Tests call
 * Lay, which fills a TextSettings with defaults so that each test names only what it varies, and
 * then compare the resulting lines and glyphs with values computed from the face or from
 * TextLayout.MeasureWidth. Lines refer to the source text by Start and End and to the glyphs by
 * FirstGlyph. Coordinates grow downwards from the top of the box, and comparisons allow for float
 * rounding.
 */
using Quelmora.Engine.Text;

namespace Quelmora.Engine.Tests.Text;

public sealed class TextLayoutTests(FontFixture font) : IClassFixture<FontFixture>
{
    private const string Japanese = "ダウンロードした動画は本体またはSDカードに保存されます。空き容量が足りないときは不要な動画を削除してください。";

    private readonly FontFace _face = font.Face;

    /// <summary>
    /// Width and height default to 0, which the tests use for text without a box: lines then break
    /// only at line breaks in the text.
    /// </summary>
    private TextLayout Lay(string text, float size = 40, float width = 0, float height = 0,
        TextAnchor anchor = TextAnchor.UpperLeft, bool wrap = true, float spacing = 1, bool bold = false) =>
        TextLayout.Create(_face, text, new TextSettings(size, width, height, anchor, wrap, spacing, bold));

    /// <summary>
    /// Slices the source text, so spaces hanging at a line's end are included even though the
    /// line's Width leaves them out.
    /// </summary>
    private static string LineText(TextLayout layout, int k) =>
        layout.Text[layout.Lines[k].Start..layout.Lines[k].End];

    [Theory]
    [InlineData(40, 1)]
    [InlineData(32, 1)]
    [InlineData(64, 1.5f)]
    [InlineData(48, 0.8f)]
    public void Lines_are_one_point_three_five_ems_apart_times_the_spacing(float size, float spacing)
    {
        // At size 64 and spacing 1.5 a line is 64 × 1.35 × 1.5 = 129.6 units high. The spacing
        // applies to the last line as well, since the block is exactly three line heights.
        var layout = Lay("一行目\n二行目\n三行目", size, spacing: spacing);
        float expected = size * 1.35f * spacing;
        Assert.Equal(expected, layout.LineHeight, 3);
        Assert.Equal(3 * expected, layout.Height, 3);
        Assert.Equal(expected, layout.Lines[1].Baseline - layout.Lines[0].Baseline, 3);
        Assert.Equal(expected, layout.Lines[2].Top - layout.Lines[1].Top, 3);
    }

    [Fact]
    public void The_ascent_to_descent_box_sits_inside_the_line_with_equal_leading()
    {
        var layout = Lay("ゲスト", 40);
        var line = layout.Lines[0];
        // The face's Descent is negative, below the baseline, so it is negated to get a positive
        // distance.
        float ascent = _face.Ascent * 40f / _face.UnitsPerEm, descent = -_face.Descent * 40f / _face.UnitsPerEm;
        float above = line.Baseline - ascent - line.Top;
        float below = line.Top + layout.LineHeight - (line.Baseline + descent);
        // Equal leading alone would also hold if the box stuck out of the line by the same amount
        // at both ends, so both gaps must be positive.
        Assert.True(above > 0 && below > 0);
        Assert.Equal(above, below, 3);
        Assert.All(layout.Glyphs.ToArray(), g => Assert.Equal(line.Baseline, g.Y));
    }

    [Fact]
    public void Pen_positions_keep_their_fractions()
    {
        // Digits are 0.555 em: 22.2 design units at 40.
        var layout = Lay("11263", 40);
        float advance = _face.GetAdvance('1') * 40f / _face.UnitsPerEm;
        // Guards the test itself: with a whole-number advance, rounded pen positions would pass
        // unnoticed. At 22.2 units the fifth digit starts at 88.8, while rounding each step would
        // put it at 88. The advance of '1' stands for all digits here, so the font's digits must
        // be equally wide.
        Assert.NotEqual(MathF.Round(advance), advance);
        for (int i = 0; i < layout.Glyphs.Length; i++)
            Assert.Equal(i * advance, layout.Glyphs[i].X, 3);
    }

    [Fact]
    public void Japanese_wraps_between_any_characters_within_the_width()
    {
        const float width = 600;
        var layout = Lay(Japanese, 40, width);
        // 600 units hold 15 full-width characters, so the 56 characters of the text need at least
        // four lines.
        Assert.True(layout.Lines.Length >= 4);
        int expectedStart = 0;
        foreach (var line in layout.Lines)
        {
            // Each line starts where the one before ended, so the lines cover the text without gap
            // or overlap. This holds because the text has no line breaks, which would lie between
            // two lines.
            Assert.Equal(expectedStart, line.Start);
            Assert.True(line.Width <= width + 0.01f, $"line {line.Start}..{line.End} is {line.Width} wide");
            expectedStart = line.End;
        }
        Assert.Equal(Japanese.Length, expectedStart);
        // Lines are filled: none but the last ends more than two characters short (kinsoku may push one).
        foreach (var line in layout.Lines[..^1])
            Assert.True(line.Width > width - 2 * 40, $"line {line.Start}..{line.End} ended early");
    }

    [Fact]
    public void Latin_words_stay_whole_and_break_at_spaces()
    {
        const string text = "alpha beta gamma delta epsilon zeta eta theta";
        var layout = Lay(text, 40, 300);
        Assert.True(layout.Lines.Length > 1);
        var words = text.Split(' ');
        foreach (var line in layout.Lines)
        {
            Assert.True(line.Width <= 300.01f);
            // A cut word would leave a piece that is not in the list. If "beta" were split as "b"
            // and "eta", the "eta" would pass as a word of the text but the "b" would fail.
            foreach (var word in text[line.Start..line.End].Split(' ', StringSplitOptions.RemoveEmptyEntries))
                Assert.Contains(word, words);
        }
    }

    [Fact]
    public void Trailing_spaces_hang_past_the_width_and_do_not_count()
    {
        // The width ends in the middle of "beta", so that word moves down whole and the break
        // falls after the space.
        var layout = Lay("alpha beta", 40, TextLayout.MeasureWidth(_face, "alpha be", 40));
        Assert.Equal(2, layout.Lines.Length);
        Assert.Equal("alpha ", LineText(layout, 0));
        // The space belongs to the first line's text range but not to its width; otherwise centred
        // or right-aligned lines would be shifted by a space nobody sees.
        Assert.Equal(TextLayout.MeasureWidth(_face, "alpha", 40), layout.Lines[0].Width, 3);
        Assert.Equal("beta", LineText(layout, 1));
    }

    [Fact]
    public void A_word_longer_than_the_line_is_cut_where_it_overflows()
    {
        var layout = Lay("supercalifragilisticexpialidocious", 40, 200);
        Assert.True(layout.Lines.Length > 2);
        // The End > Start check demands that each line takes at least one character, so an
        // overlong word cannot yield empty lines.
        Assert.All(layout.Lines.ToArray(), l => Assert.True(l.Width <= 200.01f && l.End > l.Start));
    }

    [Theory]
    [InlineData('。')]
    [InlineData('、')]
    [InlineData('」')]
    [InlineData('）')]
    [InlineData('ー')]
    [InlineData('ッ')]
    public void A_closing_mark_never_starts_a_line(char mark)
    {
        // Ten ideographs fill the line exactly; the mark would land at the start of the next one.
        string text = "一二三四五六七八九十" + mark + "一二三";
        var layout = Lay(text, 40, 400);
        Assert.True(layout.Lines.Length >= 2);
        foreach (var line in layout.Lines)
            Assert.NotEqual(mark, text[line.Start]);
        // The character before the mark moves down with it.
        Assert.Equal('十', text[layout.Lines[1].Start]);
    }

    [Theory]
    [InlineData('「')]
    [InlineData('（')]
    public void An_opening_bracket_never_ends_a_line(char bracket)
    {
        // Nine ideographs take 360 of 400 units, so the bracket would fit exactly as the tenth
        // character and has to be moved down by rule, not for lack of room.
        string text = "一二三四五六七八九" + bracket + "十一二";
        var layout = Lay(text, 40, 400);
        Assert.True(layout.Lines.Length >= 2);
        foreach (var line in layout.Lines[..^1])
            Assert.NotEqual(bracket, text[line.End - 1]);
    }

    /// <summary>
    /// "\r\n" counts as one break, a break at the very end opens an empty last line, and an empty
    /// text still has one line. The width of 1000 keeps wrapping out of the result.
    /// </summary>
    [Theory]
    [InlineData("上\n下", 2, new[] { "上", "下" })]
    [InlineData("上\r\n下", 2, new[] { "上", "下" })]
    [InlineData("上\n\n下", 3, new[] { "上", "", "下" })]
    [InlineData("上\n", 2, new[] { "上", "" })]
    [InlineData("", 1, new[] { "" })]
    public void Line_breaks_in_the_text_start_new_lines(string text, int count, string[] lines)
    {
        var layout = Lay(text, 40, 1000);
        Assert.Equal(count, layout.Lines.Length);
        for (int k = 0; k < count; k++)
            Assert.Equal(lines[k], LineText(layout, k));
        // Break characters separate lines but get no glyph, so glyph and character counts differ
        // in such texts.
        Assert.DoesNotContain(layout.Glyphs.ToArray(), g => g.Codepoint is '\n' or '\r');
    }

    [Fact]
    public void Without_wrap_a_long_line_stays_one_line()
    {
        var layout = Lay(Japanese, 40, 300, wrap: false);
        Assert.Single(layout.Lines.ToArray());
        // The layout reports the text's true width here, not the width of the box it overflows.
        Assert.True(layout.Width > 300);
    }

    [Fact]
    public void Text_laid_out_at_its_measured_width_fits_on_one_line()
    {
        foreach (var text in new[] { "空き容量 本体: 11263MB", "ゲスト", "alpha beta" })
        {
            foreach (var size in new[] { 28f, 32f, 40f, 48f, 64f })
            {
                // The box is exactly as wide as the text, so any difference between how measuring
                // and wrapping add up advances, or a comparison without slack, would push the last
                // word or character to a second line.
                float w = TextLayout.MeasureWidth(_face, text, size);
                Assert.Single(Lay(text, size, w).Lines.ToArray());
            }
        }
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0, 0)]
    [InlineData(TextAnchor.UpperCenter, 0.5f, 0)]
    [InlineData(TextAnchor.UpperRight, 1, 0)]
    [InlineData(TextAnchor.MiddleLeft, 0, 0.5f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.MiddleRight, 1, 0.5f)]
    [InlineData(TextAnchor.LowerLeft, 0, 1)]
    [InlineData(TextAnchor.LowerCenter, 0.5f, 1)]
    [InlineData(TextAnchor.LowerRight, 1, 1)]
    public void Alignment_places_each_line_and_the_block_in_the_box(TextAnchor anchor, float fx, float fy)
    {
        const float w = 900, h = 400;
        var layout = Lay("短い\nもう少し長い行です", 40, w, h, anchor);
        foreach (var line in layout.Lines)
        {
            // Each line is placed by its own width. Centred in 900 units, the two-character line
            // (80 wide) starts at 410 and the nine-character line (360 wide) at 270.
            Assert.Equal(fx * (w - line.Width), line.X, 3);
            Assert.Equal(line.X, layout.Glyphs[line.FirstGlyph].X, 3);
        }
        // Vertically the block moves as one: two lines of 54 are 108 high, so the middle of a
        // 400-unit box puts the top at 146.
        Assert.Equal(fy * (h - layout.Height), layout.Lines[0].Top, 3);
        // With lines of equal width the test could not tell aligning each line from aligning the
        // whole block.
        Assert.NotEqual(layout.Lines[0].Width, layout.Lines[1].Width);
    }

    [Fact]
    public void Bold_widens_every_character_by_a_twenty_fourth_of_the_em()
    {
        const string text = "太字 Bold";
        float regular = TextLayout.MeasureWidth(_face, text, 48);
        float bold = TextLayout.MeasureWidth(_face, text, 48, bold: true);
        // 48 / 24 adds 2 units to each of the 7 characters, the space included, so the bold text
        // is 14 units wider. Length can stand for the character count because the text has no
        // surrogate pairs.
        Assert.Equal(regular + text.Length * 48f / 24f, bold, 3);
        Assert.Equal(bold, Lay(text, 48, bold: true).Width, 3);
    }

    [Fact]
    public void Measure_width_reports_the_widest_line()
    {
        float a = TextLayout.MeasureWidth(_face, "短い", 40), b = TextLayout.MeasureWidth(_face, "ずっと長い行", 40);
        Assert.Equal(b, TextLayout.MeasureWidth(_face, "短い\nずっと長い行", 40), 3);
        Assert.True(b > a);
        Assert.Equal(0, TextLayout.MeasureWidth(_face, "", 40));
    }

    [Fact]
    public void A_negative_or_missing_font_size_is_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => Lay("x", -1));
        // NaN compares false with any number, so a plain check for a negative size would let it
        // through.
        Assert.Throws<ArgumentOutOfRangeException>(() => Lay("x", float.NaN));
    }

    [Theory]
    [InlineData("ゲスト abc 空き", TextAnchor.UpperLeft)]
    [InlineData("パスワード123", TextAnchor.MiddleCenter)]
    [InlineData("a😀b", TextAnchor.UpperRight)]
    public void Caret_x_and_index_round_trip(string text, TextAnchor anchor)
    {
        var layout = Lay(text, 40, 800, 100, anchor, wrap: false);
        for (int i = 0; i <= text.Length; i++)
        {
            // An index between the two halves of a surrogate pair is no caret place. In "a😀b" that
            // is index 2, so only 0, 1, 3 and 4 have to come back unchanged.
            if (i > 0 && i < text.Length && char.IsSurrogatePair(text[i - 1], text[i]))
                continue;
            Assert.Equal(i, layout.IndexAtX(layout.CaretX(i)));
        }
        Assert.Equal(layout.Lines[0].X, layout.CaretX(0), 3);
        Assert.Equal(layout.Lines[0].X + TextLayout.MeasureWidth(_face, text, 40), layout.CaretX(text.Length), 3);
        // Points far to either side of the text clamp to its first and last index.
        Assert.Equal(0, layout.IndexAtX(-1000));
        Assert.Equal(text.Length, layout.IndexAtX(5000));
    }

    [Fact]
    public void Caret_x_matches_the_measured_width_of_the_text_before_it()
    {
        const string text = "本体: 11263MB";
        var layout = Lay(text, 40, wrap: false);
        // With no box the line starts at 0, so a caret stands at the width of the text before it.
        // One prefix, "本体: ", ends in a space, so measuring and caret placement must treat that
        // space alike.
        for (int i = 0; i <= text.Length; i++)
            Assert.Equal(TextLayout.MeasureWidth(_face, text[..i], 40), layout.CaretX(i), 3);
    }

    [Fact]
    public void Index_at_a_point_picks_the_line_under_it()
    {
        var layout = Lay("一行目\n二行目", 40, 1000);
        // One unit below the second line's top is certain to be inside that line.
        float y2 = layout.Lines[1].Top + 1;
        Assert.Equal(layout.Lines[1].Start, layout.IndexAt(-5, y2));
        Assert.Equal(layout.Lines[1].End, layout.IndexAt(5000, y2));
        // A point above the block falls back to the first line.
        Assert.Equal(0, layout.IndexAt(0, -50));
        Assert.Equal(1, layout.LineOf(layout.Lines[1].Start));
        // The index just before a line break still belongs to the line it ends: the first line
        // ends at 3, the break is character 3, and the second line starts at 4.
        Assert.Equal(0, layout.LineOf(layout.Lines[0].End));
    }

    /// <summary>
    /// Selects the input of the cap test. Wrapping and OneLine use the same text and differ in the
    /// wrap flag passed beside them; both run into the glyph cap, while BareLineBreaks, which has
    /// no glyphs, runs into the line cap.
    /// </summary>
    public enum LongText
    {
        Wrapping,
        OneLine,
        BareLineBreaks,
    }

    /// <summary>
    /// Repeats the pattern up to exactly the given length, cutting the last copy short if needed.
    /// The pattern must not be empty, or the remainder would divide by zero.
    /// </summary>
    private static string Repeat(string pattern, int length) => string.Create(length, pattern, (span, p) =>
    {
        for (int i = 0; i < span.Length; i++)
            span[i] = p[i % p.Length];
    });

    [Theory]
    [InlineData(LongText.Wrapping, true)]
    [InlineData(LongText.OneLine, false)]
    [InlineData(LongText.BareLineBreaks, true)]
    public void A_long_text_in_a_box_without_height_stops_at_the_glyph_and_line_caps(LongText kind, bool wrap)
    {
        string text = kind == LongText.BareLineBreaks ? Repeat("\n", 100_000) : Repeat("空き容量 ", 100_000);

        var layout = Lay(text, 40, 984, wrap: wrap);

        Assert.True(layout.IsTruncated);
        Assert.InRange(layout.Glyphs.Length, 0, TextLayout.MaxGlyphs);
        Assert.InRange(layout.Lines.Length, 1, TextLayout.MaxLines);
        if (kind == LongText.BareLineBreaks)
        {
            Assert.Equal(TextLayout.MaxLines, layout.Lines.Length);
            return;
        }
        Assert.Equal(TextLayout.MaxGlyphs, layout.Glyphs.Length);
        // What is laid out is laid out as in full: the start is placed as in a layout of the start alone.
        var start = Lay(text[..200], 40, 984, wrap: wrap);
        // Only 150 of the 200 characters are compared. The breaks near the end of the short text
        // may depend on what follows the cut, and a margin of 50 keeps those lines out.
        Assert.Equal(start.Glyphs.ToArray()[..150], layout.Glyphs.ToArray()[..150]);
    }

    [Fact]
    public void A_long_text_in_a_box_of_a_few_lines_is_laid_out_only_to_some_box_heights_below()
    {
        string text = Repeat(Japanese, 1_000_000);

        var layout = Lay(text, 40, 600, 200);

        // The box shows four lines (the fourth in part); the layout stops within a few box heights and some slack.
        Assert.True(layout.IsTruncated);
        // A line is 54 units high, so a box of 200 shows 3.7 lines, counted as four. The layout
        // must reach at least 16 lines and stop by 80.
        Assert.InRange(layout.Lines.Length, 4 * 4, (4 * 4) + 64);
        // Staying far below the glyph cap shows that the box height ended the layout, not the cap.
        Assert.True(layout.Glyphs.Length < TextLayout.MaxGlyphs / 4);
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft)]
    [InlineData(TextAnchor.MiddleCenter)]
    [InlineData(TextAnchor.LowerRight)]
    public void Text_overflowing_its_box_by_a_few_lines_is_laid_out_whole(TextAnchor anchor)
    {
        // 600 characters at about 15 per line make some 40 lines of 54 units, around 18 times the
        // box height, and must still be laid out to the end.
        string text = Repeat(Japanese, 600);

        var layout = Lay(text, 40, 600, 120, anchor);
        Assert.True(layout.Height > 5 * 120);

        Assert.False(layout.IsTruncated);
        Assert.Equal(text.Length, layout.Lines[^1].End);
        // One glyph per character can be expected because the text has no line breaks or surrogate
        // pairs and nothing is cut or added.
        Assert.Equal(text.Length, layout.Glyphs.Length);
    }
}
