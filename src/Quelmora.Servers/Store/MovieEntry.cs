using Quelmora.Servers.Content;
using Quelmora.Servers.Seed;

namespace Quelmora.Servers.Store;

/// <summary>A movie as the in-store server lists and serves it: the seed's data with times resolved and its bytes (decided, or being made).</summary>
internal sealed record MovieEntry(SeedMovie Source, string Path, long MadeUnix, long PlayedUnix, long LimitUnix, PreparedMovie Movie);
