using System.Collections.Immutable;
using System.Globalization;
using System.Resources;
using System.Text;
using ICU4N.Text;

namespace Quelmora.Engine.Text;

/// <summary>
/// Where the lines of one paragraph may break, and how well: the Unicode line-breaking rules (ICU's line break
/// iterator), with the Japanese prohibitions on top (no closing mark, small kana or long-vowel mark at a line
/// start, no opening bracket at a line end, never inside a run of katakana or of letters and digits) and a
/// penalty per break that prefers phrase edges (after spaces and punctuation, after a particle, at a change of
/// script) over breaks inside a word (between kanji, before okurigana) or inside a short quotation.
/// One per text system; frame thread only.
/// </summary>
internal sealed class LineBreaker
{
    /// <summary>No break here.</summary>
    public const byte Forbidden = byte.MaxValue;

    // Penalties in ems: a break this much worse costs as much as leaving that much of the line empty.
    private const byte AfterPunctuation = 0;
    private const byte AfterParticle = 1;
    private const byte ScriptChange = 2;
    private const byte InsideKana = 3;
    private const byte InsideKanji = 4;
    private const byte BeforeOkurigana = 5;
    private const byte InsideQuotation = 3;

    // A quotation at most this long (between its brackets) is kept on one line when the line allows it.
    private const int ShortQuotation = 16;

    // Paragraphs are analysed this many UTF-16 units at a time: a long text costs only what is laid out of it.
    public const int Window = 4096;

    private readonly byte[] _penalty = new byte[Window];
    private BreakIterator? _icu;

    private enum Kind
    {
        Other,
        Space,
        Hiragana,
        Katakana,
        Kanji,
        LetterOrDigit,
        Opening,
        Closing,
    }

    /// <summary>Loads ICU's break rules off the frame thread, so the first wrapped text does not wait for them.</summary>
    public static void WarmUpInBackground() => _ = Task.Run(static () =>
    {
        try
        {
            BreakIterator.GetLineInstance(CultureInfo.InvariantCulture);
        }
        catch (Exception e) when (e is IOException or InvalidOperationException or MissingManifestResourceException)
        {
            // Best effort: the first layout that wraps loads the rules again and reports the failure there.
        }
    });

    /// <summary>
    /// The penalties of breaks in <c>text[start .. end]</c>, at most <see cref="Window"/> units of it (the returned
    /// span's length): entry k is the penalty of a break before <c>text[start + k]</c> (<see cref="Forbidden"/>
    /// where none may be); entry 0, the window's start, is always forbidden. The span is reused by the next call.
    /// </summary>
    public ReadOnlySpan<byte> Analyze(string text, int start, int end)
    {
        end = Math.Min(end, start + Window);
        int length = end - start;
        var penalty = _penalty.AsSpan(0, Math.Max(length, 0));
        if (length < 2)
        {
            penalty.Fill(Forbidden);
            return penalty;
        }
        penalty[0] = Forbidden;
        penalty[1..length].Fill(Forbidden);

        _icu ??= BreakIterator.GetLineInstance(CultureInfo.InvariantCulture);
        _icu.SetText(text.Substring(start, length));
        for (int b = _icu.Next(); b != BreakIterator.Done && b < length; b = _icu.Next())
            penalty[b] = 0;

        int previous = -1;
        for (int i = start; i < end;)
        {
            int cp = ReadCodepoint(text, i, out int units);
            int k = i - start;
            if (previous >= 0 && penalty[k] != Forbidden)
            {
                penalty[k] = Rate(previous, cp);
                if (penalty[k] == InsideKana && StartsWord(text.AsSpan(i, end - i)))
                    penalty[k] = AfterParticle;
            }
            if (units == 2 && k + 1 < length)
                penalty[k + 1] = Forbidden;
            previous = cp;
            i += units;
        }
        MarkQuotations(text, start, end, penalty);
        return penalty;
    }

