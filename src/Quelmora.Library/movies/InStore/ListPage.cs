namespace Quelmora.Library.Movies.InStore;

/// <summary>A list page read as JSON: the elements of "root" / "FileData" in order.</summary>
internal sealed class ListPage(IReadOnlyList<ListPageEntry> entries)
{
    public IReadOnlyList<ListPageEntry> Entries { get; } = entries;
}
