namespace Quelmora.Device.Desktop.Downloads;

/// <summary>
/// Settings of the <see cref="MovieDownloadService"/>. Destinations must lie under one of
/// <see cref="StorageRoots"/>; the download table is kept in <see cref="TableFile"/>.
/// </summary>
/// <param name="StorageRoots">The storage roots (device storage, SD card) that downloads may write under; absolute paths.</param>
/// <param name="TableFile">The JSON file that keeps the download table across runs (in the user data folder).</param>
public sealed record MovieDownloadOptions(IReadOnlyList<string> StorageRoots, string TableFile)
{
    /// <summary>A transfer that receives no byte for this long is dropped and retried.</summary>
    public TimeSpan StallTimeout { get; init; } = TimeSpan.FromSeconds(20);

    /// <summary>The wait before the first retry; each further retry doubles it, plus up to a quarter of jitter.</summary>
    public TimeSpan RetryDelay { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>The longest wait before a retry, also for a server's Retry-After.</summary>
    public TimeSpan MaxRetryDelay { get; init; } = TimeSpan.FromMinutes(10);

    /// <summary>Retries after consecutive failures that gained no bytes; one more failure ends the download.</summary>
    public int MaxRetries { get; init; } = 5;

    /// <summary>Bytes read from the network per file write (two such buffers per transfer).</summary>
    public int BufferSize { get; init; } = 80 * 1024;

    /// <summary>Redirects followed per request.</summary>
    public int MaxRedirects { get; init; } = 5;

    /// <summary>Where problems found in the table file are logged, one line each; null for standard error.</summary>
    public TextWriter? ErrorWriter { get; init; }

    /// <summary>Completes when the servers can answer (they start beside the window); transfers wait for it first. Null starts at once.</summary>
    public Task? Ready { get; init; }
}
