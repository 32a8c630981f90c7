using Quelmora.Engine.Platform.Java;
using Quelmora.Testing.Platform;

namespace Quelmora.Library.Tests.Movies;

/// <summary>
/// The device side of the movie screens behind a recording bridge: two storage roots, their free bytes, the write
/// permission, the download service's request ids and stored sizes, all set by the test.
/// </summary>
internal sealed class MovieDevice
{
    public const string Common = "com.tarvo.lum.kv4.kv4pqz_plugin.Common";
    public const string Downloader = "com.tarvo.lum.kv4.quelmoralibrary_plugin.MovieDownloader";
    public const string DeviceRoot = "/storage/emulated/0";
    public const string SDCardRoot = "/storage/sdcard1";
    public const long MiB = 1048576;

    private readonly Dictionary<string, long> _free = new(StringComparer.Ordinal);
    private long _nextRequestId = 17;

    public MovieDevice(RecordingBridge bridge)
    {
        Bridge = bridge;
        bridge
            .Answer(Common, "getStorageDirectoryPath", a => JavaValue.From(a[0].AsInt() == 1 ? SDCardRoot : DeviceRoot))
            .Answer(Common, "hasSDCard", _ => JavaValue.From(SDCard))
            .Answer(Common, "getMovieSubDirName", JavaValue.From("Movies"))
            .Answer(Common, "getFreeStorageSize", a => JavaValue.From(_free.GetValueOrDefault(a[0].AsString() ?? string.Empty)))
            .Answer(Common, "checkStorageWritePermission", _ => JavaValue.From(Permission))
            .Answer(Downloader, "requestDownloadTask", _ => JavaValue.From(RefuseDownloads ? -999L : _nextRequestId++))
            .Answer(Downloader, "queryDownloadedSize", a => JavaValue.From(Stored.GetValueOrDefault(a[0].AsLong())));
    }

    public RecordingBridge Bridge { get; }

    public bool SDCard { get; set; }

    /// <summary>What the device answers when asked for the write permission: -2 open, 0 denied, else granted.</summary>
    public int Permission { get; set; } = 1;

    public bool RefuseDownloads { get; set; }

    /// <summary>Bytes stored so far per request id, as the device's download service reports them.</summary>
    public Dictionary<long, long> Stored { get; } = [];

    /// <summary>The device's download requests so far, as (URL, destination path).</summary>
    public List<(string? Url, string? Path)> DownloadRequests =>
        Bridge.CallsTo("requestDownloadTask").Select(c => (c.Args[0].AsString(), c.Args[1].AsString())).ToList();

    /// <summary>The request ids the device was asked to cancel.</summary>
    public List<long> Cancels => Bridge.CallsTo("cancel").Select(c => c.Args[0].AsLong()).ToList();

    /// <summary>Sets the free bytes the device reports for a storage root.</summary>
    public void SetFree(bool sdCard, long bytes) => _free[sdCard ? SDCardRoot : DeviceRoot] = bytes;
}
