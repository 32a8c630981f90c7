using Quelmora.Engine.Audio;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Net;
using Quelmora.Engine.Platform;
using Quelmora.Engine.Platform.Java;
using Quelmora.Engine.Text;
using Quelmora.Engine.Ui;

namespace Quelmora.Engine.Core;

/// <summary>
/// One running engine: the object tree, scenes, clock, scheduled work, messages and services.
/// Everything here runs on the main thread, except <see cref="MessageBus.Post"/> and <see cref="MainThreadQueue.Post"/>.
/// </summary>
public sealed class Runtime : IDisposable
{
    private readonly List<GameObject> _roots = [];
    private readonly List<Component> _components = [];
    private readonly List<Component> _activationQueue = [];
    private readonly List<Component> _startQueue = [];
    private readonly List<GameObject> _destroyQueue = [];
    private readonly TextWriter _errors;
    private Component[] _tickBuffer = [];
    private int _batchDepth;
    private string? _pendingScene;
    private TextSystem? _text;
    private bool _componentsDirty;
    private bool _redrawRequested;
    private double _wakeAt = double.PositiveInfinity;

    public Runtime(RuntimeOptions? options = null)
    {
        options ??= new RuntimeOptions();
        Audio = options.Audio ?? new SilentCuePlayer();
        Platform = options.Platform ?? new DesktopPlatformServices();
        JavaBridge = options.JavaBridge ?? new ManagedJavaBridge();
        Http = new HttpService(options.Http);
        _errors = options.ErrorWriter ?? Console.Error;
        Scheduler = new Scheduler(this);
        Coroutines = new CoroutineRunner(this);
        Messages = new MessageBus(this);
        MainThread = new MainThreadQueue(this);
        Ui = new UiSystem(this);
    }

    public FrameClock Clock { get; } = new();
    public Scheduler Scheduler { get; }
    public CoroutineRunner Coroutines { get; }
    public MessageBus Messages { get; }
    public MainThreadQueue MainThread { get; }
    public SceneRegistry Scenes { get; } = new();
    public ResourceRegistry Resources { get; } = new();
    public GameRandom Random { get; } = new();
    public InputState Input { get; } = new();
    public UiSystem Ui { get; }
    public ICuePlayer Audio { get; }
    public IPlatformServices Platform { get; }

    /// <summary>The Java bridge of this run.</summary>
    public IJavaBridge JavaBridge { get; }

    /// <summary>The run's HTTP client; transfers run on the thread pool and are polled from the frame thread.</summary>
    public HttpService Http { get; }

    /// <summary>Orientation rules asked for by the application.</summary>
    public ScreenRules Screen { get; } = new();

    /// <summary>Milliseconds since the machine started, as a 32-bit signed value (the system tick count).</summary>
    public int SystemTickCount => Environment.TickCount;

    /// <summary>Fonts, glyph atlases and cached layouts, made on first use.</summary>
    public TextSystem Text => _text ??= TextSystem.CreateDefault();

    /// <summary>The name of the scene loaded last; empty before the first load.</summary>
    public string ActiveSceneName { get; private set; } = string.Empty;

    /// <summary>Stopwatch ticks spent loading scenes so far (tearing the old one down and building the new).</summary>
    public long SceneLoadTicks { get; private set; }

    /// <summary>Raised after a scene has been built.</summary>
    public event Action<string>? SceneLoaded;

    /// <summary>True once <see cref="Quit"/> was called; the host ends its loop.</summary>
    public bool QuitRequested { get; private set; }

    /// <summary>Exceptions contained so far (the newest 200).</summary>
    public List<ReportedError> Errors { get; } = [];

    /// <summary>The root objects, of the scene and kept ones, in drawing order.</summary>
    public IReadOnlyList<GameObject> Roots => _roots;

    internal List<GameObject> RootList => _roots;

    /// <summary>Asks the host to end the application.</summary>
    public void Quit() => QuitRequested = true;

    /// <summary>True while the application is paused (its window minimised).</summary>
    public bool Paused { get; private set; }

    /// <summary>Raised on the main thread when the application is paused (true) or resumes (false).</summary>
    public event Action<bool>? PauseChanged;

    /// <summary>Raised once at the end of <see cref="Dispose"/>, after every object was destroyed.</summary>
    public event Action? Disposed;

    /// <summary>Entered around every frame and around the disposal; null enters nothing.</summary>
    public IAmbientScope? Ambient { get; set; }

    /// <summary>Records a pause or resume and tells the subscribers; repeating the current state does nothing.</summary>
    public void SetPaused(bool paused)
    {
        if (paused == Paused)
            return;
        Paused = paused;
        try
        {
            PauseChanged?.Invoke(paused);
        }
        catch (Exception ex)
        {
            ReportException(null, nameof(PauseChanged), ex);
        }
    }

