namespace Quelmora.Engine.Ui;

/// <summary>
/// A named animation state: a pose applied each frame from the time in the state, events at fixed
/// times, and an optional state that follows when it ends.
/// </summary>
public sealed class AnimatorState
{
    private readonly List<(float Time, Action Action)> _events = [];

    public AnimatorState(string name, float duration = 0, bool loop = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        Name = name;
        Duration = Math.Max(0, duration);
        Loop = loop;
    }

    public string Name { get; }

    /// <summary>Length in seconds; 0 holds the pose forever.</summary>
    public float Duration { get; }

    public bool Loop { get; }

    /// <summary>Applies the pose: arguments are the seconds in the state and the normalised time (0..1).</summary>
    public Action<float, float>? Apply { get; set; }

    /// <summary>The state entered when this one ends (not looping, nonzero length).</summary>
    public string? Next { get; set; }

    public IReadOnlyList<(float Time, Action Action)> Events => _events;

    /// <summary>Calls <paramref name="action"/> when the state's time passes <paramref name="time"/> seconds.</summary>
    public AnimatorState At(float time, Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        _events.Add((time, action));
        return this;
    }
}
