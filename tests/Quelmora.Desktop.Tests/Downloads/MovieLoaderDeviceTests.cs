using System.Security.Cryptography;
using Quelmora.Device.Desktop.Viewer;
using Quelmora.Library.Device;
using Quelmora.Library.Movies.Downloads;
using Quelmora.Testing.Net;
using State = Quelmora.Library.Movies.MovieFileData.State;

namespace Quelmora.Desktop.Tests.Downloads;

/// <summary>
/// The download manager over the real desktop device side and a loopback file server: the calls it makes, the
/// stored sizes it polls and the result messages the device side sends, as one application run sees them.
/// </summary>
public sealed class MovieLoaderDeviceTests : IAsyncLifetime
{
    private const long MiB = 1048576;

    // The device side stores what it receives in pieces of this size: a server that stalls at a multiple of it
    // leaves that many bytes stored (a stall inside a piece holds the piece back until the stall time-out).
    private const int Piece = 80 * 1024;

    private readonly DirectoryInfo _folder = Directory.CreateTempSubdirectory("quelmora-loader-device-");
    private LoopbackFileServer? _files;

    private LoopbackFileServer Server => _files ?? throw new InvalidOperationException("Not started.");

    public Task InitializeAsync()
    {
        _files = StartServer();
        return Task.CompletedTask;
    }

    public async Task DisposeAsync()
    {
        if (_files != null)
            await _files.DisposeAsync();
        _folder.Delete(recursive: true);
    }

    private static LoopbackFileServer StartServer() => new();

    private static string Error(int number) => MovieLoader.ErrorString(number);

    private static byte[] Sha256(string path) => SHA256.HashData(File.ReadAllBytes(path));

    [Fact]
    public async Task The_viewer_opens_a_downloaded_movie_directly_and_deleting_it_lets_the_record_download_again()
    {
        var file = Server.Serve("/KVRT/replay_0002.mp4", 2 * MiB);
        await using var run = new DeviceDownloadRun(_folder.FullName);
        var record = run.AddMovie(Server.UrlFor("/KVRT/replay_0002.mp4"), "replay_0002.mp4", file.Length);
        run.Loader.RequestStartDownload(record.id, false);
        await run.RunUntilAsync(() => record.state == State.Loaded, "the download to complete");
        await run.SettleAsync();

        // The replay screen's "view" names the movie: the player opens on it at once (these bytes are no movie).
        NativePlugin.instance.GotoMovieViewer(record.downloadFilePath);
        var viewer = run.Device.Viewer.Current!;
        await run.RunUntilAsync(() => viewer.PlayerView.Status.Text == ViewerTexts.Unreadable, "the player's verdict");
        Assert.Equal("replay_0002.mp4", viewer.PlayerView.Title.Text);

        // The library (no movie named), then delete with the question answered yes.
        NativePlugin.instance.GotoMovieViewer(string.Empty);
        var row = Assert.Single(viewer.Library.Rows);
        row.Root.FindDescendant("Delete")!.GetComponent<Quelmora.Engine.Ui.Button>()!.Press();
        viewer.Question.Root.FindDescendant("Yes")!.GetComponent<Quelmora.Engine.Ui.Button>()!.Press();
        await run.RunUntilAsync(() => record.state == State.Init, "the record to go back to Init");

        Assert.False(File.Exists(record.downloadFilePath));
        Assert.Equal(-1, record.nativeRequestID);
        Assert.Empty(run.MovieFolderFiles());
        Assert.Empty(run.AlertMessages());
        Assert.Empty(run.Undelivered);
        Assert.True(run.Loader.RequestStartDownload(record.id, false) > 0);
        await run.RunUntilAsync(() => record.state == State.Loaded, "the download again");
    }

    [Fact]
    public async Task A_download_completes_into_the_movie_folder_and_is_reported_started_and_completed_once()
    {
        var file = Server.Serve("/KVRT/replay_0001.mp4", 3 * MiB + 17);
        await using var run = new DeviceDownloadRun(_folder.FullName);
        var record = run.AddMovie(Server.UrlFor("/KVRT/replay_0001.mp4"), "replay_0001.mp4", file.Length);

        long requestId = run.Loader.RequestStartDownload(record.id, false);

        Assert.True(requestId > 0, $"request id {requestId}");
        Assert.Equal(State.Loading, record.state);
        Assert.Equal(run.Destination("replay_0001.mp4"), record.downloadFilePath);
        await run.RunUntilAsync(() => record.state == State.Loaded, "the download to complete");
        Assert.Equal(file.Length, record.loadedSize);
        // Complete means in place: the device side never reports the full size of a partial file.
        Assert.Equal(file.Sha256(), Sha256(record.downloadFilePath));
        Assert.Equal(["replay_0001.mp4"], run.MovieFolderFiles());

        // The success message follows the size the frame tick saw first: still one completion report.
        await run.SettleAsync();
        Assert.Equal(2, run.ReportsStarted);
        Assert.Empty(run.AlertMessages());
        Assert.Empty(run.Undelivered);
    }