    /// <summary>Loads scene <paramref name="name"/> between this frame and the next; the latest request wins.</summary>
    public void LoadScene(string name)
    {
        if (!Scenes.Contains(name))
            throw new InvalidOperationException($"No scene is registered as '{name}'.");
        _pendingScene = name;
    }

    /// <summary>True while a scene load waits for the next frame.</summary>
    public bool SceneLoadPending => _pendingScene != null;

    /// <summary>Keeps the root of <paramref name="obj"/>, and all below it, across scene loads.</summary>
    public void KeepAcrossLoads(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        var root = obj;
        while (root.Parent != null)
            root = root.Parent;
        root.KeptAcrossLoads = true;
    }

    /// <summary>Requests destruction at the end of the frame; idempotent.</summary>
    public void Destroy(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        if (obj.IsDestroying || obj.IsDestroyed)
            return;
        obj.IsDestroying = true;
        _destroyQueue.Add(obj);
    }

    /// <summary>Destroys now (scene teardown, tests); prefer <see cref="Destroy(GameObject)"/> during a frame.</summary>
    public void DestroyImmediate(GameObject obj)
    {
        ArgumentNullException.ThrowIfNull(obj);
        obj.DestroyNow();
    }

    /// <summary>Defers created/enabled hooks of objects made inside the batch until it closes, so a built tree is complete first.</summary>
    public IDisposable BeginBatch()
    {
        _batchDepth++;
        return new BatchScope(this);
    }

    /// <summary>The first active object of that name, searching roots depth first.</summary>
    public GameObject? FindActiveByName(string name)
    {
        foreach (var root in _roots.ToArray())
        {
            if (!root.ActiveInHierarchy)
                continue;
            if (root.Name == name)
                return root;
            var found = FindActiveBelow(root, name);
            if (found != null)
                return found;
        }
        return null;
    }

    /// <summary>
    /// An object by path: "/Root/Child" from a root, or "Name/Child" starting at the first object named
    /// Name anywhere (inactive ones included).
    /// </summary>
    public GameObject? Find(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        var parts = path.Split('/', StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0)
            return null;
        string rest = string.Join('/', parts.Skip(1));
        foreach (var root in _roots)
        {
            if (root.IsDestroying)
                continue;
            if (root.Name == parts[0])
            {
                var hit = rest.Length == 0 ? root : root.Find(rest);
                if (hit != null)
                    return hit;
            }
        }
        if (path.StartsWith('/'))
            return null;
        foreach (var root in _roots)
        {
            var start = FindAnyBelow(root, parts[0]);
            while (start != null)
            {
                var hit = rest.Length == 0 ? start : start.Find(rest);
                if (hit != null)
                    return hit;
                start = null;
            }
        }
        return null;
    }

