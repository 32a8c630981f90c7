namespace Quelmora.Device.Desktop.Downloads;

/// <summary>
/// Saves the table off the caller's thread. Requests that arrive while a save runs are folded into one more
/// save of the newest snapshot, so the file always ends up with the latest table.
/// </summary>
internal sealed class DownloadTableWriter(DownloadTableStore store, Func<DownloadTableData> snapshot)
{
    private readonly Lock _gate = new();
    private readonly Lock _saving = new();
    private bool _dirty;
    private bool _active;
    private bool _closed;
    private Task _running = Task.CompletedTask;

    /// <summary>Asks for a save of the current table soon.</summary>
    public void Schedule()
    {
        lock (_gate)
        {
            _dirty = true;
            if (_active || _closed)
                return;
            _active = true;
            _running = Task.Run(SaveLoop);
        }
    }

    /// <summary>Completes when every save asked for so far has been written.</summary>
    public Task FlushAsync()
    {
        lock (_gate)
            return _running;
    }

    /// <summary>
    /// Writes the current table a last time, on the caller's thread (after a save in progress); later
    /// requests write nothing, so a stopped service cannot overwrite the table of its successor.
    /// </summary>
    public void SaveLast()
    {
        lock (_gate)
        {
            _dirty = false;
            _closed = true;
        }
        Save();
    }

    private void SaveLoop()
    {
        while (true)
        {
            lock (_gate)
            {
                if (!_dirty || _closed)
                {
                    _active = false;
                    return;
                }
                _dirty = false;
            }
            Save();
        }
    }

    private void Save()
    {
        lock (_saving)
        {
            try
            {
                store.Save(snapshot());
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                // Best effort: the table stays right in memory, and the next change writes it again.
            }
        }
    }
}
