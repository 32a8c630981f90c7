/*
 * Replaces the device plug-in in tests by writing operations to a list in call order, without
 * touching a device. Operations that return nothing are all noted, as are the two that build a
 * path or request a download; the other queries return fixed values and leave no trace in the
 * list.
 */
using Quelmora.Library.Device;
using Quelmora.Library.Movies;


namespace Quelmora.Library.Tests.Device;

/// <summary>A device plug-in that writes down the operations the application calls, with their text argument.</summary>
internal sealed class RecordingPlugin : NativePlugin
{
    /// <summary>
    /// The list itself is exposed, so a test can clear the entries made during set-up and then
    /// compare the rest exactly.
    /// </summary>
    public List<string> Log { get; } = [];

    /// <summary>
    /// A null argument gives the bare name, while an empty one still adds the colon: CallBack with
    /// "" is noted as "CallBack:".
    /// </summary>
    private void Note(string operation, string? argument = null) => Log.Add(argument == null ? operation : operation + ":" + argument);

    public override void Start() => Note(nameof(Start));

    public override void Stop() => Note(nameof(Stop));

    public override void ShowToast(string text) => Note(nameof(ShowToast), text);

    /// <summary>
    /// The file name comes back as the path, with no folder in front, and the storage flag is not
    /// noted.
    /// </summary>
    public override string GetDownloadDestinationFilePath(bool is_sdcard, string file_name)
    {
        Note(nameof(GetDownloadDestinationFilePath), file_name);
        return file_name;
    }

    /// <summary>
    /// Only the URL is noted, so the log cannot show which file name, title or Wi-Fi setting was
    /// passed. The result is the same for every request.
    /// </summary>
    public override long DownloadMovie(string url, string file_name, string download_title, string download_description, bool wifi_only, string complete_message)
    {
        Note(nameof(DownloadMovie), url);
        return -999;
    }

    public override void CancelDownloadMovie(long id) => Note(nameof(CancelDownloadMovie));

    public override void SendLocalNotify(string title, string text, string sub_text, string content_info, string ticker) => Note(nameof(SendLocalNotify), title);

    public override void RegisterForNotifications() => Note(nameof(RegisterForNotifications));

    public override byte[]? GetDeviceToken() => null;

    public override long QueryDownloadedSize(long id) => 0;

    public override void GotoSetting() => Note(nameof(GotoSetting));

    public override void GotoWifiSetting() => Note(nameof(GotoWifiSetting));

    public override void GotoNotificationSetting() => Note(nameof(GotoNotificationSetting));

    /// <summary>
    /// The path is not noted, so opening a given movie and opening the viewer without one look
    /// alike in the log.
    /// </summary>
    public override void GotoMovieViewer(string movie_file) => Note(nameof(GotoMovieViewer));

    public override string GetNotificationLaunchString() => string.Empty;

    public override long GetTotalSotrageSize(string dir) => 0;

    public override long GetFreeSotrageSize(string dir) => 0;

    public override string getStorageDirectoryPath(int storage_no) => string.Empty;

    public override string getMovieSubDirName() => string.Empty;

    public override bool hasSDCard() => false;

    public override void GetRunOption() => Note(nameof(GetRunOption));

    public override void Pause() => Note(nameof(Pause));

    public override void Resume() => Note(nameof(Resume));

    public override int PermitsReceivesNotification() => 0;

    /// <summary>
    /// Differs from the 0 of PermitsReceivesNotification, so code that branches on these results
    /// meets one fixed case of each.
    /// </summary>
    public override int PermitsWriteAlubum() => 1;

    public override string GetDeviceID() => "recorded-device";

    public override void RepairDownloaderRequest() => Note(nameof(RepairDownloaderRequest));

    /// <summary>
    /// Notes the request and leaves the records as they are.
    /// </summary>
    public override void RepairDownload(IReadOnlyList<MovieFileData> file_data) => Note(nameof(RepairDownload));

    /// <summary>
    /// The message is kept whole, including its own colons, so a test can check that it was handed
    /// on unchanged.
    /// </summary>
    public override void CallBack(string message) => Note(nameof(CallBack), message);

    public override void GetDeviceTokenRequest(string gcm_sender_id) => Note(nameof(GetDeviceTokenRequest));

    public override string GetApplicationVersion() => "1.0.0";

    public override string GetOSVersion() => string.Empty;

    public override string GetTimeZone() => string.Empty;

    public override string GetLanguage() => string.Empty;

    /// <summary>
    /// Returns the text unencoded, so "a b&amp;c" stays "a b&amp;c" in any address built from it.
    /// </summary>
    public override string UrlEncode(string str) => str;
}
