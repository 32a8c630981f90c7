/*
 * Drives the movie download class the way the plugin does, by Java class name, method name and
 * typed arguments, and checks that the calls reach the download service. A DownloadFixture
 * supplies the test server, the service, the poster that collects result messages and the
 * destination paths. One test goes through ManagedJavaBridge with handles; the others call
 * MovieDownloaderClass directly to check its single instance and the calls it must reject.
 */
using Quelmora.Device.Desktop.Downloads;
using Quelmora.Engine.Platform.Java;
using Quelmora.Testing.Net;

namespace Quelmora.Device.Desktop.Tests.Downloads;

public sealed class MovieDownloaderBridgeTests
{
    private const string ClassName = "com.tarvo.lum.kv4.quelmoralibrary_plugin.MovieDownloader";

    [Fact]
    public async Task The_plugin_calls_reach_the_service_through_the_java_bridge()
    {
        await using var f = new DownloadFixture();
        var file = f.Server.Serve("/m.mp4", 500_000);
        var bridge = new ManagedJavaBridge();
        bridge.Register(new MovieDownloaderClass(f.Service));
        var cls = bridge.FindClass(ClassName);
        var downloader = bridge.CallStatic(cls, "instance", JavaValueKind.Object).AsHandle();
        bridge.Call(downloader, "registReceiver", JavaValueKind.Void);
        string url = f.Server.UrlFor("/m.mp4");
        string destination = f.Destination("m.mp4");

        long id = bridge.CallStatic(cls, "requestDownloadTask", JavaValueKind.Long,
            url, destination, "リプレイ動画をダウンロードしています", "しばらくお待ちください", false).AsLong();
        // The request call gives back only an id, so the test waits for the posted result before
        // it queries. ResultForAsync also completes on an error message, so it is the size and
        // state checks below that prove success.
        await f.Poster.ResultForAsync(id, DownloadFixture.Patience);

        Assert.Equal(file.Length, bridge.Call(downloader, "queryDownloadedSize", JavaValueKind.Long, id).AsLong());
        Assert.Equal($"{id},8,{url},file://{destination},{file.Length},{file.Length}",
            bridge.Call(downloader, "queryAllDownloadState", JavaValueKind.String).AsString());
        // Cancelling a finished download drops its record, so the state text becomes empty, but
        // the file on disk must stay.
        bridge.Call(downloader, "cancel", JavaValueKind.Void, id);
        Assert.Equal(string.Empty, bridge.Call(downloader, "queryAllDownloadState", JavaValueKind.String).AsString());
        Assert.True(File.Exists(destination));
        // A destination that climbs out with ../ is answered with the Refused value in place of an
        // id, not with an exception.
        Assert.Equal(MovieDownloadService.Refused, bridge.CallStatic(cls, "requestDownloadTask", JavaValueKind.Long,
            url, "../x", "t", "d", false).AsLong());
    }

    [Fact]
    public async Task Instance_returns_the_same_object_every_time()
    {
        await using var f = new DownloadFixture();
        var cls = new MovieDownloaderClass(f.Service);

        Assert.Same(cls.CallStatic("instance", []).AsManaged(), cls.CallStatic("instance", []).AsManaged());
        Assert.Same(cls.Instance, cls.CallStatic("instance", []).AsManaged());
    }

    /// <summary>
    /// Each row misses a real method in one respect: static against instance, the number of
    /// arguments, or an argument's type. For example, cancel takes a long, so From(1) fails where
    /// From(1L) would match, and From(0) does not pass for the boolean.
    /// </summary>
    public static TheoryData<string, bool, JavaValue[]> WrongCalls => new()
    {
        { "cancel", true, [JavaValue.From(1L)] },
        { "queryDownloadedSize", true, [JavaValue.From(1L)] },
        { "requestDownloadTask", true, [JavaValue.From("u"), JavaValue.From("f"), JavaValue.From("t"), JavaValue.From("d")] },
        { "requestDownloadTask", true, [JavaValue.From("u"), JavaValue.From("f"), JavaValue.From("t"), JavaValue.From("d"), JavaValue.From(0)] },
        { "requestDownloadTask", false, [JavaValue.From("u"), JavaValue.From("f"), JavaValue.From("t"), JavaValue.From("d"), JavaValue.From(false)] },
        { "instance", false, [] },
        { "cancel", false, [JavaValue.From(1)] },
        { "queryDownloadedSize", false, [] },
        { "registReceiver", false, [JavaValue.From(true)] },
    };

    [Theory]
    [MemberData(nameof(WrongCalls))]
    public async Task A_method_the_class_does_not_have_fails_as_over_jni(string method, bool isStatic, JavaValue[] args)
    {
        await using var f = new DownloadFixture();
        var cls = new MovieDownloaderClass(f.Service);

        Assert.Throws<JavaBridgeException>(() => isStatic ? cls.CallStatic(method, args) : cls.Instance.Call(method, args));
        Assert.Throws<JavaBridgeException>(() => cls.NewObject([]));
    }
}
