namespace Quelmora.Engine.Core;

/// <summary>Scenes are code that builds a tree of objects, registered under a name.</summary>
public sealed class SceneRegistry
{
    private readonly Dictionary<string, Action<Runtime>> _builders = new(StringComparer.Ordinal);

    /// <summary>Registers (or replaces) the builder of scene <paramref name="name"/>.</summary>
    public void Register(string name, Action<Runtime> build)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        _builders[name] = build;
    }

    public bool Contains(string name) => _builders.ContainsKey(name);

    public IEnumerable<string> Names => _builders.Keys;

    internal Action<Runtime> Get(string name) =>
        _builders.TryGetValue(name, out var b) ? b : throw new InvalidOperationException($"No scene is registered as '{name}'.");
}
