using static StbTrueTypeSharp.StbTrueType;

namespace Quelmora.Engine.Text;

/// <summary>
/// One font face read by stb_truetype (TrueType or CFF outlines): vertical metrics, per-character
/// advances and glyph lookup, and glyph bitmaps at a pixel size. Not thread-safe; used on the frame thread.
/// </summary>
public sealed unsafe class FontFace : IDisposable
{
    /// <summary>The manifest resource name of the bundled Japanese font.</summary>
    public const string DefaultResourceName = "Quelmora.Engine.Text.Fonts.NotoSansCJKjp-Regular.otf";

    private const int TabSpaces = 4;
    private const int CacheSize = 0x10000;

    private readonly stbtt_fontinfo _font;
    // Lazily filled per BMP codepoint: glyph index + 1 (0 = not looked up yet) and advance + 1.
    private readonly int[] _glyphCache = new int[CacheSize];
    private readonly int[] _advanceCache = new int[CacheSize];
    private readonly Dictionary<int, (int Glyph, int Advance)> _astral = [];
    private bool _disposed;

    private FontFace(stbtt_fontinfo font)
    {
        _font = font;
        int ascent, descent, lineGap;
        // The typographic metrics put the ideographic em box where the designer meant it; the
        // hhea values of CJK fonts are clipping bounds that are taller than a 1.35 em line.
        if (stbtt_GetFontVMetricsOS2(font, &ascent, &descent, &lineGap) == 0 || ascent - descent <= 0)
            stbtt_GetFontVMetrics(font, &ascent, &descent, &lineGap);
        Ascent = ascent;
        Descent = descent;
        LineGap = lineGap;

        // The em: the scale that maps one em to one pixel, inverted.
        UnitsPerEm = (int)MathF.Round(1f / stbtt_ScaleForMappingEmToPixels(font, 1f));

        int spaceAdvance = RawAdvance(RawGlyph(' '));
        SpaceAdvance = spaceAdvance > 0 ? spaceAdvance : UnitsPerEm / 4;

        // A missing character shows the font's .notdef when it has an outline, else a drawn box.
        NotdefIsVisible = stbtt_IsGlyphEmpty(font, 0) == 0;
        int notdefAdvance = RawAdvance(0);
        SubstituteAdvance = notdefAdvance > 0 ? notdefAdvance : UnitsPerEm * 3 / 5;
    }

    /// <summary>Font units per em.</summary>
    public int UnitsPerEm { get; }

    /// <summary>Distance from the baseline up to the top of the line box, in font units (positive).</summary>
    public int Ascent { get; }

    /// <summary>Distance from the baseline down to the bottom of the line box, in font units (negative).</summary>
    public int Descent { get; }

    /// <summary>Extra gap between lines the font suggests, in font units.</summary>
    public int LineGap { get; }

    /// <summary>The advance of a space, in font units.</summary>
    public int SpaceAdvance { get; }

    /// <summary>The advance given to characters the font lacks, in font units (never zero).</summary>
    public int SubstituteAdvance { get; }

    /// <summary>True when the font's .notdef glyph has an outline (and so serves as the substitute).</summary>
    public bool NotdefIsVisible { get; }

    /// <summary>Reads a font file (TTF, OTF, or face <paramref name="index"/> of a collection) from bytes.</summary>
    public static FontFace Load(byte[] data, int index = 0)
    {
        ArgumentNullException.ThrowIfNull(data);
        int offset;
        fixed (byte* p = data)
            offset = data.Length >= 12 ? stbtt_GetFontOffsetForIndex(p, index) : -1;
        if (offset < 0)
            throw new InvalidDataException($"The data holds no font face number {index}.");
        var font = CreateFont(data, offset)
            ?? throw new InvalidDataException("The data is not a font that can be read.");
        return new FontFace(font);
    }

    /// <summary>Loads the bundled Japanese font (embedded in this assembly).</summary>
    public static FontFace LoadDefault()
    {
        using var stream = typeof(FontFace).Assembly.GetManifestResourceStream(DefaultResourceName)
            ?? throw new InvalidOperationException($"The bundled font resource '{DefaultResourceName}' is missing.");
        var data = new byte[stream.Length];
        stream.ReadExactly(data);
        return Load(data);
    }

    /// <summary>Pixels per font unit for an em of <paramref name="emSize"/> pixels.</summary>
    public float ScaleForEm(float emSize) => emSize / UnitsPerEm;

