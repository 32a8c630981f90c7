using System.Text.Json.Serialization;

namespace Quelmora.Servers.Control;

/// <summary>The member-site requests that are recorded.</summary>
[JsonConverter(typeof(JsonStringEnumConverter<ReportKind>))]
public enum ReportKind
{
    /// <summary>A login ("get.json").</summary>
    [JsonStringEnumMemberName("get")]
    Login,

    /// <summary>An access-code registration ("add").</summary>
    [JsonStringEnumMemberName("add")]
    AccessCode,

    /// <summary>An application-use registration ("ravikregist").</summary>
    [JsonStringEnumMemberName("ravikregist")]
    AppUse,

    /// <summary>A download report ("moviedownload").</summary>
    [JsonStringEnumMemberName("moviedownload")]
    MovieDownload,

    /// <summary>The web view's sign-in ("applogin"); the access key is never recorded.</summary>
    [JsonStringEnumMemberName("applogin")]
    WebLogin,
}
