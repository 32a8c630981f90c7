using System.Runtime.InteropServices;

namespace Quelmora.Desktop;

/// <summary>
/// Turns Ctrl+C (SIGINT) and SIGTERM into a request to quit the way closing the window does: the signal's default
/// (ending the process at once, perhaps in the middle of writing user data) is cancelled and <see cref="Token"/>
/// is cancelled instead. A second signal while that quit runs ends the process at once, as a shell user expects.
/// </summary>
public sealed class QuitSignals : IDisposable
{
    private readonly CancellationTokenSource _requested = new();
    private readonly Action<int> _exitNow;
    private readonly PosixSignalRegistration[] _registrations;
    private int _signals;

    /// <param name="exitNow">Ends the process with a status; <see cref="ImmediateExit.Exit"/> unless a test watches it.</param>
    public QuitSignals(Action<int>? exitNow = null)
    {
        _exitNow = exitNow ?? ImmediateExit.Exit;
        _registrations =
        [
            PosixSignalRegistration.Create(PosixSignal.SIGINT, OnSignal),
            PosixSignalRegistration.Create(PosixSignal.SIGTERM, OnSignal),
        ];
    }

    /// <summary>True once a quit was asked for by a signal.</summary>
    public bool Requested => _requested.IsCancellationRequested;

    /// <summary>Cancelled by the first signal (on the signal's thread).</summary>
    public CancellationToken Token => _requested.Token;

    /// <summary>Handles one signal: the first asks to quit, a later one ends the process with 128 + the signal number.</summary>
    internal void Receive(PosixSignal signal)
    {
        if (Interlocked.Increment(ref _signals) == 1)
            _requested.Cancel();
        else
            _exitNow(signal == PosixSignal.SIGINT ? 130 : 143);
    }

    private void OnSignal(PosixSignalContext context)
    {
        context.Cancel = true;
        Receive(context.Signal);
    }

    public void Dispose()
    {
        foreach (var r in _registrations)
            r.Dispose();
        _requested.Dispose();
    }
}
