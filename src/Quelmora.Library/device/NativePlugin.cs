using Quelmora.Library.Movies;
using Quelmora.Library.Scenes;

namespace Quelmora.Library.Device;

/// <summary>
/// The phone's services (downloads, storage, settings screens, notices, device identity, the movie viewer)
/// behind one interface. There is one object per run, made on first use; results the device side produces
/// later arrive as messages, not through this interface.
/// </summary>
public abstract class NativePlugin
{
    /// <summary>The run's device plug-in; the first read makes the Android form over the run's Java bridge.</summary>
    public static NativePlugin instance => AppRun.Current.NativePlugin;

    /// <summary>Connects to the device side; once, when the message receiver registers.</summary>
    public abstract void Start();

    /// <summary>Lets go of the device side; no other operation may follow.</summary>
    public abstract void Stop();

    /// <summary>A short notice over the screen.</summary>
    public abstract void ShowToast(string text);

    /// <summary>The full path where the download service is to store <paramref name="file_name"/>.</summary>
    public abstract string GetDownloadDestinationFilePath(bool is_sdcard, string file_name);

    /// <summary>Hands a download to the device; the result is its request id, -999 when the device refused it.</summary>
    public abstract long DownloadMovie(string url, string file_name, string download_title, string download_description, bool wifi_only, string complete_message);

    /// <summary>Stops the download with that request id.</summary>
    public abstract void CancelDownloadMovie(long id);

    /// <summary>Posts a local notification.</summary>
    public abstract void SendLocalNotify(string title, string text, string sub_text, string content_info, string ticker);

    public abstract void RegisterForNotifications();

    public abstract byte[]? GetDeviceToken();

    /// <summary>Bytes of that download stored so far.</summary>
    public abstract long QueryDownloadedSize(long id);

    /// <summary>Opens the device's settings.</summary>
    public abstract void GotoSetting();

    /// <summary>Opens the device's Wi-Fi settings.</summary>
    public abstract void GotoWifiSetting();

    /// <summary>Opens the application's own settings page, where permissions are granted.</summary>
    public abstract void GotoNotificationSetting();

    /// <summary>Opens the device's movie viewer.</summary>
    public abstract void GotoMovieViewer(string movie_file);

    public abstract string GetNotificationLaunchString();

    /// <summary>Total bytes of the storage that holds <paramref name="dir"/>.</summary>
    public abstract long GetTotalSotrageSize(string dir);

    /// <summary>Free bytes of the storage that holds <paramref name="dir"/>.</summary>
    public abstract long GetFreeSotrageSize(string dir);

    /// <summary>Root folder of storage 0 (the device) or 1 (the SD card), without a trailing "/".</summary>
    public abstract string getStorageDirectoryPath(int storage_no);

    /// <summary>Name of the movie folder under a storage root.</summary>
    public abstract string getMovieSubDirName();

    /// <summary>Whether storage 1 exists.</summary>
    public abstract bool hasSDCard();

    /// <summary>Reads the launch option; called once after <see cref="Start"/>.</summary>
    public abstract void GetRunOption();

    /// <summary>The application is paused.</summary>
    public abstract void Pause();

    /// <summary>The application resumes; also the last step of <see cref="Start"/>.</summary>
    public abstract void Resume();

    public abstract int PermitsReceivesNotification();

    /// <summary>-2: the question is still open; 0: writing to storage is not permitted; other values: permitted.</summary>
    public abstract int PermitsWriteAlubum();

    /// <summary>A text that stays the same for the device across runs.</summary>
    public abstract string GetDeviceID();

    /// <summary>The movie list screen starts waiting for the device's download state.</summary>
    public abstract void RepairDownloaderRequest();

    /// <summary>Brings the records up to date with the downloads the device side is still running.</summary>
    public abstract void RepairDownload(IReadOnlyList<MovieFileData> file_data);

    /// <summary>Takes the messages the receiver hands on.</summary>
    public abstract void CallBack(string message);

    public abstract void GetDeviceTokenRequest(string gcm_sender_id);

    /// <summary>The application's version as the device reports it.</summary>
    public abstract string GetApplicationVersion();

    public abstract string GetOSVersion();

    public abstract string GetTimeZone();

    public abstract string GetLanguage();

    public abstract string UrlEncode(string str);
}
