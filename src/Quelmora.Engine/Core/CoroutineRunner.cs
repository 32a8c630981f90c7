using System.Collections;

namespace Quelmora.Engine.Core;

/// <summary>Owns the running coroutines; stops those of a component that is disabled or destroyed.</summary>
public sealed class CoroutineRunner
{
    private readonly List<Coroutine> _running = [];
    private readonly List<Coroutine> _stepping = [];
    private readonly Runtime _runtime;

    internal CoroutineRunner(Runtime runtime) => _runtime = runtime;

    /// <summary>Number of coroutines running.</summary>
    public int Count => _running.Count;

    /// <summary>True when a running coroutine waits for nothing but the next frame.</summary>
    public bool StepsEveryFrame
    {
        get
        {
            foreach (var co in _running)
            {
                if (!co.IsDone && co.WaitingFor == null && co.WaitUntil <= 0)
                    return true;
            }
            return false;
        }
    }

    /// <summary>Engine time at which the earliest timed wait ends; infinite when none waits on time.</summary>
    public double NextDue
    {
        get
        {
            double due = double.PositiveInfinity;
            foreach (var co in _running)
            {
                if (!co.IsDone && co.WaitingFor == null && co.WaitUntil > 0 && co.WaitUntil < due)
                    due = co.WaitUntil;
            }
            return due;
        }
    }

    internal Coroutine Start(Component owner, IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        var co = new Coroutine(owner, routine);
        // An inactive owner gets back a coroutine already done, its routine never stepped.
        if (!owner.IsActiveAndEnabled)
        {
            co.Finish();
            return co;
        }
        _running.Add(co);
        StepOne(co);
        return co;
    }

    internal void Stop(Coroutine coroutine)
    {
        if (_running.Remove(coroutine))
            coroutine.Finish();
    }

    internal void StopAll(Component owner)
    {
        for (int i = _running.Count - 1; i >= 0; i--)
        {
            if (_running[i].Owner == owner)
            {
                var co = _running[i];
                _running.RemoveAt(i);
                co.Finish();
            }
        }
    }

    internal void Run()
    {
        if (_running.Count == 0)
            return;
        double now = _runtime.Clock.Time;
        // A copy, since steps may start or stop coroutines; kept between frames so a frame allocates nothing.
        _stepping.AddRange(_running);
        try
        {
            foreach (var co in _stepping)
            {
                if (co.IsDone)
                    continue;
                if (co.WaitingFor is { IsDone: false })
                    continue;
                if (co.WaitUntil > now + 1e-9)
                    continue;
                co.WaitingFor = null;
                co.WaitUntil = 0;
                StepOne(co);
            }
        }
        finally
        {
            _stepping.Clear();
        }
    }

    private void StepOne(Coroutine co)
    {
        bool alive;
        try
        {
            alive = co.Step(_runtime.Clock.Time);
        }
        catch (Exception ex)
        {
            _runtime.ReportException(co.Owner, "coroutine", ex);
            alive = false;
        }
        if (!alive)
        {
            _running.Remove(co);
            co.Finish();
        }
    }
}
