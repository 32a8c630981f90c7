using System.Collections.Concurrent;

namespace Quelmora.Engine.Core;

/// <summary>
/// Text messages addressed to an object name and an entry name. Any thread may post; the main
/// thread delivers them between ticks to the components of the first active object of that name.
/// </summary>
public sealed class MessageBus : Quelmora.Engine.Platform.Java.IMessagePoster
{
    private readonly ConcurrentQueue<(string Target, string Entry, string Text)> _queue = new();
    private readonly Runtime _runtime;

    internal MessageBus(Runtime runtime) => _runtime = runtime;

    /// <summary>Messages that found no object or entry (kept for diagnostics, newest last).</summary>
    public List<string> Undelivered { get; } = [];

    /// <summary>Queues a message; safe from any thread.</summary>
    public void Post(string targetObject, string entry, string text)
    {
        ArgumentNullException.ThrowIfNull(targetObject);
        ArgumentNullException.ThrowIfNull(entry);
        _queue.Enqueue((targetObject, entry, text ?? string.Empty));
        _runtime.SignalWake();
    }

    internal void Deliver()
    {
        int budget = _queue.Count;
        while (budget-- > 0 && _queue.TryDequeue(out var m))
        {
            var target = _runtime.FindActiveByName(m.Target);
            bool handled = false;
            if (target != null)
            {
                foreach (var c in target.Components.ToArray())
                {
                    if (c is IMessageTarget receiver && c.IsActiveAndEnabled)
                    {
                        try
                        {
                            handled |= receiver.ReceiveMessage(m.Entry, m.Text);
                        }
                        catch (Exception ex)
                        {
                            _runtime.ReportException(c, m.Entry, ex);
                            handled = true;
                        }
                    }
                }
            }
            if (!handled)
            {
                if (Undelivered.Count >= 100)
                    Undelivered.RemoveAt(0);
                Undelivered.Add($"{m.Target}.{m.Entry}({m.Text})");
            }
        }
    }
}
