using System.Diagnostics;
using Quelmora.Desktop.Tests.Contract;
using Quelmora.Device.Desktop;
using Quelmora.Device.Desktop.Common;
using Quelmora.Device.Desktop.Downloads;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Platform.Java;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Frame.Alerts;
using Quelmora.Library.Movies;
using Quelmora.Library.Movies.Downloads;
using Quelmora.Library.Scenes;

namespace Quelmora.Desktop.Tests.Downloads;

/// <summary>
/// The application booted headless to the title over the real desktop device side (its download service
/// writing into a temporary storage root), as the executable wires it. Frames run in real time while the
/// transfers proceed on their own threads. The member site is a closed loopback port: reports are counted as
/// started requests, their content is checked by the library's tests.
/// </summary>
internal sealed class DeviceDownloadRun : IAsyncDisposable
{
    public const string SubDir = "Videos";
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly ManagedJavaBridge _bridge = new();
    private readonly MovieDownloadService? _ownService;
    private readonly long _requestsAtStart;

    /// <param name="folder">Holds the data folder and the storage root; a second run on the same folder is a restart.</param>
    /// <param name="storageRoot">Storage 0 instead of the folder's "storage".</param>
    /// <param name="downloadOptions">
    /// Serves "MovieDownloader" by a download service with these options (short retry times) instead of the
    /// device's own, result messages on; everything else stays the device's.
    /// </param>
    public DeviceDownloadRun(string folder, string? storageRoot = null, Func<MovieDownloadOptions, MovieDownloadOptions>? downloadOptions = null)
    {
        DataFolder = Directory.CreateDirectory(Path.Combine(folder, "data")).FullName;
        StorageRoot = storageRoot ?? Directory.CreateDirectory(Path.Combine(folder, "storage")).FullName;
        Host = new HeadlessHost(new RuntimeOptions { JavaBridge = _bridge, ErrorWriter = new StringWriter() });
        Device = DesktopDevice.Register(_bridge, Host.Runtime, new DesktopDeviceOptions
        {
            DataFolder = DataFolder,
            StorageRoot = StorageRoot,
            MovieSubDirName = SubDir,
            AppVersion = "1.0.0-downloads",
            Launcher = new CapturingLauncher(),
            Platform = HostPlatform.Linux,
            DesktopNotificationsAvailable = () => false,
        });
        if (downloadOptions != null)
        {
            var options = downloadOptions(new MovieDownloadOptions([StorageRoot], Path.Combine(DataFolder, "test-downloads.json")));
            _ownService = new MovieDownloadService(options, Host.Runtime.Messages) { ResultMessagesEnabled = true };
            _bridge.Register(new MovieDownloaderClass(_ownService));
        }
        var settings = new Dictionary<string, string> { [SettingHosts.MemberHostKey] = "127.0.0.1:9" };
        Run = AppComposition.Start(Host.Runtime, new AppInfo("1.0.0-downloads") { DataFolder = DataFolder, Settings = settings });
        Host.RunUntil(() => Host.Runtime.ActiveSceneName == SceneNames.Title && !Host.Runtime.SceneLoadPending, "the title scene");
        Loader = MovieLoader.instance ?? throw new InvalidOperationException("The boot made no download manager.");
        _requestsAtStart = Run.requestCount;
    }

    public string DataFolder { get; }

    public string StorageRoot { get; }

    public HeadlessHost Host { get; }

    public DesktopDevice Device { get; }

    public AppRun Run { get; }

    public MovieLoader Loader { get; }

    /// <summary>The download service that serves the application's "MovieDownloader" calls.</summary>
    public MovieDownloadService Downloads => _ownService ?? Device.Downloads;

    /// <summary>Download reports started since the boot (nothing else requests at the title).</summary>
    public long ReportsStarted => Run.requestCount - _requestsAtStart;

    /// <summary>Where the application stores <paramref name="name"/> on storage 0.</summary>
    public string Destination(string name) => StorageRoot + "/" + SubDir + "/QuelmoraWars/" + name;

    /// <summary>A listed movie in the manager, as the list reader makes it.</summary>
    public MovieFileData AddMovie(string url, string fileName, long fileSize)
    {
        var record = new MovieFileData { id = Loader.GetUniqueID(), fileName = fileName, URL = url, fileSize = fileSize };
        Loader.Add(record);
        return record;
    }

    /// <summary>Runs frames in real time until <paramref name="condition"/> holds; fails after <see cref="Patience"/>.</summary>
    public async Task RunUntilAsync(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < Patience, $"Timed out waiting for {what}.");
            await Task.Delay(5);
            Host.Step();
        }
    }

    /// <summary>Runs a few more frames, so that results posted by now are delivered.</summary>
    public async Task SettleAsync()
    {
        for (int i = 0; i < 10; i++)
        {
            await Task.Delay(5);
            Host.Step();
        }
    }

    /// <summary>The message texts of the alert windows open now.</summary>
    public List<string> AlertMessages() =>
        [.. Host.Runtime.Roots
            .Where(r => !r.IsDestroying && r.GetComponent<AlertWindow>() != null)
            .Select(r => AlertWindow.SearchChild(r, "InfoWarningText")?.GetRequiredComponent<Label>().Text ?? "(no warning text)")];

    /// <summary>The files under the application's movie folder (partial files included).</summary>
    public List<string> MovieFolderFiles()
    {
        string folder = Path.Combine(StorageRoot, SubDir, "QuelmoraWars");
        return Directory.Exists(folder) ? [.. Directory.GetFiles(folder).Select(Path.GetFileName).OfType<string>().Order()] : [];
    }

    /// <summary>Messages that reached no object or entry (a name the device side and the application spell differently).</summary>
    public IReadOnlyList<string> Undelivered => Host.Runtime.Messages.Undelivered;

    /// <summary>Ends the run as the application ends: the downloads stop and keep their partial files for the next run.</summary>
    public async ValueTask DisposeAsync()
    {
        if (_ownService != null)
            await _ownService.DisposeAsync();
        await Device.DisposeAsync();
        Host.Dispose();
    }
}
