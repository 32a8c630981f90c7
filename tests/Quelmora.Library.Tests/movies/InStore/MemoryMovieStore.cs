using Quelmora.Library.Movies;
using Quelmora.Library.Movies.InStore;

namespace Quelmora.Library.Tests.Movies.InStore;

/// <summary>A record store with the download manager's list rules, recording the calls the list reader makes.</summary>
internal sealed class MemoryMovieStore : IMovieListStore
{
    private readonly List<MovieFileData> _list = [];
    private readonly Dictionary<long, MovieFileData> _byId = [];
    private readonly Dictionary<string, MovieFileData> _byName = new(StringComparer.Ordinal);
    private long _next = 1000;

    public List<string> Calls { get; } = [];

    public long GetUniqueID() => _next++;

    public bool ExistsFileName(string file_name) => _byName.ContainsKey(file_name);

    public void Add(MovieFileData dat)
    {
        Calls.Add("Add " + dat.fileName);
        if (!_byId.TryAdd(dat.id, dat))
            return;
        _list.Add(dat);
        _byName[dat.fileName] = dat;
    }

    public void RemoveExceptListAndNowLoading(IEnumerable<string> now_active_file_name)
    {
        var active = now_active_file_name.ToHashSet(StringComparer.Ordinal);
        Calls.Add("Remove except " + string.Join(",", active.Order(StringComparer.Ordinal)));
        foreach (var (name, record) in _byName.ToArray())
        {
            if (active.Contains(name) || record.state == MovieFileData.State.Loading)
                continue;
            _byName.Remove(name);
            _byId.Remove(record.id);
            _list.Remove(record);
        }
    }

    public void Sort()
    {
        Calls.Add("Sort");
        _list.Sort(static (a, b) => unchecked((int)b.makeDateTime - (int)a.makeDateTime));
    }

    public List<MovieFileData> GetMovieFileDataList() => _list;

    /// <summary>A record placed as if an earlier page had made it.</summary>
    public MovieFileData Hold(string fileName, MovieFileData.State state = MovieFileData.State.Init, long makeDateTime = 0)
    {
        var record = new MovieFileData { id = GetUniqueID(), fileName = fileName, makeDateTime = makeDateTime, fileSize = 1 };
        record.state = state;
        _list.Add(record);
        _byId.Add(record.id, record);
        _byName.Add(record.fileName, record);
        return record;
    }
}
