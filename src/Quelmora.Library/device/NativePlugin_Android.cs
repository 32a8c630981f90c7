using System.Globalization;
using Quelmora.Engine.Platform.Java;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Movies;

namespace Quelmora.Library.Device;

/// <summary>
/// The Android form of the device plug-in: every operation is a call to one of four Java classes of the
/// device side, through the run's Java bridge. Class and object handles are looked up once, in <see cref="Start"/>,
/// because the download size is polled on every frame tick. A null Java String arrives as the empty text.
/// </summary>
public sealed partial class NativePlugin_Android : NativePlugin
{
    public const string AppName = "QuelmoraWars";
    public const string QuelmoraJavaPackageName = "com.tarvo.lum.kv4.quelmoralibrary_plugin";
    public const string QuelmoraNotificationJavaPackageName = "com.tarvo.lum.kv4.quelmoralibrary_plugin.notification";
    public const string JavaPackageName = "com.tarvo.lum.kv4.kv4pqz_plugin";

    // Download status of a line of "queryAllDownloadState" for a download the device side is still running.
    private const int RunningStatus = 2;
    private const int DownloadStateFieldCount = 6;

    private readonly IJavaBridge _bridge;
    private Dictionary<Function, JavaHandle>? _javaClass;
    private Dictionary<Function, JavaHandle>? _javaInstance;

    internal NativePlugin_Android(IJavaBridge bridge)
    {
        ArgumentNullException.ThrowIfNull(bridge);
        _bridge = bridge;
    }

    /// <summary>The full Java name ("package.Class") of a <see cref="Function"/>.</summary>
    public static string JavaClassName(Function function) => function switch
    {
        Function.Common => JavaPackageName + ".Common",
        Function.MovieDownloader => QuelmoraJavaPackageName + ".MovieDownloader",
        Function.LocalNotification => QuelmoraNotificationJavaPackageName + ".LocalNotification",
        Function.QuelmoraLibraryAppActivity => QuelmoraJavaPackageName + ".QuelmoraLibraryAppActivity",
        _ => throw new ArgumentOutOfRangeException(nameof(function), function, null),
    };

    /// <inheritdoc />
    /// <remarks>Handles taken before a failing step stay in the maps, so <see cref="Stop"/> still releases them.</remarks>
    public override void Start()
    {
        // A second start would otherwise leave the first start's references unreleased.
        ReleaseHandles();
        _javaClass = [];
        _javaInstance = [];
        RegisterClass(Function.Common);
        RegisterClass(Function.MovieDownloader);
        RegisterClass(Function.LocalNotification);
        RegisterClass(Function.QuelmoraLibraryAppActivity);
        FetchSingleton(DownloaderInstance);
        FetchSingleton(NotificationInstance);
        Invoke(RegistReceiver);
        Invoke(SetDownloaderText, Setting.Text.AllDownload_Android_Title, Setting.Text.AllDownload_Android_Text);
        Invoke(RegisterDownloaderCallback);
        Resume();
    }

    /// <inheritdoc />
    public override void Stop() => ReleaseHandles();

    public override void ShowToast(string text) =>
        Invoke(ShowToastCall, text);

    /// <summary>Storage root, "/", movie folder, "/", "QuelmoraWars/", file name; nothing else is added.</summary>
    public override string GetDownloadDestinationFilePath(bool is_sdcard, string file_name)
    {
        string root = getStorageDirectoryPath(is_sdcard ? 1 : 0);
        string movies = getMovieSubDirName();
        return root + "/" + movies + "/" + AppName + "/" + file_name;
    }

    /// <summary>Five arguments reach Java; <paramref name="complete_message"/> is not passed on.</summary>
    public override long DownloadMovie(string url, string file_name, string download_title, string download_description, bool wifi_only, string complete_message) =>
        Invoke(RequestDownloadTask, url, file_name, download_title, download_description, wifi_only).AsLong();

    public override void CancelDownloadMovie(long id) =>
        Invoke(CancelDownload, id);

    public override void SendLocalNotify(string title, string text, string sub_text, string content_info, string ticker) =>
        Invoke(SendFromActivity, title, text, sub_text, content_info, ticker);

    public override void RegisterForNotifications()
    {
    }

    public override byte[]? GetDeviceToken() => null;

    public override long QueryDownloadedSize(long id) =>
        Invoke(QueryDownloadedSizeCall, id).AsLong();

    public override void GotoSetting() =>
        Invoke(StartSettingActivity);

    public override void GotoWifiSetting() =>
        Invoke(StartWifiSettingActivity);

    public override void GotoNotificationSetting() =>
        Invoke(StartApplicationSettingActivity);

    /// <summary>
    /// Opens the viewer; "startMovieViewerActivity" itself takes no argument. A non-empty <paramref name="movie_file"/>
    /// is named first ("setMovieViewerFile"), so a desktop viewer opens that movie directly.
    /// </summary>
    public override void GotoMovieViewer(string movie_file)
    {
        if (!string.IsNullOrEmpty(movie_file))
            Invoke(SetMovieViewerFile, JavaValue.From(movie_file));
        Invoke(StartMovieViewerActivity);
    }

