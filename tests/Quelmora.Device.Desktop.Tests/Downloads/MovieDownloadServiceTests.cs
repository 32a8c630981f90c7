/*
 * Checks MovieDownloadService within one run, from the request to the result: the bytes on disk,
 * the size and state it reports, and the messages and the event it sends. The loopback server
 * supplies the files, and its pause faults hold a transfer at a known byte count, so that a test
 * can inspect or disturb it midway. A test requests a download, waits for a message, for
 * WhenStoppedAsync or for a polled condition, and then compares. After a failure the message alone
 * is not taken as the end: checks for a left-over partial file wait for WhenStoppedAsync too.
 */
using Quelmora.Device.Desktop.Downloads;
using Quelmora.Testing.Net;

namespace Quelmora.Device.Desktop.Tests.Downloads;

public sealed class MovieDownloadServiceTests
{
    private static readonly TimeSpan Patience = DownloadFixture.Patience;

    [Fact]
    public async Task A_large_download_arrives_byte_identical_and_is_reported_once_as_success()
    {
        await using var f = new DownloadFixture();
        var file = f.Server.Serve("/movie/big.mp4", 200L * 1024 * 1024, seed: 7);
        string url = f.Server.UrlFor("/movie/big.mp4");
        string destination = f.Destination("big.mp4");

        long id = f.Request(url, destination);

        Assert.True(id > 0);
        Assert.Equal($"Type=Success,RequestID={id}", await f.Poster.ResultForAsync(id, Patience));
        Assert.Equal(file.Sha256(), DeterministicContent.Sha256OfFile(destination));
        Assert.False(File.Exists(destination + ".part"));
        Assert.Equal(file.Length, f.Service.QueryDownloadedSize(id));
        Assert.Equal($"{id},8,{url},file://{Path.GetFullPath(destination)},{file.Length},{file.Length}", f.Service.QueryAllDownloadState());
        // The order counts: the download's own result comes before the message that all are done.
        Assert.Equal([$"Type=Success,RequestID={id}", "Type=AllDownloaded"], f.Poster.Texts);
        // A single request shows that the file came in one transfer, without a retry or a resume.
        Assert.Single(f.Server.Requests);
    }

    [Fact]
    public async Task The_stored_size_counts_exactly_the_bytes_in_the_partial_file()
    {
        await using var f = new DownloadFixture();
        var release = new TaskCompletionSource();
        // A whole number of buffers, so that the wait below can ask for this exact size. It must
        // stay under the file's 1 MiB, or the body would end without a pause.
        long pausedAt = 3L * f.Options.BufferSize;
        var file = f.Server.Serve("/m.mp4", 1024 * 1024).Then(ServerFault.PauseAfter(pausedAt, release.Task));
        string destination = f.Destination("m.mp4");

        long id = f.Request(f.Server.UrlFor("/m.mp4"), destination);
        await DownloadFixture.EventuallyAsync(() => f.Service.QueryDownloadedSize(id) == pausedAt, "the paused size");

        Assert.Equal(pausedAt, new FileInfo(destination + ".part").Length);
        // The bytes are collected in the .part file; nothing may appear under the final name while
        // the download is running.
        Assert.False(File.Exists(destination));
        Assert.StartsWith($"{id},2,", f.Service.QueryAllDownloadState(), StringComparison.Ordinal);
        release.SetResult();
        Assert.StartsWith("Type=Success", await f.Poster.ResultForAsync(id, Patience), StringComparison.Ordinal);
        Assert.Equal(file.Sha256(), DeterministicContent.Sha256OfFile(destination));
    }

    [Fact]
    public async Task Cancelling_a_running_download_stops_it_and_leaves_no_file()
    {
        await using var f = new DownloadFixture();
        // There is no release task, so the response stays open until the client closes it, which
        // the cancel has to bring about.
        f.Server.Serve("/m.mp4", 8 * 1024 * 1024).Then(ServerFault.PauseAfter(1024 * 1024));
        string destination = f.Destination("m.mp4");
        long id = f.Request(f.Server.UrlFor("/m.mp4"), destination);
        await DownloadFixture.EventuallyAsync(() => f.Service.QueryDownloadedSize(id) > 0, "the first bytes");

        f.Service.Cancel(id);
        await f.Service.WhenStoppedAsync(id).WaitAsync(Patience);

        Assert.False(File.Exists(destination + ".part"));
        Assert.False(File.Exists(destination));
        // A cancelled download is forgotten, not kept as failed: its id gives -1, the answer for
        // an unknown download, and its state line is gone.
        Assert.Equal(-1, f.Service.QueryDownloadedSize(id));
        Assert.Equal(string.Empty, f.Service.QueryAllDownloadState());
        Assert.Equal([$"Type=Canceled,RequestID={id}"], f.Poster.Texts);
    }

