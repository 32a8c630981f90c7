using System.Globalization;
using System.Net;
using System.Text;
using Quelmora.Engine.Platform.Java;

namespace Quelmora.Device.Desktop.Downloads;

/// <summary>
/// The device's download service for replay movies. Every member is thread-safe and returns at once:
/// transfers run on background tasks, and their results are posted to "MovieLoader"."DownloadCallBack"
/// once <see cref="ResultMessagesEnabled"/> is set (results produced before that are held and sent then).
/// The download table survives restarts: downloads that were running continue from their partial files,
/// finished ones are listed but not reported again. A download that finishes while the app does not follow it
/// (resumed after a restart, its request id not yet taken over by the app's list) keeps its completion for the
/// app: it is listed as running with its full size, and its success is posted when the app first polls it.
/// </summary>
public sealed class MovieDownloadService : IDisposable, IAsyncDisposable
{
    /// <summary>The request id returned for a refused request.</summary>
    public const long Refused = -999;

    /// <summary>Finished downloads kept in the table; older ones are forgotten.</summary>
    internal const int FinishedKept = 100;

    private readonly MovieDownloadOptions _options;
    private readonly HttpClient _http;
    private readonly RetryBackoff _backoff;
    private readonly DownloadResultMessenger _messenger;
    private readonly DownloadTableWriter _writer;
    private readonly CancellationTokenSource _shutdown = new();
    private readonly Lock _gate = new();
    private readonly List<DownloadEntry> _entries = [];
    private readonly Dictionary<long, Task> _transfers = [];
    private readonly Dictionary<long, CancellationTokenSource> _stops = [];
    private long _nextId;
    private bool _succeededSinceAllFinished;
    private bool _disposed;

    /// <summary>
    /// Opens the table at <see cref="MovieDownloadOptions.TableFile"/> and continues the downloads it lists as
    /// active. <paramref name="handler"/> replaces the HTTP stack (it is not disposed with the service).
    /// </summary>
    public MovieDownloadService(MovieDownloadOptions options, IMessagePoster poster, HttpMessageHandler? handler = null)
    {
        ArgumentNullException.ThrowIfNull(options);
        ArgumentNullException.ThrowIfNull(poster);
        ArgumentException.ThrowIfNullOrEmpty(options.TableFile);
        ArgumentNullException.ThrowIfNull(options.StorageRoots);
        ArgumentOutOfRangeException.ThrowIfLessThan(options.BufferSize, 4096);
        ArgumentOutOfRangeException.ThrowIfNegative(options.MaxRetries);
        ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(options.StallTimeout, TimeSpan.Zero);

        _options = options;
        _backoff = new RetryBackoff(options.RetryDelay, options.MaxRetryDelay);
        _messenger = new DownloadResultMessenger(poster);
        _http = handler == null
            ? new HttpClient(CreateHandler(options), disposeHandler: true)
            : new HttpClient(handler, disposeHandler: false);
        _http.Timeout = Timeout.InfiniteTimeSpan;
        var store = new DownloadTableStore(options.TableFile, options.ErrorWriter);
        _writer = new DownloadTableWriter(store, Snapshot);

        var table = store.Load();
        _nextId = Math.Max(1, table.NextId);
        lock (_gate)
        {
            foreach (var record in table.Downloads)
            {
                var entry = new DownloadEntry(record);
                _nextId = Math.Max(_nextId, entry.Id + 1);
                if (entry.Status is DownloadStatus.Pending or DownloadStatus.Running or DownloadStatus.Paused)
                {
                    // The table is data from the disk: an entry that would not be accepted now is not resumed.
                    bool acceptable = DownloadRequestRules.TryParseUrl(entry.Url, out _)
                        && DownloadRequestRules.TryResolveDestination(entry.Path, options.StorageRoots, out string full, out _)
                        && SamePath(full, entry.Path);
                    entry.Status = acceptable ? DownloadStatus.Running : DownloadStatus.Failed;
                    if (!acceptable)
                        entry.ErrorNo = DownloadErrorNo.FileError;
                    else
                        entry.Written = PartialLength(entry);
                }
                _entries.Add(entry);
            }
            foreach (var entry in _entries)
            {
                if (entry.Status == DownloadStatus.Running)
                    Start(entry);
            }
        }
    }

    /// <summary>
    /// Raised on the thread pool when the last active download has ended and at least one download
    /// succeeded since the previous raise (the moment for a "downloads complete" notice). Subscribers run on
    /// a pool thread, must be thread-safe and must not throw.
    /// </summary>
    public event Action? AllDownloadsFinished;

