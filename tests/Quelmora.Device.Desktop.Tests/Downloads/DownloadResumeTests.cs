/*
 * Runs downloads against a loopback server that fails in planned ways, and checks how the service
 * resumes, starts over or gives up. Then queues one fault for each coming request, in order; once
 * they are used up, the server answers normally. Each test waits for the posted result, then
 * compares the file with the served content and the recorded Range and If-Range headers with the
 * expected ones. Tests that look for leftovers after an error mostly wait for WhenStoppedAsync
 * first.
 */
using System.Globalization;
using Quelmora.Testing.Net;

namespace Quelmora.Device.Desktop.Tests.Downloads;

public sealed class DownloadResumeTests
{
    private static readonly TimeSpan Patience = DownloadFixture.Patience;
    /// <summary>
    /// A whole second, because HTTP dates carry no fractions.
    /// </summary>
    private static readonly DateTimeOffset FirstDate = new(2024, 5, 1, 12, 0, 0, TimeSpan.Zero);

    [Theory]
    [InlineData(11)]
    [InlineData(12)]
    [InlineData(13)]
    public async Task Connections_dropped_at_random_offsets_resume_and_end_byte_identical(int seed)
    {
        await using var f = new DownloadFixture();
        const long length = 16L * 1024 * 1024;
        var random = new Random(seed);
        // Each cut lies below half the length, so both together still fall inside the file and the
        // second fault is sure to strike.
        long firstCut = random.NextInt64(1, length / 2);
        long secondCut = random.NextInt64(1, length / 2);
        var file = f.Server.Serve("/m.mp4", length, seed).Then(ServerFault.CloseAfter(firstCut), ServerFault.CloseAfter(secondCut));
        string destination = f.Destination("m.mp4");

        long id = f.Request(f.Server.UrlFor("/m.mp4"), destination);

        Assert.Equal($"Type=Success,RequestID={id}", await f.Poster.ResultForAsync(id, Patience));
        Assert.Equal(file.Sha256(), DeterministicContent.Sha256OfFile(destination));
        var requests = f.Server.Requests;
        Assert.Equal(3, requests.Count);
        // A cut counts the bytes of its own answer, so the offsets add up: cuts at 3,000,000 and
        // 5,000,000 bytes give resumes from 3,000,000 and then 8,000,000.
        Assert.Equal([null, $"bytes={firstCut}-", $"bytes={firstCut + secondCut}-"], requests.Select(r => r.Range));
        Assert.Equal([null, "\"v1\"", "\"v1\""], requests.Select(r => r.IfRange));
    }

    [Fact]
    public async Task A_stalled_transfer_is_dropped_and_resumed()
    {
        // The server goes quiet after 500,000 bytes, so it is the stall timeout that must end the
        // transfer. It is shortened from the fixture's 2 seconds to keep the test quick.
        await using var f = new DownloadFixture(o => o with { StallTimeout = TimeSpan.FromMilliseconds(300) });
        var file = f.Server.Serve("/m.mp4", 2 * 1024 * 1024).Then(ServerFault.PauseAfter(500_000));
        string destination = f.Destination("m.mp4");

        long id = f.Request(f.Server.UrlFor("/m.mp4"), destination);

        Assert.Equal($"Type=Success,RequestID={id}", await f.Poster.ResultForAsync(id, Patience));
        Assert.Equal(file.Sha256(), DeterministicContent.Sha256OfFile(destination));
        Assert.Equal("bytes=500000-", f.Server.Requests[1].Range);
    }

    [Fact]
    public async Task A_server_that_answers_a_range_with_the_whole_file_restarts_from_zero()
    {
        await using var f = new DownloadFixture();
        // The second request asks for the rest but gets the whole file.
        var file = f.Server.Serve("/m.mp4", 3 * 1024 * 1024).Then(ServerFault.CloseAfter(1_000_000), ServerFault.IgnoreRange);
        string destination = f.Destination("m.mp4");

        long id = f.Request(f.Server.UrlFor("/m.mp4"), destination);

        Assert.Equal($"Type=Success,RequestID={id}", await f.Poster.ResultForAsync(id, Patience));
        Assert.Equal(file.Sha256(), DeterministicContent.Sha256OfFile(destination));
        Assert.Equal("bytes=1000000-", f.Server.Requests[1].Range);
        // Appending the full answer to the first part would give 1,000,000 + 3,145,728 bytes, so
        // the length must match the served file alone.
        Assert.Equal(file.Length, new FileInfo(destination).Length);
    }

