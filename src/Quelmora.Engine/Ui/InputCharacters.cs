using System.Text;

namespace Quelmora.Engine.Ui;

/// <summary>What a field keeps of typed or pasted text: one line, the content type's characters and the field's own rule.</summary>
internal static class InputCharacters
{
    /// <summary>
    /// <paramref name="text"/> with line breaks, tabs and control characters dropped, full-width letters and digits
    /// narrowed and upper-cased where <paramref name="type"/> asks, and every character the type or
    /// <paramref name="allowed"/> refuses dropped (so a pasted "ABCD-1234 5678" keeps only its letters and digits).
    /// </summary>
    public static string Clean(string text, InputContentType type, Func<Rune, bool>? allowed)
    {
        var sb = new StringBuilder(text.Length);
        foreach (var original in text.EnumerateRunes())
        {
            var rune = original;
            if (Rune.IsControl(rune))
                continue;
            if (type is InputContentType.Alphanumeric or InputContentType.AccessCode)
            {
                // An input method in full-width mode types "ＡＢ１２"; those are the same letters and digits.
                if (rune.Value is >= 0xFF01 and <= 0xFF5E)
                    rune = new Rune(rune.Value - 0xFEE0);
                if (!rune.IsAscii || !char.IsAsciiLetterOrDigit((char)rune.Value))
                    continue;
                if (type == InputContentType.AccessCode)
                    rune = Rune.ToUpperInvariant(rune);
            }
            if (allowed != null && !allowed(rune))
                continue;
            sb.Append(rune);
        }
        return sb.ToString();
    }

    /// <summary>The first <paramref name="room"/> UTF-16 units of <paramref name="text"/>, never splitting a surrogate pair.</summary>
    public static string Truncate(string text, int room)
    {
        if (room <= 0)
            return string.Empty;
        if (text.Length <= room)
            return text;
        int cut = char.IsHighSurrogate(text[room - 1]) ? room - 1 : room;
        return text[..cut];
    }
}