    /// <summary>Whether results are posted to the app; until set they are held (and sent when it is set).</summary>
    public bool ResultMessagesEnabled
    {
        get => _messenger.Enabled;
        set => _messenger.Enabled = value;
    }

    /// <summary>
    /// Starts downloading <paramref name="url"/> into <paramref name="filePath"/> (the full destination path)
    /// and returns its request id (positive), or <see cref="Refused"/> for a URL that is not http(s), a
    /// destination outside the storage roots or with a "." or ".." segment or no plain file name, a
    /// destination another active download writes, or one that cannot be written. <paramref name="wifiOnly"/>
    /// is kept but has no effect on a desktop.
    /// </summary>
    public long RequestDownload(string? url, string? filePath, string? title, string? description, bool wifiOnly)
    {
        if (!DownloadRequestRules.TryParseUrl(url, out var uri))
            return Refused;
        if (!DownloadRequestRules.TryResolveDestination(filePath, _options.StorageRoots, out string fullPath, out string root))
            return Refused;

        long id;
        lock (_gate)
        {
            if (_disposed)
                return Refused;
            foreach (var active in _entries)
            {
                if (active.Status == DownloadStatus.Running && SamePath(active.Path, fullPath))
                    return Refused;
            }
            if (!PrepareDestination(fullPath, root))
                return Refused;
            id = _nextId++;
            var entry = new DownloadEntry(new DownloadRecord
            {
                Id = id,
                Url = uri.OriginalString,
                Path = fullPath,
                Title = title ?? string.Empty,
                Description = description ?? string.Empty,
                WifiOnly = wifiOnly,
                Status = DownloadStatus.Running,
            })
            { Followed = true };
            _entries.Add(entry);
            Start(entry);
        }
        _writer.Schedule();
        return id;
    }

    /// <summary>
    /// Stops the download and deletes its partial file (the transfer's task deletes it as it ends), posts
    /// "Type=Canceled", and forgets the download. A finished download is only forgotten: a complete file stays.
    /// </summary>
    public void Cancel(long id)
    {
        lock (_gate)
        {
            var entry = Find(id);
            if (entry == null)
                return;
            _entries.Remove(entry);
            if (entry.Status == DownloadStatus.Running)
            {
                entry.Canceled = true;
                if (_stops.TryGetValue(id, out var stop))
                    stop.Cancel();
                else
                    DeletePartialFile(entry);
                _messenger.Send(DownloadResultMessenger.CanceledText(id));
            }
        }
        _writer.Schedule();
    }

    /// <summary>The destinations of the downloads still running (their files are not complete yet).</summary>
    internal IReadOnlyList<string> ActiveDestinations()
    {
        lock (_gate)
            return _entries.Where(e => e.Status == DownloadStatus.Running).Select(e => e.Path).ToList();
    }

    /// <summary>
    /// The user deleted the movie at <paramref name="path"/>: every finished download of it is forgotten and the app
    /// is told of each ("Type=Deleted,RequestID=…"), so its record, which holds the latest of them, can be
    /// downloaded again. Returns the latest request id, or -1 when no finished download wrote that file. A running
    /// download is left alone.
    /// </summary>
    internal long ForgetDeletedFile(string path)
    {
        long id = -1;
        lock (_gate)
        {
            // A movie downloaded again (in a later run) was written by more than one download.
            foreach (var entry in _entries.Where(e => e.Status != DownloadStatus.Running && SamePath(e.Path, path)).ToList())
            {
                id = entry.Id;
                _entries.Remove(entry);
                _messenger.Send(DownloadResultMessenger.DeletedText(entry.Id));
            }
        }
        if (id > 0)
            _writer.Schedule();
        return id;
    }

    /// <summary>
    /// Bytes of the download stored so far, as the app polls them: exact while it runs (one short of the full
    /// length until the file is renamed into place), the full length once complete, 0 after a failure, -1 for an
    /// unknown id. The app polls only the downloads its records hold, so from now on it follows this one; a
    /// completion kept for the app is handed over here, with its success message.
    /// </summary>
    public long QueryDownloadedSize(long id)
    {
        long stored;
        bool handedOver = false;
        lock (_gate)
        {
            var entry = Find(id);
            if (entry == null)
                return -1;
            entry.Followed = true;
            if (entry.AwaitsTakeover)
            {
                entry.AwaitsTakeover = false;
                handedOver = true;
                _messenger.Send(DownloadResultMessenger.SuccessText(id));
            }
            stored = entry.StoredBytes;
        }
        if (handedOver)
            _writer.Schedule();
        return stored;
    }

