/*
 * Checks where TextLayout.Create breaks Japanese and mixed text into lines. Most tests go through
 * Lines, which lays a text out at a width in ems and rebuilds a string from the glyphs of each
 * line, so expected breaks can be written as text joined with '|'. Some tests compare fixed phrase
 * breaks; others sweep a range of widths over the shared Texts and test properties of the result,
 * such as which characters may stand next to a break. The line limit and its ellipsis are checked
 * last. The face comes from the class fixture.
 */
using Quelmora.Engine.Text;

namespace Quelmora.Engine.Tests.Text;

/// <summary>
/// Japanese line breaking as a typesetter would accept it. Widths are in ems at a 40-unit em, where a full-width
/// character is one em, so a width of N holds N kana or kanji.
/// </summary>
public sealed class LineBreakingTests(FontFixture font) : IClassFixture<FontFixture>
{
    private const float Em = 40;

    private readonly FontFace _face = font.Face;

    /// <summary>
    /// Reads the glyphs instead of slicing the source, so an ellipsis added by the layout shows up
    /// in the result. A maxLines of 0 sets no limit.
    /// </summary>
    private string[] Lines(string text, float ems, int maxLines = 0)
    {
        var layout = TextLayout.Create(_face, text, new TextSettings(Em, ems * Em, 0, MaxLines: maxLines));
        var lines = new string[layout.Lines.Length];
        for (int k = 0; k < lines.Length; k++)
        {
            var line = layout.Lines[k];
            var glyphs = layout.Glyphs.Slice(line.FirstGlyph, line.GlyphCount);
            lines[k] = string.Concat(glyphs.ToArray().Select(g => char.ConvertFromUtf32(g.Codepoint)));
        }
        return lines;
    }

    /// <summary>
    /// The long vowel mark ー (U+30FC) lies outside the range and is named separately; the middle
    /// dot U+30FB between them is left out, so a break beside it is not counted as a cut word.
    /// </summary>
    private static bool IsKatakana(char c) => c is (>= '\u30A1' and <= '\u30FA') or 'ー';

    private static bool IsLetterOrDigit(char c) => char.IsAsciiLetterOrDigit(c);

    /// <summary>
    /// At 8 ems, 動画を (3) and ダウンロードして (8) do not fit together, so the second phrase moves down
    /// whole. 書き込みます。 is 7 characters at a width of 6, so it has to be split inside.
    /// </summary>
    [Theory]
    [InlineData("動画をダウンロードしてください。", 8, "動画を|ダウンロードして|ください。")]
    [InlineData("プッシュ通知を受け取るにはアプリを起動します。", 9, "プッシュ通知を|受け取るには|アプリを|起動します。")]
    [InlineData("パソコンに書き込みます。", 6, "パソコンに|書き込み|ます。")]
    [InlineData("本サービスの提供を開始しました。", 7, "本サービスの|提供を開始しま|した。")]
    [InlineData("「メンバーでスタート」を押してください。", 12, "「メンバーでスタート」を|押してください。")]
    [InlineData("ID等が他人に使用されないよう、ユーザーを分けてご利用ください。", 10, "ID等が他人に使用され|ないよう、ユーザーを|分けてご利用くだ|さい。")]
    [InlineData("Quelmora LIBRARY の提供を開始しました", 12, "Quelmora LIBRARY の|提供を開始しました")]
    public void Lines_break_at_phrase_edges(string text, float ems, string expected) =>
        Assert.Equal(expected, string.Join("|", Lines(text, ems)));

    public static TheoryData<string> Texts => new()
    {
        "ダウンロードしたリプレイ動画は、設定で指定された保存先のフォルダーに保存されます。",
        "「メンバーでスタート」を押すと、会員サイトのID（メールアドレス）でログインします。",
        "空き容量が足りません（残り128MB）。不要な動画を削除してから、もう一度お試しください。",
        "プッシュ通知を受け取るには、パソコンの設定でアプリの通知を許可してください。",
        "ちょっと待ってね！　キャッシュをクリアしています…しばらくお待ちください。",
        "Version 1.0.0 (build 2026) をダウンロード中です。Wi-Fi環境でのご利用をおすすめします。",
    };

