using System.Reflection;
using Quelmora.Device.Desktop;
using Quelmora.Device.Desktop.Common;
using Quelmora.Engine.Audio;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Platform;
using Quelmora.Engine.Platform.Java;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Rendering.Sdl;
using Quelmora.Library.Account.Http;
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

    /// <summary>Opens the window and composes the application in it.</summary>
    public static WindowHost CreateWindowed(AppSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var backend = SdlRenderBackend.Create(new SdlWindowOptions(WindowTitle, settings.WindowWidth, settings.WindowHeight));
        var bridge = new ManagedJavaBridge();
        ICuePlayer audio = settings.AudioEnabled ? new SdlCuePlayer(SoundCueLibrary.Build()) : new SilentCuePlayer();
        var host = new WindowHost(backend, Options(settings, bridge, audio));
        Compose(host, bridge, settings, settings.AudioEnabled);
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
        var options = Options(settings, bridge, audio ?? new SilentCuePlayer());
        var host = backend == null
            ? new HeadlessHost(options, settings.WindowWidth, settings.WindowHeight)
            : new HeadlessHost(backend, options);
        Compose(host, bridge, settings, movieSound: false);
        return host;
    }

    // The device side is registered before the first scene starts the device plug-in, and stopped with the host.
    // Without sound a playing movie keeps time by the wall clock.
    private static void Compose(Host host, ManagedJavaBridge bridge, AppSettings settings, bool movieSound)
    {
        Directory.CreateDirectory(settings.DataFolder);
        var options = DesktopDeviceOptions.FromSettings(settings.All, settings.DataFolder, Version);
        if (!movieSound)
            options = options with { AudioOutput = static (_, _) => null };
        var device = DesktopDevice.Register(bridge, host.Runtime, options);
        host.Own(device);
        AppComposition.Start(host.Runtime, new AppInfo(Version) { DataFolder = settings.DataFolder, Settings = settings.All }, settings.FirstScene);
    }

    private static RuntimeOptions Options(AppSettings settings, ManagedJavaBridge bridge, ICuePlayer audio) => new()
    {
        Audio = audio,
        Platform = new DesktopPlatformServices(ReachabilityOverride(settings.Reachability), new DesktopUrlOpener(new SystemProcessLauncher())),
        JavaBridge = bridge,
        Http = MemberCertificatePin.HttpOptions(settings.All),
    };

    private static Func<NetworkReachability>? ReachabilityOverride(string value) => value.ToLowerInvariant() switch
    {
        "none" => () => NetworkReachability.NotReachable,
        "carrier" => () => NetworkReachability.ReachableViaCarrierDataNetwork,
        "lan" => () => NetworkReachability.ReachableViaLocalAreaNetwork,
        _ => null,
    };
}
