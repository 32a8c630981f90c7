/*
 * Builds the bridge, then a host that uses it, then the device registered with both, since each
 * step needs the one before. Tests make Java calls through Static or Common, step Host when main
 * thread work has to run, and read the outcome from the toast layer, the launcher or the device
 * itself.
 */
using Quelmora.Device.Desktop.Common;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Platform.Java;
using Quelmora.Engine.Ui;

namespace Quelmora.Device.Desktop.Tests;

/// <summary>
/// A headless run with the desktop device registered in its managed bridge, over temporary folders and a
/// launcher that starts nothing. Calls go through the bridge exactly as the application makes them.
/// </summary>
internal sealed class DeviceFixture : IDisposable
{
    public const string CommonClass = "com.tarvo.lum.kv4.kv4pqz_plugin.Common";
    public const string NotificationClass = "com.tarvo.lum.kv4.quelmoralibrary_plugin.notification.LocalNotification";
    public const string ActivityClass = "com.tarvo.lum.kv4.quelmoralibrary_plugin.QuelmoraLibraryAppActivity";
    public const string DownloaderClass = "com.tarvo.lum.kv4.quelmoralibrary_plugin.MovieDownloader";
    public const string SubDir = "Videos";

    /// <summary>
    /// Set only when the constructor made the folder itself. A folder passed in stays with the
    /// caller, who can give it to a second fixture after this one is disposed.
    /// </summary>
    private readonly TempFolder? _ownTemp;

    public DeviceFixture(
        CaptureLauncher? launcher = null,
        HostPlatform platform = HostPlatform.Linux,
        string? sdCardRoot = null,
        string? storageRoot = null,
        bool notificationService = false,
        TempFolder? temp = null,
        string? movieSubDirName = SubDir,
        string? webBrowser = null,
        Engine.Net.PublicKeyPin? memberPin = null,
        Func<DesktopDeviceOptions, DesktopDeviceOptions>? configure = null)
    {
        if (temp == null)
            _ownTemp = temp = new TempFolder();
        Temp = temp;
        Launcher = launcher ?? new CaptureLauncher();
        DataFolder = Path.Combine(Temp.Path, "data");
        // Only the default storage folder is created below. A root passed by the caller is taken
        // as it is, so a test can name one that does not exist.
        StorageRoot = storageRoot ?? Path.Combine(Temp.Path, "storage");
        Directory.CreateDirectory(DataFolder);
        if (storageRoot == null)
            Directory.CreateDirectory(StorageRoot);
        Bridge = new ManagedJavaBridge();
        Host = new HeadlessHost(new RuntimeOptions { JavaBridge = Bridge, ErrorWriter = TextWriter.Null });
        // The platform, the launcher and the notification check are all given here, so the outcome
        // does not depend on the desktop that the tests run on.
        var options = new DesktopDeviceOptions
        {
            DataFolder = DataFolder,
            StorageRoot = StorageRoot,
            SdCardRoot = sdCardRoot,
            MovieSubDirName = movieSubDirName,
            AppVersion = "1.2.3-test",
            Launcher = Launcher,
            Platform = platform,
            DesktopNotificationsAvailable = () => notificationService,
            WebBrowser = webBrowser,
            MemberCertificatePin = memberPin,
            AudioOutput = static (_, _) => null,
        };
        // The configure function runs last and can replace any option set above. The fixture's own
        // properties, such as StorageRoot and Launcher, keep their earlier values, so a test that
        // changes those options must not rely on them.
        Device = DesktopDevice.Register(Bridge, Host.Runtime, configure == null ? options : configure(options));
    }

    public TempFolder Temp { get; }
    public CaptureLauncher Launcher { get; }
    public string DataFolder { get; }
    public string StorageRoot { get; }
    public ManagedJavaBridge Bridge { get; }
    public HeadlessHost Host { get; }
    public DesktopDevice Device { get; }
    public Runtime Runtime => Host.Runtime;

    /// <summary>The movie folder of the application on storage 0, as the application builds it.</summary>
    public string AppFolder => StorageRoot + "/" + SubDir + "/QuelmoraWars";

    public JavaValue Static(string className, string method, JavaValueKind returns, params JavaValue[] args)
    {
        // Each call looks the class up anew and releases the handle even when the call throws, as
        // it does in tests of unknown signatures.
        var cls = Bridge.FindClass(className);
        try
        {
            return Bridge.CallStatic(cls, method, returns, args);
        }
        finally
        {
            Bridge.Release(cls);
        }
    }

    public JavaValue Common(string method, JavaValueKind returns, params JavaValue[] args) => Static(CommonClass, method, returns, args);

    /// <summary>The notices on screen now: roots of canvases in the toast layer that are not being destroyed.</summary>
    public List<GameObject> ToastLayer() =>
        Runtime.Roots.Where(r => !r.IsDestroying && r.GetComponent<Canvas>() is { Layer: CanvasLayer.Toasts }).ToList();

    /// <summary>Every text shown in the toast layer now.</summary>
    public List<string> ToastLayerTexts()
    {
        // Inactive labels count too, so a text is found even if its object is not switched on yet.
        var labels = new List<Label>();
        foreach (var root in ToastLayer())
            root.GetComponentsInChildren(labels, includeInactive: true);
        return labels.Select(l => l.Text).ToList();
    }

    public void Dispose()
    {
        // The device goes first, while the runtime it was registered with still exists. The folder
        // goes last, because files still open in it could stop its removal.
        Device.Dispose();
        Host.Dispose();
        _ownTemp?.Dispose();
    }
}
