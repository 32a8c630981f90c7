namespace Quelmora.Engine.Core;

/// <summary>Delayed calls on engine time ("run this in N seconds"), run on the main thread after the ticks.</summary>
public sealed class Scheduler
{
    private readonly List<(double Due, long Order, Action Action, Component? Owner)> _calls = [];
    private readonly Runtime _runtime;
    private long _order;

    internal Scheduler(Runtime runtime) => _runtime = runtime;

    /// <summary>Number of calls waiting.</summary>
    public int Pending => _calls.Count;

    /// <summary>Engine time of the earliest waiting call; infinite when none waits.</summary>
    public double NextDue
    {
        get
        {
            double due = double.PositiveInfinity;
            foreach (var call in _calls)
            {
                if (call.Due < due)
                    due = call.Due;
            }
            return due;
        }
    }

    /// <summary>Runs <paramref name="action"/> once, on the first frame whose engine time reaches now + <paramref name="seconds"/>.</summary>
    public void Schedule(float seconds, Action action, Component? owner = null)
    {
        ArgumentNullException.ThrowIfNull(action);
        _calls.Add((_runtime.Clock.Time + Math.Max(0, seconds), _order++, action, owner));
    }

    /// <summary>Drops every waiting call owned by <paramref name="owner"/>.</summary>
    public void CancelAll(Component owner) => _calls.RemoveAll(c => c.Owner == owner);

    internal void Run()
    {
        if (_calls.Count == 0)
            return;
        double now = _runtime.Clock.Time;
        List<(double Due, long Order, Action Action, Component? Owner)>? due = null;
        for (int i = _calls.Count - 1; i >= 0; i--)
        {
            if (_calls[i].Due <= now + 1e-9)
            {
                (due ??= []).Add(_calls[i]);
                _calls.RemoveAt(i);
            }
        }
        if (due == null)
            return;
        due.Sort((a, b) => a.Due != b.Due ? a.Due.CompareTo(b.Due) : a.Order.CompareTo(b.Order));
        foreach (var call in due)
        {
            if (call.Owner is { Stage: LifeStage.Destroyed })
                continue;
            _runtime.Guard(call.Owner, "delayed call", call.Action);
        }
    }
}
