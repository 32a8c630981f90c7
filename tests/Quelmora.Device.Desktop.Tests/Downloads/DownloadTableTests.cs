/*
 * Checks that the table file carries downloads from one service to the next. A restart goes
 * through RestartAsync, or a test disposes the fixture's service, writes the file itself and
 * builds a new service on the same options. Rows of QueryAllDownloadState hold the id, status
 * number, URL, file address, total length and bytes downloaded, separated by commas.
 */
using Quelmora.Device.Desktop.Downloads;

namespace Quelmora.Device.Desktop.Tests.Downloads;

public sealed class DownloadTableTests
{
    private static readonly TimeSpan Patience = DownloadFixture.Patience;

    [Fact]
    public async Task A_download_running_when_the_application_ends_is_listed_as_running_after_a_restart_and_completes()
    {
        await using var f = new DownloadFixture();
        long cut = 16L * f.Options.BufferSize;
        // Holds the resumed transfer at zero bytes until it is completed below, so the row can be
        // read as running without a race against the end of the download.
        var resume = new TaskCompletionSource();
        var file = f.Server.Serve("/movie/m.mp4", 6L * 1024 * 1024, seed: 3)
            .Then(ServerFault.PauseAfter(cut), ServerFault.PauseAfter(0, resume.Task));
        string url = f.Server.UrlFor("/movie/m.mp4");
        string destination = f.Destination("m.mp4");
        long id = f.Request(url, destination);
        // Restarting before these bytes are counted would make the expected resume offset
        // uncertain.
        await DownloadFixture.EventuallyAsync(() => f.Service.QueryDownloadedSize(id) == cut, "the bytes before the pause");

        await f.RestartAsync();

        Assert.Equal($"{id},2,{url},file://{Path.GetFullPath(destination)},{file.Length},{cut}", f.Service.QueryAllDownloadState());
        Assert.Equal(cut, f.Service.QueryDownloadedSize(id));
        resume.SetResult();
        Assert.Equal($"Type=Success,RequestID={id}", await f.Poster.ResultForAsync(id, Patience));
        Assert.Equal(file.Sha256(), DeterministicContent.Sha256OfFile(destination));
        Assert.Equal($"bytes={cut}-", f.Server.Requests[1].Range);
        Assert.Equal("\"v1\"", f.Server.Requests[1].IfMatch);
        int requests = f.Server.Requests.Count;

        await f.RestartAsync();

        // Status 8 marks the finished download, where 2 marked the running one, and both sizes now
        // equal the file length.
        Assert.Equal($"{id},8,{url},file://{Path.GetFullPath(destination)},{file.Length},{file.Length}", f.Service.QueryAllDownloadState());
        await f.Service.WhenStoppedAsync(id).WaitAsync(Patience);
        // RestartAsync made a new poster, so an empty list means the earlier success was not
        // announced again.
        Assert.Empty(f.Poster.Texts);
        Assert.Equal(requests, f.Server.Requests.Count);
        // Ids go on from the saved table, so a new download does not reuse an old id.
        Assert.True(f.Request(url, f.Destination("again.mp4")) > id);
    }

    [Fact]
    public async Task The_table_on_disk_keeps_the_length_and_tag_of_a_running_download_for_a_resume_after_a_crash()
    {
        await using var f = new DownloadFixture();
        f.Server.Serve("/m.mp4", 3_000_000, etag: "\"abc\"").Then(ServerFault.PauseAfter(100_000));
        long id = f.Request(f.Server.UrlFor("/m.mp4"), f.Destination("m.mp4"));
        // A second store reads the file while the service still runs, and so sees what a crash at
        // this moment would leave behind.
        var store = new DownloadTableStore(f.Options.TableFile);

        // The pattern matches only a table with exactly one entry whose length has been saved,
        // which needs the server's answer first.
        await DownloadFixture.EventuallyAsync(() => store.Load().Downloads is [{ TotalBytes: 3_000_000 }], "the saved length");

        var saved = Assert.Single(store.Load().Downloads);
        Assert.Equal((id, DownloadStatus.Running, "\"abc\""), (saved.Id, saved.Status, saved.ETag));
        Assert.Equal(f.Server.UrlFor("/m.mp4"), saved.Url);
    }

    [Fact]
    public async Task A_cancelled_download_is_gone_after_a_restart()
    {
        await using var f = new DownloadFixture();
        f.Server.Serve("/m.mp4", 4 * 1024 * 1024).Then(ServerFault.PauseAfter(100_000));
        long id = f.Request(f.Server.UrlFor("/m.mp4"), f.Destination("m.mp4"));
        f.Service.Cancel(id);
        // Waiting for the stop lets the cancelled work finish before the restart.
        await f.Service.WhenStoppedAsync(id).WaitAsync(Patience);

        await f.RestartAsync();

        Assert.Equal(string.Empty, f.Service.QueryAllDownloadState());
        Assert.False(File.Exists(f.Destination("m.mp4") + ".part"));
    }

    [Fact]
    public async Task A_running_entry_whose_destination_is_outside_the_storage_roots_is_not_resumed()
    {
        await using var f = new DownloadFixture();
        // Disposed first so that it cannot write over the table prepared below. The fixture
        // disposes it again at the end, so DisposeAsync has to accept a second call.
        await f.Service.DisposeAsync();
        f.Server.Serve("/m.mp4", 1000);
        string outside = Path.Combine(f.Folder, "outside.mp4");
        new DownloadTableStore(f.Options.TableFile).Save(new DownloadTableData
        {
            NextId = 8,
            Downloads = [new DownloadRecord { Id = 7, Url = f.Server.UrlFor("/m.mp4"), Path = outside, Status = DownloadStatus.Running }],
        });

        await using var service = new MovieDownloadService(f.Options, new RecordingPoster());

        // The entry stays in the list, but with status 16 in place of the saved running state.
        Assert.StartsWith("7,16,", service.QueryAllDownloadState(), StringComparison.Ordinal);
        await service.WhenStoppedAsync(7).WaitAsync(Patience);
        Assert.Empty(f.Server.Requests);
        Assert.False(File.Exists(outside + ".part"));
    }

    [Fact]
    public async Task A_damaged_table_file_starts_an_empty_table()
    {
        await using var f = new DownloadFixture();
        await f.Service.DisposeAsync();
        // No download was requested, so the table's folder may not exist yet.
        Directory.CreateDirectory(Path.GetDirectoryName(f.Options.TableFile)!);
        File.WriteAllText(f.Options.TableFile, "{ not json");

        await using var service = new MovieDownloadService(f.Options, new RecordingPoster());

        Assert.Equal(string.Empty, service.QueryAllDownloadState());
        // An empty table starts its ids at 1. Only the returned id matters here, not how the
        // download ends.
        Assert.Equal(1, service.RequestDownload(f.Server.UrlFor("/m.mp4"), f.Destination("m.mp4"), "t", "d", wifiOnly: false));
    }
}
