using Quelmora.Device.Desktop.Common;
using Quelmora.Device.Desktop.Downloads;
using Quelmora.Device.Desktop.Viewer;
using Quelmora.Engine.Platform.Java;

namespace Quelmora.Device.Desktop.Activity;

/// <summary>
/// The device plug-in's class "QuelmoraLibraryAppActivity" on a desktop: the texts of the completion
/// notification, switching on download result messages, the movie viewer (drawn in the window: the library,
/// or the player on the movie named by "setMovieViewerFile") and the notification launch string. Static methods only.
/// </summary>
internal sealed class AppActivityJavaClass(DownloadCompletionNotice completion, MovieDownloadService downloads, MovieViewerLauncher viewer) : IJavaClass
{
    public const string JavaName = "com.tarvo.lum.kv4.quelmoralibrary_plugin.QuelmoraLibraryAppActivity";

    public string ClassName => JavaName;

    public JavaValue CallStatic(string method, ReadOnlySpan<JavaValue> args)
    {
        const JavaValueKind text = JavaValueKind.String;
        switch (method)
        {
            case "setDownloaderText" when JavaArgs.Are(args, text, text):
                completion.SetTexts(args[0].AsString(), args[1].AsString());
                return JavaValue.Void;
            case "registerMovieDownloaderCallback" when JavaArgs.None(args):
                downloads.ResultMessagesEnabled = true;
                return JavaValue.Void;
            case "setMovieViewerFile" when JavaArgs.Are(args, text):
                viewer.SetTarget(args[0].AsString());
                return JavaValue.Void;
            case "startMovieViewerActivity" when JavaArgs.None(args):
                viewer.Open();
                return JavaValue.Void;
            case "getNotificationLaunchString" when JavaArgs.None(args):
                // The application was not started from a notification.
                return JavaValue.From(string.Empty);
            default:
                throw JavaBridgeException.NoSuchMethod(ClassName, method, args);
        }
    }

    public IJavaObject NewObject(ReadOnlySpan<JavaValue> args) => throw JavaArgs.NoConstructor(ClassName);
}
