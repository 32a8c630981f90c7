using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Account.Http;

namespace Quelmora.Desktop.Tests;

public sealed class BundledServerStarterTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("quelmora-starter-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    // A port the settings hold without the user having named it (a default) gives way when it is in use.
    [Theory]
    [InlineData(SettingHosts.StorePortKey)]
    [InlineData(SettingHosts.MemberHostKey)]
    public async Task A_default_port_in_use_gives_way_to_a_free_one_and_the_settings_follow(string key)
    {
        using var busy = Busy(out int taken);
        var settings = Settings();
        settings.Set(key, key == SettingHosts.StorePortKey ? Text(taken) : "localhost:" + taken);

        await using var launch = BundledServerStarter.Begin(settings);
        var servers = await launch!.Servers;

        Assert.NotEqual(taken, key == SettingHosts.StorePortKey ? servers.StorePort : servers.MemberPort);
        Assert.Equal(Text(servers.StorePort), settings.Get(SettingHosts.StorePortKey));
        Assert.Equal(servers.MemberHost, settings.Get(SettingHosts.MemberHostKey));
        Assert.Equal(servers.MemberCertificatePin, settings.Get(MemberCertificatePin.SettingKey));
    }

    [Theory]
    [InlineData(SettingHosts.StorePortKey, "店内サーバー")]
    [InlineData(SettingHosts.MemberHostKey, "メンバーサイト")]
    public async Task A_port_the_user_set_that_is_in_use_fails_the_start_with_one_line_naming_it(string key, string server)
    {
        using var busy = Busy(out int taken);
        string value = key == SettingHosts.StorePortKey ? Text(taken) : "localhost:" + taken;
        var settings = Settings("--" + key + "=" + value);
        int held = FreePort();
        if (key == SettingHosts.MemberHostKey)
            settings.Set(SettingHosts.StorePortKey, Text(held));

        await using var launch = BundledServerStarter.Begin(settings);
        var failure = await Assert.ThrowsAsync<ConfiguredPortTakenException>(() => launch!.Servers);
        var report = new StringWriter();
        ServerStartReport.Write(report, failure);

        Assert.Equal(value, settings.Get(key));
        string line = Assert.Single(report.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains(Text(taken), line, StringComparison.Ordinal);
        Assert.Contains(server, line, StringComparison.Ordinal);
        Assert.Contains(key, line, StringComparison.Ordinal);
        await Assert.ThrowsAsync<ConfiguredPortTakenException>(() => BundledServerStarter.StartAsync(Settings("--" + key + "=" + value)));
        // The in-store server's port, held before the member site's was refused, is let go.
        if (key == SettingHosts.MemberHostKey)
            Assert.True(CanTake(IPAddress.Loopback, held), "the in-store server's port was kept after the start failed");
    }

    [Fact]
    public async Task Port_zero_in_the_settings_takes_free_ports_which_the_settings_then_name()
    {
        var settings = Settings("--store-port=0", "--member-host=localhost:0");

        await using var servers = await BundledServerStarter.StartAsync(settings);

        Assert.NotEqual(0, servers!.StorePort);
        Assert.NotEqual(0, servers.MemberPort);
        Assert.Equal(Text(servers.StorePort), settings.Get(SettingHosts.StorePortKey));
        Assert.Equal("localhost:" + Text(servers.MemberPort), settings.Get(SettingHosts.MemberHostKey));
    }

    [Fact]
    public async Task The_setting_turns_the_bundled_servers_off()
    {
        var settings = Settings("--bundled-servers=false");

        var servers = await BundledServerStarter.StartAsync(settings);

        Assert.Null(servers);
        Assert.Null(BundledServerStarter.Begin(settings));
        Assert.Equal(string.Empty, settings.Get(MemberCertificatePin.SettingKey));
    }

    [Fact]
    public async Task Begin_holds_the_ports_the_settings_name_before_the_servers_answer_and_the_servers_take_them()
    {
        var settings = Settings("--server-start-delay=30");
        settings.Set(SettingHosts.StorePortKey, Text(FreePort()));
        settings.Set(SettingHosts.MemberHostKey, "localhost:" + FreePort());
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);

        await using var launch = BundledServerStarter.Begin(settings, _ => gate.Task, CancellationToken.None);

        Assert.NotNull(launch);
        Assert.False(launch.Ready.IsCompleted);
        int store = int.Parse(settings.Get(SettingHosts.StorePortKey), CultureInfo.InvariantCulture);
        string member = settings.Get(SettingHosts.MemberHostKey);
        int memberPort = int.Parse(member.Split(':')[1], CultureInfo.InvariantCulture);
        Assert.Equal("127.0.0.1", settings.Get(SettingHosts.StoreAddressKey));
        Assert.False(CanTake(IPAddress.Loopback, store), "the in-store server's port was free before the start");
        Assert.False(CanTake(IPAddress.Loopback, memberPort), "the member site's port was free before the start");
        await launch.DisposeAsync();
        Assert.True(launch.Servers.IsCanceled);
        Assert.True(CanTake(IPAddress.Loopback, store), "a stopped launch kept the in-store server's port");
        Assert.True(CanTake(IPAddress.Loopback, memberPort), "a stopped launch kept the member site's port");
    }

    [Fact]
    public async Task The_servers_started_after_the_gap_answer_on_the_ports_the_settings_name_with_the_pinned_certificate()
    {
        var settings = Settings();
        settings.Set(SettingHosts.StorePortKey, Text(FreePort()));
        settings.Set(SettingHosts.MemberHostKey, "localhost:" + FreePort());
        string? storeDuringGap = null;

        await using var launch = BundledServerStarter.Begin(settings, _ =>
        {
            storeDuringGap = settings.Get(SettingHosts.StorePortKey);
            return Task.CompletedTask;
        }, CancellationToken.None);
        var servers = await launch!.Servers;

        Assert.Equal(Text(servers.StorePort), storeDuringGap);
        Assert.Equal("localhost:" + Text(servers.MemberPort), settings.Get(SettingHosts.MemberHostKey));
        Assert.Equal(servers.MemberCertificatePin, settings.Get(MemberCertificatePin.SettingKey));
    }

    private AppSettings Settings(params string[] args) =>
        AppSettings.Load(["--data-folder=" + _data, "--real-movies=false", .. args], new Dictionary<string, string?>());

    private static TcpListener Busy(out int port)
    {
        var busy = new TcpListener(IPAddress.Loopback, 0);
        busy.Start();
        port = ((IPEndPoint)busy.LocalEndpoint).Port;
        return busy;
    }

    // What another program would do: listen on the port, if it can.
    internal static bool CanTake(IPAddress address, int port)
    {
        using var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(address, port));
            socket.Listen();
            return true;
        }
        catch (SocketException ex) when (ex.SocketErrorCode == SocketError.AddressAlreadyInUse)
        {
            return false;
        }
    }

    private static int FreePort()
    {
        using var busy = Busy(out int port);
        return port;
    }

    private static string Text(int port) => port.ToString(CultureInfo.InvariantCulture);
}