    /// <summary>
    /// 404 comes from a path that is not served, the others from a fault. That fault covers one
    /// request, so a retry after the 500 would receive the file and the test would see a success.
    /// </summary>
    [Theory]
    [InlineData(404)]
    [InlineData(403)]
    [InlineData(500)]
    public async Task An_http_error_is_reported_with_its_status_as_error_number(int status)
    {
        await using var f = new DownloadFixture();
        if (status != 404)
            f.Server.Serve("/m.mp4", 1000).Then(ServerFault.Status(status));
        string destination = f.Destination("m.mp4");

        long id = f.Request(f.Server.UrlFor("/m.mp4"), destination);

        Assert.Equal($"Type=Error,RequestID={id},ErrorNo={status}", await f.Poster.ResultForAsync(id, Patience));
        await f.Service.WhenStoppedAsync(id).WaitAsync(Patience);
        Assert.False(File.Exists(destination));
        Assert.False(File.Exists(destination + ".part"));
        Assert.StartsWith($"{id},16,", f.Service.QueryAllDownloadState(), StringComparison.Ordinal);
        // A failed download is still known, so its size is 0 and not the -1 of a forgotten one.
        Assert.Equal(0, f.Service.QueryDownloadedSize(id));
        Assert.DoesNotContain("Type=AllDownloaded", f.Poster.Texts);
    }

    [Fact]
    public async Task A_file_larger_than_the_free_space_fails_with_insufficient_space()
    {
        await using var f = new DownloadFixture();
        // Claims 2 to the power of 55 bytes, 32 PiB, which no test disk has free. The body has
        // just 1000 bytes, so the failure has to come from the declared length.
        f.Server.Serve("/m.mp4", 1000, declaredLength: 1L << 55);
        string destination = f.Destination("m.mp4");

        long id = f.Request(f.Server.UrlFor("/m.mp4"), destination);

        Assert.Equal($"Type=Error,RequestID={id},ErrorNo=1006", await f.Poster.ResultForAsync(id, Patience));
        await f.Service.WhenStoppedAsync(id).WaitAsync(Patience);
        Assert.False(File.Exists(destination + ".part"));
    }

    [Fact]
    public async Task A_destination_that_becomes_unwritable_fails_with_a_file_error()
    {
        await using var f = new DownloadFixture();
        var release = new TaskCompletionSource();
        f.Server.Serve("/m.mp4", 500_000).Then(ServerFault.PauseAfter(100_000, release.Task));
        string destination = f.Destination("m.mp4");
        long id = f.Request(f.Server.UrlFor("/m.mp4"), destination);
        await DownloadFixture.EventuallyAsync(() => f.Service.QueryDownloadedSize(id) > 0, "the first bytes");

        // A folder now stands where the finished file must go. It is not empty, so it cannot
        // simply be replaced. The transfer itself writes to .part, so the error appears when the
        // file is to be put in place.
        Directory.CreateDirectory(Path.Combine(destination, "in the way"));
        release.SetResult();

        Assert.Equal($"Type=Error,RequestID={id},ErrorNo=1001", await f.Poster.ResultForAsync(id, Patience));
        await f.Service.WhenStoppedAsync(id).WaitAsync(Patience);
        Assert.False(File.Exists(destination + ".part"));
        // The failure's clean-up must remove the partial file but leave what it found at the
        // destination.
        Assert.True(Directory.Exists(Path.Combine(destination, "in the way")));
    }

    [Fact]
    public async Task Results_are_held_until_result_messages_are_enabled()
    {
        await using var f = new DownloadFixture(enableMessages: false);
        f.Server.Serve("/m.mp4", 300_000);
        long id = f.Request(f.Server.UrlFor("/m.mp4"), f.Destination("m.mp4"));

        await f.Service.WhenStoppedAsync(id).WaitAsync(Patience);
        // Holding messages back affects the poster alone; the size can already be queried in full.
        Assert.Equal(300_000, f.Service.QueryDownloadedSize(id));
        Assert.Empty(f.Poster.Texts);

        f.Service.ResultMessagesEnabled = true;
        // Setting the property posts the held messages in their order before it returns, so no
        // wait is needed.
        Assert.Equal([$"Type=Success,RequestID={id}", "Type=AllDownloaded"], f.Poster.Texts);
    }

