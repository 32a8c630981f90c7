namespace Quelmora.Engine.Text;

/// <summary>
/// Text broken into lines and placed in its box, in design units (origin top-left of the box, y down).
/// Immutable, so one layout can be cached and drawn every frame at any pixel scale.
/// </summary>
public sealed partial class TextLayout
{
    /// <summary>Line height in ems at a line spacing of 1.</summary>
    public const float LineHeightFactor = 1.35f;

    /// <summary>Faux bold widens each character by this fraction of the em.</summary>
    public const float BoldWidthFactor = 1f / 24f;

    /// <summary>
    /// Most characters one layout places: more than any screen can show, and few enough that a frame draws them
    /// quickly and every vertex and index count stays far inside what a renderer takes. The rest is not laid out.
    /// </summary>
    public const int MaxGlyphs = 20_000;

    /// <summary>Most lines one layout holds (a text of bare line breaks places no glyphs).</summary>
    public const int MaxLines = MaxGlyphs;

    // A box that has a height shows this many times its lines, plus the slack below, at most: lines further
    // down are not laid out. Generous, so text overflowing a box (centred or bottom-aligned) shows as before.
    private const int BoxHeightsLaidOut = 4;
    private const int LinesPastBox = 64;

    // What an em left empty at a line end costs against the break penalties (in ems of penalty).
    private const float EmptyEmCost = 0.5f;

    // Ends a text cut at its line limit.
    private const int EllipsisMark = '\u2026';

    // Text measured to a width must fit that width despite float rounding.
    private const float FitTolerance = 0.01f;

    private readonly TextLine[] _lines;
    private readonly GlyphPlacement[] _glyphs;

    private TextLayout(string text, in TextSettings settings, TextLine[] lines, GlyphPlacement[] glyphs,
        float lineHeight, float width, bool truncated)
    {
        Text = text;
        IsTruncated = truncated;
        Settings = settings;
        _lines = lines;
        _glyphs = glyphs;
        LineHeight = lineHeight;
        Width = width;
        Height = lines.Length * lineHeight;
    }

    /// <summary>The text laid out.</summary>
    public string Text { get; }

    /// <summary>The settings it was laid out with.</summary>
    public TextSettings Settings { get; }

    /// <summary>The em size in design units.</summary>
    public float FontSize => Settings.FontSize;

    /// <summary>Distance between baselines.</summary>
    public float LineHeight { get; }

    /// <summary>Width of the widest line (trailing spaces excluded).</summary>
    public float Width { get; }

    /// <summary>Height of all lines together.</summary>
    public float Height { get; }

    /// <summary>
    /// True when the text goes on past what was laid out: past <see cref="MaxGlyphs"/> or <see cref="MaxLines"/>,
    /// or far below the bottom of the box.
    /// </summary>
    public bool IsTruncated { get; }

    /// <summary>The lines, top to bottom; always at least one.</summary>
    public ReadOnlySpan<TextLine> Lines => _lines;

    /// <summary>Every character placed, in text order (spaces included, line breaks not).</summary>
    public ReadOnlySpan<GlyphPlacement> Glyphs => _glyphs;

    /// <summary>Lays out <paramref name="text"/> with <paramref name="face"/>; no caching.</summary>
    public static TextLayout Create(FontFace face, string text, in TextSettings settings) =>
        Create(face, text, settings, new LineBreaker());

