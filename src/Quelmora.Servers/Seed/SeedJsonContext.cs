using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quelmora.Servers.Seed;

/// <summary>JSON metadata of the seed file (camelCase names, comments and trailing commas allowed).</summary>
[JsonSourceGenerationOptions(
    PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase,
    ReadCommentHandling = JsonCommentHandling.Skip,
    AllowTrailingCommas = true,
    WriteIndented = true,
    UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
    DefaultIgnoreCondition = JsonIgnoreCondition.WhenWritingNull)]
[JsonSerializable(typeof(ServerSeed))]
internal sealed partial class SeedJsonContext : JsonSerializerContext;
