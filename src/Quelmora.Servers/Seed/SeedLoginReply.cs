using System.Text.Json.Serialization;

namespace Quelmora.Servers.Seed;

/// <summary>
/// How the login reply of a demo member is shaped after a right password. "normal" answers what the member's
/// state and cards decide; the others answer a reply that a client has to refuse, so each failure path can be
/// walked by hand (other broken replies are made with the fault rules of the control surface).
/// </summary>
[JsonConverter(typeof(JsonStringEnumConverter<SeedLoginReply>))]
public enum SeedLoginReply
{
    /// <summary>The code and cards that the member's state and cards decide.</summary>
    [JsonStringEnumMemberName("normal")]
    Normal,

    /// <summary>"status":"NG" with the usual code and cards.</summary>
    [JsonStringEnumMemberName("statusNg")]
    StatusNg,

    /// <summary>The code written with a fraction ("rslt":3.0); the rest as usual.</summary>
    [JsonStringEnumMemberName("rsltWithFraction")]
    RsltWithFraction,

    /// <summary>The code written as a text ("rslt":"3"); the rest as usual.</summary>
    [JsonStringEnumMemberName("rsltAsText")]
    RsltAsText,

    /// <summary>Code 3 with an empty card list ("user":[]).</summary>
    [JsonStringEnumMemberName("emptyCardList")]
    EmptyCardList,

    /// <summary>Code 3 without a "user" member.</summary>
    [JsonStringEnumMemberName("noCardList")]
    NoCardList,
}
