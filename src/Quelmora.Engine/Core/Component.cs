using System.Collections;

namespace Quelmora.Engine.Core;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. The runtime calls the hooks in this order:
/// created (first time the object is active), enabled, start (before its first tick), tick (every frame
/// while enabled and active), disabled, destroyed. An exception in a hook is reported and contained.
/// </summary>
public abstract class Component
{
    private bool _enabled = true;
    private GameObject? _gameObject;

    /// <summary>The object this component is attached to.</summary>
    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached.");

    /// <summary>The runtime that owns the object.</summary>
    public Runtime Runtime => GameObject.Runtime;

    /// <summary>The life stage; moves forward only.</summary>
    public LifeStage Stage { get; private set; } = LifeStage.Constructed;

    /// <summary>True between the enabled and disabled hooks.</summary>
    public bool IsActiveAndEnabled { get; private set; }

    /// <summary>The component's own switch; the object must also be active in the hierarchy.</summary>
    public bool Enabled
    {
        get => _enabled;
        set
        {
            if (_enabled == value)
                return;
            _enabled = value;
            if (value)
                Runtime.RequestActivation(this);
            else
                Deactivate();
        }
    }

    /// <summary>Runs once, the first time the object is active (after the whole tree it came with exists).</summary>
    protected virtual void OnCreated() { }

    /// <summary>Runs each time the component becomes enabled and active.</summary>
    protected virtual void OnEnabled() { }

    /// <summary>Runs each time it stops being enabled and active; its coroutines have been stopped.</summary>
    protected virtual void OnDisabled() { }

    /// <summary>Runs once, before the first tick.</summary>
    protected virtual void OnStart() { }

    /// <summary>Runs every frame while enabled and active.</summary>
    protected virtual void OnTick(float deltaTime) { }

    /// <summary>Runs once, when the object is destroyed.</summary>
    protected virtual void OnDestroyed() { }

    /// <summary>Another component on the same object.</summary>
    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    /// <summary>Starts a coroutine owned by this component; its first step runs now.</summary>
    public Coroutine StartCoroutine(IEnumerator routine) => Runtime.Coroutines.Start(this, routine);

    /// <summary>Stops one coroutine of this component.</summary>
    public void StopCoroutine(Coroutine coroutine) => Runtime.Coroutines.Stop(coroutine);

    /// <summary>Stops every coroutine of this component.</summary>
    public void StopAllCoroutines() => Runtime.Coroutines.StopAll(this);

    /// <summary>Calls <paramref name="action"/> once after <paramref name="seconds"/> of engine time, unless this component is destroyed first.</summary>
    public void Invoke(Action action, float seconds) => Runtime.Scheduler.Schedule(seconds, action, this);

    /// <summary>Cancels every delayed call of this component.</summary>
    public void CancelInvoke() => Runtime.Scheduler.CancelAll(this);

    internal void Attach(GameObject gameObject) => _gameObject = gameObject;

    internal bool WantsActivation => _enabled && Stage != LifeStage.Destroyed && !IsActiveAndEnabled;

    // Created (once) then enabled; the runtime calls this only when the object is active in the hierarchy.
    // Made once: a list that shows and hides parts as it scrolls then allocates nothing for the hooks.
    private Action? _enabledHook;
    private Action? _disabledHook;

    internal void Activate()
    {
        if (Stage == LifeStage.Destroyed)
            return;
        if (Stage == LifeStage.Constructed)
        {
            Stage = LifeStage.Created;
            Runtime.Guard(this, nameof(OnCreated), OnCreated);
            if (Stage == LifeStage.Destroyed || !GameObject.ActiveInHierarchy)
                return;
        }
        if (!_enabled || IsActiveAndEnabled)
            return;
        IsActiveAndEnabled = true;
        Runtime.Guard(this, nameof(OnEnabled), _enabledHook ??= OnEnabled);
        if (Stage == LifeStage.Created)
            Runtime.QueueStart(this);
    }

    internal void Deactivate()
    {
        if (!IsActiveAndEnabled)
            return;
        IsActiveAndEnabled = false;
        Runtime.Coroutines.StopAll(this);
        Runtime.Guard(this, nameof(OnDisabled), _disabledHook ??= OnDisabled);
    }

    internal void RunStart()
    {
        if (Stage != LifeStage.Created || !IsActiveAndEnabled)
            return;
        Stage = LifeStage.Started;
        Runtime.Guard(this, nameof(OnStart), OnStart);
    }

    internal void RunTick(float deltaTime)
    {
        try
        {
            OnTick(deltaTime);
        }
        catch (Exception ex)
        {
            Runtime.ReportException(this, nameof(OnTick), ex);
        }
    }

    internal void RunDestroy()
    {
        if (Stage == LifeStage.Destroyed)
            return;
        Deactivate();
        bool wasCreated = Stage != LifeStage.Constructed;
        Stage = LifeStage.Destroyed;
        Runtime.Scheduler.CancelAll(this);
        if (wasCreated)
            Runtime.Guard(this, nameof(OnDestroyed), OnDestroyed);
    }
}
