/*
 * Describes the Java calls as data, so that one routine, Invoke, can check and route them all. An
 * entry fixes the target class, whether the call goes to the class or to its singleton object, the
 * Java method name, the result kind and the argument kinds in order. Invoke refuses arguments of
 * another count or kind, then takes the handle from the class map or the object map that Start
 * fills. Until Start has filled the map an entry needs, calling it throws
 * InvalidOperationException.
 */
using Quelmora.Engine.Platform.Java;

namespace Quelmora.Library.Device;

public sealed partial class NativePlugin_Android
{
    /// <summary>
    /// Position decides the meaning: the kind right after the method name is the result, and those
    /// behind it are arguments. "Text" alone is therefore a String result with no argument, while
    /// "Text, Text" is a String result with one String argument.
    /// </summary>
    private const JavaValueKind Text = JavaValueKind.String;

    // Start: the two singleton objects, the download receiver, the completion texts and the result messages.
    private static readonly JavaOperation DownloaderInstance = new(Function.MovieDownloader, false, "instance", JavaValueKind.Object);
    /// <summary>
    /// Made on the class, because no object exists yet; FetchSingleton stores the returned handle
    /// under this entry's target, where SendFromActivity later finds it.
    /// </summary>
    private static readonly JavaOperation NotificationInstance = new(Function.LocalNotification, false, "instance", JavaValueKind.Object);
    /// <summary>
    /// Needs the object that DownloaderInstance returns, so Start must fetch that first.
    /// </summary>
    private static readonly JavaOperation RegistReceiver = new(Function.MovieDownloader, true, "registReceiver", JavaValueKind.Void);
    private static readonly JavaOperation SetDownloaderText = new(Function.QuelmoraLibraryAppActivity, false, "setDownloaderText", JavaValueKind.Void, Text, Text);
    private static readonly JavaOperation RegisterDownloaderCallback = new(Function.QuelmoraLibraryAppActivity, false, "registerMovieDownloaderCallback", JavaValueKind.Void);

