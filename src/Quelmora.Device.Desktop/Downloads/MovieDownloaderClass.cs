using Quelmora.Engine.Platform.Java;

namespace Quelmora.Device.Desktop.Downloads;

/// <summary>
/// The device plug-in's Java class "com.tarvo.lum.kv4.quelmoralibrary_plugin.MovieDownloader", served by a
/// <see cref="ManagedJavaBridge"/>. Static methods: "requestDownloadTask"(String url, String fileName,
/// String title, String description, boolean wifiOnly) : long, and "instance"() : the one
/// <see cref="MovieDownloaderObject"/>. The class has no public constructor.
/// </summary>
public sealed class MovieDownloaderClass : IJavaClass
{
    /// <summary>The Java name the class is found by.</summary>
    public const string JavaName = "com.tarvo.lum.kv4.quelmoralibrary_plugin.MovieDownloader";

    private readonly MovieDownloadService _service;

    /// <summary>Serves <paramref name="service"/> under the Java name.</summary>
    public MovieDownloaderClass(MovieDownloadService service)
    {
        ArgumentNullException.ThrowIfNull(service);
        _service = service;
        Instance = new MovieDownloaderObject(service);
    }

    /// <inheritdoc />
    public string ClassName => JavaName;

    /// <summary>The singleton object that "instance"() returns.</summary>
    public MovieDownloaderObject Instance { get; }

    /// <inheritdoc />
    public JavaValue CallStatic(string method, ReadOnlySpan<JavaValue> args)
    {
        switch (method)
        {
            case "requestDownloadTask" when args.Length == 5
                && args[0].Kind == JavaValueKind.String && args[1].Kind == JavaValueKind.String
                && args[2].Kind == JavaValueKind.String && args[3].Kind == JavaValueKind.String
                && args[4].Kind == JavaValueKind.Bool:
                return JavaValue.From(_service.RequestDownload(
                    args[0].AsString(), args[1].AsString(), args[2].AsString(), args[3].AsString(), args[4].AsBool()));
            case "instance" when args.Length == 0:
                return JavaValue.FromManaged(Instance);
            default:
                throw JavaBridgeException.NoSuchMethod(JavaName, method, args);
        }
    }

    /// <inheritdoc />
    public IJavaObject NewObject(ReadOnlySpan<JavaValue> args) =>
        throw JavaBridgeException.NoSuchMethod(JavaName, "<init>", args);
}
