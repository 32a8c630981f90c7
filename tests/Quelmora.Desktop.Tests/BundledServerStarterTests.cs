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
        Assert.Null(BundledServerStarter.Begin(settings));
        Assert.Equal(string.Empty, settings.Get(MemberCertificatePin.SettingKey));
    }

    [Fact]
    public async Task Begin_points_the_settings_at_the_servers_before_they_answer_and_they_take_those_ports_and_certificate()
    {
        int store = FreePort(), member = FreePort();
        var settings = Settings("--store-port=" + store, "--member-host=localhost:" + member, "--server-start-delay=0.3");

        await using var launch = BundledServerStarter.Begin(settings);

        Assert.NotNull(launch);
        Assert.False(launch.Ready.IsCompleted);
        Assert.Equal(store.ToString(System.Globalization.CultureInfo.InvariantCulture), settings.Get(SettingHosts.StorePortKey));
        Assert.Equal("localhost:" + member, settings.Get(SettingHosts.MemberHostKey));
        Assert.Equal("127.0.0.1", settings.Get(SettingHosts.StoreAddressKey));
        var servers = await launch.Servers;
        Assert.Equal(store, servers.StorePort);
        Assert.Equal(member, servers.MemberPort);
        Assert.Equal(servers.MemberCertificatePin, settings.Get(MemberCertificatePin.SettingKey));
    }

    [Fact]
    public async Task Begin_with_a_busy_port_moves_both_servers_to_free_ones_before_the_start()
    {
        using var busy = new TcpListener(IPAddress.Loopback, 0);
        busy.Start();
        int taken = ((IPEndPoint)busy.LocalEndpoint).Port;
        var settings = Settings("--store-port=" + FreePort(), "--member-host=localhost:" + taken);

        await using var launch = BundledServerStarter.Begin(settings);

        var servers = await launch!.Servers;
        Assert.NotEqual(taken, servers.MemberPort);
        Assert.Equal(servers.MemberHost, settings.Get(SettingHosts.MemberHostKey));
        Assert.Equal(servers.StorePort.ToString(System.Globalization.CultureInfo.InvariantCulture), settings.Get(SettingHosts.StorePortKey));
    }

    [Fact]
    public async Task Disposing_a_launch_still_waiting_to_start_stops_it_and_nothing_listens()
    {
        int store = FreePort();
        var settings = Settings("--store-port=" + store, "--member-host=localhost:" + FreePort(), "--server-start-delay=30");
        var launch = BundledServerStarter.Begin(settings)!;

        await launch.DisposeAsync();

        Assert.True(launch.Servers.IsCanceled);
        Assert.True(PortProbe.IsFree("127.0.0.1", store));
    }

    [Fact]
    public void The_port_probe_tells_a_busy_port_from_a_free_one()
    {
        using var busy = new TcpListener(IPAddress.Loopback, 0);
        busy.Start();
        int taken = ((IPEndPoint)busy.LocalEndpoint).Port;

        Assert.False(PortProbe.IsFree("127.0.0.1", taken));
        Assert.False(PortProbe.IsFree("localhost", taken));
        Assert.True(PortProbe.IsFree("127.0.0.1", PortProbe.FreePort()));
        Assert.True(PortProbe.IsFree("localhost", 0));
    }

    private AppSettings Settings(params string[] args) =>
        AppSettings.Load(["--data-folder=" + _data, "--real-movies=false", .. args], new Dictionary<string, string?>());

    // Below the ephemeral range: no other test's server or client is handed it before the delayed start binds it.
    private static int FreePort() => Quelmora.Testing.Net.QuietPorts.Free();
}