    private static readonly JavaOperation ShowToastCall = new(Function.Common, false, "showToast", JavaValueKind.Void, Text);
    /// <summary>
    /// A call on the class, unlike cancelling and querying. The texts are URL, file name, title and
    /// description, followed by the Wi-Fi-only flag; the Long result is the request id.
    /// </summary>
    private static readonly JavaOperation RequestDownloadTask = new(Function.MovieDownloader, false, "requestDownloadTask", JavaValueKind.Long,
        Text, Text, Text, Text, JavaValueKind.Bool);
    /// <summary>
    /// The id must be sent as a Long; Accepts compares kinds exactly, so an Int is refused even
    /// when the number would fit.
    /// </summary>
    private static readonly JavaOperation CancelDownload = new(Function.MovieDownloader, true, "cancel", JavaValueKind.Void, JavaValueKind.Long);
    /// <summary>
    /// Order is title, text, sub text, content info, ticker. All five are Strings, so the kind
    /// check can't notice two that are swapped.
    /// </summary>
    private static readonly JavaOperation SendFromActivity = new(Function.LocalNotification, true, "sendFromActivity", JavaValueKind.Void,
        Text, Text, Text, Text, Text);
    private static readonly JavaOperation QueryDownloadedSizeCall = new(Function.MovieDownloader, true, "queryDownloadedSize", JavaValueKind.Long, JavaValueKind.Long);
    private static readonly JavaOperation StartSettingActivity = new(Function.Common, false, "startSettingActivity", JavaValueKind.Void);
    private static readonly JavaOperation StartWifiSettingActivity = new(Function.Common, false, "startWifiSettingActivity", JavaValueKind.Void);
    private static readonly JavaOperation StartApplicationSettingActivity = new(Function.Common, false, "startApplicationSettingActivity", JavaValueKind.Void);
    /// <summary>
    /// Sent before StartMovieViewerActivity, which has no argument to carry the file name.
    /// </summary>
    private static readonly JavaOperation SetMovieViewerFile = new(Function.QuelmoraLibraryAppActivity, false, "setMovieViewerFile", JavaValueKind.Void, Text);
    private static readonly JavaOperation StartMovieViewerActivity = new(Function.QuelmoraLibraryAppActivity, false, "startMovieViewerActivity", JavaValueKind.Void);
    private static readonly JavaOperation GetNotificationLaunchStringCall = new(Function.QuelmoraLibraryAppActivity, false, "getNotificationLaunchString", Text);
    private static readonly JavaOperation GetTotalStorageSize = new(Function.Common, false, "getTotalStorageSize", JavaValueKind.Long, Text);
    private static readonly JavaOperation GetFreeStorageSize = new(Function.Common, false, "getFreeStorageSize", JavaValueKind.Long, Text);
    /// <summary>
    /// The argument is the storage number: 0 for the device, 1 for the SD card.
    /// </summary>
    private static readonly JavaOperation GetStorageDirectoryPath = new(Function.Common, false, "getStorageDirectoryPath", Text, JavaValueKind.Int);
    private static readonly JavaOperation GetMovieSubDirName = new(Function.Common, false, "getMovieSubDirName", Text);
    private static readonly JavaOperation HasSDCard = new(Function.Common, false, "hasSDCard", JavaValueKind.Bool);
    private static readonly JavaOperation GetStringExtra = new(Function.Common, false, "getStringExtra", Text, Text);
    private static readonly JavaOperation PermitsReceivesNotificationCall = new(Function.Common, false, "permitsReceivesNotification", JavaValueKind.Int);
    /// <summary>
    /// An Int, not a Bool, because the answer has three cases: -2 still open, 0 not permitted,
    /// anything else permitted.
    /// </summary>
    private static readonly JavaOperation CheckStorageWritePermission = new(Function.Common, false, "checkStorageWritePermission", JavaValueKind.Int);
    private static readonly JavaOperation GetDeviceIDCall = new(Function.Common, false, "getDeviceID", Text);
    /// <summary>
    /// The whole listing comes as one String, which RepairDownload splits into lines and fields. A
    /// line with id 7, status 2 and 1000 stored bytes sets request id 7 and loaded size 1000 on the
    /// records with its URL.
    /// </summary>
    private static readonly JavaOperation QueryAllDownloadState = new(Function.MovieDownloader, true, "queryAllDownloadState", Text);
    private static readonly JavaOperation GetApplicationVersionCall = new(Function.Common, false, "getApplicationVersion", Text);
    private static readonly JavaOperation GetOSVersionCall = new(Function.Common, false, "getOSVersion", Text);
    private static readonly JavaOperation GetTimeZoneCall = new(Function.Common, false, "getTimeZone", Text);
    private static readonly JavaOperation GetLanguageCall = new(Function.Common, false, "getLanguage", Text);
    private static readonly JavaOperation UrlEncodeCall = new(Function.Common, false, "urlEncode", Text, Text);

    /// <summary>
    /// Every Java call this form makes; the operations above make their calls only through these entries, so
    /// this list is what the device side has to serve. Declared after the entries it lists (same file), so
    /// none of them is read before it is set.
    /// </summary>
    internal static IReadOnlyList<JavaOperation> Operations { get; } = Array.AsReadOnly(
    [
        DownloaderInstance, NotificationInstance, RegistReceiver, SetDownloaderText, RegisterDownloaderCallback,
        ShowToastCall, RequestDownloadTask, CancelDownload, SendFromActivity, QueryDownloadedSizeCall,
        StartSettingActivity, StartWifiSettingActivity, StartApplicationSettingActivity, SetMovieViewerFile, StartMovieViewerActivity,
        GetNotificationLaunchStringCall, GetTotalStorageSize, GetFreeStorageSize, GetStorageDirectoryPath,
        GetMovieSubDirName, HasSDCard, GetStringExtra, PermitsReceivesNotificationCall, CheckStorageWritePermission,
        GetDeviceIDCall, QueryAllDownloadState, GetApplicationVersionCall, GetOSVersionCall, GetTimeZoneCall,
        GetLanguageCall, UrlEncodeCall,
    ]);
}