    /// <summary>
    /// The download requested first is paused and ends last, so the event can be tied to the end of
    /// the last running download and not to the order of the requests.
    /// </summary>
    [Fact]
    public async Task All_downloads_finished_is_raised_once_when_the_last_running_download_ends()
    {
        await using var f = new DownloadFixture();
        var release = new TaskCompletionSource();
        f.Server.Serve("/a.mp4", 200_000);
        f.Server.Serve("/b.mp4", 400_000).Then(ServerFault.PauseAfter(100_000, release.Task));
        int raised = 0;
        // Runs the rest of the test on another thread, so that it does not continue inside the
        // service's call of the event handler.
        var finished = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        f.Service.AllDownloadsFinished += () =>
        {
            Interlocked.Increment(ref raised);
            finished.TrySetResult();
        };

        long b = f.Request(f.Server.UrlFor("/b.mp4"), f.Destination("b.mp4", card: true));
        long a = f.Request(f.Server.UrlFor("/a.mp4"), f.Destination("a.mp4"));
        await f.Poster.ResultForAsync(a, Patience);
        Assert.DoesNotContain("Type=AllDownloaded", f.Poster.Texts);
        Assert.Equal(0, Volatile.Read(ref raised));

        release.SetResult();
        await finished.Task.WaitAsync(Patience);
        // The results stand in the order in which the downloads ended, a before b, although b has
        // the lower id. The closing message must already be posted when the event is raised.
        Assert.Equal([$"Type=Success,RequestID={a}", $"Type=Success,RequestID={b}", "Type=AllDownloaded"], f.Poster.Texts);
        Assert.Equal(1, Volatile.Read(ref raised));
        Assert.True(File.Exists(f.Destination("b.mp4", card: true)));
    }

    [Fact]
    public async Task A_movie_downloaded_again_and_then_deleted_is_forgotten_with_every_download_that_wrote_it()
    {
        await using var f = new DownloadFixture();
        f.Server.Serve("/m.mp4", 100_000);
        string url = f.Server.UrlFor("/m.mp4");
        string destination = Path.GetFullPath(f.Destination("m.mp4"));
        long first = f.Request(url, destination);
        // The first download must have ended before the second is requested, because a destination
        // that is still being written is refused.
        await f.Poster.ResultForAsync(first, Patience);
        long again = f.Request(url, destination);
        await f.Poster.ResultForAsync(again, Patience);
        File.Delete(destination);

        // Returns the id of the latest download to this path, while a Deleted message goes out for
        // both, the older first. The test deletes the file itself beforehand.
        Assert.Equal(again, f.Service.ForgetDeletedFile(destination));

        Assert.Equal([$"Type=Deleted,RequestID={first}", $"Type=Deleted,RequestID={again}"], f.Poster.Texts.Where(t => t.StartsWith("Type=Deleted", StringComparison.Ordinal)));
        Assert.Equal(string.Empty, f.Service.QueryAllDownloadState());
        // With the entries gone, the same call finds nothing and gives -1.
        Assert.Equal(-1, f.Service.ForgetDeletedFile(destination));
    }

    /// <summary>
    /// The paused response keeps the first download running, so its destination is taken when the
    /// second request comes.
    /// </summary>
    [Fact]
    public async Task A_second_download_to_the_destination_of_a_running_one_is_refused()
    {
        await using var f = new DownloadFixture();
        f.Server.Serve("/m.mp4", 1024 * 1024).Then(ServerFault.PauseAfter(100_000));
        string destination = f.Destination("m.mp4");
        long first = f.Request(f.Server.UrlFor("/m.mp4"), destination);

        Assert.Equal(MovieDownloadService.Refused, f.Request(f.Server.UrlFor("/m.mp4"), destination));
        Assert.True(first > 0);
        // The response has no release task, so the first download is cancelled and awaited here to
        // end it before the fixture is disposed.
        f.Service.Cancel(first);
        await f.Service.WhenStoppedAsync(first).WaitAsync(Patience);
    }
}
