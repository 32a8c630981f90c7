/*
 * Checks the JSON news reply of the member site: the types of its values, the form of its times
 * and the links it gives. The tests parse replies from the shared servers and compare them with
 * what the seed should produce, entry by entry where the order matters.
 */
using System.Text.Json;
using System.Text.RegularExpressions;
using Quelmora.Servers.Tests.Support;

namespace Quelmora.Servers.Tests;

public sealed partial class NewsTests(ServersFixture fixture) : IClassFixture<ServersFixture>
{
    private const string News = "/quelmoralibraryapp/news.json";

    private TestServers S => fixture.Servers;

    [Fact]
    public async Task News_reply_is_ok_with_entries_of_the_expected_types_and_time_form()
    {
        using var doc = JsonDocument.Parse(await S.Member.GetStringAsync(News));

        Assert.Equal("OK", doc.RootElement.GetProperty("status").GetString());
        var entries = doc.RootElement.GetProperty("news").EnumerateArray().ToList();
        Assert.Equal(2, entries.Count);
        Assert.All(entries, e =>
        {
            Assert.True(e.GetProperty("type").TryGetInt32(out _));
            // The raw text is checked as well, so the number has to be written without a decimal
            // point.
            Assert.DoesNotContain('.', e.GetProperty("type").GetRawText());
            Assert.Matches(NewsTime(), e.GetProperty("start").GetString());
            Assert.Matches(NewsTime(), e.GetProperty("end").GetString());
            Assert.Equal(JsonValueKind.String, e.GetProperty("title").ValueKind);
            Assert.Equal(JsonValueKind.String, e.GetProperty("link").ValueKind);
        });
    }

    [Fact]
    public async Task News_times_are_the_seed_times_in_utc_and_member_links_name_the_running_site()
    {
        using var doc = JsonDocument.Parse(await S.Member.GetStringAsync(News));
        var first = doc.RootElement.GetProperty("news")[0];
        var second = doc.RootElement.GetProperty("news")[1];

        Assert.Equal("2025/03/04 20:00:00.0", first.GetProperty("start").GetString());
        Assert.Equal("2025/03/11 20:00:00.0", first.GetProperty("end").GetString());
        Assert.Equal("2021/03/04 20:00:00.0", second.GetProperty("start").GetString());
        // The address of the site is known only once the servers run, so the expected link is
        // built from their base URL. The second link is absolute and names another host, which
        // must come through as it is.
        Assert.Equal(new Uri(S.Servers.MemberBaseUrl, "news/1.html").ToString(), first.GetProperty("link").GetString());
        Assert.Equal("https://info1.localhost:8443/x", second.GetProperty("link").GetString());
    }

    [Fact]
    public async Task The_forced_post_without_a_query_is_answered_like_a_get()
    {
        // Null content makes this a POST without a body, and the reply must still be the normal
        // one.
        using var reply = await S.Member.PostAsync(News, null);
        using var doc = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());

        Assert.Equal("OK", doc.RootElement.GetProperty("status").GetString());
    }

    /// <summary>
    /// Exactly one digit follows the seconds, and \z refuses a trailing line break that $ would let
    /// pass.
    /// </summary>
    [GeneratedRegex(@"^\d{4}/\d{2}/\d{2} \d{2}:\d{2}:\d{2}\.\d\z")]
    private static partial Regex NewsTime();
}