    public override string GetNotificationLaunchString() =>
        InvokeString(GetNotificationLaunchStringCall);

    public override long GetTotalSotrageSize(string dir) =>
        Invoke(GetTotalStorageSize, dir).AsLong();

    public override long GetFreeSotrageSize(string dir) =>
        Invoke(GetFreeStorageSize, dir).AsLong();

    public override string getStorageDirectoryPath(int storage_no) =>
        InvokeString(GetStorageDirectoryPath, storage_no);

    public override string getMovieSubDirName() =>
        InvokeString(GetMovieSubDirName);

    public override bool hasSDCard() =>
        Invoke(HasSDCard).AsBool();

    /// <summary>Asks for the launch extra; the Java method returns a String, of which nothing is used.</summary>
    public override void GetRunOption() =>
        Invoke(GetStringExtra, "startinfo");

    public override void Pause()
    {
    }

    public override void Resume()
    {
    }

    public override int PermitsReceivesNotification() =>
        Invoke(PermitsReceivesNotificationCall).AsInt();

    public override int PermitsWriteAlubum() =>
        Invoke(CheckStorageWritePermission).AsInt();

    public override string GetDeviceID() => InvokeString(GetDeviceIDCall);

    public override void RepairDownloaderRequest()
    {
    }

    /// <summary>
    /// Reads the device side's listing, one download a line ("id,status,url,file-uri,-,stored-bytes"), and puts
    /// every running one on each record with the same URL. Lines of another shape, or whose numbers are not
    /// decimal integers, are skipped.
    /// </summary>
    public override void RepairDownload(IReadOnlyList<MovieFileData> file_data)
    {
        ArgumentNullException.ThrowIfNull(file_data);
        string listing = InvokeString(QueryAllDownloadState);
        foreach (string line in listing.Split('\n'))
        {
            string[] fields = line.Split(',');
            if (fields.Length < DownloadStateFieldCount
                || !int.TryParse(fields[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out int status)
                || status != RunningStatus
                || !long.TryParse(fields[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out long requestId)
                || !long.TryParse(fields[5], NumberStyles.Integer, CultureInfo.InvariantCulture, out long stored))
            {
                continue;
            }
            string url = fields[2];
            string path = CutFileScheme(fields[3]);
            foreach (var record in file_data)
            {
                if (!string.Equals(record.URL, url, StringComparison.Ordinal))
                    continue;
                record.state = MovieFileData.State.Loading;
                record.downloadFilePath = path;
                record.nativeRequestID = requestId;
                record.loadedSize = stored;
            }
        }
    }

    public override void CallBack(string message)
    {
    }

    public override void GetDeviceTokenRequest(string gcm_sender_id)
    {
    }

    public override string GetApplicationVersion() => InvokeString(GetApplicationVersionCall);

    public override string GetOSVersion() => InvokeString(GetOSVersionCall);

    public override string GetTimeZone() => InvokeString(GetTimeZoneCall);

    public override string GetLanguage() => InvokeString(GetLanguageCall);

    public override string UrlEncode(string str) => InvokeString(UrlEncodeCall, str);

    // The local file comes as a "file://" URI: its first seven characters are cut, whatever they are.
    private static string CutFileScheme(string uri) => uri.Length >= 7 ? uri[7..] : string.Empty;

    private void RegisterClass(Function function)
    {
        var handle = _bridge.FindClass(JavaClassName(function));
        var classes = _javaClass!;
        if (classes.Remove(function, out var earlier))
            _bridge.Release(earlier);
        classes[function] = handle;
    }

    private void FetchSingleton(JavaOperation instance)
    {
        var handle = Invoke(instance).AsHandle();
        _javaInstance![instance.Target] = handle;
    }

    // Every call goes through an entry of the operations table, and sends exactly the kinds it lists.
    private JavaValue Invoke(JavaOperation operation, params ReadOnlySpan<JavaValue> args)
    {
        if (!operation.Accepts(args))
            throw new ArgumentException($"{operation} is called with other arguments than it lists.", nameof(args));
        return operation.OnInstance
            ? _bridge.Call(Handle(_javaInstance, operation.Target, "object"), operation.Method, operation.Result, args)
            : _bridge.CallStatic(Handle(_javaClass, operation.Target, "class"), operation.Method, operation.Result, args);
    }

    private string InvokeString(JavaOperation operation, params ReadOnlySpan<JavaValue> args) =>
        Invoke(operation, args).AsString() ?? string.Empty;

    private static JavaHandle Handle(Dictionary<Function, JavaHandle>? map, Function function, string what) =>
        map != null && map.TryGetValue(function, out var handle)
            ? handle
            : throw new InvalidOperationException($"The device plug-in has no Java {what} for {function}; it is not started, or stopped.");

    private void ReleaseHandles()
    {
        if (_javaClass != null)
        {
            foreach (var handle in _javaClass.Values)
                _bridge.Release(handle);
            _javaClass = null;
        }
        if (_javaInstance != null)
        {
            foreach (var handle in _javaInstance.Values)
                _bridge.Release(handle);
            _javaInstance.Clear();
            _javaInstance = null;
        }
    }
}
