using System.Numerics;
using Quelmora.Engine.Rendering;

namespace Quelmora.Engine.Text;

/// <summary>
/// Glyph bitmaps of one font at one pixel size, packed on shelves into square RGBA pages (white with
/// coverage in alpha). Glyphs are rasterised on first request only; a full page is followed by a new one.
/// </summary>
public sealed class GlyphAtlas : IDisposable
{
    /// <summary>The side of a page in pixels unless a constructor says otherwise.</summary>
    public const int DefaultPageSize = 1024;

    // A transparent pixel around every glyph keeps filtered sampling of rotated text from bleeding.
    private const int Padding = 1;
    private const int BoldKeyFlag = 1 << 24;
    private const int SubstituteKey = -1;

    private readonly FontFace _face;
    private readonly List<Texture> _pages = [];
    private readonly Dictionary<int, GlyphEntry> _entries = [];
    private readonly List<Shelf> _shelves = [];
    private readonly int _shelfHeight;
    private int _nextShelfY;
    private bool _disposed;

    /// <summary>Makes an empty atlas; pages are added as glyphs arrive.</summary>
    /// <param name="face">The font; it must outlive the atlas.</param>
    /// <param name="pixelSize">The em size of the bitmaps in pixels.</param>
    /// <param name="pageSize">The side of a page; grown if a glyph of this size could not fit.</param>
    public GlyphAtlas(FontFace face, int pixelSize, int pageSize = DefaultPageSize)
    {
        ArgumentNullException.ThrowIfNull(face);
        ArgumentOutOfRangeException.ThrowIfLessThan(pixelSize, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(pageSize, 8);
        _face = face;
        PixelSize = pixelSize;
        BoldWeight = Math.Max(1, (int)MathF.Round(pixelSize / 24f));
        int needed = (int)BitOperations.RoundUpToPowerOf2((uint)(pixelSize * 2 + BoldWeight + 2 * Padding));
        PageSize = Math.Max(pageSize, needed);
        _shelfHeight = pixelSize + 2 * Padding;
    }

    /// <summary>The em size of the bitmaps in pixels.</summary>
    public int PixelSize { get; }

    /// <summary>The side of each page in pixels.</summary>
    public int PageSize { get; }

    /// <summary>How many pixels faux bold widens a glyph by.</summary>
    public int BoldWeight { get; }

    /// <summary>The pages in the order they were made.</summary>
    public IReadOnlyList<Texture> Pages => _pages;

    /// <summary>When the owning text system last drew with this atlas (its own counter).</summary>
    internal long LastUse { get; set; }

    /// <summary>How many bitmaps have been rasterised (each character and weight once).</summary>
    public int RasterizedCount { get; private set; }

    /// <summary>True when <paramref name="codepoint"/> is already in the atlas.</summary>
    public bool Contains(int codepoint, bool bold = false) => _entries.ContainsKey(Key(codepoint, bold));

    /// <summary>The glyph of <paramref name="codepoint"/>, rasterised now if it is not in the atlas yet.</summary>
    public GlyphEntry Get(int codepoint, bool bold = false)
    {
        int key = Key(codepoint, bold);
        if (_entries.TryGetValue(key, out var entry))
            return entry;
        ObjectDisposedException.ThrowIf(_disposed, this);

        if (FontFace.IsInvisible(codepoint) || codepoint == '\t')
        {
            entry = default;
        }
        else
        {
            int glyph = _face.GetGlyphIndex(codepoint);
            if (glyph == 0)
            {
                // Every missing character shares one substitute bitmap.
                int subKey = Key(SubstituteKey, bold);
                if (!_entries.TryGetValue(subKey, out entry))
                {
                    entry = Rasterize(0, bold, !_face.NotdefIsVisible);
                    _entries[subKey] = entry;
                }
            }
            else
            {
                entry = Rasterize(glyph, bold, tofu: false);
            }
        }
        _entries[key] = entry;
        return entry;
    }

    /// <summary>Rasterises ASCII, kana and CJK punctuation (about 340 glyphs), the characters most screens use.</summary>
    public void Prewarm()
    {
        foreach (var (first, last) in CommonRanges)
        {
            for (int cp = first; cp <= last; cp++)
                Get(cp);
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (var page in _pages)
            page.Dispose();
        _pages.Clear();
        _entries.Clear();
    }

    /// <summary>The characters <see cref="Prewarm"/> rasterises, as ranges of code points.</summary>
    internal static readonly System.Collections.Immutable.ImmutableArray<(int First, int Last)> CommonRanges =
    [
        (0x21, 0x7E),
        (0x3001, 0x303F),
        (0x3041, 0x3096),
        (0x309B, 0x309E),
        (0x30A1, 0x30FE),
    ];

    /// <summary>Bitmaps made ahead on another thread, taken instead of rasterising when present; null for none.</summary>
    internal GlyphPreparer? Preparer { get; set; }

    private static int Key(int codepoint, bool bold) => bold ? codepoint ^ BoldKeyFlag : codepoint;

    private GlyphEntry Rasterize(int glyph, bool bold, bool tofu)
    {
        byte[] coverage;
        int width, height, offsetX, offsetY;
        if (tofu)
            coverage = DrawTofu(out width, out height, out offsetX, out offsetY);
        else if (Preparer != null && Preparer.TryGet(PixelSize, glyph, out var prepared))
            (coverage, width, height, offsetX, offsetY) = prepared;
        else
            coverage = _face.RasterizeGlyph(glyph, PixelSize, out width, out height, out offsetX, out offsetY);
        RasterizedCount++;
        if (width == 0 || height == 0)
            return default;
        if (bold)
            coverage = Embolden(coverage, ref width, ref height, ref offsetY);
        return Place(coverage, width, height, offsetX, offsetY);
    }

    // An outlined box a little inside the substitute's advance, standing on the baseline.
    private byte[] DrawTofu(out int width, out int height, out int offsetX, out int offsetY)
    {
        float advance = _face.SubstituteAdvance * _face.ScaleForEm(PixelSize);
        width = Math.Max(3, (int)MathF.Round(advance * 0.8f));
        height = Math.Max(3, (int)MathF.Round(PixelSize * 0.8f));
        offsetX = (int)MathF.Round(advance * 0.1f);
        offsetY = -height;
        int stroke = Math.Max(1, (int)MathF.Round(PixelSize / 16f));
        var bitmap = new byte[width * height];
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++)
            {
                bool edge = x < stroke || y < stroke || x >= width - stroke || y >= height - stroke;
                bitmap[y * width + x] = edge ? (byte)255 : (byte)0;
            }
        }
        return bitmap;
    }

