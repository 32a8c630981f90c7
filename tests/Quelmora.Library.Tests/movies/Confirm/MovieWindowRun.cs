using Quelmora.Engine.Automation;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Frame.Alerts;
using Quelmora.Library.Movies;
using Quelmora.Library.Movies.Confirm;
using Quelmora.Library.Movies.Downloads;
using Quelmora.Library.Scenes;
using Quelmora.Library.Ui;
using Quelmora.Testing.Audio;
using Quelmora.Testing.Platform;

namespace Quelmora.Library.Tests.Movies.Confirm;

/// <summary>
/// The application booted headless to the title scene with a recording device bridge, and the confirmation and
/// cancel windows built over a canvas of their own, as the movie list screen holds them. The device answers for
/// storage roots, free space, the write permission and download requests are set by the test.
/// </summary>
internal sealed class MovieWindowRun : IDisposable
{
    public const string DeviceRoot = MovieDevice.DeviceRoot;
    public const string SDCardRoot = MovieDevice.SDCardRoot;
    public const long MiB = MovieDevice.MiB;

    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("quelmora-moviewin-");
    private readonly RecordingCuePlayer _cues = new();

    public MovieWindowRun(bool sdCard = false)
    {
        Device = new MovieDevice(Bridge) { SDCard = sdCard };
        Host = new HeadlessHost(new RuntimeOptions { ErrorWriter = new StringWriter(), Audio = _cues, JavaBridge = Bridge });
        // The member site is a closed loopback port: download reports fail at once, unseen.
        var settings = new Dictionary<string, string> { [SettingHosts.MemberHostKey] = "127.0.0.1:9" };
        Run = AppComposition.Start(Host.Runtime, new AppInfo("1.0.0") { DataFolder = _data.FullName, Settings = settings });
        Host.RunUntil(() => Host.Runtime.ActiveSceneName == SceneNames.Title, "the title scene");
        Host.Step();
        Driver = new AppDriver(Host);

        var canvas = UiKit.Canvas(Host.Runtime, "MovieWindows", CanvasLayer.Content, sortOrder: 10);
        Storage = new StorageRoots();
        Confirm = MovieConfirmView.Build(canvas, Storage);
        Cancel = MovieCancelView.Build(canvas);
        Host.Step();
    }

    public RecordingBridge Bridge { get; } = new();

    public HeadlessHost Host { get; }

    public AppRun Run { get; }

    public AppDriver Driver { get; }

    public StorageRoots Storage { get; }

    public MovieConfirm Confirm { get; }

    public MovieCancel Cancel { get; }

    public MovieLoader Loader => MovieLoader.instance ?? throw new InvalidOperationException("No download manager.");

    public MovieDevice Device { get; }

    public int Permission { get => Device.Permission; set => Device.Permission = value; }

    public bool RefuseDownloads { get => Device.RefuseDownloads; set => Device.RefuseDownloads = value; }

    public Dictionary<long, long> Stored => Device.Stored;

    public IReadOnlyList<string> Cues => _cues.Requested;

    public List<(string? Url, string? Path)> DownloadRequests => Device.DownloadRequests;

    public List<long> Cancels => Device.Cancels;

    public bool ConfirmShown => Confirm.GameObject.ActiveInHierarchy;

    public bool StorageChoiceShown => Driver.IsShown("MovieWindows/MovieConfirm/StorageWindow");

    public void SetFree(bool sdCard, long bytes) => Device.SetFree(sdCard, bytes);

    /// <summary>A record of <paramref name="fileSize"/> bytes held by the download manager, in <paramref name="state"/>.</summary>
    public MovieFileData AddMovie(long fileSize, string name = "replay_0001.mp4")
    {
        var record = new MovieFileData
        {
            id = Loader.GetUniqueID(),
            fileName = name,
            URL = "http://127.0.0.1:9/KVRT/" + name,
            fileSize = fileSize,
            cast = "ルミナ",
            stage = "A",
            makeDateTime = 1766570400,
            limitDateTime = 1767175200,
        };
        Loader.Add(record);
        return record;
    }

    /// <summary>A record that the device is downloading now with <paramref name="stored"/> of its bytes stored.</summary>
    public MovieFileData AddRunningMovie(long fileSize, long stored, string name)
    {
        var record = AddMovie(fileSize, name);
        Assert.True(Loader.RequestStartDownload(record.id, false) > 0);
        Stored[record.nativeRequestID] = stored;
        Host.Step();
        Assert.Equal(stored, record.loadedSize);
        return record;
    }

    /// <summary>Opens the confirmation for <paramref name="record"/> as the movie list does for a tap.</summary>
    public void OpenConfirm(MovieFileData record, MovieConfirm.Request request = MovieConfirm.Request.StartLoad)
    {
        Storage.Refresh();
        Confirm.SetTargetData(record.id);
        Confirm.Reset(request);
        Host.Step();
    }

    public void Click(string path) => Driver.Click("MovieWindows/" + path);

    /// <summary>The open alert windows' texts.</summary>
    public List<(string Template, string Text)> Alerts() =>
        Host.Runtime.Roots.Where(r => r.GetComponent<AlertWindow>() != null && !r.IsDestroying)
            .Select(r => (r.Name, (AlertWindow.SearchChild(r, "InfoWarningText") ?? AlertWindow.SearchChild(r, "InfoMessageText"))!
                .GetRequiredComponent<Label>().Text))
            .ToList();

    public void Dispose()
    {
        Host.Dispose();
        _data.Delete(recursive: true);
    }
}
