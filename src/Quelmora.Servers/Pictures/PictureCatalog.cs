using System.Collections.Concurrent;
using Quelmora.Servers.Content;

namespace Quelmora.Servers.Pictures;

/// <summary>The pictures a server offers by name, drawn on first request and kept.</summary>
internal sealed class PictureCatalog(IEnumerable<string> names, DateTimeOffset drawnAt)
{
    private readonly HashSet<string> _names = names.Where(PictureArtist.CanDraw).ToHashSet(StringComparer.Ordinal);
    private readonly ConcurrentDictionary<string, Lazy<MemoryContent>> _drawn = new(StringComparer.Ordinal);

    public IReadOnlyCollection<string> Names => _names;

    /// <summary>The picture, or none for a name that is not offered.</summary>
    public MemoryContent? Find(string name) =>
        _names.Contains(name)
            ? _drawn.GetOrAdd(name, n => new Lazy<MemoryContent>(() => new MemoryContent(PictureArtist.Draw(n), drawnAt))).Value
            : null;
}
