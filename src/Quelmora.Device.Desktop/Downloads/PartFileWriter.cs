using Microsoft.Win32.SafeHandles;

namespace Quelmora.Device.Desktop.Downloads;

/// <summary>
/// Writes received chunks into the partial file at their offsets with one write in flight, so the next
/// chunk is read from the network while the previous one goes to disk. Writes are unbuffered, so
/// <see cref="DownloadEntry.Written"/> counts exactly what the file holds. The caller must not reuse a
/// chunk's buffer before the next <see cref="WriteAsync"/> or <see cref="DrainAsync"/> has returned.
/// </summary>
internal sealed class PartFileWriter(SafeFileHandle handle, DownloadEntry entry) : IAsyncDisposable
{
    private Task _pending = Task.CompletedTask;

    /// <summary>The file failure that stopped writing, or null.</summary>
    public Exception? Failure { get; private set; }

    /// <summary>Waits for the previous write, then starts this one; false when a write has failed.</summary>
    public async ValueTask<bool> WriteAsync(ReadOnlyMemory<byte> chunk, long position)
    {
        if (!await DrainAsync().ConfigureAwait(false))
            return false;
        _pending = WriteCoreAsync(chunk, position);
        return true;
    }

    /// <summary>Waits for the write in flight; false when a write has failed.</summary>
    public async ValueTask<bool> DrainAsync()
    {
        if (Failure != null)
            return false;
        try
        {
            await _pending.ConfigureAwait(false);
            return true;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Failure = ex;
            return false;
        }
    }

    /// <summary>Lets the write in flight finish (its failure is kept in <see cref="Failure"/>), then closes the file.</summary>
    public async ValueTask DisposeAsync()
    {
        await DrainAsync().ConfigureAwait(false);
        handle.Dispose();
    }

    private async Task WriteCoreAsync(ReadOnlyMemory<byte> chunk, long position)
    {
        await RandomAccess.WriteAsync(handle, chunk, position).ConfigureAwait(false);
        entry.Written = position + chunk.Length;
    }
}