    [Theory]
    [MemberData(nameof(Texts))]
    public void No_width_breaks_a_prohibited_place(string text)
    {
        for (float ems = 4; ems <= 16; ems++)
        {
            string[] lines = Lines(text, ems);
            // Joined lines must give back the exact text: nothing lost, doubled or added, and
            // spaces at a break keep their glyphs.
            Assert.Equal(text, string.Concat(lines));
            for (int k = 0; k < lines.Length; k++)
            {
                string line = lines[k];
                // The last line is exempt, since it ends where the text ends and not at a chosen
                // break.
                Assert.True(LineBreakRules.IsNoEnd(line[^1]) is false || k == lines.Length - 1, $"{ems} ems: '{line}' ends with an opening bracket");
                if (k == 0)
                    continue;
                char before = lines[k - 1][^1], first = line[0];
                Assert.False(LineBreakRules.IsNoStart(first), $"{ems} ems: '{line}' starts with '{first}'");
                // Narrower lines than the longest word (with its brackets) must cut it.
                if (ems < 10)
                    continue;
                // From 10 ems on, the longest bracketed word, （メールアドレス） with 9 characters, fits on
                // a line, so no cut is excused.
                Assert.False(IsKatakana(before) && IsKatakana(first), $"{ems} ems: a katakana word is cut before '{line}'");
                Assert.False(IsLetterOrDigit(before) && IsLetterOrDigit(first), $"{ems} ems: a word is cut before '{line}'");
            }
        }
    }

    [Theory]
    [MemberData(nameof(Texts))]
    public void Body_text_never_ends_on_a_line_of_one_or_two_characters(string text)
    {
        for (float ems = 5; ems <= 16; ems++)
        {
            string[] lines = Lines(text, ems);
            if (lines.Length > 1)
                Assert.True(lines[^1].Length > 2, $"{ems} ems: last line '{lines[^1]}' of {string.Join("|", lines)}");
        }
    }

    [Fact]
    public void A_run_longer_than_the_line_is_cut_where_it_overflows()
    {
        // The 15 characters split as 6 + 6 + 3, and neither cut puts ー or the small ャ at the start
        // of a line.
        string[] lines = Lines("データダウンロードマネージャー", 6);
        Assert.Equal(["データダウン", "ロードマネー", "ジャー"], lines);
    }

    [Fact]
    public void A_text_past_its_line_limit_ends_in_an_ellipsis_inside_the_box()
    {
        // 14 characters 360 times make 5,040, far beyond the roughly 20 that two lines of 10 ems
        // hold.
        string title = string.Concat(Enumerable.Repeat("とても長いお知らせのタイトル", 360));
        var settings = new TextSettings(Em, 10 * Em, 0, MaxLines: 2);
        var layout = TextLayout.Create(_face, title, settings);

        Assert.Equal(2, layout.Lines.Length);
        Assert.True(layout.IsTruncated);
        Assert.Equal('…', layout.Glyphs[^1].Codepoint);
        foreach (var line in layout.Lines)
            Assert.InRange(line.Width, 0, settings.Width + 0.01f);
        Assert.All(layout.Glyphs.ToArray(), g => Assert.InRange(g.X + g.Advance, 0, settings.Width + 0.01f));
    }

    /// <summary>
    /// The last two rows go over their limit. At 11 ems the single line keeps ten characters and
    /// gives the eleventh place to the ellipsis.
    /// </summary>
    [Theory]
    [InlineData("短いお知らせ", 2, "短いお知らせ")]
    [InlineData("二行に収まるお知らせのタイトルです", 2, "二行に収まるお知らせの|タイトルです")]
    [InlineData("一行目\n二行目\n三行目", 2, "一行目|二行目…")]
    [InlineData("三行目までは入らない長さのお知らせのタイトルです", 1, "三行目までは入らない…")]
    public void A_text_within_its_line_limit_is_shown_whole(string text, int maxLines, string expected) =>
        Assert.Equal(expected, string.Join("|", Lines(text, 11, maxLines)));
}