    /// <summary>True when the font has a glyph of its own for <paramref name="codepoint"/>.</summary>
    public bool HasGlyph(int codepoint) => GetGlyphIndex(codepoint) != 0;

    /// <summary>
    /// True when <paramref name="codepoint"/> is drawn with the substitute: the font lacks it and it is
    /// not a control or zero-width character.
    /// </summary>
    public bool IsSubstituted(int codepoint) => !IsInvisible(codepoint) && !HasGlyph(codepoint);

    /// <summary>The font's glyph index for <paramref name="codepoint"/>; 0 (.notdef) when it has none.</summary>
    public int GetGlyphIndex(int codepoint)
    {
        if ((uint)codepoint < CacheSize)
        {
            int cached = _glyphCache[codepoint];
            if (cached != 0)
                return cached - 1;
            int glyph = RawGlyph(codepoint);
            _glyphCache[codepoint] = glyph + 1;
            return glyph;
        }
        return Astral(codepoint).Glyph;
    }

    /// <summary>
    /// The advance of <paramref name="codepoint"/> in font units: a tab is four spaces, an ideographic
    /// space one em, controls and zero-width characters nothing, a missing character the substitute's.
    /// </summary>
    public int GetAdvance(int codepoint)
    {
        if ((uint)codepoint < CacheSize)
        {
            int cached = _advanceCache[codepoint];
            if (cached != 0)
                return cached - 1;
            int advance = ComputeAdvance(codepoint);
            _advanceCache[codepoint] = advance + 1;
            return advance;
        }
        return Astral(codepoint).Advance;
    }

    /// <summary>True for characters that take no space and draw nothing (controls, zero-width marks).</summary>
    public static bool IsInvisible(int codepoint) =>
        codepoint < 0x20 && codepoint != '\t'
        || codepoint is >= 0x7F and < 0xA0
        || codepoint is >= 0x200B and <= 0x200F
        || codepoint is >= 0x2028 and <= 0x202E
        || codepoint is >= 0x2060 and <= 0x206F
        || codepoint is >= 0xFE00 and <= 0xFE0F
        || codepoint is 0xFEFF or 0x00AD
        || codepoint is >= 0xE0000 and <= 0xE0FFF;

    /// <summary>
    /// Renders glyph <paramref name="glyph"/> at an em of <paramref name="emPixels"/> pixels into a new
    /// coverage bitmap (one byte per pixel). Offsets are from the pen position on the baseline, y down.
    /// </summary>
    internal byte[] RasterizeGlyph(int glyph, float emPixels, out int width, out int height, out int offsetX, out int offsetY)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        float scale = ScaleForEm(emPixels);
        int x0, y0, x1, y1;
        stbtt_GetGlyphBitmapBox(_font, glyph, scale, scale, &x0, &y0, &x1, &y1);
        width = Math.Max(0, x1 - x0);
        height = Math.Max(0, y1 - y0);
        offsetX = x0;
        offsetY = y0;
        var bitmap = new byte[width * height];
        if (width > 0 && height > 0)
        {
            fixed (byte* p = bitmap)
                stbtt_MakeGlyphBitmap(_font, p, width, height, width, scale, scale, glyph);
        }
        return bitmap;
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _font.Dispose();
    }

    private int ComputeAdvance(int codepoint)
    {
        if (codepoint == '\t')
            return SpaceAdvance * TabSpaces;
        if (IsInvisible(codepoint))
            return 0;
        int glyph = GetGlyphIndex(codepoint);
        if (glyph == 0)
            return SubstituteAdvance;
        int advance = RawAdvance(glyph);
        // Some fonts give the ideographic space no width; it is one em wide by definition.
        if (codepoint == 0x3000 && advance <= 0)
            return UnitsPerEm;
        return advance;
    }

    private (int Glyph, int Advance) Astral(int codepoint)
    {
        if (_astral.TryGetValue(codepoint, out var known))
            return known;
        int glyph = RawGlyph(codepoint);
        int advance = IsInvisible(codepoint) ? 0 : glyph == 0 ? SubstituteAdvance : RawAdvance(glyph);
        known = (glyph, advance);
        _astral[codepoint] = known;
        return known;
    }

    private int RawGlyph(int codepoint)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        return codepoint is < 0 or > 0x10FFFF ? 0 : stbtt_FindGlyphIndex(_font, codepoint);
    }

    private int RawAdvance(int glyph)
    {
        int advance, bearing;
        stbtt_GetGlyphHMetrics(_font, glyph, &advance, &bearing);
        return advance;
    }
}
