using System.Collections.Concurrent;

namespace Quelmora.Engine.Core;

/// <summary>Work posted by other threads (transfers, decoders) that runs on the main thread between ticks.</summary>
public sealed class MainThreadQueue
{
    private readonly ConcurrentQueue<Action> _queue = new();
    private readonly Runtime _runtime;

    internal MainThreadQueue(Runtime runtime) => _runtime = runtime;

    /// <summary>Queues <paramref name="action"/>; safe from any thread.</summary>
    public void Post(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _queue.Enqueue(action);
        _runtime.SignalWake();
    }

    internal void Drain()
    {
        int budget = _queue.Count;
        while (budget-- > 0 && _queue.TryDequeue(out var action))
            _runtime.Guard(null, "posted work", action);
    }
}
