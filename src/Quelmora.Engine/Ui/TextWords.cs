namespace Quelmora.Engine.Ui;

/// <summary>
/// Caret steps through single-line text: by character (a surrogate pair is one) and by word. A word is a
/// run of one kind of character: letters and digits, hiragana, katakana, kanji, or other symbols.
/// </summary>
internal static class TextWords
{
    public static int Previous(string text, int index) =>
        index <= 0 ? 0 : index >= 2 && char.IsSurrogatePair(text[index - 2], text[index - 1]) ? index - 2 : index - 1;

    public static int Next(string text, int index) =>
        index >= text.Length ? text.Length : index + 1 < text.Length && char.IsSurrogatePair(text[index], text[index + 1]) ? index + 2 : index + 1;

    /// <summary>The start of the word before <paramref name="index"/> (spaces before the caret are skipped first).</summary>
    public static int WordLeft(string text, int index)
    {
        int i = Math.Clamp(index, 0, text.Length);
        while (i > 0 && KindOf(text[i - 1]) == Kind.Space)
            i--;
        if (i == 0)
            return 0;
        var kind = KindOf(text[i - 1]);
        while (i > 0 && KindOf(text[i - 1]) == kind)
            i--;
        return i;
    }

    /// <summary>The start of the next word after <paramref name="index"/> (the rest of this word and the spaces after it).</summary>
    public static int WordRight(string text, int index)
    {
        int i = Math.Clamp(index, 0, text.Length);
        if (i < text.Length)
        {
            var kind = KindOf(text[i]);
            while (i < text.Length && KindOf(text[i]) == kind)
                i++;
        }
        while (i < text.Length && KindOf(text[i]) == Kind.Space)
            i++;
        return i;
    }

    /// <summary>The word (or run of spaces) that holds <paramref name="index"/>, as start and end.</summary>
    public static (int Start, int End) WordAt(string text, int index)
    {
        if (text.Length == 0)
            return (0, 0);
        int at = Math.Clamp(index, 0, text.Length - 1);
        var kind = KindOf(text[at]);
        int start = at, end = at;
        while (start > 0 && KindOf(text[start - 1]) == kind)
            start--;
        while (end < text.Length && KindOf(text[end]) == kind)
            end++;
        return (start, end);
    }

    private enum Kind
    {
        Space,
        Word,
        Hiragana,
        Katakana,
        Kanji,
        Symbol,
    }

    private static Kind KindOf(char c) => c switch
    {
        _ when char.IsWhiteSpace(c) => Kind.Space,
        >= '\u3041' and <= '\u309F' => Kind.Hiragana,
        (>= '\u30A0' and <= '\u30FF') or (>= '\uFF66' and <= '\uFF9F') => Kind.Katakana,
        (>= '\u4E00' and <= '\u9FFF') or (>= '\u3400' and <= '\u4DBF') or '\u3005' => Kind.Kanji,
        _ when char.IsLetterOrDigit(c) || c == '_' || char.IsSurrogate(c) => Kind.Word,
        _ => Kind.Symbol,
    };
}
