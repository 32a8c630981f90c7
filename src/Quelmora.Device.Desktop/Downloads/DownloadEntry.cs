namespace Quelmora.Device.Desktop.Downloads;

/// <summary>
/// One download while the service runs. <see cref="Status"/>, <see cref="ErrorNo"/>, <see cref="Canceled"/>,
/// <see cref="Followed"/> and <see cref="AwaitsTakeover"/> are guarded by the service's lock; the transfer updates
/// <see cref="Total"/>, <see cref="ETag"/>, <see cref="LastModified"/> and <see cref="Written"/>, which are read
/// from other threads without the lock.
/// </summary>
internal sealed class DownloadEntry
{
    private long _total;
    private long _written;
    private string? _etag;

    // A boxed DateTimeOffset, so that it is read and written whole.
    private object? _lastModified;

    public DownloadEntry(DownloadRecord record)
    {
        Id = record.Id;
        Url = record.Url;
        Path = record.Path;
        Title = record.Title;
        Description = record.Description;
        WifiOnly = record.WifiOnly;
        Status = record.Status;
        ErrorNo = record.ErrorNo;
        AwaitsTakeover = record.AwaitsTakeover && record.Status == DownloadStatus.Successful;
        _total = record.TotalBytes;
        _etag = record.ETag;
        _lastModified = record.LastModified;
    }

    public long Id { get; }

    public string Url { get; }

    /// <summary>The destination (full path); the transfer writes <see cref="PartPath"/> and renames it here.</summary>
    public string Path { get; }

    public string PartPath => Path + DownloadRequestRules.PartSuffix;

    public string Title { get; }

    public string Description { get; }

    public bool WifiOnly { get; }

    public DownloadStatus Status { get; set; }

    public int ErrorNo { get; set; }

    /// <summary>
    /// Whether the app holds this download's request id in this run: it requested the download, or it polled its
    /// stored size (it polls only the downloads of its records). Guarded by the service's lock; not saved.
    /// </summary>
    public bool Followed { get; set; }

    /// <summary>
    /// Complete, but the app has not taken the completion over: it finished while the app did not follow it, so
    /// no record saw it. Listed as running with its full size until the app polls it. Guarded by the service's lock.
    /// </summary>
    public bool AwaitsTakeover { get; set; }

    /// <summary>Set when the app cancelled the download: its transfer deletes the partial file and reports nothing.</summary>
    public bool Canceled { get; set; }

    /// <summary>The full length the server declared, -1 while unknown.</summary>
    public long Total
    {
        get => Volatile.Read(ref _total);
        set => Volatile.Write(ref _total, value);
    }

    /// <summary>Bytes of the partial file written so far (counted when each write has returned).</summary>
    public long Written
    {
        get => Volatile.Read(ref _written);
        set => Volatile.Write(ref _written, value);
    }

    /// <summary>The server's entity tag of the file, as sent (quotes and weak prefix included), or null.</summary>
    public string? ETag
    {
        get => Volatile.Read(ref _etag);
        set => Volatile.Write(ref _etag, value);
    }

    /// <summary>The server's Last-Modified date of the file, or null.</summary>
    public DateTimeOffset? LastModified
    {
        get => Volatile.Read(ref _lastModified) as DateTimeOffset?;
        set => Volatile.Write(ref _lastModified, value);
    }

    /// <summary>
    /// Bytes stored so far, as the app polls them. While the file is still partial the count stops one byte
    /// short of the full length, so a poller that sees the full length can rely on the file being in place.
    /// </summary>
    public long StoredBytes => Status switch
    {
        DownloadStatus.Successful => Math.Max(Total, 0),
        DownloadStatus.Failed => 0,
        _ => Total > 0 && Written >= Total ? Total - 1 : Written,
    };

    public DownloadRecord ToRecord() => new()
    {
        Id = Id,
        Url = Url,
        Path = Path,
        Title = Title,
        Description = Description,
        WifiOnly = WifiOnly,
        Status = Status,
        TotalBytes = Total,
        ETag = ETag,
        LastModified = LastModified,
        ErrorNo = ErrorNo,
        AwaitsTakeover = AwaitsTakeover,
    };
}
