/*
 * Holds movie records in memory for the benchmarks: a list carries their order, and a name index
 * answers lookups without scanning it.
 */
using Quelmora.Library.Movies;
using Quelmora.Library.Movies.InStore;

namespace Quelmora.Benchmarks;

public partial class MovieListPageBenchmarks
{
    /// <summary>A bare record store with the download manager's list rules.</summary>
    internal sealed class BenchStore : IMovieListStore
    {
        private readonly List<MovieFileData> _list = [];
        private readonly Dictionary<string, MovieFileData> _byName = new(StringComparer.Ordinal);
        private long _next = 1000;

        public long GetUniqueID() => _next++;

        public bool ExistsFileName(string file_name) => _byName.ContainsKey(file_name);

        public void Add(MovieFileData dat)
        {
            _list.Add(dat);
            // A repeated name replaces the index entry instead of throwing; the list keeps both
            // records.
            _byName[dat.fileName] = dat;
        }

        public void RemoveExceptListAndNowLoading(IEnumerable<string> now_active_file_name)
        {
            var active = now_active_file_name.ToHashSet(StringComparer.Ordinal);
            // A record still loading stays even when its name is absent.
            _list.RemoveAll(r => !active.Contains(r.fileName) && r.state != MovieFileData.State.Loading);
        }

        /// <summary>
        /// Newest first: for a=1700000000 and b=1700000005 the result is 5, so b precedes a.
        /// </summary>
        public void Sort() => _list.Sort(static (a, b) => unchecked((int)b.makeDateTime - (int)a.makeDateTime));

        /// <summary>
        /// Hands out the live list, so later changes show through.
        /// </summary>
        public List<MovieFileData> GetMovieFileDataList() => _list;
    }
}
