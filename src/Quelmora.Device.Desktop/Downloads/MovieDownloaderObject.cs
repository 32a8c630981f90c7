/*
 * Routes calls that arrive as a Java method name plus arguments to the download service given at
 * construction, and wraps what the service returns as a Java value.
 */
using Quelmora.Engine.Platform.Java;

namespace Quelmora.Device.Desktop.Downloads;

/// <summary>
/// The singleton object of the "MovieDownloader" Java class. Instance methods: "cancel"(long),
/// "queryDownloadedSize"(long) : long, "queryAllDownloadState"() : String, "registReceiver"().
/// </summary>
public sealed class MovieDownloaderObject : IJavaObject
{
    private readonly MovieDownloadService _service;

    internal MovieDownloaderObject(MovieDownloadService service) => _service = service;

    /// <inheritdoc />
    public JavaValue Call(string method, ReadOnlySpan<JavaValue> args)
    {
        switch (method)
        {
            // The guards check argument count and kind before the value is read, so AsLong only
            // ever sees a Long. A "cancel" with no argument, or with a String, matches no case and
            // ends in the default branch, which throws.
            case "cancel" when args.Length == 1 && args[0].Kind == JavaValueKind.Long:
                _service.Cancel(args[0].AsLong());
                return JavaValue.Void;
            case "queryDownloadedSize" when args.Length == 1 && args[0].Kind == JavaValueKind.Long:
                return JavaValue.From(_service.QueryDownloadedSize(args[0].AsLong()));
            case "queryAllDownloadState" when args.Length == 0:
                return JavaValue.From(_service.QueryAllDownloadState());
            case "registReceiver" when args.Length == 0:
                _service.RegisterReceiver();
                return JavaValue.Void;
            default:
                throw JavaBridgeException.NoSuchMethod(MovieDownloaderClass.JavaName, method, args);
        }
    }
}
