/*
 * Checks that DesktopPlatformServices.OpenUrl passes on absolute http and https addresses alone,
 * and that its result tells whether an opener took the address. A recording opener replaces the
 * real one, so no browser starts and the tests can see what got through.
 */
using Quelmora.Engine.Platform;
using Quelmora.Testing.Platform;

namespace Quelmora.Engine.Tests.Platform;

public sealed class DesktopPlatformServicesTests
{
    [Theory]
    [InlineData("https://www.example.test/news?id=3", true)]
    [InlineData("http://127.0.0.1:8080/", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("/relative/page", false)]
    [InlineData("www.example.test", false)]
    [InlineData("", false)]
    public void Only_http_and_https_addresses_reach_the_opener(string url, bool web)
    {
        var opener = new RecordingUrlOpener();
        var platform = new DesktopPlatformServices(urlOpener: opener);

        Assert.Equal(web, platform.OpenUrl(url));
        Assert.Equal(web ? [url] : [], opener.OpenedUrls);
    }

    [Fact]
    public void An_opener_that_cannot_start_and_a_missing_opener_both_answer_false()
    {
        var failing = new RecordingUrlOpener(opens: false);
        Assert.False(new DesktopPlatformServices(urlOpener: failing).OpenUrl("https://www.example.test/"));
        // The recorded address shows that the false came from the opener and not from the address
        // check.
        Assert.Single(failing.OpenedUrls);
        Assert.False(new DesktopPlatformServices().OpenUrl("https://www.example.test/"));
    }
}
