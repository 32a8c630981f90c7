using System.Security.Cryptography.X509Certificates;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Net;
using Quelmora.Engine.Platform.Java;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Account.Http;
using Quelmora.Library.Account.Store;
using Quelmora.Library.Device;
using Quelmora.Library.Frame.Alerts;
using Quelmora.Library.Movies;
using Quelmora.Library.Movies.Downloads;
using Quelmora.Library.Scenes;
using Quelmora.Testing.Net;
using Quelmora.Testing.Platform;
using Quelmora.Testing.Time;
using Function = Quelmora.Library.Device.NativePlugin_Android.Function;

namespace Quelmora.Library.Tests.Movies.Downloads;

/// <summary>
/// The application booted headless to the title with a current card, a recording device bridge whose
/// download service the test scripts (request ids, stored sizes), a member site on loopback that records the
/// download reports, and a hand-moved clock for the download manager.
/// </summary>
internal sealed class DownloadRun : IAsyncDisposable
{
    public const uint CardID = 12345678;
    public const string StorageRoot = "/storage/emulated/0";

    public static readonly string Downloader = NativePlugin_Android.JavaClassName(Function.MovieDownloader);
    private static readonly string Common = NativePlugin_Android.JavaClassName(Function.Common);

    private readonly DirectoryInfo _data = Directory.CreateTempSubdirectory("quelmora-downloads-");
    private readonly X509Certificate2 _certificate = TestCertificates.SelfSigned();
    private readonly LoopbackHttpServer _memberSite;
    private readonly long _requestsAtStart;

    private DownloadRun()
    {
        _memberSite = new LoopbackHttpServer(x => x.RespondAsync(200, "{\"status\":\"OK\",\"rslt\":0}", "application/json"), _certificate);
        var settings = new Dictionary<string, string>
        {
            [SettingHosts.MemberHostKey] = "127.0.0.1:" + _memberSite.Port,
            [MemberCertificatePin.SettingKey] = PublicKeyPin.FromCertificate(_certificate).Base64,
        };
        Bridge
            .Answer(Common, "getStorageDirectoryPath", a => JavaValue.From(a[0].AsInt() == 1 ? "/storage/sdcard1" : StorageRoot))
            .Answer(Common, "getMovieSubDirName", JavaValue.From("Movies"))
            .Answer(Downloader, "requestDownloadTask", _ => JavaValue.From(NextRequestID))
            .Answer(Downloader, "queryDownloadedSize", a => JavaValue.From(Stored.GetValueOrDefault(a[0].AsLong(), 0)));
        Host = new HeadlessHost(new RuntimeOptions
        {
            ErrorWriter = new StringWriter(),
            JavaBridge = Bridge,
            Http = MemberCertificatePin.HttpOptions(settings),
        });
        Run = AppComposition.Start(Host.Runtime, new AppInfo("1.0.0") { DataFolder = _data.FullName, Settings = settings });
        Host.RunUntil(() => Host.Runtime.ActiveSceneName == SceneNames.Title && !Host.Runtime.SceneLoadPending, "the title scene");
        UserData.SetRavikCardInfo([new UserData.RavikCardInfo("プレイヤー", CardID, "key")]);
        Loader = MovieLoader.instance ?? throw new InvalidOperationException("The boot made no download manager.");
        Loader.Clock = Clock;
        _requestsAtStart = Run.requestCount;
    }

    /// <summary>Boots a run; dispose it to end the run and remove its files.</summary>
    public static DownloadRun Start() => new();

    public RecordingBridge Bridge { get; } = new();

    public HeadlessHost Host { get; }

    public AppRun Run { get; }

    public MovieLoader Loader { get; }

    public ManualClock Clock { get; } = new();

    /// <summary>What the device's download service answers for the next request.</summary>
    public long NextRequestID { get; set; } = 17;

    /// <summary>Stored bytes the device side answers per request id (0 for any other).</summary>
    public Dictionary<long, long> Stored { get; } = [];

    /// <summary>HTTP requests started since the boot: the download reports (nothing else runs at the title).</summary>
    public long ReportsStarted => Run.requestCount - _requestsAtStart;

    /// <summary>A listed movie in the manager, not downloaded.</summary>
    public MovieFileData AddMovie(string fileName = "replay_0001.mp4", long fileSize = 100 * 1048576L, long makeDateTime = 1_700_000_000)
    {
        var record = new MovieFileData
        {
            id = Loader.GetUniqueID(),
            fileName = fileName,
            URL = "http://192.168.0.10:8081/KVRT/" + fileName,
            fileSize = fileSize,
            makeDateTime = makeDateTime,
        };
        Loader.Add(record);
        return record;
    }

    /// <summary>A listed movie that the manager has handed to the device side under <paramref name="requestID"/>.</summary>
    public MovieFileData StartDownload(long requestID = 17, long fileSize = 100 * 1048576L, string fileName = "replay_0001.mp4")
    {
        var record = AddMovie(fileName, fileSize);
        NextRequestID = requestID;
        Assert.Equal(requestID, Loader.RequestStartDownload(record.id, false));
        return record;
    }

    /// <summary>The device side posts a download result; the engine delivers it in the next frame.</summary>
    public void Message(string text)
    {
        Host.Runtime.Messages.Post(MovieLoader.ObjectName, nameof(MovieLoader.DownloadCallBack), text);
        Host.Step();
    }

    /// <summary>One frame after the clock has moved by <paramref name="seconds"/>.</summary>
    public void Tick(double seconds = 0)
    {
        Clock.Advance(seconds);
        Host.Step();
    }

    /// <summary>The message texts of the alert windows open now.</summary>
    public List<string> AlertMessages() =>
        [.. Host.Runtime.Roots
            .Where(r => !r.IsDestroying && r.GetComponent<AlertWindow>() != null)
            .Select(r => AlertWindow.SearchChild(r, "InfoWarningText")?.GetRequiredComponent<Label>().Text ?? "(no warning text)")];

    public List<AlertWindow> Alerts() =>
        [.. Host.Runtime.Roots.Where(r => !r.IsDestroying).Select(r => r.GetComponent<AlertWindow>()).OfType<AlertWindow>()];

    /// <summary>
    /// Waits (stepping frames in real time) until the member site has received <paramref name="count"/>
    /// download reports, and returns each one's form, ordered by the report code (the requests run side by
    /// side, so they may arrive in any order).
    /// </summary>
    public async Task<List<List<KeyValuePair<string, string>>>> ReportsAsync(int count)
    {
        for (int frame = 0; frame < 500 && _memberSite.Requests.Count < count; frame++)
        {
            await Task.Delay(10);
            Host.Step();
        }
        var requests = _memberSite.Requests;
        Assert.Equal(count, requests.Count);
        Assert.All(requests, r =>
        {
            Assert.Equal("POST", r.Method);
            Assert.Equal("/quelmoralibraryapp/moviedownload", r.Target);
            Assert.Equal(Setting.wwwUserAgent, r.Header("User-Agent"));
        });
        return [.. requests.Select(r => r.Form()).OrderBy(f => f.LastOrDefault().Value, StringComparer.Ordinal)];
    }

    /// <summary>The form of a report as the member site expects it.</summary>
    public static List<KeyValuePair<string, string>> Report(string name, long size, int p) =>
    [
        new("aid", CardID.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        new("name", name),
        new("size", size.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        new("p", p.ToString(System.Globalization.CultureInfo.InvariantCulture)),
    ];

    public async ValueTask DisposeAsync()
    {
        Host.Dispose();
        await _memberSite.DisposeAsync();
        _certificate.Dispose();
        _data.Delete(recursive: true);
    }
}
