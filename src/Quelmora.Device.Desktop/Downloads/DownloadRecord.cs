using System.Text.Json.Serialization;

namespace Quelmora.Device.Desktop.Downloads;

/// <summary>One download as the table file keeps it.</summary>
internal sealed record DownloadRecord
{
    public long Id { get; init; }

    public string Url { get; init; } = string.Empty;

    public string Path { get; init; } = string.Empty;

    public string Title { get; init; } = string.Empty;

    public string Description { get; init; } = string.Empty;

    public bool WifiOnly { get; init; }

    public DownloadStatus Status { get; init; }

    /// <summary>The file's full length from the server, -1 while unknown.</summary>
    public long TotalBytes { get; init; } = -1;

    public string? ETag { get; init; }

    /// <summary>The server's Last-Modified date of the file, or null; the validator of a resume without an entity tag.</summary>
    public DateTimeOffset? LastModified { get; init; }

    public int ErrorNo { get; init; }

    /// <summary>
    /// A successful download whose completion the app has not taken over yet (it finished while the app did not
    /// follow it). Written only when set, so every other entry keeps its form.
    /// </summary>
    [JsonIgnore(Condition = JsonIgnoreCondition.WhenWritingDefault)]
    public bool AwaitsTakeover { get; init; }
}
