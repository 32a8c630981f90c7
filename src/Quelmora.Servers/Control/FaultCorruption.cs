using System.Text.Json.Serialization;

namespace Quelmora.Servers.Control;

/// <summary>How a fault spoils a reply's body.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<FaultCorruption>))]
public enum FaultCorruption
{
    /// <summary>The body is left as it is.</summary>
    [JsonStringEnumMemberName("none")]
    None,

    /// <summary>Only the first half of the body is sent (with a matching length): malformed JSON.</summary>
    [JsonStringEnumMemberName("truncate")]
    Truncate,

    /// <summary>Every whole JSON number is written with a fraction ("3" becomes "3.0"): wrongly typed values.</summary>
    [JsonStringEnumMemberName("wrongTypes")]
    WrongTypes,
}
