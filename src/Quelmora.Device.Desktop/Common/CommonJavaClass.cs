using Quelmora.Device.Desktop.Overlay;
using Quelmora.Engine.Platform.Java;

namespace Quelmora.Device.Desktop.Common;

/// <summary>
/// The device plug-in's class "Common" on a desktop: toasts, settings pages, storage roots and space, the
/// write check, device identity, versions, locale and URL encoding. Static methods only; each is found by its
/// name and exact argument types, as over JNI.
/// </summary>
internal sealed class CommonJavaClass(
    ToastPresenter toasts,
    SettingsOpener settings,
    StorageLocations storage,
    DeviceIdentity identity,
    string appVersion) : IJavaClass
{
    public const string JavaName = "com.tarvo.lum.kv4.kv4pqz_plugin.Common";

    /// <summary>The notification permission: the desktop (or the in-app banner) can always show one.</summary>
    public const int NotificationsPermitted = 1;

    public string ClassName => JavaName;

    public JavaValue CallStatic(string method, ReadOnlySpan<JavaValue> args)
    {
        const JavaValueKind text = JavaValueKind.String;
        switch (method)
        {
            case "showToast" when JavaArgs.Are(args, text):
                toasts.Show(args[0].AsString());
                return JavaValue.Void;
            case "startSettingActivity" when JavaArgs.None(args):
                settings.Open(SettingsPage.General);
                return JavaValue.Void;
            case "startWifiSettingActivity" when JavaArgs.None(args):
                settings.Open(SettingsPage.WiFi);
                return JavaValue.Void;
            case "startApplicationSettingActivity" when JavaArgs.None(args):
                settings.Open(SettingsPage.Application);
                return JavaValue.Void;
            case "getTotalStorageSize" when JavaArgs.Are(args, text):
                return JavaValue.From(StorageSpace.Total(args[0].AsString()));
            case "getFreeStorageSize" when JavaArgs.Are(args, text):
                return JavaValue.From(StorageSpace.Free(args[0].AsString()));
            case "getStorageDirectoryPath" when JavaArgs.Are(args, JavaValueKind.Int):
                return JavaValue.From(storage.RootOf(args[0].AsInt()));
            case "getMovieSubDirName" when JavaArgs.None(args):
                return JavaValue.From(storage.MovieSubDirName);
            case "hasSDCard" when JavaArgs.None(args):
                return JavaValue.From(storage.HasSdCard);
            case "getStringExtra" when JavaArgs.Are(args, text):
                // A desktop start carries no launch extras.
                return JavaValue.From((string?)null);
            case "permitsReceivesNotification" when JavaArgs.None(args):
                return JavaValue.From(NotificationsPermitted);
            case "checkStorageWritePermission" when JavaArgs.None(args):
                return JavaValue.From(storage.CheckWritePermission());
            case "getDeviceID" when JavaArgs.None(args):
                return JavaValue.From(identity.Id);
            case "getApplicationVersion" when JavaArgs.None(args):
                return JavaValue.From(appVersion);
            case "getOSVersion" when JavaArgs.None(args):
                return JavaValue.From(SystemInfo.OsVersion);
            case "getTimeZone" when JavaArgs.None(args):
                return JavaValue.From(SystemInfo.TimeZoneId);
            case "getLanguage" when JavaArgs.None(args):
                return JavaValue.From(SystemInfo.Language);
            case "urlEncode" when JavaArgs.Are(args, text):
                // Java throws on a null String; so does this (the bridge reports it as a Java exception).
                return JavaValue.From(JavaUrlEncoder.Encode(args[0].AsString() ?? throw new ArgumentNullException(nameof(args), "urlEncode(null)")));
            default:
                throw JavaBridgeException.NoSuchMethod(ClassName, method, args);
        }
    }

    public IJavaObject NewObject(ReadOnlySpan<JavaValue> args) => throw JavaArgs.NoConstructor(ClassName);
}