    /// <summary>
    /// One line per download in request order, separated by "\n": request id, status number, URL,
    /// "file://" + destination path, full length (-1 while unknown), bytes stored. A completion kept for the
    /// app is listed as running (with its full size): the app takes over only running downloads after a restart.
    /// One whose file is gone is listed as the finished download it is, and no longer kept.
    /// </summary>
    public string QueryAllDownloadState()
    {
        var text = new StringBuilder();
        bool dropped = false;
        lock (_gate)
        {
            foreach (var entry in _entries)
            {
                if (text.Length > 0)
                    text.Append('\n');
                // A kept completion whose file was deleted meanwhile is not handed over: the movie is to be fetched again.
                if (entry.AwaitsTakeover && !File.Exists(entry.Path))
                {
                    entry.AwaitsTakeover = false;
                    dropped = true;
                }
                var status = entry.AwaitsTakeover ? DownloadStatus.Running : entry.Status;
                text.Append(CultureInfo.InvariantCulture,
                    $"{entry.Id},{(int)status},{entry.Url},file://{entry.Path},{entry.Total},{entry.StoredBytes}");
            }
        }
        if (dropped)
            _writer.Schedule();
        return text.ToString();
    }

    /// <summary>
    /// Part of the plug-in's start sequence. Completions need no receiver here: the transfers report them
    /// themselves, subject to <see cref="ResultMessagesEnabled"/>.
    /// </summary>
    public void RegisterReceiver()
    {
    }

    /// <summary>
    /// Stops the transfers without waiting for them, keeping their partial files and their running status
    /// for the next run, and saves the table. Prefer <see cref="DisposeAsync"/>, which waits for them.
    /// </summary>
    public void Dispose()
    {
        if (!BeginShutdown(out _))
            return;
        _shutdown.Cancel();
        _writer.SaveLast();
        _http.Dispose();
    }

    /// <summary>Stops the transfers, waits until they have let go of their files, and saves the table.</summary>
    public async ValueTask DisposeAsync()
    {
        if (!BeginShutdown(out var running))
            return;
        await _shutdown.CancelAsync().ConfigureAwait(false);
        await Task.WhenAll(running).ConfigureAwait(false);
        await _writer.FlushAsync().ConfigureAwait(false);
        _writer.SaveLast();
        _http.Dispose();
    }

    /// <summary>Completes when the transfer of <paramref name="id"/> has ended and its files are settled (tests).</summary>
    internal Task WhenStoppedAsync(long id)
    {
        lock (_gate)
            return _transfers.TryGetValue(id, out var task) ? task : Task.CompletedTask;
    }

    private static SocketsHttpHandler CreateHandler(MovieDownloadOptions options) => new()
    {
        AllowAutoRedirect = true,
        MaxAutomaticRedirections = Math.Max(1, options.MaxRedirects),
        AutomaticDecompression = DecompressionMethods.None,
        UseCookies = false,
        ConnectTimeout = options.StallTimeout,
    };

    private static bool SamePath(string a, string b) =>
        string.Equals(a, b, OperatingSystem.IsWindows() || OperatingSystem.IsMacOS() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal);

    // Makes the destination's folders and an empty partial file, refusing a destination whose folders below
    // the storage root are links (they could lead outside it), or that is a folder or a link itself.
    private static bool PrepareDestination(string fullPath, string root)
    {
        try
        {
            string folder = Path.GetDirectoryName(fullPath)!;
            Directory.CreateDirectory(folder);
            for (var dir = new DirectoryInfo(folder); dir != null && dir.FullName.Length > root.Length; dir = dir.Parent)
            {
                if (dir.LinkTarget != null)
                    return false;
            }
            var target = new FileInfo(fullPath);
            var part = new FileInfo(fullPath + DownloadRequestRules.PartSuffix);
            if (Directory.Exists(fullPath) || target.LinkTarget != null || Directory.Exists(part.FullName) || part.LinkTarget != null)
                return false;
            using (new FileStream(part.FullName, FileMode.Create, FileAccess.Write, FileShare.Read | FileShare.Delete, bufferSize: 0))
            {
            }
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            return false;
        }
    }

    // What a resumed download holds already, so that the listing is right before its transfer starts.
    private static long PartialLength(DownloadEntry entry)
    {
        try
        {
            var part = new FileInfo(entry.PartPath);
            return part.Exists ? part.Length : 0;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return 0;
        }
    }

