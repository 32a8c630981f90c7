namespace Quelmora.Engine.Core;

/// <summary>
/// A named recipe for an object tree (a window or a list cell). Every instance is built fresh by the
/// recipe, so copies never share state; cloning an instance builds another one.
/// </summary>
public sealed class Template
{
    private readonly Func<Runtime, GameObject?, GameObject> _build;

    /// <param name="name">The resource name.</param>
    /// <param name="build">Builds the tree under the given parent (null: as a root) and returns its root.</param>
    public Template(string name, Func<Runtime, GameObject?, GameObject> build)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(build);
        Name = name;
        _build = build;
    }

    public string Name { get; }

    /// <summary>Builds a new instance; created hooks run once the whole tree exists.</summary>
    public GameObject Instantiate(Runtime runtime, GameObject? parent = null, Action<GameObject>? configure = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        using var batch = runtime.BeginBatch();
        var root = _build(runtime, parent);
        if (root.Parent != parent)
            root.SetParent(parent);
        root.Origin = this;
        configure?.Invoke(root);
        return root;
    }
}
