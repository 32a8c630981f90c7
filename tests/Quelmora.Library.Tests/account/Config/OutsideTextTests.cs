/*
 * Checks the helpers that limit text before it is displayed or kept. Cut shortens and adds a mark,
 * OneLine removes control characters and then shortens in the same way, and WholeOrNone returns
 * the text unchanged or null.
 */
using Quelmora.Library.Account.Config;

namespace Quelmora.Library.Tests.Account.Config;

public sealed class OutsideTextTests
{
    /// <summary>
    /// The mark counts towards the bound: "abcdef" with 5 keeps four letters. U+1F3AE takes two
    /// UTF-16 units, so with a bound of 4 it would be split after "ab" and is left out entirely,
    /// giving a result of only three.
    /// </summary>
    [Theory]
    [InlineData("", 5, "")]
    [InlineData("abcde", 5, "abcde")]
    [InlineData("abcdef", 5, "abcd…")]
    [InlineData("ソラ・ミナトの大会", 4, "ソラ・…")]
    // A surrogate pair (U+1F3AE) or a letter with its combining accent is never split.
    [InlineData("ab\U0001F3AEcd", 4, "ab…")]
    [InlineData("abc\U0001F3AEd", 5, "abc…")]
    [InlineData("abe\u0301fg", 4, "ab…")]
    [InlineData("abe\u0301fg", 5, "abe\u0301…")]
    [InlineData("abcdef", 1, "…")]
    public void Cut_keeps_a_short_text_and_cuts_a_long_one_between_whole_characters_with_a_mark(string text, int max, string expected)
    {
        string cut = OutsideText.Cut(text, max);
        Assert.Equal(expected, cut);
        Assert.True(cut.Length <= max);
    }

    /// <summary>
    /// Removal comes first, so the two leading bells use up none of the bound of 5. Of an escape
    /// sequence only the escape character goes; "[0m" remains.
    /// </summary>
    [Theory]
    [InlineData("ソラ", 8, "ソラ")]
    [InlineData("So\r\nra\t\u0000\u001b[0m\u0085", 8, "Sora[0m")]
    [InlineData("\u0007\u0007abcdefgh", 5, "abcd…")]
    [InlineData("ab\u0001e\u0301fg", 4, "ab…")]
    public void OneLine_drops_control_characters_then_bounds_the_text(string text, int max, string expected)
    {
        Assert.Equal(expected, OutsideText.OneLine(text, max));
    }

    [Fact]
    public void Cut_of_a_huge_text_gives_the_bound()
    {
        string cut = OutsideText.Cut(new string('x', 10_000_000), OutsideText.TitleLength);
        Assert.Equal(OutsideText.TitleLength, cut.Length);
        Assert.EndsWith(OutsideText.CutMark.ToString(), cut, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData(null, 4, null)]
    [InlineData("", 4, "")]
    [InlineData("abcd", 4, "abcd")]
    [InlineData("abcde", 4, null)]
    public void WholeOrNone_keeps_a_text_within_the_bound_and_drops_a_longer_one(string? text, int max, string? expected)
    {
        Assert.Equal(expected, OutsideText.WholeOrNone(text, max));
    }

    [Fact]
    public void A_bound_below_one_character_is_refused()
    {
        // The bound is refused even where no mark could fit: 0 leaves no room for it.
        Assert.Throws<ArgumentOutOfRangeException>(() => OutsideText.Cut("abc", 0));
        Assert.Throws<ArgumentOutOfRangeException>(() => OutsideText.WholeOrNone("abc", -1));
    }
}