    internal static TextLayout Create(FontFace face, string text, in TextSettings settings, LineBreaker breaker)
    {
        ArgumentNullException.ThrowIfNull(face);
        ArgumentNullException.ThrowIfNull(text);
        ValidateSize(settings.FontSize, nameof(settings));
        if (settings.MaxLines < 0)
            throw new ArgumentOutOfRangeException(nameof(settings), settings.MaxLines, "The line limit must be zero or more.");

        float unit = face.ScaleForEm(settings.FontSize);
        float boldExtra = settings.Bold ? settings.FontSize * BoldWidthFactor : 0;
        float wrapWidth = settings.Wrap && settings.Width > 0 ? settings.Width + FitTolerance : float.PositiveInfinity;

        int maxLines = MaxLines;
        float lineHeight = settings.FontSize * LineHeightFactor * settings.LineSpacing;
        if (settings.Height > 0 && lineHeight > 0)
        {
            double shown = Math.Ceiling(settings.Height / lineHeight);
            maxLines = (int)Math.Min(MaxLines, (shown * BoxHeightsLaidOut) + LinesPastBox);
        }
        if (settings.MaxLines > 0)
            maxLines = Math.Min(maxLines, settings.MaxLines);

        var glyphs = new List<GlyphPlacement>(Math.Min(text.Length, MaxGlyphs));
        var lines = new List<TextLine>();
        var breaks = new BreakWindow(breaker, text);
        int i = 0, n = text.Length;
        bool truncated = false;
        while (true)
        {
            int lineStart = i, firstGlyph = glyphs.Count;
            float pen = 0, ink = 0;
            bool wrapped = false;
            while (i < n && text[i] is not ('\n' or '\r'))
            {
                if (glyphs.Count >= MaxGlyphs)
                {
                    truncated = true;
                    break;
                }
                int cp = ReadCodepoint(text, i, out int length);
                float advance = Advance(face, cp, unit, boldExtra);
                bool space = LineBreakRules.IsSpace(cp);
                // Spaces may hang past the edge; anything else that does not fit starts a new line.
                if (!space && pen + advance > wrapWidth && glyphs.Count > firstGlyph)
                {
                    // The last line a limit allows is filled to the edge: it is cut and ends in "…" anyway.
                    bool lastAllowed = settings.MaxLines > 0 && lines.Count == settings.MaxLines - 1;
                    int at = lastAllowed ? i : BestBreak(ref breaks, glyphs, firstGlyph, lineStart, i, cp, wrapWidth, settings.FontSize);
                    if (at > lineStart && at < i)
                    {
                        int keep = firstGlyph;
                        while (keep < glyphs.Count && glyphs[keep].Index < at)
                            keep++;
                        glyphs.RemoveRange(keep, glyphs.Count - keep);
                        ink = InkEnd(glyphs, firstGlyph, glyphs.Count);
                        i = at;
                    }
                    wrapped = true;
                    break;
                }
                glyphs.Add(new GlyphPlacement(cp, pen, 0, advance, i));
                pen += advance;
                if (!space)
                    ink = pen;
                i += length;
            }
            lines.Add(new TextLine(lineStart, i, ink, 0, 0, 0, firstGlyph, glyphs.Count - firstGlyph));
            if (truncated)
                break;
            if (lines.Count >= maxLines && (wrapped || i < n))
            {
                truncated = true;
                if (lines.Count == settings.MaxLines)
                    EndWithMark(face, lines, glyphs, unit, boldExtra, settings.Width > 0 ? settings.Width + FitTolerance : float.PositiveInfinity);
                break;
            }
            if (wrapped)
                continue;
            if (i >= n)
                break;
            // "\r\n" is one break; a text ending in a break has an empty last line.
            i += text[i] == '\r' && i + 1 < n && text[i + 1] == '\n' ? 2 : 1;
        }

        return Place(face, text, settings, lines, glyphs, truncated);
    }

    /// <summary>
    /// The pen advance of the widest line of <paramref name="text"/> unwrapped (trailing spaces included,
    /// where a caret after the last character sits), in design units.
    /// </summary>
    public static float MeasureWidth(FontFace face, string text, float fontSize, bool bold = false)
    {
        ArgumentNullException.ThrowIfNull(face);
        ArgumentNullException.ThrowIfNull(text);
        ValidateSize(fontSize, nameof(fontSize));
        float unit = face.ScaleForEm(fontSize);
        float boldExtra = bold ? fontSize * BoldWidthFactor : 0;
        float widest = 0, pen = 0;
        for (int i = 0; i < text.Length;)
        {
            if (text[i] is '\n' or '\r')
            {
                widest = Math.Max(widest, pen);
                pen = 0;
                i++;
                continue;
            }
            int cp = ReadCodepoint(text, i, out int length);
            pen += Advance(face, cp, unit, boldExtra);
            i += length;
        }
        return Math.Max(widest, pen);
    }

