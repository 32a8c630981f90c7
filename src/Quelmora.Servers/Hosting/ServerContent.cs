using Quelmora.Servers.Member;
using Quelmora.Servers.Pictures;
using Quelmora.Servers.Seed;
using Quelmora.Servers.Store;

namespace Quelmora.Servers.Hosting;

/// <summary>Everything built from one seed. Replaced whole when a new seed is loaded.</summary>
internal sealed record ServerContent(
    ServerSeed Seed,
    MemberDirectory Members,
    MovieCatalog Movies,
    PictureCatalog StorePictures,
    PictureCatalog SitePictures,
    IReadOnlyList<SampleEntry> Samples,
    IReadOnlyList<NewsEntry> News,
    DateTimeOffset LoadedAt);
