using System.Buffers;
using Quelmora.Engine.Ui;

namespace Quelmora.Engine.Core;

/// <summary>
/// A named node of the object tree with components. Its own active flag is kept apart from its
/// effective activity (<see cref="ActiveInHierarchy"/>: its own flag and every parent's).
/// </summary>
public sealed class GameObject
{
    private readonly List<GameObject> _children = [];
    private readonly List<Component> _components = [];
    private bool _activeSelf = true;
    private bool _activeInHierarchy;

    /// <summary>Creates an object under <paramref name="parent"/>, or as a root of the active scene.</summary>
    public GameObject(Runtime runtime, string name, GameObject? parent = null)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(name);
        Runtime = runtime;
        Name = name;
        if (parent != null)
        {
            Parent = parent;
            parent._children.Add(this);
        }
        else
        {
            runtime.AddRoot(this);
        }
        _activeInHierarchy = ComputeActive();
    }

    /// <summary>The runtime that owns this object.</summary>
    public Runtime Runtime { get; }

    public string Name { get; set; }

    public GameObject? Parent { get; private set; }

    public IReadOnlyList<GameObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    // The lists themselves, for the per-frame passes: enumerating them through the interfaces would allocate.
    internal List<GameObject> ChildList => _children;

    internal List<Component> ComponentList => _components;

    /// <summary>The object's own flag.</summary>
    public bool ActiveSelf => _activeSelf;

    /// <summary>True when this object and every parent are active and it is not destroyed.</summary>
    public bool ActiveInHierarchy => _activeInHierarchy;

    /// <summary>True once destruction has been carried out.</summary>
    public bool IsDestroyed { get; private set; }

    /// <summary>True from the destroy request on.</summary>
    public bool IsDestroying { get; internal set; }

    /// <summary>True when this root survives scene loads.</summary>
    public bool KeptAcrossLoads { get; internal set; }

    /// <summary>The template this object was made from, if any; clones are made from it.</summary>
    public Template? Origin { get; internal set; }

    /// <summary>The layout rectangle, when the object has one.</summary>
    public RectTransform? Rect { get; private set; }

    /// <summary>The position among the parent's children (or among the roots).</summary>
    public int SiblingIndex => Parent != null ? Parent._children.IndexOf(this) : Runtime.RootIndexOf(this);

    /// <summary>Sets the object's own flag; components below run their enabled or disabled hooks.</summary>
    public void SetActive(bool value)
    {
        if (_activeSelf == value)
            return;
        _activeSelf = value;
        RefreshActive();
    }

    /// <summary>Moves the object under another parent (null: a root), keeping its local layout values.</summary>
    public void SetParent(GameObject? parent)
    {
        if (parent == Parent)
            return;
        for (var p = parent; p != null; p = p.Parent)
        {
            if (p == this)
                throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
        }
        if (parent != null && parent.Runtime != Runtime)
            throw new InvalidOperationException("Objects of different runtimes cannot be joined.");

        if (Parent != null)
            Parent._children.Remove(this);
        else
            Runtime.RemoveRoot(this);
        Parent = parent;
        if (parent != null)
            parent._children.Add(this);
        else
            Runtime.AddRoot(this);
        RefreshActive();
    }

    /// <summary>Moves the object to <paramref name="index"/> among its siblings (drawing order).</summary>
    public void SetSiblingIndex(int index)
    {
        var list = Parent?._children ?? Runtime.RootList;
        list.Remove(this);
        list.Insert(Math.Clamp(index, 0, list.Count), this);
    }

    public void SetAsLastSibling() => SetSiblingIndex(int.MaxValue);

    public void SetAsFirstSibling() => SetSiblingIndex(0);

    /// <summary>Adds a component. Its created hook runs now when the object is active (at the end of a batch when one is open).</summary>
    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    /// <summary>Adds an existing, unattached component instance.</summary>
    public T AddComponent<T>(T component) where T : Component
    {
        ArgumentNullException.ThrowIfNull(component);
        if (IsDestroyed)
            throw new InvalidOperationException($"'{Name}' is destroyed.");
        component.Attach(this);
        _components.Add(component);
        if (component is RectTransform rect)
            Rect ??= rect;
        Runtime.RegisterComponent(component);
        if (_activeInHierarchy)
            Runtime.RequestActivation(component);
        return component;
    }

    /// <summary>The first component of type <typeparamref name="T"/>, or null.</summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && c.Stage != LifeStage.Destroyed)
                return t;
        }
        return null;
    }

    /// <summary>The component of type <typeparamref name="T"/>; throws with the object's path when absent.</summary>
    public T GetRequiredComponent<T>() where T : class =>
        GetComponent<T>() ?? throw new InvalidOperationException($"'{Path}' has no {typeof(T).Name}.");

    /// <summary>The first component of type <typeparamref name="T"/> on this object or below, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !_activeInHierarchy)
            return null;
        var own = GetComponent<T>();
        if (own != null)
            return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>Appends every component of type <typeparamref name="T"/> on this object and below, depth first.</summary>
    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        ArgumentNullException.ThrowIfNull(into);
        if (!includeInactive && !_activeInHierarchy)
            return;
        foreach (var c in _components)
        {
            if (c is T t && c.Stage != LifeStage.Destroyed)
                into.Add(t);
        }
        foreach (var child in _children)
            child.GetComponentsInChildren(into, includeInactive);
    }

    /// <summary>The first component of type <typeparamref name="T"/> on this object or a parent.</summary>
    public T? GetComponentInParent<T>() where T : class
    {
        for (var o = this; o != null; o = o.Parent)
        {
            var c = o.GetComponent<T>();
            if (c != null)
                return c;
        }
        return null;
    }

    /// <summary>A descendant by a path of child names ("Window/Body/ButtonOK"), inactive ones included.</summary>
    public GameObject? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var node = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            node = node.FindChild(part);
            if (node == null)
                return null;
        }
        return node;
    }

    /// <summary>The direct child of that name, or null.</summary>
    public GameObject? FindChild(string name)
    {
        foreach (var child in _children)
        {
            if (child.Name == name && !child.IsDestroying)
                return child;
        }
        return null;
    }

    /// <summary>The first descendant of that name, depth first, inactive ones included.</summary>
    public GameObject? FindDescendant(string name)
    {
        foreach (var child in _children)
        {
            if (child.IsDestroying)
                continue;
            if (child.Name == name)
                return child;
            var found = child.FindDescendant(name);
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>The names from the root down, joined by '/'.</summary>
    public string Path => Parent == null ? Name : Parent.Path + "/" + Name;

    /// <summary>Makes a fresh copy of this object's template under <paramref name="parent"/>, with this object's name, flag and rectangle.</summary>
    public GameObject Clone(GameObject? parent)
    {
        if (Origin == null)
            throw new InvalidOperationException($"'{Path}' was not made from a template and cannot be cloned.");
        var copy = Origin.Instantiate(Runtime, parent, configure: o =>
        {
            o.Name = Name;
            o.SetActive(_activeSelf);
            if (Rect != null && o.Rect != null)
                o.Rect.CopyLayoutFrom(Rect);
        });
        return copy;
    }

    /// <summary>Requests destruction at the end of this frame; repeated requests are ignored.</summary>
    public void Destroy() => Runtime.Destroy(this);

    internal bool ComputeActive() =>
        _activeSelf && !IsDestroyed && (Parent == null || Parent._activeInHierarchy);

    internal void RefreshActive()
    {
        bool now = ComputeActive();
        if (now == _activeInHierarchy)
            return;
        _activeInHierarchy = now;
        // Hooks may add or remove components and children: each pass goes over a copy, in a pooled array.
        var components = ArrayPool<Component>.Shared.Rent(_components.Count);
        int componentCount = _components.Count;
        _components.CopyTo(components);
        try
        {
            for (int i = 0; i < componentCount; i++)
            {
                if (now)
                    Runtime.RequestActivation(components[i]);
                else
                    components[i].Deactivate();
            }
        }
        finally
        {
            ArrayPool<Component>.Shared.Return(components, clearArray: true);
        }
        var children = ArrayPool<GameObject>.Shared.Rent(_children.Count);
        int childCount = _children.Count;
        _children.CopyTo(children);
        try
        {
            for (int i = 0; i < childCount; i++)
                children[i].RefreshActive();
        }
        finally
        {
            ArrayPool<GameObject>.Shared.Return(children, clearArray: true);
        }
    }

    // Carries out destruction: children first, then own components; detaches from the tree.
    internal void DestroyNow()
    {
        if (IsDestroyed)
            return;
        IsDestroying = true;
        foreach (var child in _children.ToArray())
            child.DestroyNow();
        foreach (var c in _components.ToArray())
            c.RunDestroy();
        IsDestroyed = true;
        _activeInHierarchy = false;
        if (Parent != null)
            Parent._children.Remove(this);
        else
            Runtime.RemoveRoot(this);
        Runtime.UnregisterComponents(_components);
    }

    public override string ToString() => Path;
}