    /// <summary>The line that holds the caret at <paramref name="index"/> (0 .. text length).</summary>
    public int LineOf(int index)
    {
        for (int k = _lines.Length - 1; k > 0; k--)
        {
            if (index >= _lines[k].Start)
                return k;
        }
        return 0;
    }

    /// <summary>The x of a caret before UTF-16 index <paramref name="index"/>, on its line.</summary>
    public float CaretX(int index)
    {
        index = Math.Clamp(index, 0, Text.Length);
        var line = _lines[LineOf(index)];
        var glyphs = _glyphs.AsSpan(line.FirstGlyph, line.GlyphCount);
        foreach (var g in glyphs)
        {
            if (g.Index >= index)
                return g.X;
        }
        return glyphs.Length > 0 ? glyphs[^1].X + glyphs[^1].Advance : line.X;
    }

    /// <summary>The caret index nearest to <paramref name="x"/> on line <paramref name="line"/>.</summary>
    public int IndexAtX(float x, int line = 0)
    {
        int k = Math.Clamp(line, 0, _lines.Length - 1);
        var l = _lines[k];
        var glyphs = _glyphs.AsSpan(l.FirstGlyph, l.GlyphCount);
        foreach (var g in glyphs)
        {
            if (x < g.X + g.Advance / 2)
                return g.Index;
        }
        // The end of a wrapped line is the start of the next: stay before its last character instead.
        bool continues = k + 1 < _lines.Length && _lines[k + 1].Start == l.End;
        return continues && glyphs.Length > 0 ? glyphs[^1].Index : l.End;
    }

    /// <summary>The caret index nearest to the point (<paramref name="x"/>, <paramref name="y"/>) in the box.</summary>
    public int IndexAt(float x, float y)
    {
        int line = LineHeight > 0 ? (int)MathF.Floor((y - _lines[0].Top) / LineHeight) : 0;
        return IndexAtX(x, Math.Clamp(line, 0, _lines.Length - 1));
    }

    // Where the line that overflows at `overflow` ends: the break whose penalty plus the cost of the room it leaves
    // empty is least, the later one on a tie; `overflow` itself when no break is allowed on the line.
    private static int BestBreak(ref BreakWindow breaks, List<GlyphPlacement> glyphs, int firstGlyph, int lineStart,
        int overflow, int overflowCodepoint, float wrapWidth, float fontSize)
    {
        float em = fontSize > 0 ? fontSize : 1;
        int best = overflow;
        float bestCost = float.PositiveInfinity;
        breaks.Cover(lineStart, overflow);
        // Candidates from the overflowing character back to the second glyph of the line.
        for (int g = glyphs.Count; g > firstGlyph; g--)
        {
            int at = g == glyphs.Count ? overflow : glyphs[g].Index;
            if (at <= lineStart)
                break;
            int penalty = breaks.PenaltyBefore(at);
            if (penalty == LineBreaker.Forbidden)
                continue;
            float cost = ((wrapWidth - InkEnd(glyphs, firstGlyph, g)) / em * EmptyEmCost) + penalty + breaks.ShortLastLinePenalty(at);
            if (cost < bestCost)
            {
                bestCost = cost;
                best = at;
            }
        }
        if (!float.IsPositiveInfinity(bestCost))
            return best;
        // No break is allowed on the line (a word longer than it): cut the word, still keeping closing marks,
        // small kana and long-vowel marks off the next line's start and opening brackets off this line's end.
        for (int g = glyphs.Count; g > firstGlyph + 1; g--)
        {
            int after = g == glyphs.Count ? overflowCodepoint : glyphs[g].Codepoint;
            if (!LineBreakRules.IsNoStart(after) && !LineBreakRules.IsNoEnd(glyphs[g - 1].Codepoint))
                return g == glyphs.Count ? overflow : glyphs[g].Index;
        }
        return overflow;
    }

    // The right edge of the last glyph before `end` that is not a space.
    private static float InkEnd(List<GlyphPlacement> glyphs, int first, int end)
    {
        for (int g = end - 1; g >= first; g--)
        {
            if (!LineBreakRules.IsSpace(glyphs[g].Codepoint))
                return glyphs[g].X + glyphs[g].Advance;
        }
        return 0;
    }

