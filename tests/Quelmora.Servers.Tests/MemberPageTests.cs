using System.Net;
using System.Text.RegularExpressions;
using Quelmora.Servers.Tests.Support;

namespace Quelmora.Servers.Tests;

public sealed partial class MemberPageTests(ServersFixture fixture) : IClassFixture<ServersFixture>
{
    private TestServers S => fixture.Servers;

    [Theory]
    [InlineData("/")]
    [InlineData("/guest.html")]
    [InlineData("/guestmovie.html")]
    [InlineData("/news/1.html")]
    public async Task Pages_are_japanese_phone_width_html_without_outside_resources(string path)
    {
        using var reply = await S.Member.GetAsync(path);
        string html = await reply.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Equal("text/html", reply.Content.Headers.ContentType?.MediaType);
        Assert.Equal("utf-8", reply.Content.Headers.ContentType?.CharSet);
        Assert.Contains("<html lang=\"ja\">", html, StringComparison.Ordinal);
        Assert.Contains("name=\"viewport\" content=\"width=device-width", html, StringComparison.Ordinal);
        Assert.DoesNotMatch(OutsideReference(), html);
        Assert.DoesNotContain("<link", html, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("/")]
    [InlineData("/guest.html")]
    [InlineData("/guestmovie.html")]
    public async Task Every_picture_and_link_on_a_page_resolves(string path)
    {
        string html = await S.Member.GetStringAsync(path);

        var targets = LocalReference().Matches(html).Select(m => m.Groups[1].Value).Distinct().ToList();
        Assert.NotEmpty(targets);
        foreach (var target in targets.Where(t => t != "/mypage"))
        {
            using var reply = await S.Member.GetAsync(target);
            Assert.True(reply.StatusCode == HttpStatusCode.OK, $"{target} answers {(int)reply.StatusCode}");
        }
    }

    [Fact]
    public async Task The_guest_movie_page_shows_each_sample_with_its_poster()
    {
        string html = await S.Member.GetStringAsync("/guestmovie.html");

        Assert.Contains("サンプル", html, StringComparison.Ordinal);
        Assert.Contains("説明", html, StringComparison.Ordinal);
        Assert.Contains("src=\"/img/sample/1.png\"", html, StringComparison.Ordinal);
    }

    [Fact]
    public async Task App_login_signs_the_card_in_and_the_session_carries_to_other_pages()
    {
        var cookies = new CookieContainer();
        using var client = S.MemberWithCookies(cookies);

        using var login = await client.PostAsync("/applogin", TestServers.Form(("aid", "100"), ("key", TestSeed.PlayedCardKey)));
        string page = await login.Content.ReadAsStringAsync();
        string top = await client.GetStringAsync("/");
        using var mine = await client.GetAsync("/mypage");

        Assert.Equal(HttpStatusCode.OK, login.StatusCode);
        Assert.Contains("ソラ", page, StringComparison.Ordinal);
        Assert.Contains("カードID 100", page, StringComparison.Ordinal);
        Assert.Contains("ランクマッチ", page, StringComparison.Ordinal);
        string setCookie = string.Join(";", login.Headers.GetValues("Set-Cookie"));
        Assert.Contains("__Host-qsession=", setCookie, StringComparison.Ordinal);
        Assert.Contains("secure", setCookie, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("httponly", setCookie, StringComparison.OrdinalIgnoreCase);
        Assert.Contains("ソラ", top, StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.OK, mine.StatusCode);
    }

    [Theory]
    [InlineData("aid=100&key=wrong")]
    [InlineData("aid=999&key=key-100")]
    [InlineData("aid=103&key=key-103")]
    [InlineData("aid=100")]
    [InlineData("")]
    [InlineData("", "?aid=100&key=key-100")]
    public async Task App_login_that_fails_sets_no_session_and_offers_retry(string body, string query = "")
    {
        using var content = new StringContent(body, System.Text.Encoding.UTF8, "application/x-www-form-urlencoded");

        using var reply = await S.Member.PostAsync("/applogin" + query, content);
        string html = await reply.Content.ReadAsStringAsync();

        Assert.Equal(HttpStatusCode.Unauthorized, reply.StatusCode);
        Assert.False(reply.Headers.Contains("Set-Cookie"));
        Assert.Contains("href=\"app://retry\"", html, StringComparison.Ordinal);
        Assert.Contains("sendToApp('app://retry')", html, StringComparison.Ordinal);
    }

    [Fact]
    public async Task An_expired_session_asks_the_application_to_sign_in_again()
    {
        await using var s = await TestServers.StartAsync(configure: o => o with { SessionLifetime = TimeSpan.FromMinutes(30) });
        var cookies = new CookieContainer();
        using var client = s.MemberWithCookies(cookies);
        using var _ = await client.PostAsync("/applogin", TestServers.Form(("aid", "100"), ("key", TestSeed.PlayedCardKey)));

        s.Clock.Advance(TimeSpan.FromMinutes(29));
        using var live = await client.GetAsync("/mypage");
        s.Clock.Advance(TimeSpan.FromMinutes(2));
        using var lapsed = await client.GetAsync("/mypage");

        Assert.Equal(HttpStatusCode.OK, live.StatusCode);
        Assert.Equal(HttpStatusCode.Unauthorized, lapsed.StatusCode);
        Assert.Contains("app://retry", await lapsed.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Expiring_sessions_from_the_control_ends_a_live_session()
    {
        await using var s = await TestServers.StartAsync();
        using var client = s.MemberWithCookies(new CookieContainer());
        using var _ = await client.PostAsync("/applogin", TestServers.Form(("aid", "100"), ("key", TestSeed.PlayedCardKey)));

        s.Servers.Control.ExpireSessions();
        using var reply = await client.GetAsync("/applogin");

        Assert.Equal(HttpStatusCode.Unauthorized, reply.StatusCode);
        Assert.Contains("app://retry", await reply.Content.ReadAsStringAsync(), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Seed_texts_are_escaped_in_pages()
    {
        using var client = S.MemberWithCookies(new CookieContainer());

        using var reply = await client.PostAsync("/applogin", TestServers.Form(("aid", "101"), ("key", "key-101")));
        string html = await reply.Content.ReadAsStringAsync();

        Assert.Contains("&lt;b&gt;ツバサ&lt;/b&gt;", html, StringComparison.Ordinal);
        Assert.DoesNotContain("<b>ツバサ", html, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_link_page_has_one_link_outside_the_site_and_two_ways_of_opening_a_new_window()
    {
        string html = await S.Member.GetStringAsync("/links.html");

        var outside = OutsideReference().Matches(html);
        Assert.Single(outside);
        Assert.Contains("href=\"https://www.example.com/quelmora/\"", html, StringComparison.Ordinal);
        Assert.Contains("target=\"_blank\"", html, StringComparison.Ordinal);
        Assert.Contains("window.open(", html, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_form_page_shows_what_it_was_sent_escaped()
    {
        string empty = await S.Member.GetStringAsync("/form.html");
        using var reply = await S.Member.PostAsync("/form.html", TestServers.Form(("name", "<b>ミナト</b>"), ("kind", "app"), ("text", "a&b")));
        string html = await reply.Content.ReadAsStringAsync();

        Assert.Contains("<form", empty, StringComparison.Ordinal);
        Assert.Contains("<select", empty, StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        Assert.Contains("&lt;b&gt;ミナト&lt;/b&gt;", html, StringComparison.Ordinal);
        Assert.DoesNotContain("<b>ミナト", html, StringComparison.Ordinal);
        Assert.Contains("a&amp;b", html, StringComparison.Ordinal);
    }

    [Fact]
    public async Task The_web_sign_in_is_recorded_with_the_card_and_without_its_key_and_the_page_lists_a_few_plays()
    {
        S.Servers.Control.ClearReports();
        using var client = S.MemberWithCookies(new CookieContainer());

        using var login = await client.PostAsync("/applogin", TestServers.Form(("aid", "100"), ("key", TestSeed.PlayedCardKey)));
        string page = await login.Content.ReadAsStringAsync();
        using var _ = await client.PostAsync("/applogin", TestServers.Form(("aid", "100"), ("key", "wrong")));

        var reports = S.Servers.Control.ReportsOf(Quelmora.Servers.Control.ReportKind.WebLogin);
        Assert.Equal([1, 0], reports.Select(r => r.Result));
        Assert.All(reports, r => Assert.Equal([new KeyValuePair<string, string>("aid", "100"), new("key", "(hidden)")], r.Fields));
        Assert.DoesNotContain(TestSeed.PlayedCardKey, string.Join(",", reports.SelectMany(r => r.Fields.Select(f => f.Value))), StringComparison.Ordinal);
        Assert.InRange(Regex.Count(page, "<tr><td>"), 1, 5);
    }

    [GeneratedRegex("(?:src|href|action)=\"(?:https?:)?//", RegexOptions.IgnoreCase)]
    private static partial Regex OutsideReference();

    [GeneratedRegex("(?:src|href)=\"(/[^\"]*)\"")]
    private static partial Regex LocalReference();
}
