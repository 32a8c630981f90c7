using Quelmora.Engine.Rendering;
using Quelmora.Engine.Ui;

namespace Quelmora.Library.ListView.Pictures;

/// <summary>
/// What a list cell needs of the run's picture cache: start loading an address, ask whether it has loaded, and
/// take its picture (the waiting picture before, the error picture after a failed download).
/// </summary>
public interface IPictureCache
{
    /// <summary>Starts loading <paramref name="url"/> unless it is loading or loaded already; always true.</summary>
    bool Request(string url);

    /// <summary>True once the download of <paramref name="url"/> has ended, with a picture or an error.</summary>
    bool LoadedTexture(string? url);

    /// <summary>The waiting picture until <paramref name="url"/> has loaded, then its picture or the error picture.</summary>
    Texture GetTexture(string? url);

    /// <summary>Replaces the waiting picture (or none) in <paramref name="image"/> by the loaded one; any other picture stays.</summary>
    void CheckSet(Image image, string? url);
}