    [Fact]
    public async Task The_success_message_of_the_device_side_completes_a_movie_listed_without_a_size()
    {
        Server.Serve("/KVRT/nosize.mp4", 200_000);
        await using var run = new DeviceDownloadRun(_folder.FullName);
        var record = run.AddMovie(Server.UrlFor("/KVRT/nosize.mp4"), "nosize.mp4", 0);

        run.Loader.RequestStartDownload(record.id, false);
        await run.RunUntilAsync(() => record.state == State.Loaded, "the success message");

        Assert.Equal(0, record.loadedSize);
        Assert.Equal(200_000, new FileInfo(record.downloadFilePath).Length);
        Assert.Empty(run.Undelivered);
    }

    [Fact]
    public async Task A_cancel_stops_the_transfer_and_leaves_no_file()
    {
        // The server stops after three pieces and waits until the client leaves.
        Server.Serve("/KVRT/long.mp4", 8 * MiB).Then(ServerFault.PauseAfter(3 * Piece));
        await using var run = new DeviceDownloadRun(_folder.FullName);
        var record = run.AddMovie(Server.UrlFor("/KVRT/long.mp4"), "long.mp4", 8 * MiB);
        long requestId = run.Loader.RequestStartDownload(record.id, false);
        await run.RunUntilAsync(() => record.loadedSize >= 3 * Piece, "the first bytes");

        run.Loader.QuitDownload(record.id);

        Assert.Equal(State.Init, record.state);
        Assert.Equal(0, record.loadedSize);
        // The transfer deletes its partial file as it ends.
        await run.RunUntilAsync(() => run.MovieFolderFiles().Count == 0, "the partial file to go");
        await run.SettleAsync();
        Assert.Equal(-1, run.Downloads.QueryDownloadedSize(requestId));
        Assert.Equal(State.Init, record.state);
        Assert.Equal(2, run.ReportsStarted);
        Assert.Empty(run.AlertMessages());
        Assert.Empty(run.Undelivered);
    }

    [Theory]
    [InlineData("missing", 404)]
    [InlineData("full", 1006)]
    public async Task A_failed_download_returns_to_init_with_the_error_alert_and_no_stored_file(string kind, int errorNo)
    {
        // "full": the server declares more than any disk here holds, so the device side finds no space for it.
        long size = kind == "full" ? 1L << 50 : 5 * MiB;
        if (kind == "full")
            Server.Serve("/KVRT/movie.mp4", 4096, declaredLength: size);
        await using var run = new DeviceDownloadRun(_folder.FullName);
        var record = run.AddMovie(Server.UrlFor("/KVRT/movie.mp4"), "movie.mp4", size);

        run.Loader.RequestStartDownload(record.id, false);
        await run.RunUntilAsync(() => record.state != State.Loading, "the error message");

        Assert.Equal(State.Init, record.state);
        Assert.Equal(-1, record.nativeRequestID);
        Assert.Equal(0, record.loadedSize);
        Assert.Equal([Error(errorNo)], run.AlertMessages());
        Assert.Empty(run.MovieFolderFiles());
        // Reading the list again does not take the failed download for a running one.
        NativePlugin.instance.RepairDownload(run.Loader.GetMovieFileDataList());
        Assert.Equal(State.Init, record.state);
        Assert.Equal(1, run.ReportsStarted);
        Assert.Empty(run.Undelivered);
    }

    [Fact]
    public async Task A_storage_that_cannot_be_written_refuses_the_download_and_nothing_is_reported()
    {
        // Nothing can be created below a regular file, also for a user who writes through permissions.
        string plain = Path.Combine(_folder.FullName, "plain-file");
        await File.WriteAllTextAsync(plain, "not a folder");
        Server.Serve("/KVRT/movie.mp4", 4096);
        await using var run = new DeviceDownloadRun(_folder.FullName, storageRoot: Path.Combine(plain, "storage"));
        var record = run.AddMovie(Server.UrlFor("/KVRT/movie.mp4"), "movie.mp4", 4096);

        Assert.Equal(-999, run.Loader.RequestStartDownload(record.id, false));

        await run.SettleAsync();
        Assert.Equal(State.Init, record.state);
        Assert.Equal(0, run.ReportsStarted);
        Assert.Empty(Server.Requests);
    }

