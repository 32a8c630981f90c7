/*
 * Lets tests compare hook order across objects: every hook goes through Note, which logs
 * "name:hook", and recorders given the same list interleave their entries there.
 */
using Quelmora.Engine.Core;

namespace Quelmora.Engine.Tests.Core;

/// <summary>Writes each lifecycle hook it receives, tagged with its object's name, into a shared log.</summary>
internal sealed class HookRecorder : Component
{
    public List<string> Log { get; set; } = [];

    public Action<HookRecorder>? OnCreatedAction { get; set; }

    public Action<HookRecorder>? OnTickAction { get; set; }

    /// <summary>
    /// Matched against the short names passed to Note, such as "tick", not against method names
    /// such as "OnTick".
    /// </summary>
    public string? ThrowIn { get; set; }

    private void Note(string hook)
    {
        // Logged before the throw, so a failing hook still leaves its entry, while the action that
        // would follow it is skipped.
        Log.Add($"{GameObject.Name}:{hook}");
        if (ThrowIn == hook)
            throw new InvalidOperationException("boom in " + hook);
    }

    protected override void OnCreated()
    {
        Note("created");
        OnCreatedAction?.Invoke(this);
    }

    protected override void OnEnabled() => Note("enabled");

    protected override void OnDisabled() => Note("disabled");

    protected override void OnStart() => Note("start");

    protected override void OnTick(float deltaTime)
    {
        Note("tick");
        OnTickAction?.Invoke(this);
    }

    protected override void OnDestroyed() => Note("destroyed");
}
