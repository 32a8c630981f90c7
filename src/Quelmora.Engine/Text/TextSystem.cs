using Quelmora.Engine.Rendering;

namespace Quelmora.Engine.Text;

/// <summary>
/// The text service of one engine runtime: the font, a glyph atlas per pixel size and a cache of
/// layouts, so a label whose text and box do not change costs one lookup per frame. Frame thread only.
/// </summary>
public sealed class TextSystem : IDisposable
{
    /// <summary>Layouts kept per cache generation unless a constructor says otherwise.</summary>
    public const int DefaultLayoutCacheCapacity = 2048;

    // Window resizes sweep pixel sizes; the least recently drawn atlas goes beyond this many. A frame
    // would have to draw more sizes than this for an evicted page to still be in its draw list.
    private const int MaxAtlases = 32;

    private readonly bool _ownsFace;
    private readonly int _pageSize;
    private readonly bool _prewarm;
    private readonly Dictionary<int, GlyphAtlas> _atlases = [];
    private readonly TextLayoutCache _cache;
    private readonly LineBreaker _breaker = new();
    private GlyphEntry[] _entries = new GlyphEntry[256];
    private GlyphAtlas? _lastAtlas;
    private long _useCounter;
    private bool _disposed;

    /// <summary>Makes a text system over <paramref name="face"/>.</summary>
    /// <param name="face">The font.</param>
    /// <param name="ownsFace">When true, disposing the system disposes the face.</param>
    /// <param name="pageSize">Side of the atlas pages in pixels.</param>
    /// <param name="prewarm">
    /// Rasterise ASCII, kana and CJK punctuation when a pixel size is first drawn, and load the line-break rules now.
    /// </param>
    /// <param name="layoutCacheCapacity">Layouts per cache generation.</param>
    public TextSystem(FontFace face, bool ownsFace = false, int pageSize = GlyphAtlas.DefaultPageSize,
        bool prewarm = true, int layoutCacheCapacity = DefaultLayoutCacheCapacity)
    {
        ArgumentNullException.ThrowIfNull(face);
        ArgumentOutOfRangeException.ThrowIfLessThan(pageSize, 8);
        Face = face;
        _ownsFace = ownsFace;
        _pageSize = pageSize;
        _prewarm = prewarm;
        _cache = new TextLayoutCache(layoutCacheCapacity);
        if (prewarm)
            LineBreaker.WarmUpInBackground();
    }

    /// <summary>The font every layout and glyph comes from.</summary>
    public FontFace Face { get; }

    /// <summary>How many layouts the cache holds now.</summary>
    public int CachedLayoutCount => _cache.Count;

    /// <summary>The atlases made so far, by pixel size.</summary>
    public IReadOnlyCollection<GlyphAtlas> Atlases => _atlases.Values;

    /// <summary>Every atlas page of every pixel size.</summary>
    public IEnumerable<Texture> Pages
    {
        get
        {
            foreach (var atlas in _atlases.Values)
            {
                foreach (var page in atlas.Pages)
                    yield return page;
            }
        }
    }

    /// <summary>A text system over the bundled Japanese font, which it owns.</summary>
    public static TextSystem CreateDefault()
    {
        var face = FontFace.LoadDefault();
        try
        {
            return new TextSystem(face, ownsFace: true);
        }
        catch
        {
            face.Dispose();
            throw;
        }
    }

    /// <summary>The bitmap em size for text of <paramref name="fontSize"/> design units at <paramref name="pixelScale"/>.</summary>
    public static int PixelSizeFor(float fontSize, float pixelScale) =>
        Math.Max(1, (int)MathF.Round(fontSize * pixelScale));

