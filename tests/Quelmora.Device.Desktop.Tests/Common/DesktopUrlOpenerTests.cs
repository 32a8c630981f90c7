/*
 * Checks how a web address is handed to the opener program of each platform, with a launcher that
 * only records starts. Open answers true only when the program is found and started, and a refused
 * address must leave the record empty.
 */
using Quelmora.Device.Desktop.Common;

namespace Quelmora.Device.Desktop.Tests.Common;

public sealed class DesktopUrlOpenerTests
{
    private const string Address = "https://www.example.test/news?id=3&from=app";

    [Theory]
    [InlineData(HostPlatform.Linux, "xdg-open")]
    [InlineData(HostPlatform.MacOS, "open")]
    [InlineData(HostPlatform.Windows, "explorer.exe")]
    public void A_web_address_goes_to_the_desktops_opener_as_one_argument(HostPlatform platform, string program)
    {
        var launcher = new CaptureLauncher(program);

        Assert.True(new DesktopUrlOpener(launcher, platform).Open(Address));
        var (path, arguments) = Assert.Single(launcher.Started);
        Assert.Equal("/opt/fake/bin/" + program, path);
        Assert.Equal([Address], arguments);
    }

    [Theory]
    [InlineData("file:///etc/passwd")]
    [InlineData("javascript:alert(1)")]
    [InlineData("--help")]
    [InlineData("")]
    public void Anything_but_an_http_or_https_address_starts_nothing(string url)
    {
        // The opener is installed here, so the false answer comes from the address and not from a
        // missing program.
        var launcher = new CaptureLauncher("xdg-open");

        Assert.False(new DesktopUrlOpener(launcher, HostPlatform.Linux).Open(url));
        Assert.Empty(launcher.Started);
    }

    [Fact]
    public void A_missing_or_failing_opener_answers_false()
    {
        // The first launcher cannot locate the program; the second locates it, but its Start
        // returns false.
        Assert.False(new DesktopUrlOpener(new CaptureLauncher(), HostPlatform.Linux).Open(Address));
        Assert.False(new DesktopUrlOpener(new CaptureLauncher("xdg-open").Failing("xdg-open"), HostPlatform.Linux).Open(Address));
    }
}
