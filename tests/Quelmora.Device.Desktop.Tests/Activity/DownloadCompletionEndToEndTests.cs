/*
 * Runs one download from request to notice over real HTTP on the loopback address. StartServer
 * opens a listener on a free port and ServeAsync answers it in the background, while the test
 * requests the download through the bridge and steps frames until the notice shows. The notice
 * texts must be set before the request, because without them finishing is silent.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using Quelmora.Engine.Platform.Java;

namespace Quelmora.Device.Desktop.Tests.Activity;

public sealed class DownloadCompletionEndToEndTests
{
    [Fact]
    public async Task A_finished_real_download_ends_in_the_completion_notice()
    {
        byte[] body = new byte[64 * 1024];
        // A fixed seed gives the same bytes in each run.
        new Random(7).NextBytes(body);
        using var server = StartServer(out string url);
        // The task is not awaited, because it serves until the listener is disposed at the end of
        // the test.
        _ = ServeAsync(server, body);

        using var f = new DeviceFixture();
        f.Static(DeviceFixture.ActivityClass, "setDownloaderText", JavaValueKind.Void, "完了", "動画を見る");
        string target = f.AppFolder + "/movie.mp4";
        long id = f.Static(DeviceFixture.DownloaderClass, "requestDownloadTask", JavaValueKind.Long, url, target, "t", "d", false).AsLong();
        Assert.True(id > 0, $"request id {id}");

        // Frames run while the transfer proceeds on its own thread; bounded in real time.
        var clock = Stopwatch.StartNew();
        // The notice needs frames to appear, so the loop keeps stepping. After 20 seconds it gives
        // up, and the assert below reports the missing texts.
        while (f.ToastLayerTexts().Count == 0 && clock.Elapsed < TimeSpan.FromSeconds(20))
        {
            f.Host.Step();
            await Task.Delay(10);
        }
        Assert.Equal(["完了", "動画を見る"], f.ToastLayerTexts());
        Assert.Equal(body, await File.ReadAllBytesAsync(target));
    }

    private static HttpListener StartServer(out string url)
    {
        // HttpListener needs a port number in its prefix, so a socket bound to port 0 lets the
        // system pick a free one. It is stopped first, so that the listener can take the port
        // over.
        var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        int port = ((IPEndPoint)probe.LocalEndpoint).Port;
        probe.Stop();
        var listener = new HttpListener();
        listener.Prefixes.Add($"http://127.0.0.1:{port}/");
        listener.Start();
        url = $"http://127.0.0.1:{port}/movie.mp4";
        return listener;
    }

    private static async Task ServeAsync(HttpListener listener, byte[] body)
    {
        try
        {
            while (listener.IsListening)
            {
                var context = await listener.GetContextAsync();
                var response = context.Response;
                response.StatusCode = 200;
                response.ContentType = "video/mp4";
                response.ContentLength64 = body.Length;
                response.Headers["ETag"] = "\"fixture\"";
                // A HEAD request gets the same headers, length included, but must have no body.
                if (context.Request.HttpMethod != "HEAD")
                    await response.OutputStream.WriteAsync(body);
                response.Close();
            }
        }
        catch (Exception ex) when (ex is HttpListenerException or ObjectDisposedException or InvalidOperationException)
        {
            // The listener was stopped at the end of the test.
        }
    }
}
