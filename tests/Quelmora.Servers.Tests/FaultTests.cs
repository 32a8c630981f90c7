/*
 * Adds fault rules to running servers and checks what a client sees: late or stalled replies, cut
 * connections, error statuses and damaged or replaced bodies. A rule is added through Control,
 * then a request to a matching path meets it; rules can also be limited to one server or to a
 * number of requests. The servers come from a class fixture and are shared by the tests, so
 * Dispose clears the rules after each one.
 */
using System.Net;
using System.Text.Json;
using Quelmora.Servers.Control;
using Quelmora.Servers.Tests.Support;

namespace Quelmora.Servers.Tests;

/// <summary>
/// xUnit runs the tests of one class one after another, and that is what lets them share a single
/// rule list. Tests using this fixture object in parallel would meet each other's faults.
/// </summary>
public sealed class FaultTests(ServersFixture fixture) : IClassFixture<ServersFixture>, IDisposable
{
    private const string Movie = "/KVRT/" + TestSeed.SmallMovie;
    private const string Index = "/KVRT/movielist_idx.json";

    private TestServers S => fixture.Servers;

    private ServerControl Control => S.Servers.Control;

    /// <summary>
    /// xUnit builds a new instance for each test case and disposes it afterwards, even when the
    /// case failed, while the fixture's servers live on.
    /// </summary>
    public void Dispose() => Control.ResetFaults();

    [Fact]
    public async Task A_delay_holds_the_reply_back()
    {
        // The delay of 30 seconds is far beyond the 300 ms timeout of the client, so the first
        // request can only end by timing out.
        Control.AddFault(new FaultRule { Path = Index, DelayMilliseconds = 30_000 });
        using var impatient = new HttpClient { BaseAddress = S.Servers.StoreBaseUrl, Timeout = TimeSpan.FromMilliseconds(300) };

        await Assert.ThrowsAnyAsync<TaskCanceledException>(() => impatient.GetAsync(Index));
        // The same client with the same short timeout succeeds after the reset, so the delay came
        // from the rule and not from a slow server.
        Control.ResetFaults();
        using var reply = await impatient.GetAsync(Index);

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
    }

    [Fact]
    public async Task A_stall_sends_the_first_bytes_then_nothing()
    {
        Control.AddFault(new FaultRule { Path = Movie, StallAfterBytes = 1000, StallMilliseconds = 60_000 });
        // The call returns once the headers are in. Waiting for the whole body, as is the default,
        // would sit through the 60 second stall.
        using var reply = await S.Store.GetAsync(Movie, HttpCompletionOption.ResponseHeadersRead);
        await using var body = await reply.Content.ReadAsStreamAsync();

        byte[] first = new byte[1000];
        await body.ReadExactlyAsync(first);
        using var wait = new CancellationTokenSource(TimeSpan.FromMilliseconds(300));

        // The 1000 bytes before the stall are already consumed, so asking for a single further
        // byte must run into the 300 ms cancellation.
        await Assert.ThrowsAnyAsync<OperationCanceledException>(async () => await body.ReadAtLeastAsync(new byte[1], 1, cancellationToken: wait.Token));
        // The announced length is still that of the full movie, although only part of the body has
        // arrived.
        Assert.Equal(TestSeed.SmallSize, reply.Content.Headers.ContentLength);
    }

    [Fact]
    public async Task After_a_short_stall_the_rest_of_the_body_follows_intact()
    {
        // The reference copy is fetched before the rule exists; afterwards it would pass through
        // the stall as well.
        byte[] expected = await S.Store.GetByteArrayAsync(Movie);
        Control.AddFault(new FaultRule { Path = Movie, StallAfterBytes = 70_000, StallMilliseconds = 200 });

        byte[] stalled = await S.Store.GetByteArrayAsync(Movie);

        Assert.Equal(expected, stalled);
    }

    [Fact]
    public async Task A_drop_cuts_the_connection_at_the_offset()
    {
        Control.AddFault(new FaultRule { Path = Movie, DropAfterBytes = 5000 });
        using var reply = await S.Store.GetAsync(Movie, HttpCompletionOption.ResponseHeadersRead);
        await using var body = await reply.Content.ReadAsStreamAsync();
        var received = new MemoryStream();

        // The copy writes what it has read before the failure reaches it, so the stream holds
        // exactly the 5000 bytes sent ahead of the cut.
        await Assert.ThrowsAnyAsync<IOException>(() => body.CopyToAsync(received));
        Assert.Equal(5000, received.Length);
    }

    [Fact]
    public async Task A_drop_on_the_member_site_fails_the_request()
    {
        Control.AddFault(new FaultRule { Path = "/quelmoralibraryapp/news.json", DropAfterBytes = 10 });

        // GetStringAsync buffers the body itself and reports a cut as HttpRequestException, unlike
        // the IOException seen when the stream is read directly.
        await Assert.ThrowsAnyAsync<HttpRequestException>(() => S.Member.GetStringAsync("/quelmoralibraryapp/news.json"));
    }

