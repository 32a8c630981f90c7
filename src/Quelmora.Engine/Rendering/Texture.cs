namespace Quelmora.Engine.Rendering;

/// <summary>
/// RGBA pixels kept on the CPU side; a backend creates its native texture lazily on the frame thread
/// and re-uploads the changed region when <see cref="Version"/> moves. Disposing releases the native texture.
/// </summary>
public sealed class Texture : IDisposable
{
    private PixelRect? _dirty;

    public Texture(int width, int height, byte[]? rgba = null, string? name = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        if (rgba != null && rgba.Length != width * height * 4)
            throw new ArgumentException("Pixel buffer does not match the texture size.", nameof(rgba));
        Width = width;
        Height = height;
        Pixels = rgba ?? new byte[width * height * 4];
        Name = name ?? string.Empty;
        _dirty = new PixelRect(0, 0, width, height);
    }

    private Texture(int width, int height, string? name)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        Pixels = [];
        Name = name ?? string.Empty;
        IsTarget = true;
    }

    /// <summary>
    /// A texture the backend draws into (a cached picture of part of the screen): it has no pixels on the CPU side,
    /// holds colour premultiplied by opacity, and its content lives only as long as the backend's texture does.
    /// </summary>
    public static Texture CreateTarget(int width, int height, string? name = null) => new(width, height, name);

    /// <summary>True for a texture made by <see cref="CreateTarget"/>.</summary>
    public bool IsTarget { get; }

    public int Width { get; }
    public int Height { get; }
    public string Name { get; }

    /// <summary>RGBA bytes, row-major, top row first.</summary>
    public byte[] Pixels { get; }

    public bool IsDisposed { get; private set; }

    /// <summary>
    /// True when only the regions marked changed are ever drawn (a glyph atlas page, filled as glyphs arrive): the
    /// backend uploads those alone, even when it first makes the native texture, and leaves the rest undefined.
    /// Setting it clears the changed region the constructor marked.
    /// </summary>
    public bool DrawsChangedRegionsOnly
    {
        get => _drawsChangedRegionsOnly;
        init
        {
            _drawsChangedRegionsOnly = value;
            if (value)
                _dirty = null;
        }
    }

    private readonly bool _drawsChangedRegionsOnly;

    /// <summary>Set by the backend that holds the native texture.</summary>
    public ITextureOwner? Owner { get; set; }

    /// <summary>The backend's handle; meaningful only to <see cref="Owner"/>.</summary>
    public nint Native { get; set; }

    /// <summary>Counts pixel changes and the disposal, so what draws the texture knows to draw again.</summary>
    public int Version { get; private set; }

    /// <summary>Marks a region as changed so the backend uploads it before the next draw.</summary>
    public void MarkDirty(PixelRect region)
    {
        Version++;
        _dirty = _dirty is { } d
            ? new PixelRect(Math.Min(d.X, region.X), Math.Min(d.Y, region.Y),
                Math.Max(d.Right, region.Right) - Math.Min(d.X, region.X),
                Math.Max(d.Bottom, region.Bottom) - Math.Min(d.Y, region.Y))
            : region;
    }

    /// <summary>Returns and clears the changed region (the backend calls this before uploading).</summary>
    public PixelRect? TakeDirty()
    {
        var d = _dirty;
        _dirty = null;
        return d;
    }

    public void Dispose()
    {
        if (IsDisposed)
            return;
        Version++;
        IsDisposed = true;
        Owner?.Release(this);
        Owner = null;
        Native = 0;
    }
}
