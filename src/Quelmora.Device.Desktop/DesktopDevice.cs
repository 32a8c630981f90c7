using Quelmora.Device.Desktop.Activity;
using Quelmora.Device.Desktop.Common;
using Quelmora.Device.Desktop.Downloads;
using Quelmora.Device.Desktop.Notifications;
using Quelmora.Device.Desktop.Overlay;
using Quelmora.Device.Desktop.Viewer;
using Quelmora.Device.Desktop.Viewer.Media;
using Quelmora.Engine.Audio;
using Quelmora.Device.Desktop.WebView;
using Quelmora.Engine.Core;
using Quelmora.Engine.Platform.Java;

namespace Quelmora.Device.Desktop;

/// <summary>
/// The device plug-in on a desktop: builds its services for one run and serves its Java classes ("Common",
/// "MovieDownloader", "LocalNotification", "QuelmoraLibraryAppActivity", and the web view plug-in's
/// "webview.WebViewPlugin") through the run's managed bridge. Dispose at shutdown: it stops the downloads (they
/// continue in the next run), ends the web view's browser and detaches from the run;
/// <see cref="DisposeAsync"/> also waits until the transfers have let go of their files.
/// </summary>
public sealed class DesktopDevice : IDisposable, IAsyncDisposable
{
    /// <summary>The download table's file name in the data folder.</summary>
    public const string DownloadTableFileName = "downloads.json";

    private readonly MovieDownloadService _downloads;
    private readonly DownloadCompletionNotice _completion;
    private readonly BrowserProcess _browser;
    private bool _disposed;

    private DesktopDevice(Runtime runtime, DesktopDeviceOptions options)
    {
        var launcher = options.Launcher ?? new SystemProcessLauncher();
        var toasts = new ToastPresenter(runtime);
        var notifier = new DesktopNotifier(launcher, new BannerPresenter(runtime), options.Platform,
            options.DesktopNotificationsAvailable ?? DesktopNotifier.SessionBusAvailable);
        var (defaultRoot, defaultSubDir) = UserMovieFolder.Locate(options.Platform);
        Storage = new StorageLocations(options.StorageRoot ?? defaultRoot, options.MovieSubDirName ?? defaultSubDir, options.SdCardRoot);

        _downloads = new MovieDownloadService(
            new MovieDownloadOptions(Storage.AllRoots, Path.Combine(options.DataFolder, DownloadTableFileName)) { Ready = options.ServersReady },
            runtime.Messages);
        _completion = new DownloadCompletionNotice(runtime.MainThread, notifier);
        _downloads.AllDownloadsFinished += _completion.OnAllDownloadsFinished;

        Common = new CommonJavaClass(toasts, new SettingsOpener(launcher, toasts, options.Platform), Storage,
            new DeviceIdentity(options.DataFolder), options.AppVersion);
        MovieDownloader = new MovieDownloaderClass(_downloads);
        LocalNotification = new LocalNotificationJavaClass(new LocalNotificationObject(notifier));
        var tools = MovieTools.OnThisMachine(options.FfmpegPath);
        Func<int, int, IPcmOutput?> audio = options.AudioOutput ?? ((rate, channels) => SdlPcmOutput.TryOpen(rate, channels, out _));
        Viewer = new MovieViewerLauncher(runtime, new MovieViewerServices(
            new MovieCatalog(Storage, _downloads), tools, launcher, toasts, options.Platform, audio));
        AppActivity = new AppActivityJavaClass(_completion, _downloads, Viewer);
        Toasts = toasts;
        _browser = new BrowserProcess(BrowserExecutable.FindOnThisMachine(options.WebBrowser),
            Path.Combine(options.DataFolder, DesktopDeviceOptions.WebProfileFolderName), options.MemberCertificatePin);
        WebViewPlugin = new WebViewPluginClass(runtime, _browser, toasts, new DesktopUrlOpener(launcher, options.Platform), options.WebLoadTimeout);
    }

    /// <summary>The browser process behind the web views.</summary>
    internal BrowserProcess Browser => _browser;

    internal WebViewPluginClass WebViewPlugin { get; }

    /// <summary>The download service behind "MovieDownloader".</summary>
    public MovieDownloadService Downloads => _downloads;

    internal StorageLocations Storage { get; }

    /// <summary>The movie viewer behind "startMovieViewerActivity".</summary>
    internal MovieViewerLauncher Viewer { get; }

    internal ToastPresenter Toasts { get; }

    internal CommonJavaClass Common { get; }

    internal MovieDownloaderClass MovieDownloader { get; }

    internal LocalNotificationJavaClass LocalNotification { get; }

    internal AppActivityJavaClass AppActivity { get; }

    internal DownloadCompletionNotice Completion => _completion;

    /// <summary>
    /// Builds the device side for <paramref name="runtime"/> and registers its classes in
    /// <paramref name="bridge"/> (which should be the run's <see cref="Runtime.JavaBridge"/>). Call before the
    /// application's first scene starts the plug-in.
    /// </summary>
    public static DesktopDevice Register(ManagedJavaBridge bridge, Runtime runtime, DesktopDeviceOptions options)
    {
        ArgumentNullException.ThrowIfNull(bridge);
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(options);
        ArgumentException.ThrowIfNullOrEmpty(options.DataFolder);
        var device = new DesktopDevice(runtime, options);
        bridge.Register(device.Common);
        bridge.Register(device.MovieDownloader);
        bridge.Register(device.LocalNotification);
        bridge.Register(device.AppActivity);
        bridge.Register(device.WebViewPlugin);
        return device;
    }

    /// <summary>Stops the downloads without waiting (their partial files stay for the next run).</summary>
    public void Dispose()
    {
        if (!Detach())
            return;
        _browser.Dispose();
        _downloads.Dispose();
    }

    /// <summary>Stops the downloads and waits until their files are settled.</summary>
    public async ValueTask DisposeAsync()
    {
        if (!Detach())
            return;
        _browser.Dispose();
        await _downloads.DisposeAsync().ConfigureAwait(false);
    }

    private bool Detach()
    {
        if (_disposed)
            return false;
        _disposed = true;
        _downloads.AllDownloadsFinished -= _completion.OnAllDownloadsFinished;
        return true;
    }
}
