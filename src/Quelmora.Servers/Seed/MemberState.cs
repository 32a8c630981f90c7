using System.Text.Json.Serialization;

namespace Quelmora.Servers.Seed;

/// <summary>The account state of a member, which with the member's cards decides the login result code.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<MemberState>))]
public enum MemberState
{
    /// <summary>Usable: code 2 without cards, 8 without a played card, 3 with the played cards.</summary>
    [JsonStringEnumMemberName("active")]
    Active,

    /// <summary>The application's use is not registered yet: code 7.</summary>
    [JsonStringEnumMemberName("appUnregistered")]
    AppUnregistered,

    /// <summary>Like <see cref="AppUnregistered"/> (code 7), but the application-use registration is refused (code 2).</summary>
    [JsonStringEnumMemberName("appUseRefused")]
    AppUseRefused,

    /// <summary>Login restricted after too many attempts: code 4.</summary>
    [JsonStringEnumMemberName("locked")]
    Locked,

    /// <summary>Suspended by the operator: code 5.</summary>
    [JsonStringEnumMemberName("suspended")]
    Suspended,

    /// <summary>Withdrawn from the service: code 6.</summary>
    [JsonStringEnumMemberName("withdrawn")]
    Withdrawn,

    /// <summary>The member site fails for this member: code 0.</summary>
    [JsonStringEnumMemberName("error")]
    Error,
}
