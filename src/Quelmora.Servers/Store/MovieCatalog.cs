using System.Globalization;
using System.Text;
using Quelmora.Servers.Content;
using Quelmora.Servers.Seed;

namespace Quelmora.Servers.Store;

/// <summary>The in-store server's documents and movie files for one seed; built once, read by every request.</summary>
internal sealed class MovieCatalog
{
    private readonly Dictionary<string, MovieEntry> _byPath;
    private readonly Lock _lock = new();
    private (int Made, byte[] Page) _page;

    private MovieCatalog(SeedStore store, IReadOnlyList<MovieEntry> movies)
    {
        Movies = movies;
        _byPath = movies.ToDictionary(m => m.Path, StringComparer.Ordinal);
        PageIndex = store.ListIndex;
        Ping = Encoding.UTF8.GetBytes(store.Ping.ToString(CultureInfo.InvariantCulture));
        Index = MovieListWriter.Index(store.ListIndex);
    }

    public IReadOnlyList<MovieEntry> Movies { get; }

    /// <summary>The page number N that "movielist" N ".json" answers to.</summary>
    public int PageIndex { get; }

    public byte[] Ping { get; }

    public byte[] Index { get; }

    /// <summary>The list page; written again whenever another movie has been made, since its size is then known.</summary>
    public byte[] Page
    {
        get
        {
            int made = Movies.Count(m => !m.Movie.IsBeingMade);
            lock (_lock)
            {
                if (_page.Page is null || _page.Made != made)
                {
                    _page = (made, MovieListWriter.Page(Movies));
                }

                return _page.Page;
            }
        }
    }

    /// <summary>Builds the catalog; movie files are made in the background, except those the seed marks as missing.</summary>
    public static MovieCatalog Build(ServerSeed seed, DateTimeOffset now, MovieMaker maker)
    {
        var movies = seed.Movies.Select((m, i) =>
        {
            string path = m.Path ?? "movie/" + m.FileName;
            long madeUnix = m.Made.Resolve(now);
            if (m.FileMissing)
            {
                // Never made: only its listed size is needed.
                return new MovieEntry(m, path, madeUnix, m.Played.Resolve(now), m.Limit.Resolve(now), new PreparedMovie(new VirtualContent("movies/" + path, m.Size, now)));
            }

            var movie = maker.Prepare("movies/" + path, m.Seconds, m.Size, 220 + ((i % 12) * 55), DateTimeOffset.FromUnixTimeSeconds(madeUnix));
            return new MovieEntry(m, path, madeUnix, m.Played.Resolve(now), m.Limit.Resolve(now), movie);
        }).ToList();
        return new MovieCatalog(seed.Store, movies);
    }

    /// <summary>Completes when every movie's bytes are decided.</summary>
    public Task MadeAsync() => Task.WhenAll(Movies.Select(m => m.Movie.Made));

    /// <summary>The movie whose file is served at <paramref name="path"/> under the movie root, or none (also for a listed movie whose file is missing).</summary>
    public MovieEntry? Find(string path) => _byPath.GetValueOrDefault(path) is { Source.FileMissing: false } movie ? movie : null;
}
