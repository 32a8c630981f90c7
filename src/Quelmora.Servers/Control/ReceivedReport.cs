namespace Quelmora.Servers.Control;

/// <summary>
/// One recorded member-site request. Passwords are never recorded: the field "p" of a login or registration
/// holds "(hidden)"; for a download report "p" is the report code and is kept.
/// </summary>
public sealed record ReceivedReport
{
    /// <summary>Which endpoint.</summary>
    public required ReportKind Kind { get; init; }

    /// <summary>"GET" or "POST".</summary>
    public required string Method { get; init; }

    /// <summary>The request's Content-Type, if any.</summary>
    public string? ContentType { get; init; }

    /// <summary>The request's User-Agent, if any.</summary>
    public string? UserAgent { get; init; }

    /// <summary>The fields in the order sent (form body fields first for a POST), decoded.</summary>
    public required IReadOnlyList<KeyValuePair<string, string>> Fields { get; init; }

    /// <summary>The "rslt" the member site answered; -1 when the request was refused as malformed.</summary>
    public required int Result { get; init; }

    /// <summary>When it arrived (server clock).</summary>
    public required DateTimeOffset ReceivedAt { get; init; }

    /// <summary>The first value of a field, or none.</summary>
    public string? Field(string name) => Fields.FirstOrDefault(f => f.Key == name).Value;
}