    /// <summary>The penalty of a break between two characters the Unicode rules let part.</summary>
    internal static byte Rate(int before, int after)
    {
        if (LineBreakRules.IsNoStart(after) || LineBreakRules.IsNoEnd(before))
            return Forbidden;
        Kind a = KindOf(before), b = KindOf(after);
        if (b == Kind.Space)
            return Forbidden;
        return (a, b) switch
        {
            (Kind.Katakana, Kind.Katakana) or (Kind.LetterOrDigit, Kind.LetterOrDigit) => Forbidden,
            // A particle belongs to the word or quotation before it: 」|を and "LIBRARY |の" are not breaks.
            (Kind.Space or Kind.Closing, Kind.Hiragana) when IsParticle(after) && !IsFullStop(before) => BeforeOkurigana,
            (Kind.Space or Kind.Closing, _) => AfterPunctuation,
            (Kind.Hiragana, Kind.Hiragana) => InsideKana,
            // Kana before a kanji is a particle (動画を|再生) or, as in 受け|取る, the middle of a word.
            (Kind.Hiragana, Kind.Kanji) => IsParticle(before) || IsInflection(before) ? AfterParticle : InsideKanji,
            (Kind.Hiragana, _) => IsParticle(before) ? AfterParticle : ScriptChange,
            (_, Kind.Opening) => AfterParticle,
            (Kind.Kanji, Kind.Kanji) => InsideKanji,
            // Kana after a word are its okurigana or its particle (書き込み, アプリを).
            (Kind.Kanji or Kind.Katakana or Kind.LetterOrDigit, Kind.Hiragana) => BeforeOkurigana,
            _ => ScriptChange,
        };
    }

    // Words written in kana that start a phrase after other kana (できない|ため, して|ください).
    private static readonly ImmutableArray<string> KanaWords = ["ため", "ので", "こと", "ください", "くださ", "から", "まで", "など", "ように", "しばらく", "もう", "いただ"];

    private static bool StartsWord(ReadOnlySpan<char> rest)
    {
        foreach (string word in KanaWords)
        {
            if (rest.StartsWith(word, StringComparison.Ordinal))
                return true;
        }
        return false;
    }

    // Kana that end a phrase: case particles, topic and binding particles, and the て and ば of linked verbs.
    private static bool IsParticle(int cp) => cp is 'を' or 'は' or 'が' or 'に' or 'で' or 'と' or 'の' or 'へ' or 'も'
        or 'や' or 'か' or 'ね' or 'よ' or 'て' or 'ば';

    // Endings of verbs and adjectives before the noun they qualify (できる|動画, 新しい|機能).
    private static bool IsInflection(int cp) => cp is 'る' or 'た' or 'い' or 'う' or 'く' or 'す' or 'つ' or 'む' or 'な' or 'だ';

    private static bool IsFullStop(int cp) => cp is '、' or '。' or '，' or '．' or '！' or '？' or '!' or '?' or ',' or '.';

    private static Kind KindOf(int cp)
    {
        if (LineBreakRules.IsSpace(cp) || cp == 0x3000)
            return Kind.Space;
        if (LineBreakRules.IsNoEnd(cp))
            return Kind.Opening;
        switch (cp)
        {
            case >= 0x3041 and <= 0x309F:
                return Kind.Hiragana;
            case 0x30FB: // the middle dot between words
                return Kind.Closing;
            case >= 0x30A0 and <= 0x30FF or >= 0x31F0 and <= 0x31FF or >= 0xFF66 and <= 0xFF9F:
                return Kind.Katakana;
            case 0x3005 or 0x3006 or >= 0x3400 and <= 0x4DBF or >= 0x4E00 and <= 0x9FFF or >= 0xF900 and <= 0xFAFF
                or >= 0x20000 and <= 0x3FFFF:
                return Kind.Kanji;
            case >= 0xFF10 and <= 0xFF19 or >= 0xFF21 and <= 0xFF3A or >= 0xFF41 and <= 0xFF5A:
                return Kind.LetterOrDigit;
        }
        if (LineBreakRules.IsNoStart(cp))
            return Kind.Closing;
        if (cp < 0x2E80 && (Rune.IsLetterOrDigit(new Rune(cp)) || cp is '_' or '@'))
            return Kind.LetterOrDigit;
        return Kind.Other;
    }

    // Breaks inside a short bracketed name (「メンバーでスタート」) cost more, so the name stays whole where it can.
    private static void MarkQuotations(string text, int start, int end, Span<byte> penalty)
    {
        for (int i = start; i < end; i++)
        {
            char close = text[i] switch
            {
                '「' => '」',
                '『' => '』',
                '（' => '）',
                '【' => '】',
                '“' => '”',
                _ => '\0',
            };
            if (close == '\0')
                continue;
            int limit = Math.Min(end, i + ShortQuotation + 2);
            int j = text.IndexOf(close, i + 1, limit - i - 1);
            if (j < 0)
                continue;
            for (int k = i + 2; k < j; k++)
            {
                ref byte p = ref penalty[k - start];
                if (p != Forbidden)
                    p = (byte)Math.Min(Forbidden - 1, p + InsideQuotation);
            }
        }
    }

    private static int ReadCodepoint(string text, int i, out int length)
    {
        char c = text[i];
        if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
        {
            length = 2;
            return char.ConvertToUtf32(c, text[i + 1]);
        }
        length = 1;
        return char.IsSurrogate(c) ? 0xFFFD : c;
    }
}
