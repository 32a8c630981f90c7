using Quelmora.Servers.Content;
using Quelmora.Servers.Seed;

namespace Quelmora.Servers.Member;

/// <summary>A guest sample movie with its bytes and its poster's picture name.</summary>
internal sealed record SampleEntry(SeedGuestMovie Source, PreparedMovie Movie, string Poster);