    // Faux bold: spreads coverage BoldWeight pixels to the right and half that upwards.
    private byte[] Embolden(byte[] source, ref int width, ref int height, ref int offsetY)
    {
        int grow = BoldWeight, growUp = BoldWeight / 2;
        int w = width + grow, h = height + growUp;
        var wide = new byte[w * height];
        for (int y = 0; y < height; y++)
        {
            int row = y * width;
            for (int x = 0; x < w; x++)
            {
                byte max = 0;
                for (int j = Math.Max(0, x - grow); j <= Math.Min(width - 1, x); j++)
                    max = Math.Max(max, source[row + j]);
                wide[y * w + x] = max;
            }
        }
        var tall = new byte[w * h];
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++)
            {
                byte max = 0;
                for (int j = Math.Max(0, y - growUp); j <= Math.Min(height - 1, y); j++)
                    max = Math.Max(max, wide[j * w + x]);
                tall[y * w + x] = max;
            }
        }
        width = w;
        height = h;
        offsetY -= growUp;
        return tall;
    }

    private GlyphEntry Place(byte[] coverage, int width, int height, int offsetX, int offsetY)
    {
        // Clip the (rare) glyph larger than a page rather than fail to draw.
        int w = Math.Min(width, PageSize - 2 * Padding), h = Math.Min(height, PageSize - 2 * Padding);
        var (page, x, y) = Allocate(w + 2 * Padding, h + 2 * Padding);
        x += Padding;
        y += Padding;

        var pixels = page.Pixels;
        for (int row = 0; row < h; row++)
        {
            int src = row * width;
            int dst = ((y + row) * PageSize + x) * 4 + 3;
            for (int col = 0; col < w; col++, dst += 4)
                pixels[dst] = coverage[src + col];
        }
        // With its transparent border, which filtering at the glyph's edges reads.
        page.MarkDirty(new PixelRect(x - Padding, y - Padding, w + (2 * Padding), h + (2 * Padding)));

        float inv = 1f / PageSize;
        return new GlyphEntry(page, x * inv, y * inv, (x + w) * inv, (y + h) * inv, offsetX, offsetY, w, h);
    }

    // Best-fitting shelf of the current page with room, else a new shelf, else a new page.
    private (Texture Page, int X, int Y) Allocate(int w, int h)
    {
        if (_pages.Count > 0)
        {
            int best = -1;
            for (int i = 0; i < _shelves.Count; i++)
            {
                var s = _shelves[i];
                if (s.Height >= h && PageSize - s.X >= w && (best < 0 || s.Height < _shelves[best].Height))
                    best = i;
            }
            if (best < 0)
            {
                int shelfHeight = Math.Max(h, _shelfHeight);
                if (_nextShelfY + shelfHeight <= PageSize)
                {
                    _shelves.Add(new Shelf(_nextShelfY, shelfHeight, 0));
                    _nextShelfY += shelfHeight;
                    best = _shelves.Count - 1;
                }
            }
            if (best >= 0)
            {
                var shelf = _shelves[best];
                _shelves[best] = shelf with { X = shelf.X + w };
                return (_pages[^1], shelf.X, shelf.Y);
            }
        }

        var page = NewPage();
        _shelves.Clear();
        int height = Math.Max(h, _shelfHeight);
        _shelves.Add(new Shelf(0, height, w));
        _nextShelfY = height;
        return (page, 0, 0);
    }

    private Texture NewPage()
    {
        var pixels = new byte[PageSize * PageSize * 4];
        // White everywhere so filtering at glyph edges never darkens the colour; coverage goes in alpha.
        for (int i = 0; i < pixels.Length; i += 4)
        {
            pixels[i] = 255;
            pixels[i + 1] = 255;
            pixels[i + 2] = 255;
        }
        // Only the glyphs' boxes are drawn, so a backend uploads those alone, not the empty rest of the page.
        var page = new Texture(PageSize, PageSize, pixels, $"glyphs {PixelSize}px #{_pages.Count + 1}") { DrawsChangedRegionsOnly = true };
        _pages.Add(page);
        return page;
    }

    private readonly record struct Shelf(int Y, int Height, int X);
}