    private static void DeletePartialFile(DownloadEntry entry)
    {
        try
        {
            File.Delete(entry.PartPath);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Best effort: a partial file that cannot be deleted is overwritten by the next download of it.
        }
    }

    private DownloadEntry? Find(long id)
    {
        foreach (var entry in _entries)
        {
            if (entry.Id == id)
                return entry;
        }
        return null;
    }

    private bool BeginShutdown(out Task[] running)
    {
        lock (_gate)
        {
            running = [.. _transfers.Values];
            if (_disposed)
                return false;
            _disposed = true;
        }
        _messenger.Close();
        return true;
    }

    // Called under the lock.
    private void Start(DownloadEntry entry)
    {
        var stop = CancellationTokenSource.CreateLinkedTokenSource(_shutdown.Token);
        _stops[entry.Id] = stop;
        _transfers[entry.Id] = Task.Run(() => RunTransferAsync(entry, stop));
    }

    private async Task RunTransferAsync(DownloadEntry entry, CancellationTokenSource stop)
    {
        TransferOutcome? outcome = null;
        try
        {
            // Servers that failed to start leave the transfer to fail with its own connection error.
            if (_options.Ready is { } ready)
                await ready.WaitAsync(stop.Token).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            stop.Token.ThrowIfCancellationRequested();
            outcome = await new DownloadTransfer(_http, _options, _backoff, entry, _writer.Schedule, stop.Token).RunAsync().ConfigureAwait(false);
        }
        catch (OperationCanceledException) when (stop.IsCancellationRequested)
        {
            // Cancelled by the app (handled below) or by shutdown (the partial file stays for the next run).
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            outcome = TransferOutcome.Failure(DownloadErrorNo.Unknown);
        }
        Settle(entry, outcome);
        lock (_gate)
        {
            _transfers.Remove(entry.Id);
            _stops.Remove(entry.Id);
        }
        stop.Dispose();
    }

    private void Settle(DownloadEntry entry, TransferOutcome? outcome)
    {
        bool allFinished = false;
        lock (_gate)
        {
            if (entry.Canceled)
            {
                DeletePartialFile(entry);
            }
            else if (_disposed || outcome is not { } ended)
            {
                // Shutting down: a success is kept for the final save, its completion for the next run's app (no
                // message goes out now); anything else resumes in the next run.
                if (outcome is { Succeeded: true })
                {
                    entry.Status = DownloadStatus.Successful;
                    entry.AwaitsTakeover = true;
                }
                return;
            }
            else
            {
                entry.Status = ended.Succeeded ? DownloadStatus.Successful : DownloadStatus.Failed;
                entry.ErrorNo = ended.ErrorNo;
                if (!ended.Succeeded)
                    DeletePartialFile(entry);
                // A success that no record would find (the app does not hold the request id yet) is kept until
                // the app takes the download over; posted now, it would be dropped and the movie never completed.
                if (ended.Succeeded && !entry.Followed)
                    entry.AwaitsTakeover = true;
                else
                    _messenger.Send(ended.Succeeded
                        ? DownloadResultMessenger.SuccessText(entry.Id)
                        : DownloadResultMessenger.ErrorText(entry.Id, ended.ErrorNo));
                _succeededSinceAllFinished |= ended.Succeeded;
                allFinished = _succeededSinceAllFinished && !_entries.Exists(e => e.Status == DownloadStatus.Running);
                if (allFinished)
                {
                    _succeededSinceAllFinished = false;
                    _messenger.Send(DownloadResultMessenger.AllDownloadedText);
                }
                ForgetOldFinished();
            }
        }
        _writer.Schedule();
        if (allFinished && AllDownloadsFinished is { } handler)
            ThreadPool.QueueUserWorkItem(static h => h(), handler, preferLocal: false);
    }

    // Called under the lock.
    private void ForgetOldFinished()
    {
        int finished = _entries.Count(e => e.Status is DownloadStatus.Successful or DownloadStatus.Failed);
        for (int i = 0; i < _entries.Count && finished > FinishedKept;)
        {
            if (_entries[i].Status is DownloadStatus.Successful or DownloadStatus.Failed)
            {
                _entries.RemoveAt(i);
                finished--;
            }
            else
            {
                i++;
            }
        }
    }

    private DownloadTableData Snapshot()
    {
        lock (_gate)
            return new DownloadTableData { NextId = _nextId, Downloads = [.. _entries.Select(e => e.ToRecord())] };
    }
}
