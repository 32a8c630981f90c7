using System.Text.Json.Serialization;

namespace Quelmora.Servers.Control;

/// <summary>The two bundled servers.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<ServerKind>))]
public enum ServerKind
{
    /// <summary>The in-store server (plain HTTP).</summary>
    [JsonStringEnumMemberName("store")]
    Store,

    /// <summary>The member site (HTTPS).</summary>
    [JsonStringEnumMemberName("member")]
    Member,
}
