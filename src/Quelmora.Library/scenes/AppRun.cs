using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Account.SaveFile;
using Quelmora.Library.Account.Store;
using Quelmora.Library.Device;
using Quelmora.Library.Frame.Alerts;
using Quelmora.Library.Frame.Boot;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Frame.Sound;
using Quelmora.Library.ListView.Pictures;
using Quelmora.Library.Movies.Downloads;

namespace Quelmora.Library.Scenes;

/// <summary>
/// Everything that lives for one run of the application: the singletons behind the static <c>instance</c>
/// accessors, the device plug-in, the configured hosts and key material, the data folder and the counters.
/// The composition starts a run on a runtime; the static entry points read the current run, so runs of other
/// runtimes (tests in parallel) never see each other. A run ends with its runtime.
/// </summary>
/// <remarks>
/// The current run is an async-local value. The runtime makes its run current around each frame and its
/// disposal, so everything its components do sees their own run whichever flow ticks it; outside frames, code
/// sees the run composed last on its flow (it flows into the methods that flow calls and the tasks it starts,
/// but not back out of an async method that composed it).
/// </remarks>
public sealed class AppRun : IDisposable, IAmbientScope
{
    private static readonly AsyncLocal<AppRun?> _current = new();

    // Entering the run that is current already needs no restoring.
    private static readonly IDisposable NothingToRestore = new Restore(null);

    private NativePlugin? _nativePlugin;
    private long _requestCount;
    private long _closeCount;
    private bool _ended;

    private AppRun(Runtime runtime, AppInfo info)
    {
        Runtime = runtime;
        DataFolder = info.DataFolder;
        SettingHosts = SettingHosts.From(info.Settings);
        WebViewWhiteList = Setting.BuildWhiteList(SettingHosts);
        DataFilterKeys = DataFilterKeys.From(info.Settings);
        runtime.Disposed += Dispose;
    }

    /// <summary>The run of the calling flow.</summary>
    /// <exception cref="InvalidOperationException">No run was composed on this flow, or it has ended.</exception>
    public static AppRun Current
    {
        get
        {
            var run = _current.Value
                ?? throw new InvalidOperationException("No application run on this flow: AppComposition.Compose starts one on the flow that ticks the host.");
            if (run._ended)
                throw new InvalidOperationException("The application run of this flow has ended with its runtime.");
            return run;
        }
    }

    /// <summary>The runtime this run was composed on.</summary>
    public Runtime Runtime { get; }

    /// <summary>HTTP requests started in this run (a diagnostic).</summary>
    public long requestCount => Interlocked.Read(ref _requestCount);

    /// <summary>HTTP requests released in this run (a diagnostic).</summary>
    public long closeCount => Interlocked.Read(ref _closeCount);

    /// <summary>The per-user data folder; empty means the process's current folder.</summary>
    internal string DataFolder { get; }

    internal SettingHosts SettingHosts { get; }

    internal IReadOnlyList<string> WebViewWhiteList { get; }

    internal DataFilterKeys DataFilterKeys { get; }

    /// <summary>The run's device plug-in; the first read makes the Android form over the runtime's Java bridge.</summary>
    internal NativePlugin NativePlugin => _nativePlugin ??= new NativePlugin_Android(Runtime.JavaBridge);

    internal ManagerTop? ManagerTop { get; set; }

    internal NativeFunctionManager? NativeFunctionManager { get; set; }

    internal QuelmoraLibraryApp? QuelmoraLibraryApp { get; set; }

    internal SoundManager? SoundManager { get; set; }

    internal ImageLoader? ImageLoader { get; set; }

    internal UserData? UserData { get; set; }

    internal MovieLoader? MovieLoader { get; set; }

    internal ContentsSwitcher? ContentsSwitcher { get; set; }

    /// <summary>The first scene a launcher saw in this run; null before the first launcher.</summary>
    internal string? FirstLoadedLevel { get; set; }

    /// <summary>The title's glow picture drawn ahead while the boot scene shows; taken by the title that shows it.</summary>
    internal Func<Texture>? TitleGlowAhead { get; set; }

    /// <summary>True once a start in another scene has sent this run through the boot scene.</summary>
    internal bool LancherLoaded { get; set; }

    /// <summary>The alert windows that exist now.</summary>
    internal int AlertWindowCounter { get; set; }

    /// <summary>The alert window templates loaded in this run, by window type.</summary>
    internal Template?[] AlertWindowTemplates { get; } = new Template?[AlertWindow.TemplateNames.Count];

    /// <summary>
    /// Starts a run on <paramref name="runtime"/> (ending the runtime's previous run), binds it to the runtime and
    /// makes it the calling flow's current run.
    /// </summary>
    internal static AppRun Begin(Runtime runtime, AppInfo info)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(info);
        (runtime.Ambient as AppRun)?.Dispose();
        var run = new AppRun(runtime, info);
        runtime.Ambient = run;
        _current.Value = run;
        return run;
    }

    /// <inheritdoc />
    IDisposable IAmbientScope.Enter()
    {
        var previous = _current.Value;
        if (previous == this)
            return NothingToRestore;
        _current.Value = this;
        return new Restore(previous);
    }

    /// <summary>Makes <paramref name="plugin"/> this run's device plug-in (tests observe the calls the application makes).</summary>
    /// <exception cref="InvalidOperationException">The run already has a plug-in: it is never replaced.</exception>
    internal void UseNativePlugin(NativePlugin plugin)
    {
        ArgumentNullException.ThrowIfNull(plugin);
        if (_nativePlugin != null)
            throw new InvalidOperationException("The run's device plug-in exists already and is never replaced.");
        _nativePlugin = plugin;
    }

    internal void CountRequest() => Interlocked.Increment(ref _requestCount);

    internal void CountClose() => Interlocked.Increment(ref _closeCount);

    /// <summary>Ends the run: it stops being current, and static entry points reading it fail from now on.</summary>
    public void Dispose()
    {
        if (_ended)
            return;
        _ended = true;
        Runtime.Disposed -= Dispose;
        if (Runtime.Ambient == this)
            Runtime.Ambient = null;
        if (_current.Value == this)
            _current.Value = null;
    }

    private sealed class Restore(AppRun? previous) : IDisposable
    {
        public void Dispose()
        {
            if (this != NothingToRestore)
                _current.Value = previous;
        }
    }
}
