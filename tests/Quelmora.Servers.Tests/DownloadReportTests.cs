/*
 * Sends movie download reports to the member site and checks both the answer and what the control
 * surface recorded. A report passes through the HTTP endpoint into Servers.Control, where
 * ReportsOf returns the kept ones oldest first and WaitForReportAsync completes on a matching one.
 * Malformed reports are recorded too, with Result -1. Each test starts its own servers, so counts
 * begin at zero.
 */
using System.Text.Json;
using Quelmora.Servers.Control;
using Quelmora.Servers.Tests.Support;

namespace Quelmora.Servers.Tests;

public sealed class DownloadReportTests
{
    private const string Report = "/quelmoralibraryapp/moviedownload";

    [Fact]
    public async Task A_forced_post_report_is_recorded_with_its_fields_in_order_and_answered_ok()
    {
        await using var s = await TestServers.StartAsync();
        using var body = new StringContent("aid=100&name=QW_100_001.mp4&size=300000&p=0", System.Text.Encoding.UTF8, "application/x-www-form-urlencoded");
        // StringContent adds a charset to the header. Removing it leaves the bare media type,
        // which the recorded ContentType is compared with below.
        body.Headers.ContentType!.CharSet = null;

        using var reply = await s.Member.PostAsync(Report, body);
        using var doc = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());

        Assert.Equal("OK", doc.RootElement.GetProperty("status").GetString());
        Assert.True(doc.RootElement.GetProperty("rslt").TryGetInt32(out _));
        var r = Assert.Single(s.Servers.Control.ReportsOf(ReportKind.MovieDownload));
        Assert.Equal("POST", r.Method);
        Assert.Equal("application/x-www-form-urlencoded", r.ContentType);
        // Compares the fields as a sequence, so their order in the body counts as well as their
        // values.
        Assert.Equal([new("aid", "100"), new("name", "QW_100_001.mp4"), new("size", "300000"), new KeyValuePair<string, string>("p", "0")], r.Fields);
        // Exact equality is possible because the servers run on the fixed test clock.
        Assert.Equal(TestServers.Now, r.ReceivedAt);
    }

    [Fact]
    public async Task Every_report_is_kept_including_repeats_and_get_queries()
    {
        await using var s = await TestServers.StartAsync();

        for (int p = 0; p <= 2; p++)
        {
            using var form = TestServers.Form(("aid", "100"), ("name", "名前 & more.mp4"), ("size", "5"), ("p", p.ToString(System.Globalization.CultureInfo.InvariantCulture)));
            using var _ = await s.Member.PostAsync(Report, form);
        }

        using var viaGet = await s.Member.GetAsync(Report + "?aid=100&name=x.mp4&size=5&p=2");

        var reports = s.Servers.Control.ReportsOf(ReportKind.MovieDownload);
        // Three posts and one query make four entries. The repeated 2 has to appear twice, so
        // equal reports are not merged.
        Assert.Equal(["0", "1", "2", "2"], reports.Select(r => r.Field("p")));
        // The name holds Japanese characters, spaces and an ampersand, so it survives only if the
        // form is decoded correctly.
        Assert.Equal("名前 & more.mp4", reports[0].Field("name"));
        Assert.Equal("GET", reports[3].Method);
    }

    [Theory]
    [InlineData("aid=100&name=x.mp4&size=5&p=3")]
    [InlineData("aid=100&name=x.mp4&size=-1&p=0")]
    [InlineData("aid=abc&name=x.mp4&size=5&p=0")]
    [InlineData("aid=100&size=5&p=0")]
    [InlineData("aid=4294967296&name=x.mp4&size=5&p=0")]
    public async Task A_malformed_report_is_recorded_and_answered_not_ok(string body)
    {
        await using var s = await TestServers.StartAsync();
        using var content = new StringContent(body, System.Text.Encoding.UTF8, "application/x-www-form-urlencoded");

        using var reply = await s.Member.PostAsync(Report, content);
        using var doc = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());

        Assert.Equal("NG", doc.RootElement.GetProperty("status").GetString());
        // Each case breaks one field: p beyond 2, a negative size, an aid that is no number, a
        // missing name, and an aid of 4294967296, one more than an unsigned 32-bit integer holds.
        Assert.Equal(-1, Assert.Single(s.Servers.Control.ReportsOf(ReportKind.MovieDownload)).Result);
    }

    [Fact]
    public async Task Waiting_for_a_report_completes_when_it_arrives()
    {
        await using var s = await TestServers.StartAsync();
        using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(20));
        // Starts waiting before anything is sent. The token ends the wait after 20 seconds, so a
        // lost report fails the test instead of hanging it.
        var waiting = s.Servers.Control.WaitForReportAsync(r => r.Kind == ReportKind.MovieDownload && r.Field("p") == "2", timeout.Token);

        using var first = await s.Member.GetAsync(Report + "?aid=1&name=a.mp4&size=1&p=0");
        // The first report has p=0 and does not match the condition, so the wait must still be
        // open after its reply.
        Assert.False(waiting.IsCompleted);
        using var second = await s.Member.GetAsync(Report + "?aid=1&name=a.mp4&size=1&p=2");

        Assert.Equal("2", (await waiting).Field("p"));
    }

    // A long run of large malformed reports keeps only the latest ones, each cut short.
    [Fact]
    public async Task Only_the_latest_reports_are_kept_and_each_only_in_part()
    {
        await using var s = await TestServers.StartAsync();
        string bulk = new('x', 20_000);
        // Twenty more than are kept, so the reports numbered 0 to 19 must be dropped.
        int sent = ServerControl.KeptReports + 20;

        for (int i = 0; i < sent; i++)
        {
            using var body = new StringContent($"n={i}&junk={bulk}", System.Text.Encoding.UTF8, "application/x-www-form-urlencoded");
            using var _ = await s.Member.PostAsync(Report, body);
        }

        var kept = s.Servers.Control.ReportsOf(ReportKind.MovieDownload);
        Assert.Equal(ServerControl.KeptReports, kept.Count);
        // The range starts at sent minus KeptReports, which is 20, and runs to the last one sent,
        // in order of arrival.
        Assert.Equal(Enumerable.Range(sent - ServerControl.KeptReports, ServerControl.KeptReports).Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
            kept.Select(r => r.Field("n")));
        // Keys and values together must stay within KeptFieldChars, whatever the size of the body.
        Assert.All(kept, r => Assert.InRange(r.Fields.Sum(f => f.Key.Length + f.Value.Length), 1, ServerControl.KeptFieldChars));
        // The long field is cut and not left out, so its beginning is still there.
        Assert.All(kept, r => Assert.StartsWith("xxxx", r.Field("junk"), StringComparison.Ordinal));
    }

    [Fact]
    public async Task Nothing_is_recorded_while_the_control_surface_is_off()
    {
        await using var s = await TestServers.StartAsync(configure: o => o with { EnableControl = false });

        using var reply = await s.Member.GetAsync(Report + "?aid=100&name=x.mp4&size=5&p=0");
        // A malformed report takes the other path through the endpoint, and it must leave no
        // record either.
        using var malformed = await s.Member.GetAsync(Report + "?aid=abc");

        Assert.Equal(System.Net.HttpStatusCode.OK, reply.StatusCode);
        Assert.Empty(s.Servers.Control.Reports);
    }
}
