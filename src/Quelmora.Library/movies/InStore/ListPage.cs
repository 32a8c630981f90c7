using System.Buffers;

namespace Quelmora.Library.Movies.InStore;

/// <summary>
/// A list page read as JSON: the elements of "root" / "FileData" in order, with eight player slots each. The
/// arrays are rented; <see cref="Dispose"/> hands them back once the page has been applied.
/// </summary>
internal sealed class ListPage(ListPageEntry[] entries, ListPagePlayer[] players, int count) : IDisposable
{
    private ListPageEntry[] _entries = entries;
    private ListPagePlayer[] _players = players;
    private MovieFileData?[]? _prebuilt;

    public int Count { get; private set; } = count;

    public ref readonly ListPageEntry Entry(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)Count, nameof(index));
        return ref _entries[index];
    }

    /// <summary>The player slots of entry <paramref name="index"/>.</summary>
    public ReadOnlySpan<ListPagePlayer> Players(int index)
    {
        ArgumentOutOfRangeException.ThrowIfGreaterThanOrEqual((uint)index, (uint)Count, nameof(index));
        return _players.AsSpan(index * ListPageEntry.PlayerCount, ListPageEntry.PlayerCount);
    }

    /// <summary>The record built ahead for entry <paramref name="index"/>, or null.</summary>
    public MovieFileData? Prebuilt(int index) => _prebuilt != null && (uint)index < (uint)Count ? _prebuilt[index] : null;

    /// <summary>
    /// Builds the records of the entries that the list reader would take for <paramref name="card"/> at
    /// <paramref name="now"/> and that are complete, without ids and without asking for pictures. The reader
    /// still decides each entry on the frame thread; a record built here only saves it the work.
    /// </summary>
    public void Prebuild(long card, long now)
    {
        _prebuilt = new MovieFileData?[Count];
        for (int i = 0; i < Count; i++)
        {
            ref readonly var entry = ref _entries[i];
            if (entry.IsObject && entry.RavikId.Kind == JsonFieldKind.Whole && entry.RavikId.Whole == card
                && entry.LimitDateTime.Kind == JsonFieldKind.Whole && entry.LimitDateTime.Whole >= now
                && entry.FileName.Kind == JsonFieldKind.Text)
            {
                _prebuilt[i] = InStoreMovieList.FillRecord(in entry, Players(i), entry.FileName.Text!, -1, null);
            }
        }
    }

    public void Dispose()
    {
        Return(_entries, _players, Count);
        _entries = [];
        _players = [];
        _prebuilt = null;
        Count = 0;
    }

    /// <summary>Hands rented arrays back with their first <paramref name="used"/> entries cleared, so that the pool keeps no texts alive.</summary>
    internal static void Return(ListPageEntry[] entries, ListPagePlayer[] players, int used)
    {
        if (entries.Length > 0)
        {
            Array.Clear(entries, 0, Math.Min(used, entries.Length));
            ArrayPool<ListPageEntry>.Shared.Return(entries);
        }
        if (players.Length > 0)
        {
            Array.Clear(players, 0, Math.Min(used * ListPageEntry.PlayerCount, players.Length));
            ArrayPool<ListPagePlayer>.Shared.Return(players);
        }
    }
}
