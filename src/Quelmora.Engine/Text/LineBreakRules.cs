using System.Buffers;

namespace Quelmora.Engine.Text;

/// <summary>
/// Where a line may break: after spaces, anywhere between CJK characters, never inside a Latin word,
/// and the basic Japanese rules (no closing mark, small kana or long-vowel mark at a line start, no
/// opening bracket at a line end).
/// </summary>
internal static class LineBreakRules
{
    private static readonly SearchValues<char> NoStart = SearchValues.Create(
        ")]},.:;!?%’”°′″℃‰‐–‥…‼⁇⁈⁉、。，．・：；？！゛゜ヽヾゝゞ々〻ー）］｝〕〉》」』】〙〗〟｠゠〜～％"
        + "ぁぃぅぇぉっゃゅょゎゕゖァィゥェォッャュョヮヵヶㇰㇱㇲㇳㇴㇵㇶㇷㇸㇹㇺㇻㇼㇽㇾㇿ"
        + "｡｣､･ｰﾞﾟｧｨｩｪｫｬｭｮｯ");

    private static readonly SearchValues<char> NoEnd = SearchValues.Create(
        "([{‘“«（［｛〔〈《「『【〘〖〝｟｢＄￥");

    /// <summary>Spaces that may hang past the line end and after which a line may break.</summary>
    public static bool IsSpace(int codepoint) => codepoint is ' ' or '\t';

    /// <summary>True when a line may end between <paramref name="before"/> and <paramref name="after"/>.</summary>
    public static bool CanBreakBetween(int before, int after)
    {
        if (IsSpace(after))
            return false;
        if (IsSpace(before))
            return true;
        if (IsNoEnd(before) || IsNoStart(after))
            return false;
        if (IsCjk(before) || IsCjk(after))
            return true;
        // A hyphen between letters, as in "drag-and-drop".
        return before is ('-' or '\u2010') && char.IsLetter((char)Math.Min(after, 0xFFFF));
    }

    public static bool IsNoStart(int codepoint) => codepoint <= 0xFFFF && NoStart.Contains((char)codepoint);

    public static bool IsNoEnd(int codepoint) => codepoint <= 0xFFFF && NoEnd.Contains((char)codepoint);

    /// <summary>Characters set one per em in Japanese text, between which lines may break.</summary>
    public static bool IsCjk(int codepoint) => codepoint switch
    {
        >= 0x1100 and <= 0x11FF => true, // Hangul jamo
        >= 0x2190 and <= 0x21FF => true, // arrows
        >= 0x2460 and <= 0x24FF => true, // enclosed numbers
        >= 0x25A0 and <= 0x27BF => true, // shapes, symbols, dingbats
        >= 0x2E80 and <= 0x9FFF => true, // radicals, CJK punctuation, kana, ideographs
        >= 0xAC00 and <= 0xD7AF => true, // Hangul syllables
        >= 0xF900 and <= 0xFAFF => true, // compatibility ideographs
        >= 0xFE30 and <= 0xFE4F => true, // CJK compatibility forms
        >= 0xFF00 and <= 0xFFEF => true, // full- and half-width forms
        >= 0x20000 and <= 0x3FFFF => true, // supplementary ideographs
        _ => false,
    };
}
