using System.Diagnostics;
using System.Reflection;
using Quelmora.Device.Desktop;
using Quelmora.Device.Desktop.Common;
using Quelmora.Engine.Audio;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Net;
using Quelmora.Engine.Text;
using Quelmora.Engine.Platform;
using Quelmora.Engine.Platform.Java;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Rendering.Sdl;
using Quelmora.Library.Account.Http;
using Quelmora.Library.Frame.Boot;
using Quelmora.Library.Frame.Sound;
using Quelmora.Library.Scenes;

namespace Quelmora.Desktop;

/// <summary>
/// The one wiring of the application: settings, data folder, services and scenes. The executable
/// uses it with a window; the end-to-end tests use it headless, with their own settings.
/// </summary>
public static class DesktopApp
{
    public const string WindowTitle = "Quelmora LIBRARY";

    /// <summary>The version text of this build.</summary>
    public static string Version =>
        typeof(DesktopApp).Assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion.Split('+')[0]
        ?? "0.0.0";

    /// <summary>
    /// Opens the window while <paramref name="prepare"/> runs on the pool, then composes the application in it.
    /// <paramref name="prepare"/> may change the settings (nothing reads them until it has returned) and returns what
    /// requests and downloads wait for before they connect (the bundled servers starting meanwhile), or null.
    /// The window shows the boot screen's background as soon as it exists; <paramref name="shown"/> runs once that
    /// picture has been presented, before the runtime is composed and the boot scene is built.
    /// </summary>
    public static WindowHost CreateWindowed(AppSettings settings, Func<Task?>? prepare = null, Action? shown = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var window = new SdlWindowOptions(WindowTitle, settings.WindowWidth, settings.WindowHeight);
        bool audioEnabled = settings.AudioEnabled;
        // Not Task.Run, which would unwrap the returned task and wait for the servers too.
        var prepared = prepare == null
            ? Task.FromResult<Task?>(null)
            : Task.Factory.StartNew(prepare, CancellationToken.None, TaskCreationOptions.DenyChildAttach, TaskScheduler.Default);
        // The first frame's text code is compiled, and the boot scene's glyphs rasterised, meanwhile.
        _ = Task.Run(() => TextWarmup.Run(16, 24, 60));
        _ = Task.Run(CryptoWarmup.Run);
        var glyphs = new GlyphPreparer(FontFace.LoadDefault);
        foreach (int size in GlyphPlan.PixelSizes(GlyphPlan.BootSizes, GlyphPlan.PixelScale(window.Width, window.Height)))
            glyphs.Prepare(size, string.Empty);
        SdlRenderBackend backend;
        try
        {
            backend = SdlRenderBackend.Create(window);
        }
        catch (InvalidOperationException)
        {
            glyphs.Dispose();
            // What the preparation started is the caller's to stop, so it must have finished.
            ((Task)prepared).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing).GetAwaiter().GetResult();
            throw;
        }
        BootBackdrop.Present(backend);
        long shownAt = Stopwatch.GetTimestamp();
        shown?.Invoke();
        Task? serversReady;
        try
        {
            serversReady = prepared.GetAwaiter().GetResult();
        }
        catch
        {
            glyphs.Dispose();
            backend.Dispose();
            throw;
        }
        var bridge = new ManagedJavaBridge();
        ICuePlayer audio = audioEnabled ? new SdlCuePlayer(SoundCueLibrary.Build()) : new SilentCuePlayer();
        var host = new WindowHost(backend, Options(settings, bridge, audio, serversReady));
        host.ShownSince(shownAt);
        host.Own(glyphs);
        host.Runtime.Text.UsePreparer(glyphs);
        Compose(host, bridge, settings, serversReady, audioEnabled);
        return host;
    }

    /// <summary>
    /// Composes the application on a manual clock; <paramref name="backend"/> defaults to drawing nothing and
    /// <paramref name="audio"/> to a silent player (a test passes one that records the cues).
    /// </summary>
    public static HeadlessHost CreateHeadless(AppSettings settings, IRenderBackend? backend = null, ICuePlayer? audio = null)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var bridge = new ManagedJavaBridge();
        var options = Options(settings, bridge, audio ?? new SilentCuePlayer(), null);
        var host = backend == null
            ? new HeadlessHost(options, settings.WindowWidth, settings.WindowHeight)
            : new HeadlessHost(backend, options);
        Compose(host, bridge, settings, null, movieSound: false);
        return host;
    }

    // The device side is registered before the first scene starts the device plug-in, and stopped with the host.
    // Without sound a playing movie keeps time by the wall clock.
    private static void Compose(Host host, ManagedJavaBridge bridge, AppSettings settings, Task? serversReady, bool movieSound)
    {
        Directory.CreateDirectory(settings.DataFolder);
        var options = DesktopDeviceOptions.FromSettings(settings.All, settings.DataFolder, Version) with { ServersReady = serversReady };
        if (!movieSound)
            options = options with { AudioOutput = static (_, _) => null };
        var device = DesktopDevice.Register(bridge, host.Runtime, options);
        host.Own(device);
        AppComposition.Start(host.Runtime, new AppInfo(Version) { DataFolder = settings.DataFolder, Settings = settings.All, PrepareAhead = host is WindowHost },
            settings.FirstScene);
    }

    private static RuntimeOptions Options(AppSettings settings, ManagedJavaBridge bridge, ICuePlayer audio, Task? serversReady) => new()
    {
        Audio = audio,
        Platform = new DesktopPlatformServices(ReachabilityOverride(settings.Reachability), new DesktopUrlOpener(new SystemProcessLauncher())),
        JavaBridge = bridge,
        Http = new HttpServiceOptions { TrustedPublicKey = MemberCertificatePin.HttpOptions(settings.All).TrustedPublicKey, Ready = serversReady },
    };

    private static Func<NetworkReachability>? ReachabilityOverride(string value) => value.ToLowerInvariant() switch
    {
        "none" => () => NetworkReachability.NotReachable,
        "carrier" => () => NetworkReachability.ReachableViaCarrierDataNetwork,
        "lan" => () => NetworkReachability.ReachableViaLocalAreaNetwork,
        _ => null,
    };
}