    /// <summary>The layout of <paramref name="text"/>, from the cache when it was laid out with these settings before.</summary>
    public TextLayout Layout(string text, in TextSettings settings)
    {
        ArgumentNullException.ThrowIfNull(text);
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_cache.TryGet(text, settings, out var layout))
            return layout;
        layout = TextLayout.Create(Face, text, settings, _breaker);
        _cache.Add(layout);
        return layout;
    }

    /// <summary>
    /// Like <see cref="Layout"/>, but when the text wraps, narrows the lines so they come out of similar length instead
    /// of leaving a word or two on the last line. <paramref name="width"/> is the box width the layout was made for
    /// (at most the settings' width). Texts with their own line breaks, and texts that fit, are laid out as usual.
    /// </summary>
    public TextLayout LayoutBalanced(string text, in TextSettings settings, out float width)
    {
        var full = Layout(text, settings);
        width = settings.Width;
        // A truncated layout shows part of a long text, where even lines matter little and measuring it all costs.
        if (!settings.Wrap || full.Lines.Length < 2 || full.IsTruncated || text.Contains('\n', StringComparison.Ordinal))
            return full;
        float target = (MeasureWidth(text, settings.FontSize, settings.Bold) / full.Lines.Length) + (2 * settings.FontSize);
        if (target >= settings.Width)
            return full;
        var balanced = Layout(text, settings with { Width = target });
        if (balanced.Lines.Length != full.Lines.Length)
            return full;
        width = target;
        return balanced;
    }

    /// <summary>The width of the widest line of <paramref name="text"/> unwrapped, trailing spaces included, in design units.</summary>
    public float MeasureWidth(string text, float fontSize, bool bold = false) =>
        TextLayout.MeasureWidth(Face, text, fontSize, bold);

    /// <summary>The atlas for glyphs of <paramref name="pixelSize"/> pixels, made (and pre-warmed) on first use.</summary>
    public GlyphAtlas GetAtlas(int pixelSize)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_lastAtlas is { } last && last.PixelSize == pixelSize)
        {
            last.LastUse = ++_useCounter;
            return last;
        }
        if (!_atlases.TryGetValue(pixelSize, out var atlas))
        {
            if (_atlases.Count >= MaxAtlases)
                EvictLeastRecentlyUsed();
            atlas = new GlyphAtlas(Face, pixelSize, _pageSize) { Preparer = Preparer };
            _atlases.Add(pixelSize, atlas);
            if (_prewarm)
                atlas.Prewarm();
        }
        atlas.LastUse = ++_useCounter;
        _lastAtlas = atlas;
        return atlas;
    }

    /// <summary>
    /// Appends the glyph quads of <paramref name="layout"/> to <paramref name="list"/>, one batch per atlas page.
    /// </summary>
    /// <param name="list">The frame's geometry.</param>
    /// <param name="layout">What to draw.</param>
    /// <param name="boxToPixels">Maps the text box (origin top-left, y down, design units) to output pixels.</param>
    /// <param name="pixelScale">Output pixels per design unit; decides the bitmap size.</param>
    /// <param name="color">The text colour (straight alpha).</param>
    public void Draw(DrawList list, TextLayout layout, in Affine2D boxToPixels, float pixelScale, Color color)
    {
        ArgumentNullException.ThrowIfNull(list);
        ArgumentNullException.ThrowIfNull(layout);
        var glyphs = layout.Glyphs;
        if (glyphs.Length == 0 || color.A <= 0 || layout.FontSize <= 0 || !(pixelScale > 0))
            return;

        int pixelSize = PixelSizeFor(layout.FontSize, pixelScale);
        var atlas = GetAtlas(pixelSize);
        bool bold = layout.Settings.Bold;
        if (_entries.Length < glyphs.Length)
            _entries = new GlyphEntry[Math.Max(glyphs.Length, _entries.Length * 2)];
        for (int i = 0; i < glyphs.Length; i++)
            _entries[i] = atlas.Get(glyphs[i].Codepoint, bold);

        // Bitmap pixels per design unit: the glyphs were drawn at this scale.
        float bitmapScale = pixelSize / layout.FontSize;
        var entries = _entries.AsSpan(0, glyphs.Length);
        var pages = atlas.Pages;
        if (pages.Count <= 1)
        {
            Emit(list, glyphs, entries, null, boxToPixels, bitmapScale, color);
            return;
        }
        for (int p = 0; p < pages.Count; p++)
            Emit(list, glyphs, entries, pages[p], boxToPixels, bitmapScale, color);
    }

    /// <summary>
    /// Takes glyph bitmaps from <paramref name="preparer"/> when it has them, instead of rasterising on the frame;
    /// its face must be the same font as <see cref="Face"/>. The caller keeps and disposes it.
    /// </summary>
    public void UsePreparer(GlyphPreparer? preparer)
    {
        Preparer = preparer;
        foreach (var atlas in _atlases.Values)
            atlas.Preparer = preparer;
    }

    /// <summary>The preparer glyph bitmaps are taken from; null when there is none.</summary>
    public GlyphPreparer? Preparer { get; private set; }

    /// <summary>Drops every cached layout (the atlases stay).</summary>
    public void ClearLayoutCache() => _cache.Clear();

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        foreach (var atlas in _atlases.Values)
            atlas.Dispose();
        _atlases.Clear();
        _lastAtlas = null;
        _cache.Clear();
        if (_ownsFace)
            Face.Dispose();
    }

    // Quads of the glyphs on page `only` (all pages when null).
    private static void Emit(DrawList list, ReadOnlySpan<GlyphPlacement> glyphs, ReadOnlySpan<GlyphEntry> entries,
        Texture? only, in Affine2D m, float bitmapScale, Color color)
    {
        if (m.IsAxisAligned)
        {
            float sx = m.M11 / bitmapScale, sy = m.M22 / bitmapScale;
            // At the bitmap's own scale, snap each pen to a whole pixel so glyphs stay crisp.
            bool crisp = MathF.Abs(sx - 1) < 0.02f && MathF.Abs(sy - 1) < 0.02f;
            for (int i = 0; i < glyphs.Length; i++)
            {
                ref readonly var e = ref entries[i];
                if (e.Texture is null || (only is not null && !ReferenceEquals(e.Texture, only)))
                    continue;
                float ox = m.M11 * glyphs[i].X + m.Dx, oy = m.M22 * glyphs[i].Y + m.Dy;
                float x0, y0, x1, y1;
                if (crisp)
                {
                    x0 = MathF.Floor(ox + 0.5f) + e.OffsetX;
                    y0 = MathF.Floor(oy + 0.5f) + e.OffsetY;
                    x1 = x0 + e.Width;
                    y1 = y0 + e.Height;
                }
                else
                {
                    x0 = ox + e.OffsetX * sx;
                    y0 = oy + e.OffsetY * sy;
                    x1 = ox + (e.OffsetX + e.Width) * sx;
                    y1 = oy + (e.OffsetY + e.Height) * sy;
                }
                list.AddQuad(e.Texture, x0, y0, x1, y1, color, e.U0, e.V0, e.U1, e.V1);
            }
            return;
        }

        // Rotated or sheared: map the bitmap's corners through the transform.
        float inv = 1f / bitmapScale;
        for (int i = 0; i < glyphs.Length; i++)
        {
            ref readonly var e = ref entries[i];
            if (e.Texture is null || (only is not null && !ReferenceEquals(e.Texture, only)))
                continue;
            float gx0 = glyphs[i].X + e.OffsetX * inv, gy0 = glyphs[i].Y + e.OffsetY * inv;
            float gx1 = gx0 + e.Width * inv, gy1 = gy0 + e.Height * inv;
            var (ax, ay) = m.Apply(gx0, gy0);
            var (bx, by) = m.Apply(gx1, gy0);
            var (cx, cy) = m.Apply(gx1, gy1);
            var (dx, dy) = m.Apply(gx0, gy1);
            list.AddQuad(e.Texture,
                new Vertex(ax, ay, color, e.U0, e.V0),
                new Vertex(bx, by, color, e.U1, e.V0),
                new Vertex(cx, cy, color, e.U1, e.V1),
                new Vertex(dx, dy, color, e.U0, e.V1));
        }
    }

    private void EvictLeastRecentlyUsed()
    {
        GlyphAtlas? oldest = null;
        foreach (var atlas in _atlases.Values)
        {
            if (oldest is null || atlas.LastUse < oldest.LastUse)
                oldest = atlas;
        }
        if (oldest is null)
            return;
        _atlases.Remove(oldest.PixelSize);
        if (ReferenceEquals(_lastAtlas, oldest))
            _lastAtlas = null;
        oldest.Dispose();
    }
}