    [Fact]
    public async Task A_connection_dropped_mid_movie_is_resumed_by_the_device_side_and_completes()
    {
        var file = Server.Serve("/KVRT/dropped.mp4", 2 * MiB).Then(ServerFault.CloseAfter(700 * 1024));
        await using var run = new DeviceDownloadRun(_folder.FullName, downloadOptions: o => o with
        {
            RetryDelay = TimeSpan.FromMilliseconds(20),
            MaxRetryDelay = TimeSpan.FromMilliseconds(50),
            StallTimeout = TimeSpan.FromSeconds(5),
        });
        var record = run.AddMovie(Server.UrlFor("/KVRT/dropped.mp4"), "dropped.mp4", file.Length);

        run.Loader.RequestStartDownload(record.id, false);
        await run.RunUntilAsync(() => record.state == State.Loaded, "the resumed download to complete");

        var requests = Server.Requests;
        Assert.Equal(2, requests.Count);
        Assert.Null(requests[0].Range);
        Assert.StartsWith("bytes=", requests[1].Range, StringComparison.Ordinal);
        Assert.NotEqual("bytes=0-", requests[1].Range);
        Assert.Equal(file.Sha256(), Sha256(record.downloadFilePath));
        await run.SettleAsync();
        Assert.Empty(run.AlertMessages());
        Assert.Equal(2, run.ReportsStarted);
    }