    // Cuts the last line so that "…" fits after it within `limit`, and adds the mark.
    private static void EndWithMark(FontFace face, List<TextLine> lines, List<GlyphPlacement> glyphs, float unit,
        float boldExtra, float limit)
    {
        var line = lines[^1];
        float mark = Advance(face, EllipsisMark, unit, boldExtra);
        int end = line.FirstGlyph + line.GlyphCount;
        while (end > line.FirstGlyph)
        {
            var g = glyphs[end - 1];
            if (!LineBreakRules.IsSpace(g.Codepoint) && !LineBreakRules.IsNoEnd(g.Codepoint) && g.X + g.Advance + mark <= limit)
                break;
            end--;
        }
        glyphs.RemoveRange(end, glyphs.Count - end);
        float x = InkEnd(glyphs, line.FirstGlyph, end);
        int cut = end > line.FirstGlyph ? glyphs[end - 1].Index + (glyphs[end - 1].Codepoint > 0xFFFF ? 2 : 1) : line.Start;
        if (mark <= limit)
            glyphs.Add(new GlyphPlacement(EllipsisMark, x, 0, mark, cut));
        lines[^1] = line with { End = cut, Width = mark <= limit ? x + mark : x, GlyphCount = glyphs.Count - line.FirstGlyph };
    }

    private static TextLayout Place(FontFace face, string text, in TextSettings settings, List<TextLine> lineList,
        List<GlyphPlacement> glyphList, bool truncated)
    {
        float fontSize = settings.FontSize;
        float unit = face.ScaleForEm(fontSize);
        float lineHeight = fontSize * LineHeightFactor * settings.LineSpacing;
        float widest = 0;
        foreach (var line in lineList)
            widest = Math.Max(widest, line.Width);

        float boxWidth = settings.Width > 0 ? settings.Width : widest;
        float contentHeight = lineList.Count * lineHeight;
        float boxHeight = settings.Height > 0 ? settings.Height : contentHeight;
        float top = Vertical(settings.Alignment) * (boxHeight - contentHeight);
        float horizontal = Horizontal(settings.Alignment);
        // The ascent-descent box is centred in the line, the leading split above and below.
        float ascent = face.Ascent * unit, descent = face.Descent * unit;
        float baselineInLine = (lineHeight - (ascent - descent)) / 2 + ascent;

        var lines = new TextLine[lineList.Count];
        var glyphs = new GlyphPlacement[glyphList.Count];
        for (int k = 0; k < lines.Length; k++)
        {
            var line = lineList[k];
            float x = horizontal * (boxWidth - line.Width);
            float lineTop = top + k * lineHeight;
            float baseline = lineTop + baselineInLine;
            lines[k] = line with { X = x, Top = lineTop, Baseline = baseline };
            for (int g = line.FirstGlyph; g < line.FirstGlyph + line.GlyphCount; g++)
            {
                var p = glyphList[g];
                glyphs[g] = p with { X = p.X + x, Y = baseline };
            }
        }
        return new TextLayout(text, settings, lines, glyphs, lineHeight, widest, truncated);
    }

    private static float Advance(FontFace face, int codepoint, float unit, float boldExtra)
    {
        int advance = face.GetAdvance(codepoint);
        return advance > 0 ? advance * unit + boldExtra : 0;
    }

    // A lone surrogate reads as U+FFFD, one unit long.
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

    private static float Horizontal(TextAnchor anchor) => anchor switch
    {
        TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => 0.5f,
        TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => 1f,
        _ => 0f,
    };

    private static float Vertical(TextAnchor anchor) => anchor switch
    {
        TextAnchor.MiddleLeft or TextAnchor.MiddleCenter or TextAnchor.MiddleRight => 0.5f,
        TextAnchor.LowerLeft or TextAnchor.LowerCenter or TextAnchor.LowerRight => 1f,
        _ => 0f,
    };

    private static void ValidateSize(float fontSize, string name)
    {
        if (!float.IsFinite(fontSize) || fontSize < 0)
            throw new ArgumentOutOfRangeException(name, fontSize, "The font size must be zero or more.");
    }
}
