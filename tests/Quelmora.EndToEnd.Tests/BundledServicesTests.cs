/*
 * Runs the headless application against the bundled servers to check the member site's news
 * request and movie downloads through NativePlugin. Each test composes its own AppUnderTest and
 * boots to the title before it uses the application's static entry points, which answer from that
 * run. A download reports by messages to the download manager's object, where CatchDownloadResults
 * adds a listener, and RunUntilAsync steps frames until the expected message or size is there.
 */
using System.Security.Cryptography;
using System.Text.Json;
using Quelmora.Engine.Core;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Account.Http;
using Quelmora.Library.Device;
using Quelmora.Library.Movies;
using Quelmora.Library.Movies.Downloads;
using Quelmora.Servers.Control;

namespace Quelmora.EndToEnd.Tests;

public sealed class BundledServicesTests
{
    [Fact]
    public async Task The_application_reads_the_member_site_over_its_pinned_certificate()
    {
        await using var app = new AppUnderTest(await AppUnderTest.StartServersAsync());
        await app.BootToTitleAsync();

        using var client = QSVWWWClient.create(Setting.newsURL, is_force_post: false);
        client.Start();
        await app.RunUntilAsync(client.IsDone, "the news request");

        Assert.Equal(ConnectStatus.LoadDone, client.status);
        using var news = JsonDocument.Parse(client.text);
        Assert.Equal("OK", news.RootElement.GetProperty("status").GetString());
        // A good answer alone would not tell which site gave it, so the address must also name the
        // bundled member host.
        Assert.StartsWith("https://" + app.Servers.MemberHost + "/", Setting.newsURL, StringComparison.Ordinal);
    }

    [Fact]
    public async Task A_movie_downloads_through_the_device_bridge_into_storage_byte_for_byte()
    {
        await using var app = new AppUnderTest(await AppUnderTest.StartServersAsync());
        await app.BootToTitleAsync();
        // The listener is added before the download starts, so that an early result is not missed.
        var catcher = CatchDownloadResults(app);
        var movie = app.Servers.Movies[0];

        string path = NativePlugin.instance.GetDownloadDestinationFilePath(false, movie.FileName);
        long id = NativePlugin.instance.DownloadMovie(movie.Url.ToString(), path, "title", "description", false, "done");
        // A positive number means the request was accepted; the same number then names the
        // download in its messages and size queries.
        Assert.True(id > 0, $"refused: {id}");
        await app.RunUntilAsync(() => catcher.Received.Any(m => m.Text.Contains("Type=Success", StringComparison.Ordinal)),
            "the success message", TimeSpan.FromSeconds(60));

        Assert.StartsWith(app.StorageRoot, path, StringComparison.Ordinal);
        Assert.Contains(("DownloadCallBack", $"Type=Success,RequestID={id}"), catcher.Received);
        Assert.Equal(movie.Size, new FileInfo(path).Length);
        Assert.Equal(movie.Size, NativePlugin.instance.QueryDownloadedSize(id));
        // Equal length does not prove equal content, so the movie is fetched again straight from
        // the server and the two hashes are compared.
        using var http = new HttpClient();
        var served = await http.GetByteArrayAsync(movie.Url);
        Assert.Equal(SHA256.HashData(served), SHA256.HashData(await File.ReadAllBytesAsync(path)));
    }

    [Fact]
    public async Task A_download_cut_off_by_a_restart_is_listed_as_running_and_completes_after_it()
    {
        await using var app = new AppUnderTest(await AppUnderTest.StartServersAsync());
        await app.BootToTitleAsync();
        // The largest movie is taken because the stall comes after 1 << 20 = 1,048,576 bytes, and
        // only a longer file can be cut off there.
        var movie = app.Servers.Movies.MaxBy(m => m.Size)!;
        // The first transfer stalls after a megabyte, so that the restart lands in the middle of it.
        app.Servers.Control.AddFault(new FaultRule { Path = movie.Url.AbsolutePath, StallAfterBytes = 1 << 20, StallMilliseconds = 15000, Count = 1 });
        string path = NativePlugin.instance.GetDownloadDestinationFilePath(false, movie.FileName);
        long id = NativePlugin.instance.DownloadMovie(movie.Url.ToString(), path, "title", "description", false, "done");
        await app.RunUntilAsync(() => NativePlugin.instance.QueryDownloadedSize(id) > 0, "the first bytes");

        // The resumed request is held back a while, so the download is still running when the list is repaired.
        app.Servers.Control.AddFault(new FaultRule { Path = movie.Url.AbsolutePath, DelayMilliseconds = 8000, Count = 1 });
        // Only the application is ended and composed again. The servers keep running, so the fault
        // just added meets the resumed request.
        app.Restart();
        await app.BootToTitleAsync();
        // The new run has its own download manager object, so a listener must be added again.
        var catcher = CatchDownloadResults(app);
        // Only the address is filled in; the repair has to supply the state, the request number
        // and the file path checked below.
        var record = new MovieFileData { URL = movie.Url.ToString() };
        NativePlugin.instance.RepairDownload([record]);

        Assert.Equal(MovieFileData.State.Loading, record.state);
        Assert.Equal(id, record.nativeRequestID);
        Assert.Equal(path, record.downloadFilePath);
        // Polled as the download manager polls the records it follows; the device side then reports to it.
        await app.RunUntilAsync(() => NativePlugin.instance.QueryDownloadedSize(id) >= 0 && catcher.Received.Any(m => m.Text == $"Type=Success,RequestID={id}"),
            "the resumed download's success", TimeSpan.FromSeconds(60));
        Assert.Equal(movie.Size, new FileInfo(path).Length);
    }

    // Listens beside the download manager on its object, which receives the device side's results.
    private static MessageCatcher CatchDownloadResults(AppUnderTest app) =>
        (app.Host.Runtime.FindActiveByName(MovieLoader.ObjectName)
            ?? throw new InvalidOperationException("The download manager's object is missing.")).AddComponent<MessageCatcher>();
}
