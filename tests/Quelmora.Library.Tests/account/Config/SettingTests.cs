/*
 * Checks the addresses Setting builds from configured hosts, its white list for web addresses and
 * its storage margins. Each test runs against a TestRun holding the host settings below, which is
 * disposed afterwards. The white list cases compare whole addresses with the configured entries,
 * port included.
 */
using Quelmora.Library.Account.Config;


namespace Quelmora.Library.Tests.Account.Config;

public sealed class SettingTests : IDisposable
{
    /// <summary>
    /// The test class is created anew for each test case, so each gets its own run. The second
    /// information host carries a port, which makes the port part of what has to match.
    /// </summary>
    private readonly TestRun _run = new(new Dictionary<string, string>
    {
        [SettingHosts.MemberHostKey] = "member.localhost",
        [SettingHosts.StoreAddressKey] = "127.0.0.1",
        [SettingHosts.StorePortKey] = "8081",
        [SettingHosts.InfoHost1Key] = "info1.localhost",
        [SettingHosts.InfoHost2Key] = "info2.localhost:8443",
    });

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// After the host an address may end or go on with a slash, port, query or fragment, and both
    /// http and https are accepted.
    /// </summary>
    [Theory]
    [InlineData("https://member.localhost/quelmoralibraryapp/news.json")]
    [InlineData("https://member.localhost/")]
    [InlineData("https://member.localhost")]
    [InlineData("http://member.localhost")]
    [InlineData("https://member.localhost:443/applogin")]
    [InlineData("https://member.localhost?p=1")]
    [InlineData("https://member.localhost#top")]
    [InlineData("https://info1.localhost/news/1")]
    [InlineData("https://info2.localhost:8443/news/1")]
    public void Addresses_on_a_white_listed_host_are_white(string url) => Assert.True(Setting.isWhiteURL(url));

    /// <summary>
    /// A listed host must be followed by a proper end, so "member.localhostx" fails. Letter case
    /// counts in scheme and host, a user name before the host is refused, and info2 without its
    /// port 8443 does not match.
    /// </summary>
    [Theory]
    [InlineData("ftp://member.localhost/")]
    [InlineData("file://member.localhost/")]
    [InlineData("member.localhost/")]
    [InlineData("//member.localhost/")]
    [InlineData("https://member.localhost.other.localhost/")]
    [InlineData("https://member.localhostx/")]
    [InlineData("https://MEMBER.localhost/")]
    [InlineData("HTTPS://member.localhost/")]
    [InlineData("https://user@member.localhost/")]
    [InlineData("https://other.localhost/member.localhost")]
    [InlineData("https://info2.localhost/news/1")]
    [InlineData("")]
    [InlineData(null)]
    public void Other_schemes_hosts_that_only_begin_with_a_listed_host_and_other_hosts_are_not_white(string? url) =>
        Assert.False(Setting.isWhiteURL(url));

    [Fact]
    public void The_white_list_is_member_host_then_the_two_information_hosts()
    {
        Assert.Equal(["member.localhost", "info1.localhost", "info2.localhost:8443"], Setting.webViewWhiteList);
    }

    [Fact]
    public void Addresses_are_built_from_the_configured_hosts_without_a_query()
    {
        // The store's address and port are joined into plain http addresses, while those on the
        // member host use https.
        Assert.Equal("http://127.0.0.1:8081/orbisk201/ping.txt", Setting.pingURL);
        Assert.Equal("http://127.0.0.1:8081/KVRT", Setting.movieRootURL);
        Assert.Equal("http://127.0.0.1:8081/KVRT/Data", Setting.iconRootURL);
        Assert.Equal("https://member.localhost/quelmoralibraryapp/get.json", Setting.getRavikIDURL);
        Assert.Equal("https://member.localhost/quelmoralibraryapp/moviedownload", Setting.countMovieDownloadURL);
        Assert.Equal("https://member.localhost/", Setting.quelmoraNewsURL);
        Assert.Equal("https://member.localhost/guestmovie.html", Setting.quelmoraGuestMovieURL);
    }

    [Fact]
    public void The_storage_margins_are_exact_byte_counts()
    {
        // 200 times 1048576 is 209,715,200 bytes, and 10 times is 10,485,760.
        Assert.Equal(200L * 1048576, Setting.Download_StorageNeedSizeLimit);
        Assert.Equal(10L * 1048576, Setting.Download_StorageNeedSizeLimitForSDCard);
    }
}
