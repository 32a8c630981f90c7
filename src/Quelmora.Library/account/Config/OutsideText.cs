using System.Globalization;

namespace Quelmora.Library.Account.Config;

/// <summary>
/// Bounds on texts that come from outside (server replies, files) before they reach a label or a browser: a
/// reply may carry a title of megabytes, which no line shows and every layout pass would pay for.
/// </summary>
public static class OutsideText
{
    /// <summary>Characters (UTF-16 units) of a news title.</summary>
    public const int TitleLength = 200;

    /// <summary>Characters of an address that may be opened; browsers and servers refuse much longer ones anyway.</summary>
    public const int LinkLength = 2048;

    /// <summary>Characters of a player name on a card; names on the cards are a few characters long.</summary>
    public const int PlayerNameLength = 64;

    /// <summary>Ends a text that was cut.</summary>
    public const char CutMark = '…';

    /// <summary>
    /// <paramref name="text"/> when it has at most <paramref name="maxLength"/> characters; otherwise its start,
    /// cut between two whole characters as the reader sees them (a surrogate pair or an accented letter stays
    /// together), followed by <see cref="CutMark"/>, within <paramref name="maxLength"/>.
    /// </summary>
    public static string Cut(string text, int maxLength)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxLength, 1);
        if (text.Length <= maxLength)
            return text;
        int end = 0;
        while (end < maxLength - 1)
        {
            int next = end + StringInfo.GetNextTextElementLength(text, end);
            if (next > maxLength - 1)
                break;
            end = next;
        }
        return string.Concat(text.AsSpan(0, end), [CutMark]);
    }

    /// <summary>
    /// <paramref name="text"/> when it has at most <paramref name="maxLength"/> characters, otherwise null: for
    /// an address, which cut short would lead somewhere else.
    /// </summary>
    public static string? WholeOrNone(string? text, int maxLength)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxLength, 0);
        return text != null && text.Length <= maxLength ? text : null;
    }

    /// <summary>
    /// <paramref name="text"/> as one printable line: control characters (line breaks, tabs, escapes) dropped,
    /// then cut as <see cref="Cut"/> does.
    /// </summary>
    public static string OneLine(string text, int maxLength)
    {
        ArgumentNullException.ThrowIfNull(text);
        ArgumentOutOfRangeException.ThrowIfLessThan(maxLength, 1);
        if (!text.Any(char.IsControl))
            return Cut(text, maxLength);
        var kept = new System.Text.StringBuilder(Math.Min(text.Length, maxLength * 2));
        foreach (char c in text)
        {
            if (!char.IsControl(c))
                kept.Append(c);
            if (kept.Length > maxLength)
                break;
        }
        return Cut(kept.ToString(), maxLength);
    }
}
