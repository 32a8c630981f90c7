/*
 * Turns a seed into one complete content object, which the server state can then swap in as a
 * whole. The seed is checked first, then the members, movies and samples are started as separate
 * tasks before any is awaited, so their work can overlap. A single time reading is shared by all
 * parts, and a failure in any awaited part means no content is returned.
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
        var now = clock.GetUtcNow();

        // Password hashing is deliberately slow: keep it off the caller's thread.
        var members = Task.Run(() => MemberDirectory.Create(seed, passwordIterations), cancellationToken);
        var movies = MovieCatalog.BuildAsync(seed, now, maker, cancellationToken);
        var samples = Task.WhenAll(seed.GuestMovies.Select(async (g, i) =>
        {
            // The first sample (i = 0) passes 330 and gets sample/1.png, the second 440 and
            // sample/2.png; WhenAll keeps the seed's order.
            var content = await maker.MakeAsync("samples/" + g.FileName, g.Seconds, g.Size, 330 + (i * 110), now, cancellationToken).ConfigureAwait(false);
            return new SampleEntry(g, content, $"sample/{i + 1}.png");
        }));

        var news = seed.News.Select((n, i) => new NewsEntry(i + 1, n.Type, n.Start.Resolve(now), n.End.Resolve(now), n.Title, n.Link, n.Body)).ToList();
        var storePictures = seed.Movies
            .SelectMany(m => m.CastPictures.Append(m.ModePicture).Concat(m.Players.Select(p => p.Picture)))
            .Concat(["result/win.png", "result/lose.png"]);
        // Awaited ahead of members and movies because the site pictures take their poster names
        // from the finished samples.
        var samplesDone = await samples.ConfigureAwait(false);
        var sitePictures = news.Select(n => $"news/{n.Type}.png").Concat(samplesDone.Select(s => s.Poster));

        return new ServerContent(
            seed,
            await members.ConfigureAwait(false),
            await movies.ConfigureAwait(false),
            new PictureCatalog(storePictures, now),
            new PictureCatalog(sitePictures, now),
            samplesDone,
            news,
            now);
    }
}
