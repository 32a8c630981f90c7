using Quelmora.Servers;

namespace Quelmora.Desktop;

/// <summary>
/// The bundled servers starting on the pool while the window opens. Their ports are already held and the settings
/// point at them and at their certificate; <see cref="Ready"/> tells requests when the servers answer.
/// </summary>
public sealed class BundledServerLaunch : IAsyncDisposable
{
    private readonly CancellationTokenSource _stop;
    private int _disposed;

    internal BundledServerLaunch(Func<CancellationToken, Task<BundledServers>> start, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(start);
        _stop = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        var token = _stop.Token;
        // Not cancelled before it runs: the start lets go of the held ports when it ends without servers.
        Servers = Task.Run(() => start(token), CancellationToken.None);
    }

    /// <summary>The running servers once they answer; faults when they could not start, cancelled when stopped first.</summary>
    public Task<BundledServers> Servers { get; }

    /// <summary>Completes (or faults) with <see cref="Servers"/>: what requests wait for.</summary>
    public Task Ready => Servers;

    /// <summary>Stops a start still under way, or the servers it started.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
            return;
        await _stop.CancelAsync().ConfigureAwait(false);
        await ((Task)Servers).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
        if (Servers.IsCompletedSuccessfully)
            await (await Servers.ConfigureAwait(false)).DisposeAsync().ConfigureAwait(false);
        _stop.Dispose();
    }
}