    /// <summary>Every live component of type <typeparamref name="T"/> (active or not).</summary>
    public IEnumerable<T> FindComponents<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && c.Stage != LifeStage.Destroyed)
                yield return t;
        }
    }

    /// <summary>Asks for the next frame to be drawn, for a change the engine cannot see (own drawing state, outside pixels).</summary>
    public void RequestRedraw() => _redrawRequested = true;

    /// <summary>Asks for a tick no later than engine time <paramref name="time"/>, for a step that comes due then (a caret blink).</summary>
    public void WakeAt(double time)
    {
        if (time < _wakeAt)
            _wakeAt = time;
    }

    /// <summary>Returns whether a redraw was asked for since the last call, and clears the request.</summary>
    internal bool TakeRedrawRequest()
    {
        bool requested = _redrawRequested;
        _redrawRequested = false;
        return requested;
    }

    /// <summary>
    /// True when the next frame must follow at the full rate: a scene waits to load, components wait to start,
    /// or a coroutine steps every frame.
    /// </summary>
    public bool WantsFrames =>
        _pendingScene != null || _startQueue.Count > 0 || Coroutines.StepsEveryFrame;

    /// <summary>Engine seconds until the next delayed call, coroutine wait or asked-for wake comes due; infinite when none.</summary>
    public double SecondsUntilDue()
    {
        double due = Math.Min(_wakeAt, Math.Min(Scheduler.NextDue, Coroutines.NextDue));
        return Math.Max(0, due - Clock.Time);
    }

    /// <summary>Called from any thread when work is posted, so a host waiting for events wakes; null does nothing.</summary>
    internal Action? WakeSignal { get; set; }

    internal void SignalWake() => WakeSignal?.Invoke();

    /// <summary>Runs one frame: scene load, input, posted work and messages, starts, ticks, coroutines, delayed calls, destruction.</summary>
    public void Frame(float deltaTime, IReadOnlyList<InputEvent> input)
    {
        ArgumentNullException.ThrowIfNull(input);
        using var ambient = Ambient?.Enter();
        Clock.Advance(deltaTime);
        if (_wakeAt <= Clock.Time + 1e-9)
            _wakeAt = double.PositiveInfinity;
        if (_pendingScene != null)
            LoadPendingScene();
        Input.BeginFrame(input);
        Ui.ProcessInput(input);
        MainThread.Drain();
        Messages.Deliver();
        RunStarts();
        RunTicks(deltaTime);
        Coroutines.Run();
        Scheduler.Run();
        FlushDestroyed();
        Audio.Pump();
    }

    /// <summary>Writes a contained exception to the error writer and keeps it in <see cref="Errors"/>.</summary>
    public void ReportException(Component? component, string where, Exception ex)
    {
        ArgumentNullException.ThrowIfNull(ex);
        string place = component == null ? where : $"{component.GetType().Name}.{where} on '{SafePath(component)}'";
        if (Errors.Count >= 200)
            Errors.RemoveAt(0);
        Errors.Add(new ReportedError(place, ex));
        _errors.WriteLine($"[engine] exception in {place}: {ex}");
    }

    internal void Guard(Component? component, string where, Action action)
    {
        try
        {
            action();
        }
        catch (Exception ex)
        {
            ReportException(component, where, ex);
        }
    }

    internal void AddRoot(GameObject obj) => _roots.Add(obj);

    internal void RemoveRoot(GameObject obj) => _roots.Remove(obj);

    internal int RootIndexOf(GameObject obj) => _roots.IndexOf(obj);

    internal void RegisterComponent(Component component) => _components.Add(component);

    internal void UnregisterComponents(IReadOnlyList<Component> components)
    {
        if (components.Count > 0)
            _componentsDirty = true;
    }

    internal void RequestActivation(Component component)
    {
        if (!component.WantsActivation || !component.GameObject.ActiveInHierarchy)
            return;
        if (_batchDepth > 0)
            _activationQueue.Add(component);
        else
            component.Activate();
    }

    internal void QueueStart(Component component) => _startQueue.Add(component);

    private void EndBatch()
    {
        if (--_batchDepth > 0)
            return;
        // Hooks may open batches of their own; take the queue as it stands.
        while (_activationQueue.Count > 0)
        {
            var pending = _activationQueue.ToArray();
            _activationQueue.Clear();
            foreach (var c in pending)
            {
                if (c.GameObject.ActiveInHierarchy)
                    c.Activate();
            }
        }
    }

    private void LoadPendingScene()
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        string name = _pendingScene!;
        _pendingScene = null;
        FlushDestroyed();
        foreach (var root in _roots.ToArray())
        {
            if (!root.KeptAcrossLoads)
                root.DestroyNow();
        }
        ActiveSceneName = name;
        using (BeginBatch())
            Scenes.Get(name)(this);
        SceneLoadTicks += System.Diagnostics.Stopwatch.GetTimestamp() - start;
        SceneLoaded?.Invoke(name);
    }

    private void RunStarts()
    {
        if (_startQueue.Count == 0)
            return;
        var pending = _startQueue.ToArray();
        _startQueue.Clear();
        foreach (var c in pending)
            c.RunStart();
    }

    private void RunTicks(float deltaTime)
    {
        if (_componentsDirty)
        {
            _components.RemoveAll(c => c.Stage == LifeStage.Destroyed);
            _componentsDirty = false;
        }
        int n = _components.Count;
        if (_tickBuffer.Length < n)
            _tickBuffer = new Component[Math.Max(n, _tickBuffer.Length * 2)];
        _components.CopyTo(_tickBuffer);
        for (int i = 0; i < n; i++)
        {
            var c = _tickBuffer[i];
            if (c.Stage == LifeStage.Started && c.IsActiveAndEnabled)
                c.RunTick(deltaTime);
        }
        Array.Clear(_tickBuffer, 0, n);
    }

    private void FlushDestroyed()
    {
        while (_destroyQueue.Count > 0)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var obj in batch)
                obj.DestroyNow();
        }
    }

    private static GameObject? FindActiveBelow(GameObject node, string name)
    {
        foreach (var child in node.Children)
        {
            if (!child.ActiveInHierarchy)
                continue;
            if (child.Name == name)
                return child;
            var found = FindActiveBelow(child, name);
            if (found != null)
                return found;
        }
        return null;
    }

    private static GameObject? FindAnyBelow(GameObject node, string name)
    {
        if (node.Name == name && !node.IsDestroying)
            return node;
        return node.FindDescendant(name);
    }

    private static string SafePath(Component c)
    {
        try
        {
            return c.GameObject.Path;
        }
        catch (InvalidOperationException)
        {
            return "(detached)";
        }
    }

    public void Dispose()
    {
        using var ambient = Ambient?.Enter();
        foreach (var root in _roots.ToArray())
            root.DestroyNow();
        Resources.Dispose();
        _text?.Dispose();
        Audio.Dispose();
        Http.Dispose();
        var disposed = Disposed;
        Disposed = null;
        disposed?.Invoke();
    }

    private sealed class BatchScope(Runtime runtime) : IDisposable
    {
        private bool _done;

        public void Dispose()
        {
            if (_done)
                return;
            _done = true;
            runtime.EndBatch();
        }
    }
}
