using Quelmora.Device.Desktop.Common;
using Quelmora.Device.Desktop.Downloads;
using Quelmora.Engine.Platform.Java;

namespace Quelmora.Device.Desktop.Activity;

/// <summary>
/// The device plug-in's class "QuelmoraLibraryAppActivity" on a desktop: the texts of the completion
/// notification, switching on download result messages, the movie viewer (the movie folder in the file
/// manager for now) and the notification launch string. Static methods only.
/// </summary>
internal sealed class AppActivityJavaClass(DownloadCompletionNotice completion, MovieDownloadService downloads, MovieFolderOpener movieFolder) : IJavaClass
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
            case "startMovieViewerActivity" when JavaArgs.None(args):
                movieFolder.Open();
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
