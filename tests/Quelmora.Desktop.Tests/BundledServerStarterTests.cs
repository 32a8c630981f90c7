using System.Net.Sockets;
using System.Net;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Account.Http;

namespace Quelmora.Desktop.Tests;

public sealed class BundledServerStarterTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("quelmora-starter-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [Fact]
    public async Task Busy_ports_move_the_servers_to_free_ones_and_the_settings_follow()
    {
        using var busy = new TcpListener(IPAddress.Loopback, 0);
        busy.Start();
        int taken = ((IPEndPoint)busy.LocalEndpoint).Port;
        var settings = AppSettings.Load(["--data-folder=" + _data, "--store-port=" + taken, "--real-movies=false"], new Dictionary<string, string?>());

        await using var servers = await BundledServerStarter.StartAsync(settings);

        Assert.NotNull(servers);
        Assert.NotEqual(taken, servers.StorePort);
        Assert.Equal(servers.StorePort.ToString(System.Globalization.CultureInfo.InvariantCulture), settings.Get(SettingHosts.StorePortKey));
        Assert.Equal(servers.MemberHost, settings.Get(SettingHosts.MemberHostKey));
        Assert.Equal(servers.MemberCertificatePin, settings.Get(MemberCertificatePin.SettingKey));
    }

    [Fact]
    public async Task The_setting_turns_the_bundled_servers_off()
    {
        var settings = AppSettings.Load(["--data-folder=" + _data, "--bundled-servers=false"], new Dictionary<string, string?>());

        var servers = await BundledServerStarter.StartAsync(settings);

        Assert.Null(servers);
        Assert.Equal(string.Empty, settings.Get(MemberCertificatePin.SettingKey));
    }
}
