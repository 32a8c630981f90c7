using System.Globalization;
using System.Text;
using Quelmora.Servers.Content;
using Quelmora.Servers.Seed;

namespace Quelmora.Servers.Store;

/// <summary>The in-store server's documents and movie files for one seed; built once, read by every request.</summary>
internal sealed class MovieCatalog
{
    private readonly Dictionary<string, MovieEntry> _byPath;

    private MovieCatalog(SeedStore store, IReadOnlyList<MovieEntry> movies)
    {
        Movies = movies;
        _byPath = movies.ToDictionary(m => m.Path, StringComparer.Ordinal);
        PageIndex = store.ListIndex;
        Ping = Encoding.UTF8.GetBytes(store.Ping.ToString(CultureInfo.InvariantCulture));
        Index = MovieListWriter.Index(store.ListIndex);
        Page = MovieListWriter.Page(movies);
    }

    public IReadOnlyList<MovieEntry> Movies { get; }

    /// <summary>The page number N that "movielist" N ".json" answers to.</summary>
    public int PageIndex { get; }

    public byte[] Ping { get; }

    public byte[] Index { get; }

    public byte[] Page { get; }

    public static async Task<MovieCatalog> BuildAsync(ServerSeed seed, DateTimeOffset now, MovieMaker maker, CancellationToken cancellationToken)
    {
        var made = seed.Movies.Select(async (m, i) =>
        {
            string path = m.Path ?? "movie/" + m.FileName;
            long madeUnix = m.Made.Resolve(now);
            var content = await maker.MakeAsync("movies/" + path, m.Seconds, m.Size, 220 + ((i % 12) * 55), DateTimeOffset.FromUnixTimeSeconds(madeUnix), cancellationToken)
                .ConfigureAwait(false);
            return new MovieEntry(m, path, madeUnix, m.Played.Resolve(now), m.Limit.Resolve(now), content);
        });
        var movies = await Task.WhenAll(made).ConfigureAwait(false);
        return new MovieCatalog(seed.Store, movies);
    }

    /// <summary>The movie at <paramref name="path"/> under the movie root, or none.</summary>
    public MovieEntry? Find(string path) => _byPath.GetValueOrDefault(path);
}