    [Fact]
    public async Task A_download_running_when_the_application_closed_is_listed_as_downloading_after_a_restart_and_completes()
    {
        var release = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        const long firstRun = 12 * Piece;
        const long resumed = firstRun + 6 * Piece;
        // First run: twelve pieces, then a stall until the application closes. After the restart: six pieces
        // more, then a stall until the test has read the list.
        var file = Server.Serve("/KVRT/restart.mp4", 3 * MiB)
            .Then(ServerFault.PauseAfter(firstRun), ServerFault.PauseAfter(6 * Piece, release.Task));
        string url = Server.UrlFor("/KVRT/restart.mp4");
        long requestId;
        await using (var first = new DeviceDownloadRun(_folder.FullName))
        {
            var record = first.AddMovie(url, "restart.mp4", file.Length);
            requestId = first.Loader.RequestStartDownload(record.id, false);
            await first.RunUntilAsync(() => record.loadedSize >= firstRun, "the first pieces");
            Assert.Equal(State.Loading, record.state);
        }

        await using var second = new DeviceDownloadRun(_folder.FullName);
        // The list reader makes a fresh record; the screen then asks the device side what it still runs.
        var listed = second.AddMovie(url, "restart.mp4", file.Length);
        await second.RunUntilAsync(() => second.Downloads.QueryDownloadedSize(requestId) >= resumed, "the resumed transfer");
        NativePlugin.instance.RepairDownloaderRequest();
        NativePlugin.instance.RepairDownload(second.Loader.GetMovieFileDataList());

        Assert.Equal(State.Loading, listed.state);
        Assert.Equal(requestId, listed.nativeRequestID);
        Assert.Equal(second.Destination("restart.mp4"), listed.downloadFilePath);
        Assert.Equal(resumed, listed.loadedSize);
        Assert.Equal(file.Length - resumed, second.Loader.GetRestDownloadSize());

        release.SetResult();
        await second.RunUntilAsync(() => listed.state == State.Loaded, "the download to complete");
        Assert.Equal(file.Sha256(), Sha256(listed.downloadFilePath));
        Assert.Equal("bytes=" + firstRun + "-", Server.Requests[1].Range);
        await second.SettleAsync();
        Assert.Equal(1, second.ReportsStarted);
        Assert.Empty(second.AlertMessages());
        Assert.Empty(second.Undelivered);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_resumed_download_that_ends_before_the_list_is_read_completes_when_listed_and_is_reported_once(bool closedBeforeListed)
    {
        const long firstRun = 12 * Piece;
        // First run: twelve pieces, then a stall until the application closes; the resume then runs through.
        var file = Server.Serve("/KVRT/early.mp4", 3 * MiB).Then(ServerFault.PauseAfter(firstRun));
        string url = Server.UrlFor("/KVRT/early.mp4");
        long requestId;
        await using (var first = new DeviceDownloadRun(_folder.FullName))
        {
            var record = first.AddMovie(url, "early.mp4", file.Length);
            requestId = first.Loader.RequestStartDownload(record.id, false);
            await first.RunUntilAsync(() => record.loadedSize >= firstRun, "the first pieces");
        }

        // The resumed transfer ends while nothing in the application knows its request id yet.
        var resumed = new DeviceDownloadRun(_folder.FullName);
        await resumed.RunUntilAsync(() => File.Exists(resumed.Destination("early.mp4")) && ListedStatus(resumed, requestId) != -1
            && resumed.Device.Downloads.WhenStoppedAsync(requestId).IsCompleted, "the resumed transfer to end");
        await resumed.SettleAsync();
        Assert.Equal(0, resumed.ReportsStarted);
        var listedIn = resumed;
        if (closedBeforeListed)
        {
            await resumed.DisposeAsync();
            listedIn = new DeviceDownloadRun(_folder.FullName);
        }
        await using (var run = listedIn)
        {
            // The list reader makes a fresh record; the screen then asks the device side what it still runs.
            var listed = run.AddMovie(url, "early.mp4", file.Length);
            NativePlugin.instance.RepairDownloaderRequest();
            NativePlugin.instance.RepairDownload(run.Loader.GetMovieFileDataList());
            await run.RunUntilAsync(() => listed.state == State.Loaded, "the completion to be taken over");
            Assert.Equal(run.Destination("early.mp4"), listed.downloadFilePath);
            Assert.Equal(file.Length, listed.loadedSize);
            Assert.Equal(file.Sha256(), Sha256(listed.downloadFilePath));
            await run.SettleAsync();
            Assert.Equal(1, run.ReportsStarted);
            Assert.Equal(State.Loaded, listed.state);
            Assert.Empty(run.AlertMessages());
            Assert.Empty(run.Undelivered);
        }

        // Taken over and reported: a later run lists it as done and reports nothing.
        await using var later = new DeviceDownloadRun(_folder.FullName);
        var again = later.AddMovie(url, "early.mp4", file.Length);
        NativePlugin.instance.RepairDownload(later.Loader.GetMovieFileDataList());
        await later.SettleAsync();
        Assert.Equal(8, ListedStatus(later, requestId));
        Assert.Equal(State.Init, again.state);
        Assert.Equal(0, later.ReportsStarted);
        Assert.Equal(2, Server.Requests.Count);
    }

    [Fact]
    public async Task A_stored_movie_deleted_outside_the_application_can_be_downloaded_again_in_the_next_run()
    {
        var file = Server.Serve("/KVRT/gone.mp4", MiB + 3);
        string url = Server.UrlFor("/KVRT/gone.mp4");
        await using (var first = new DeviceDownloadRun(_folder.FullName))
        {
            var record = first.AddMovie(url, "gone.mp4", file.Length);
            first.Loader.RequestStartDownload(record.id, false);
            await first.RunUntilAsync(() => record.state == State.Loaded, "the download to complete");
            await first.SettleAsync();
            File.Delete(record.downloadFilePath);
        }

        await using var next = new DeviceDownloadRun(_folder.FullName);
        var listed = next.AddMovie(url, "gone.mp4", file.Length);
        NativePlugin.instance.RepairDownload(next.Loader.GetMovieFileDataList());
        Assert.Equal(State.Init, listed.state);
        Assert.True(next.Loader.RequestStartDownload(listed.id, false) > 0);
        await next.RunUntilAsync(() => listed.state == State.Loaded, "the download again");
        Assert.Equal(file.Sha256(), Sha256(listed.downloadFilePath));
        await next.SettleAsync();
        Assert.Equal(2, next.ReportsStarted);
        Assert.Empty(next.AlertMessages());
    }

    // The status the device side lists for the request (read without polling it), -1 when not listed.
    private static int ListedStatus(DeviceDownloadRun run, long requestId)
    {
        foreach (string line in run.Device.Downloads.QueryAllDownloadState().Split('\n'))
        {
            string[] fields = line.Split(',');
            if (fields.Length >= 2 && fields[0] == requestId.ToString(System.Globalization.CultureInfo.InvariantCulture))
                return int.Parse(fields[1], System.Globalization.CultureInfo.InvariantCulture);
        }
        return -1;
    }
}
