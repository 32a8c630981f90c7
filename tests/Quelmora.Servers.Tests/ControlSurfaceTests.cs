/*
 * Drives the servers through their HTTP control paths instead of the Control object. The store and
 * the member site answer these paths over the same state, so a fault added at one is listed and
 * reset at the other, and a report received by the member site is read at the store. Each test
 * starts its own servers, because faults, reports and the seed are changed here. Within a test the
 * order of the requests is part of what is checked.
 */
using System.Net;
using System.Text;
using System.Text.Json;
using Quelmora.Servers.Seed;
using Quelmora.Servers.Tests.Support;

namespace Quelmora.Servers.Tests;

public sealed class ControlSurfaceTests
{
    [Fact]
    public async Task The_control_surface_is_absent_unless_enabled()
    {
        // The surface has to be switched off here, since the servers that the other tests start
        // have it on.
        await using var s = await TestServers.StartAsync(configure: o => o with { EnableControl = false });

        using var store = await s.Store.GetAsync("/_control/reports");
        using var member = await s.Member.GetAsync("/_control/faults");

        Assert.Equal(HttpStatusCode.NotFound, store.StatusCode);
        Assert.Equal(HttpStatusCode.NotFound, member.StatusCode);
    }

    [Fact]
    public async Task Faults_are_set_listed_and_reset_over_http()
    {
        await using var s = await TestServers.StartAsync();

        // The rule is posted to the store, listed and deleted through the member site, and then
        // tried again at the store: 503 while it stands, 200 after the reset.
        using var added = await s.Store.PostAsync("/_control/faults", Json("{\"path\":\"/orbisk201/ping.txt\",\"statusCode\":503,\"server\":\"store\"}"));
        using var faulted = await s.Store.GetAsync("/orbisk201/ping.txt");
        using var list = JsonDocument.Parse(await s.Member.GetStringAsync("/_control/faults"));
        using var reset = await s.Member.DeleteAsync("/_control/faults");
        using var healthy = await s.Store.GetAsync("/orbisk201/ping.txt");

        Assert.Equal(HttpStatusCode.Created, added.StatusCode);
        Assert.Equal(HttpStatusCode.ServiceUnavailable, faulted.StatusCode);
        // A list entry wraps the rule in an object of its own, so the status is read one level
        // down, under "rule".
        Assert.Equal(503, list.RootElement[0].GetProperty("rule").GetProperty("statusCode").GetInt32());
        Assert.Equal(HttpStatusCode.NoContent, reset.StatusCode);
        Assert.Equal(HttpStatusCode.OK, healthy.StatusCode);
    }

    [Fact]
    public async Task Received_reports_are_read_and_cleared_over_http()
    {
        await using var s = await TestServers.StartAsync();
        using var _ = await s.Member.PostAsync("/quelmoralibraryapp/moviedownload", TestServers.Form(("aid", "100"), ("name", "a.mp4"), ("size", "10"), ("p", "1")));

        // The report has to be read before the DELETE that follows, and the last GET then proves
        // that the list was emptied. The kind in the query is the lower-case form of the enum
        // name.
        using var doc = JsonDocument.Parse(await s.Store.GetStringAsync("/_control/reports?kind=moviedownload"));
        using var cleared = await s.Store.DeleteAsync("/_control/reports");
        using var empty = JsonDocument.Parse(await s.Store.GetStringAsync("/_control/reports"));

        var report = doc.RootElement.GetProperty("reports")[0];
        Assert.Equal("moviedownload", report.GetProperty("kind").GetString());
        Assert.Equal("POST", report.GetProperty("method").GetString());
        Assert.Equal("a.mp4", report.GetProperty("fields").GetProperty("name").GetString());
        Assert.Equal("1", report.GetProperty("fields").GetProperty("p").GetString());
        Assert.Equal(0, empty.RootElement.GetProperty("reports").GetArrayLength());
    }

    [Fact]
    public async Task Changes_need_json_and_requests_must_name_a_loopback_host()
    {
        await using var s = await TestServers.StartAsync();

        using var form = await s.Store.PostAsync("/_control/faults", new StringContent("path=/x&statusCode=500", Encoding.UTF8, "application/x-www-form-urlencoded"));
        using var request = new HttpRequestMessage(HttpMethod.Get, "/_control/reports");
        // Only the Host header changes; the connection still goes to the loopback address of the
        // client. The server therefore has to judge the name in the request, not where it came
        // from, to answer 403.
        request.Headers.Host = "attacker.example";
        using var rebound = await s.Store.SendAsync(request);
        using var bad = await s.Store.PostAsync("/_control/faults", Json("{\"path\":\"/x\",\"statusCode\":42}"));

        Assert.Equal(HttpStatusCode.UnsupportedMediaType, form.StatusCode);
        Assert.Equal(HttpStatusCode.Forbidden, rebound.StatusCode);
        Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);
        // Neither the form post (415) nor the rule with status 42 (400) may leave a rule behind.
        Assert.Empty(s.Servers.Control.Faults);
    }

    [Fact]
    public async Task A_seed_is_replaced_over_http_and_a_bad_one_is_refused()
    {
        await using var s = await TestServers.StartAsync();
        // The usual test seed makes ping.txt answer 0, so reading 7 later proves that the running
        // store took over the new seed without a restart.
        string seed = SeedLoader.ToJson(TestSeed.Create() with { Store = new SeedStore { Ping = 7, ListIndex = 2 } });

        // The bad seed goes first, so the good one also shows that a refusal does not block a
        // later replacement.
        using var bad = await s.Member.PutAsync("/_control/seed", Json("{\"members\":[{\"id\":\"x\"}]}"));
        using var replaced = await s.Member.PutAsync("/_control/seed", Json(seed));
        using var expire = await s.Member.PostAsync("/_control/sessions/expire", Json("{}"));

        Assert.Equal(HttpStatusCode.BadRequest, bad.StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, replaced.StatusCode);
        Assert.Equal(HttpStatusCode.NoContent, expire.StatusCode);
        Assert.Equal("7", await s.Store.GetStringAsync("/orbisk201/ping.txt"));
        Assert.Equal(7, s.Servers.Seed.Store.Ping);
    }

    private static StringContent Json(string text) => new(text, Encoding.UTF8, "application/json");
}
