namespace Quelmora.Servers.Control;

/// <summary>
/// A fault injected into requests for a path. The parts combine in this order: delay, then either an error
/// status, or the reply (replaced or corrupted body) sent with a stall or a dropped connection at a byte offset.
/// </summary>
public sealed record FaultRule
{
    /// <summary>The request path ("/KVRT/movielist_idx.json"); a trailing '*' matches by prefix, "*" matches every path.</summary>
    public required string Path { get; init; }

    /// <summary>Only requests to this server; both when absent.</summary>
    public ServerKind? Server { get; init; }

    /// <summary>Wait this long before answering.</summary>
    public int DelayMilliseconds { get; init; }

    /// <summary>Answer with this HTTP status and a short text instead of the reply.</summary>
    public int? StatusCode { get; init; }

    /// <summary>Replace the reply's body with this text (status 200, the reply's content type).</summary>
    public string? Body { get; init; }

    /// <summary>Spoil the reply's body.</summary>
    public FaultCorruption Corruption { get; init; }

    /// <summary>Send this many body bytes, then nothing for <see cref="StallMilliseconds"/>, then the rest.</summary>
    public long? StallAfterBytes { get; init; }

    /// <summary>Length of the stall.</summary>
    public int StallMilliseconds { get; init; }

    /// <summary>Send this many body bytes, then drop the connection.</summary>
    public long? DropAfterBytes { get; init; }

    /// <summary>Apply to this many requests, then retire; every request when absent.</summary>
    public int? Count { get; init; }

    /// <summary>Whether the rule applies to a request on <paramref name="server"/> for <paramref name="path"/>.</summary>
    public bool Matches(ServerKind server, string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        if (Server is ServerKind s && s != server)
        {
            return false;
        }

        return Path.EndsWith('*')
            ? path.StartsWith(Path[..^1], StringComparison.OrdinalIgnoreCase)
            : string.Equals(path, Path, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Problems that make the rule unusable, or none.</summary>
    public string? Problem() =>
        string.IsNullOrEmpty(Path) ? "a path is needed"
        : Path.StartsWith("/_control", StringComparison.OrdinalIgnoreCase) ? "the control surface cannot be faulted"
        : StatusCode is < 100 or > 599 ? "the status must be 100 to 599"
        : DelayMilliseconds < 0 || StallMilliseconds < 0 ? "times must not be negative"
        : StallAfterBytes < 0 || DropAfterBytes < 0 ? "byte offsets must not be negative"
        : Count <= 0 ? "the count must be positive"
        : null;
}
