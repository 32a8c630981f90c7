/*
 * Turns a seed into one complete ServerContent, with member hashing running on the thread pool
 * while movies, samples, news and picture lists are built on the calling thread. The two meet at
 * the final await, so no partly built content is returned.
 */
using Quelmora.Servers.Content;
using Quelmora.Servers.Member;
using Quelmora.Servers.Pictures;
using Quelmora.Servers.Seed;
using Quelmora.Servers.Store;

namespace Quelmora.Servers.Hosting;

/// <summary>Builds the servers' content from a checked seed.</summary>
internal static class ServerContentBuilder
{
    public static async Task<ServerContent> BuildAsync(ServerSeed seed, int passwordIterations, MovieMaker maker, TimeProvider clock, CancellationToken cancellationToken)
    {
        SeedLoader.Check(seed);
        // Read once, so relative news dates, movies, samples and pictures all share the same
        // moment.
        var now = clock.GetUtcNow();

        // Password hashing is deliberately slow: keep it off the caller's thread.
        var members = Task.Run(() => MemberDirectory.Create(seed, passwordIterations), cancellationToken);
        var movies = MovieCatalog.Build(seed, now, maker);
        // Numbering follows seed order: the first sample gets 330 and "sample/1.png", the second
        // 440 and "sample/2.png". ToList matters because the posters are read again below, which
        // would otherwise repeat Prepare.
        var samples = seed.GuestMovies
            .Select((g, i) => new SampleEntry(g, maker.Prepare("samples/" + g.FileName, g.Seconds, g.Size, 330 + (i * 110), now), $"sample/{i + 1}.png"))
            .ToList();

        var news = seed.News.Select((n, i) => new NewsEntry(i + 1, n.Type, n.Start.Resolve(now), n.End.Resolve(now), n.Title, n.Link, n.Body)).ToList();
        var storePictures = seed.Movies
            .SelectMany(m => m.CastPictures.Append(m.ModePicture).Concat(m.Players.Select(p => p.Picture)))
            .Concat(["result/win.png", "result/lose.png"]);
        var sitePictures = news.Select(n => $"news/{n.Type}.png").Concat(samples.Select(s => s.Poster));

        return new ServerContent(
            seed,
            await members.ConfigureAwait(false),
            movies,
            new PictureCatalog(storePictures, now),
            new PictureCatalog(sitePictures, now),
            samples,
            news,
            now);
    }
}
