using Quelmora.Engine.Core;

namespace Quelmora.Engine.Ui;

/// <summary>
/// Named states and triggers. A set trigger stays set until a transition from the current state (or
/// from any state) uses it, or it is reset. Enabling the animator restarts its default state with no
/// trigger set.
/// </summary>
public sealed class Animator : Component
{
    private readonly Dictionary<string, AnimatorState> _states = new(StringComparer.Ordinal);
    private readonly List<(string From, string Trigger, string To)> _transitions = [];
    private readonly HashSet<string> _triggers = new(StringComparer.Ordinal);
    private AnimatorState? _current;
    private float _time;

    /// <summary>The state entered when the animator is enabled; the first added when unset.</summary>
    public string? DefaultState { get; set; }

    public string? CurrentStateName => _current?.Name;

    /// <summary>Seconds in the current state.</summary>
    public float StateTime => _time;

    /// <summary>Time in the current state as a fraction of its length (1 when it has no length).</summary>
    public float NormalizedTime => _current is { Duration: > 0 } s ? _time / s.Duration : 1;

    /// <summary>Playback speed factor.</summary>
    public float Speed { get; set; } = 1;

    public Animator AddState(AnimatorState state)
    {
        ArgumentNullException.ThrowIfNull(state);
        _states[state.Name] = state;
        DefaultState ??= state.Name;
        return this;
    }

    /// <summary>When <paramref name="trigger"/> is set in state <paramref name="from"/> ("*" for any), go to <paramref name="to"/>.</summary>
    public Animator AddTransition(string from, string trigger, string to)
    {
        _transitions.Add((from, trigger, to));
        return this;
    }

    public void SetTrigger(string name) => _triggers.Add(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    /// <summary>Enters <paramref name="stateName"/> at <paramref name="normalizedTime"/>, from the start by default.</summary>
    public void Play(string stateName, float normalizedTime = 0)
    {
        if (!_states.TryGetValue(stateName, out var state))
            throw new InvalidOperationException($"Animator on '{GameObject.Path}' has no state '{stateName}'.");
        _current = state;
        _time = state.Duration * Math.Clamp(normalizedTime, 0, 1);
        ApplyPose();
    }

    protected override void OnEnabled()
    {
        _triggers.Clear();
        if (DefaultState != null && _states.ContainsKey(DefaultState))
            Play(DefaultState);
    }

    protected override void OnTick(float deltaTime)
    {
        // States may be added after the animator was enabled.
        if (_current == null && DefaultState != null && _states.ContainsKey(DefaultState))
            Play(DefaultState);
        if (_current == null)
            return;
        foreach (var (from, trigger, to) in _transitions)
        {
            if ((from == "*" || from == _current.Name) && _triggers.Remove(trigger))
            {
                Play(to);
                return;
            }
        }
        float before = _time;
        _time += deltaTime * Speed;
        var state = _current;
        foreach (var (time, action) in state.Events)
        {
            if (time >= before && time < _time)
                Runtime.Guard(this, "animation event", action);
            if (_current != state)
                return;
        }
        if (state.Duration > 0 && _time >= state.Duration)
        {
            if (state.Loop)
            {
                _time %= state.Duration;
            }
            else if (state.Next != null)
            {
                float over = _time - state.Duration;
                Play(state.Next);
                _time = Math.Min(over, _current!.Duration);
            }
            else
            {
                _time = state.Duration;
            }
        }
        ApplyPose();
    }

    private void ApplyPose()
    {
        var state = _current;
        if (state?.Apply == null)
            return;
        float t = _time;
        float n = state.Duration > 0 ? Math.Clamp(t / state.Duration, 0, 1) : 1;
        Runtime.Guard(this, "animation pose", () => state.Apply(t, n));
    }
}