    [Theory]
    [InlineData("/orbisk201/ping.txt", 503)]
    [InlineData(Movie, 500)]
    [InlineData("/quelmoralibraryapp/get.json", 404)]
    public async Task A_status_fault_answers_with_that_status(string path, int status)
    {
        Control.AddFault(new FaultRule { Path = path, StatusCode = status });
        // The path decides the client: those starting with /quelmora belong to the member site,
        // the others to the store.
        var client = path.StartsWith("/quelmora", StringComparison.Ordinal) ? S.Member : S.Store;

        using var reply = await client.GetAsync(path);

        Assert.Equal(status, (int)reply.StatusCode);
    }

    [Fact]
    public async Task Truncation_sends_half_the_document_as_unreadable_json()
    {
        int full = (await S.Store.GetByteArrayAsync(Index)).Length;
        Control.AddFault(new FaultRule { Path = Index, Corruption = FaultCorruption.Truncate });

        using var reply = await S.Store.GetAsync(Index);
        byte[] body = await reply.Content.ReadAsByteArrayAsync();

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        // Integer division rounds down, so a document of 1001 bytes would be sent as 500. The body
        // is read without an error, so the reply is complete as HTTP and broken only as JSON.
        Assert.Equal(full / 2, body.Length);
        Assert.ThrowsAny<JsonException>(() => JsonDocument.Parse(body));
    }

    [Fact]
    public async Task Wrong_types_write_whole_numbers_with_a_fraction()
    {
        Control.AddFault(new FaultRule { Path = "/quelmoralibraryapp/get.json", Corruption = FaultCorruption.WrongTypes });

        // A login with code 3 is used because its reply holds both a number at the top and numbers
        // inside the card list.
        using var doc = await MemberLoginTests.PostAsync(S, "/quelmoralibraryapp/get.json", ("id", "cards"), ("p", TestSeed.Password));

        Assert.Equal("OK", doc.RootElement.GetProperty("status").GetString());
        // The raw text is compared because 3 and 3.0 are equal as numbers; the added fraction is
        // also what makes TryGetInt64 fail below, while text values stay as they were.
        Assert.Equal("3.0", doc.RootElement.GetProperty("rslt").GetRawText());
        Assert.False(doc.RootElement.GetProperty("user")[0].GetProperty("id").TryGetInt64(out _));
        Assert.Equal("ソラ", doc.RootElement.GetProperty("user")[0].GetProperty("name").GetString());
    }

    [Fact]
    public async Task A_replaced_body_is_sent_as_given()
    {
        const string body = "{\"status\":\"OK\",\"rslt\":\"3\"}";
        Control.AddFault(new FaultRule { Path = "/quelmoralibraryapp/*", Body = body });

        string reply = await S.Member.GetStringAsync("/quelmoralibraryapp/get.json?id=cards&p=x");

        Assert.Equal(body, reply);
    }

    [Fact]
    public async Task A_counted_fault_retires_after_that_many_requests()
    {
        Control.AddFault(new FaultRule { Path = "/orbisk201/ping.txt", StatusCode = 503, Count = 2 });

        var statuses = new List<int>();
        for (int i = 0; i < 3; i++)
        {
            using var reply = await S.Store.GetAsync("/orbisk201/ping.txt");
            statuses.Add((int)reply.StatusCode);
        }

        // With a count of 2, requests one and two use the rule up and the third is served
        // normally; the spent rule also leaves the list.
        Assert.Equal([503, 503, 200], statuses);
        Assert.Empty(Control.Faults);
    }

    [Fact]
    public async Task A_fault_for_one_server_leaves_the_other_alone_and_reset_clears_it()
    {
        // The path matches everything, so the Server setting alone keeps the member site out of
        // reach of the rule.
        Control.AddFault(new FaultRule { Path = "*", Server = ServerKind.Store, StatusCode = 502 });

        using var store = await S.Store.GetAsync("/orbisk201/ping.txt");
        using var member = await S.Member.GetAsync("/quelmoralibraryapp/news.json");
        Control.ResetFaults();
        using var after = await S.Store.GetAsync("/orbisk201/ping.txt");

        Assert.Equal(502, (int)store.StatusCode);
        Assert.Equal(200, (int)member.StatusCode);
        Assert.Equal(200, (int)after.StatusCode);
    }

    /// <summary>
    /// Refused are an empty path, a path on the control surface, and statuses just outside 100 to
    /// 599. The exception comes from AddFault itself, before any request is made.
    /// </summary>
    [Theory]
    [InlineData("", 500)]
    [InlineData("/_control/reports", 500)]
    [InlineData("/x", 99)]
    [InlineData("/x", 600)]
    public void Unusable_rules_are_refused(string path, int status)
    {
        Assert.Throws<ArgumentException>(() => Control.AddFault(new FaultRule { Path = path, StatusCode = status }));
    }
}
