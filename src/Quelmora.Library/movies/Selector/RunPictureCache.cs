using Quelmora.Engine.Rendering;
using Quelmora.Engine.Ui;
using Quelmora.Library.ListView.Pictures;

namespace Quelmora.Library.Movies.Selector;

/// <summary>
/// The run's picture cache as the movie cells use it, looked up at each call: the game scene may be built before
/// the boot scene has made the cache (a start in another scene), but no cell asks for a picture before a list exists.
/// </summary>
internal sealed class RunPictureCache : IPictureCache
{
    public bool Request(string url) => Loader.Request(url);

    public bool LoadedTexture(string? url) => Loader.LoadedTexture(url);

    public Texture GetTexture(string? url) => Loader.GetTexture(url);

    public void CheckSet(Image image, string? url) => Loader.CheckSet(image, url);

    private static ImageLoader Loader =>
        ImageLoader.instance ?? throw new InvalidOperationException("The picture cache is not running: the boot scene makes it.");
}