    [Fact]
    public async Task A_body_that_always_ends_short_is_an_error_and_never_a_success()
    {
        await using var f = new DownloadFixture();
        // The server promises 100 bytes more than it sends. Every resume asks from 1,000,000 and
        // gains nothing, so the retries run out.
        f.Server.Serve("/m.mp4", 1_000_000, declaredLength: 1_000_100);
        string destination = f.Destination("m.mp4");

        long id = f.Request(f.Server.UrlFor("/m.mp4"), destination);

        Assert.Equal($"Type=Error,RequestID={id},ErrorNo=1010", await f.Poster.ResultForAsync(id, Patience));
        // The files are checked only after the download has stopped, not as soon as its message
        // arrives.
        await f.Service.WhenStoppedAsync(id).WaitAsync(Patience);
        Assert.DoesNotContain(f.Poster.Texts, t => t.StartsWith("Type=Success", StringComparison.Ordinal));
        Assert.False(File.Exists(destination));
        Assert.False(File.Exists(destination + ".part"));
        Assert.All(f.Server.Requests.Skip(1), r => Assert.Equal("bytes=1000000-", r.Range));
        // The first request is not a retry: with MaxRetries at 3, the server sees 4 requests.
        Assert.Equal(f.Options.MaxRetries + 1, f.Server.Requests.Count);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public async Task A_partial_answer_for_another_range_or_another_length_is_an_error_and_not_appended(bool wrongTotal)
    {
        await using var f = new DownloadFixture();
        // The first answer leaves 1,000,000 bytes on disk, and the second carries a Content-Range
        // that does not fit them.
        f.Server.Serve("/m.mp4", 2_000_000).Then(ServerFault.CloseAfter(1_000_000), wrongTotal ? ServerFault.WrongTotal : ServerFault.WrongContentRange);
        string destination = f.Destination("m.mp4");

        long id = f.Request(f.Server.UrlFor("/m.mp4"), destination);

        Assert.Equal($"Type=Error,RequestID={id},ErrorNo=1004", await f.Poster.ResultForAsync(id, Patience));
        await f.Service.WhenStoppedAsync(id).WaitAsync(Patience);
        Assert.Equal("bytes=1000000-", f.Server.Requests[1].Range);
        // Just two requests: a range that does not fit ends the download at once, unlike a short
        // body, which is retried.
        Assert.Equal(2, f.Server.Requests.Count);
        Assert.False(File.Exists(destination));
        Assert.False(File.Exists(destination + ".part"));
    }

    /// <summary>
    /// A resume needs a validator for If-Range: a strong ETag, or else the Last-Modified date. A
    /// weak ETag, marked W/, does not count, so it resumes only when a date is there as well. With
    /// neither, the second request asks for the whole file.
    /// </summary>
    [Theory]
    [InlineData("\"v1\"", false, true, true)]
    [InlineData("\"v1\"", false, false, true)]
    [InlineData(null, true, true, true)]
    [InlineData(null, true, false, true)]
    [InlineData(null, false, true, false)]
    [InlineData(null, false, false, false)]
    [InlineData("W/\"v1\"", false, true, false)]
    [InlineData("W/\"v1\"", true, false, true)]
    public async Task A_resume_asks_only_for_the_same_version_and_otherwise_starts_over(string? etag, bool dated, bool changed, bool resumes)
    {
        await using var f = new DownloadFixture();
        const long cut = 1_000_000;
        DateTimeOffset? date = dated ? FirstDate : null;
        var file = f.Server.Serve("/m.mp4", 2_000_000, seed: 1, etag: etag, lastModified: date);
        // The callback belongs to the fault that cuts the first answer, so the second request
        // already meets the new version. The new content has seed 2, with "v2" in the tag and a
        // date one hour later, where these exist.
        file.Then(ServerFault.CloseAfter(cut, changed
            ? () => file.ChangeVersion(2, etag?.Replace("v1", "v2", StringComparison.Ordinal), date?.AddHours(1))
            : null));
        string destination = f.Destination("m.mp4");

        long id = f.Request(f.Server.UrlFor("/m.mp4"), destination);

        Assert.Equal($"Type=Success,RequestID={id}", await f.Poster.ResultForAsync(id, Patience));
        // Bytes of both versions joined together would match neither checksum.
        Assert.Equal(DeterministicContent.Sha256(changed ? 2 : 1, file.Length), DeterministicContent.Sha256OfFile(destination));
        var resume = f.Server.Requests[1];
        // The pattern matches a tag that begins with a quote, so null and W/ tags fall through to
        // the date.
        string? validator = etag is ['"', ..] ? etag : date?.ToString("R", CultureInfo.InvariantCulture);
        Assert.Equal(resumes ? ($"bytes={cut}-", validator) : (null, null), (resume.Range, resume.IfRange));
        Assert.Null(resume.IfMatch);
        Assert.Equal(2, f.Server.Requests.Count);
    }

    [Fact]
    public async Task A_server_that_ends_its_file_before_the_declared_length_and_refuses_the_resume_ends_with_an_error()
    {
        // The restart from zero brings back the same bytes each time: that is no progress, so the retries run out.
        await using var f = new DownloadFixture();
        // The file really ends at 300,000 bytes although 301,000 are declared. Ranges are judged
        // by the true length, so a resume from 300,000 starts past the end and is refused.
        f.Server.Serve("/m.mp4", 300_000, declaredLength: 301_000, rangesByTrueLength: true);
        string destination = f.Destination("m.mp4");

        long id = f.Request(f.Server.UrlFor("/m.mp4"), destination);

        Assert.Equal($"Type=Error,RequestID={id},ErrorNo=1008", await f.Poster.ResultForAsync(id, Patience));
        await f.Service.WhenStoppedAsync(id).WaitAsync(Patience);
        Assert.Equal(f.Options.MaxRetries + 1, f.Server.Requests.Count);
        // Full requests and refused resumes repeat until the retries are used up, so the 4
        // requests hold only two different Range values.
        Assert.Equal([null, "bytes=300000-"], f.Server.Requests.Select(r => r.Range).Distinct());
        Assert.False(File.Exists(destination));
        Assert.False(File.Exists(destination + ".part"));
    }

    [Theory]
    [InlineData(503)]
    [InlineData(429)]
    public async Task A_busy_server_is_asked_again_after_its_retry_after(int status)
    {
        await using var f = new DownloadFixture();
        // The first busy answer names a wait of zero seconds and the second names none, so the
        // service must use its own delay. Two failures stay within the 3 retries, and the third
        // request succeeds.
        var file = f.Server.Serve("/m.mp4", 100_000).Then(ServerFault.Status(status, retryAfterSeconds: 0), ServerFault.Status(status));
        string destination = f.Destination("m.mp4");

        long id = f.Request(f.Server.UrlFor("/m.mp4"), destination);

        Assert.Equal($"Type=Success,RequestID={id}", await f.Poster.ResultForAsync(id, Patience));
        Assert.Equal(3, f.Server.Requests.Count);
        Assert.Equal(file.Sha256(), DeterministicContent.Sha256OfFile(destination));
    }

    [Fact]
    public async Task A_server_that_stays_busy_is_reported_with_its_status()
    {
        await using var f = new DownloadFixture();
        // Ten busy answers are more than the 4 requests the service may make, so it never reaches
        // a good one.
        f.Server.Serve("/m.mp4", 100_000).Then([.. Enumerable.Repeat(ServerFault.Status(503), 10)]);

        long id = f.Request(f.Server.UrlFor("/m.mp4"), f.Destination("m.mp4"));

        Assert.Equal($"Type=Error,RequestID={id},ErrorNo=503", await f.Poster.ResultForAsync(id, Patience));
        Assert.Equal(f.Options.MaxRetries + 1, f.Server.Requests.Count);
    }

    [Fact]
    public async Task An_unreachable_server_ends_with_too_many_retries()
    {
        await using var f = new DownloadFixture();
        int closedPort;
        // Port 0 lets the system pick a free port. The listener is closed before the request is
        // made, so nothing answers there.
        using (var probe = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0))
        {
            probe.Start();
            closedPort = ((System.Net.IPEndPoint)probe.LocalEndpoint).Port;
        }

        long id = f.Request($"http://127.0.0.1:{closedPort}/m.mp4", f.Destination("m.mp4"));

        Assert.Equal($"Type=Error,RequestID={id},ErrorNo=1010", await f.Poster.ResultForAsync(id, Patience));
        // No byte ever arrived, and no part file may stay behind either.
        Assert.False(File.Exists(f.Destination("m.mp4") + ".part"));
    }
}
