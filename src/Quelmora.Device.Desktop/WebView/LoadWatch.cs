namespace Quelmora.Device.Desktop.WebView;

/// <summary>
/// Watches the main document of the latest load: when it has not arrived (parsed to its end) within the limit,
/// <c>timedOut</c> is called once, on a pool thread. A document counts only after its load committed, so the old
/// document's events do not end a new load. Called from the tab's queue and from the browser's event threads.
/// </summary>
internal sealed class LoadWatch : IDisposable
{
    private readonly TimeSpan _limit;
    private readonly Action _timedOut;
    private readonly CancellationTokenSource _closing = new();
    private readonly Lock _gate = new();
    private int _serial;
    private bool _pending;
    private bool _committed;
    private bool _disposed;

    public LoadWatch(TimeSpan limit, Action timedOut)
    {
        _limit = limit;
        _timedOut = timedOut;
    }

    /// <summary>True while a load is being watched.</summary>
    public bool IsPending
    {
        get
        {
            lock (_gate)
                return _pending;
        }
    }

    /// <summary>A load was asked for: the watch starts again. Returns the load's number for <see cref="Ended(int)"/>.</summary>
    public int Started()
    {
        int serial;
        CancellationToken closing;
        lock (_gate)
        {
            serial = ++_serial;
            if (_disposed)
                return serial;
            _pending = true;
            _committed = false;
            closing = _closing.Token;
        }
        _ = WatchAsync(serial, closing);
        return serial;
    }

    /// <summary>The page began loading by itself (a link, a script): watched unless a load already is.</summary>
    public void StartedIfIdle()
    {
        lock (_gate)
        {
            if (_pending)
                return;
        }
        Started();
    }

    /// <summary>The main frame committed a new document.</summary>
    public void Committed()
    {
        lock (_gate)
            _committed = true;
    }

    /// <summary>The main document was parsed to its end; ends the watch when it is the new load's document.</summary>
    public void DocumentArrived()
    {
        lock (_gate)
        {
            if (_committed)
                _pending = false;
        }
    }

    /// <summary>The load ended otherwise: stopped, refused, failed (its error page shows) or stayed in the document.</summary>
    public void Ended()
    {
        lock (_gate)
            _pending = false;
    }

    /// <summary>Ends the watch of load <paramref name="serial"/>, unless a later load is being watched.</summary>
    public void Ended(int serial)
    {
        lock (_gate)
        {
            if (serial == _serial)
                _pending = false;
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            if (_disposed)
                return;
            _disposed = true;
            _pending = false;
        }
        _closing.Cancel();
        _closing.Dispose();
    }

    private async Task WatchAsync(int serial, CancellationToken closing)
    {
        try
        {
            await Task.Delay(_limit, closing).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            return;
        }
        lock (_gate)
        {
            if (serial != _serial || !_pending)
                return;
            _pending = false;
        }
        _timedOut();
    }
}
