using Quelmora.Engine.Rendering;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Frame;
using Quelmora.Library.Scenes;
using Quelmora.Library.Ui;
using Quelmora.Library.Ui.Art;

namespace Quelmora.Library.ListView.Pictures;

/// <summary>
/// The run's picture cache: each address is downloaded and decoded once, and every image that shows it shares the
/// one picture. Until it arrives an image shows the waiting picture; a failed download shows the error picture for
/// the rest of the run. Downloads decode off the frame thread; their pictures are turned into textures here, a few
/// per frame, so that many pictures arriving together never make one frame long.
/// </summary>
public sealed partial class ImageLoader : ManagerBase
{
    /// <summary>The largest picture taken, in pixels (a 2048 × 2048 picture); a bigger one is refused from its header.</summary>
    public const long MaxPicturePixels = 2048L * 2048;

    /// <summary>Pictures turned into textures per frame at most.</summary>
    public const int PicturesPerFrame = 24;

    /// <summary>Pixels turned into textures per frame at most (one bigger picture always passes alone).</summary>
    public const long PixelsPerFrame = 2L * 1024 * 1024;

    // Each picture is made when first shown: the boot scene binds them while they are still being drawn on the pool.
    private Func<Texture> _preloadSource = null!;
    private Func<Texture> _errorIconSource = null!;
    private Texture? _preload;
    private Texture? _errorIcon;
    private bool _bound;
    private readonly Dictionary<string, LoadRequest> _loadRequest = new(StringComparer.Ordinal);

    // Entries still loading, in request order; the frame tick finishes them within its budget.
    private readonly List<LoadRequest> _running = [];

    /// <summary>The loader that registered last in this run; null before boot creates it.</summary>
    public static ImageLoader? instance => AppRun.Current.ImageLoader;

    /// <summary>Addresses that have an entry (loading or loaded).</summary>
    public int requestCount => _loadRequest.Count;

    /// <summary>Entries whose download is still running or waiting for its turn to become a texture.</summary>
    public int loadingCount => _running.Count;

    /// <summary>Names the waiting and error pictures; called once by the scene's builder. The loader owns both.</summary>
    public void Bind(Texture preloadTexture, Texture errorIconTexture)
    {
        ArgumentNullException.ThrowIfNull(preloadTexture);
        ArgumentNullException.ThrowIfNull(errorIconTexture);
        BindSources(() => preloadTexture, () => errorIconTexture);
    }

    /// <summary>Binds the loader's own waiting and error pictures, drawn on the pool meanwhile so the boot scene does not wait for them.</summary>
    public void BindDefaultPictures() =>
        BindSources(PreparedPicture.Ahead(PictureArt.Waiting, PictureArt.WaitingName), PreparedPicture.Ahead(PictureArt.Error, PictureArt.ErrorName));

    private void BindSources(Func<Texture> preload, Func<Texture> errorIcon)
    {
        SceneBinding.RequireFirstBind(this, _bound);
        _preloadSource = preload;
        _errorIconSource = errorIcon;
        _bound = true;
    }

    private Texture PreloadTexture => _preload ??= _preloadSource();

    private Texture ErrorIconTexture => _errorIcon ??= _errorIconSource();

    /// <summary>Starts loading <paramref name="url"/> unless it has an entry already; always true.</summary>
    public bool Request(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        if (_loadRequest.ContainsKey(url))
            return true;
        var entry = new LoadRequest(Runtime.Http.GetPicture(url, Setting.wwwUserAgent, MaxPicturePixels));
        _loadRequest.Add(url, entry);
        _running.Add(entry);
        return true;
    }

    /// <summary>True when <paramref name="url"/> is given, has an entry, and its download has ended.</summary>
    public bool LoadedTexture(string? url) =>
        !string.IsNullOrEmpty(url) && _loadRequest.TryGetValue(url, out var entry) && entry.state == State.Loaded;

    /// <summary>The waiting picture until <paramref name="url"/> has loaded; then its picture, or the error picture for a failed download.</summary>
    public Texture GetTexture(string? url)
    {
        if (!LoadedTexture(url))
            return PreloadTexture;
        var entry = _loadRequest[url!];
        return entry.Picture ?? ErrorIconTexture;
    }

    /// <summary>
    /// Gives <paramref name="image"/> the picture of <paramref name="url"/> once it has loaded, when the image shows no
    /// picture or the waiting picture; an image showing any other picture is left alone.
    /// </summary>
    public void CheckSet(Image image, string? url)
    {
        ArgumentNullException.ThrowIfNull(image);
        var shown = image.Texture;
        if ((shown == null || shown == _preload) && LoadedTexture(url))
            image.Texture = GetTexture(url);
    }

    /// <summary>Gives <paramref name="image"/> the waiting picture.</summary>
    public void SetPreloadTexture(Image image)
    {
        ArgumentNullException.ThrowIfNull(image);
        image.Texture = PreloadTexture;
    }

    /// <summary>The entry of <paramref name="url"/>, or null.</summary>
    public LoadRequest? GetLoadRequest(string url) => _loadRequest.GetValueOrDefault(url);

    protected override void OnCreated()
    {
        SceneBinding.RequireBound(this, _bound);
        AppRun.Current.ImageLoader = this;
    }

    protected override void OnTick(float deltaTime)
    {
        if (_running.Count == 0)
            return;
        int pictures = 0;
        long pixels = 0;
        int kept = 0;
        for (int i = 0; i < _running.Count; i++)
        {
            var entry = _running[i];
            var transfer = entry.Transfer;
            bool withinBudget = pictures < PicturesPerFrame && (pixels < PixelsPerFrame || pictures == 0);
            if (!withinBudget || !transfer.IsDone)
            {
                _running[kept++] = entry;
                continue;
            }
            if (transfer.Error == null && transfer.GetTexture() is { } texture)
            {
                entry.Picture = texture;
                pictures++;
                pixels += (long)texture.Width * texture.Height;
            }
            // The texture holds the pixels now; the transfer lets go of the body and keeps only its outcome.
            transfer.Dispose();
            entry.www = transfer;
            entry.state = State.Loaded;
        }
        _running.RemoveRange(kept, _running.Count - kept);
    }

    protected override void OnDestroyed()
    {
        foreach (var entry in _running)
            entry.Transfer.Dispose();
        _running.Clear();
        foreach (var entry in _loadRequest.Values)
            entry.Picture?.Dispose();
        _preload?.Dispose();
        _errorIcon?.Dispose();
        var run = AppRun.Current;
        if (run.ImageLoader == this)
            run.ImageLoader = null;
    }
}
