using System.Net;
using System.Net.Sockets;
using Quelmora.Servers.Tests.Support;

namespace Quelmora.Servers.Tests;

public sealed class HostingTests
{
    /// <summary>
    /// The rows hold wildcards, an empty host, private network addresses, an IPv4 loopback address
    /// mapped into IPv6, and plain names. The name localhost.example.com would slip through a check
    /// that compares only the beginning.
    /// </summary>
    [Theory]
    [InlineData("0.0.0.0")]
    [InlineData("::")]
    [InlineData("*")]
    [InlineData("+")]
    [InlineData("")]
    [InlineData("192.168.1.10")]
    [InlineData("10.0.0.1")]
    [InlineData("::ffff:127.0.0.1")]
    [InlineData("example.com")]
    [InlineData("localhost.example.com")]
    public async Task Hosts_other_than_loopback_are_refused_for_either_server(string host)
    {
        await Assert.ThrowsAnyAsync<ArgumentException>(() => TestServers.StartAsync(configure: o => o with { StoreHost = host }));
        await Assert.ThrowsAnyAsync<ArgumentException>(() => TestServers.StartAsync(configure: o => o with { MemberHost = host }));
    }

    /// <summary>
    /// Both values lie one step outside the valid range of 0 to 65535.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(65536)]
    public async Task Ports_out_of_range_are_refused(int port)
    {
        await Assert.ThrowsAnyAsync<ArgumentOutOfRangeException>(() => TestServers.StartAsync(configure: o => o with { StorePort = port }));
    }

    [Fact]
    public async Task Port_zero_binds_free_ports_and_reports_them()
    {
        await using var s = await TestServers.StartAsync();

        Assert.NotEqual(0, s.Servers.StorePort);
        Assert.NotEqual(0, s.Servers.MemberPort);
        Assert.NotEqual(s.Servers.StorePort, s.Servers.MemberPort);
        // The addresses must show the ports really bound, since a client could not connect to port
        // 0.
        Assert.Equal($"http://127.0.0.1:{s.Servers.StorePort}/", s.Servers.StoreBaseUrl.ToString());
        Assert.Equal($"https://localhost:{s.Servers.MemberPort}/", s.Servers.MemberBaseUrl.ToString());
        Assert.Equal($"localhost:{s.Servers.MemberPort}", s.Servers.MemberHost);
        Assert.Equal("0", await s.Store.GetStringAsync("/orbisk201/ping.txt"));
        Assert.Equal(HttpStatusCode.OK, (await s.Member.GetAsync("/")).StatusCode);
    }

    [Theory]
    [InlineData("localhost", "127.0.0.1")]
    [InlineData("127.0.0.1", "[::1]")]
    [InlineData("::1", "localhost")]
    [InlineData("LOCALHOST", "127.0.0.1")]
    public async Task Loopback_forms_are_accepted(string storeHost, string memberHost)
    {
        if ((storeHost + memberHost).Contains(':', StringComparison.Ordinal) && !Socket.OSSupportsIPv6)
        {
            return;
        }

        await using var s = await TestServers.StartAsync(configure: o => o with { StoreHost = storeHost, MemberHost = memberHost });

        Assert.Equal("0", await s.Store.GetStringAsync("/orbisk201/ping.txt"));
        Assert.Equal(HttpStatusCode.OK, (await s.Member.GetAsync("/")).StatusCode);
    }

    [Fact]
    public async Task A_port_in_use_fails_the_start_and_leaves_nothing_running()
    {
        await using var first = await TestServers.StartAsync();
        int storePort;
        using (var probe = new TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            storePort = ((IPEndPoint)probe.LocalEndpoint).Port;
        }

        await Assert.ThrowsAnyAsync<IOException>(() =>
            TestServers.StartAsync(configure: o => o with { StorePort = storePort, MemberPort = first.Servers.MemberPort }));

        // The in-store server had started before the member site failed: it must have been stopped again.
        using var client = new TcpClient();
        await Assert.ThrowsAnyAsync<SocketException>(() => client.ConnectAsync(IPAddress.Loopback, storePort));
    }

    [Theory]
    [InlineData("127.0.0.1")]
    [InlineData("localhost")]
    [InlineData("::1")]
    public void A_reserved_port_refuses_other_listeners_on_its_addresses_until_it_is_let_go(string host)
    {
        IPAddress[] addresses = host == "localhost" ? [IPAddress.Loopback, IPAddress.IPv6Loopback] : [IPAddress.Parse(host)];
        var reserved = ReservedPort.Take(host, 0, "in-store server");

        Assert.NotEqual(0, reserved.Port);
        Assert.All(addresses, a => Assert.False(CanListen(a, reserved.Port), $"{a} was free"));
        var again = Assert.Throws<IOException>(() => ReservedPort.Take(host, reserved.Port, "in-store server"));
        Assert.Equal(SocketError.AddressAlreadyInUse, Assert.IsType<SocketException>(again.InnerException).SocketErrorCode);
        Assert.Contains(reserved.Port.ToString(System.Globalization.CultureInfo.InvariantCulture), again.Message, StringComparison.Ordinal);
        Assert.Contains("in use", again.Message, StringComparison.Ordinal);
        reserved.Dispose();
        Assert.All(addresses, a => Assert.True(CanListen(a, reserved.Port), $"{a} stayed held"));
    }

    [Fact]
    public async Task Servers_given_reserved_ports_serve_connections_made_before_they_started_and_close_the_ports_when_they_stop()
    {
        var store = ReservedPort.Take("127.0.0.1", 0);
        var member = ReservedPort.Take("localhost", 0);
        // A client that connects before the servers start waits in the queue and is answered once they do.
        using var early = new TcpClient();
        await early.ConnectAsync(IPAddress.Loopback, store.Port);
        await early.GetStream().WriteAsync("GET /orbisk201/ping.txt HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n"u8.ToArray());

        var s = await TestServers.StartAsync(configure: o => o with { StoreReservation = store, MemberReservation = member });
        string reply = await new StreamReader(early.GetStream()).ReadToEndAsync();
        Assert.Equal((store.Port, member.Port), (s.Servers.StorePort, s.Servers.MemberPort));
        Assert.StartsWith("HTTP/1.1 200", reply, StringComparison.Ordinal);
        Assert.Equal(HttpStatusCode.OK, (await s.Member.GetAsync("/")).StatusCode);
        await s.DisposeAsync();

        Assert.True(CanListen(IPAddress.Loopback, store.Port), "the in-store server's port stayed held");
        Assert.True(CanListen(IPAddress.IPv6Loopback, member.Port), "the member site's port stayed held on ::1");
    }

    [Fact]
    public async Task A_reservation_given_to_a_start_that_fails_is_let_go()
    {
        var store = ReservedPort.Take("127.0.0.1", 0);

        await Assert.ThrowsAnyAsync<ArgumentException>(() => TestServers.StartAsync(configure: o => o with { StoreReservation = store, MemberHost = "example.com" }));

        Assert.True(CanListen(IPAddress.Loopback, store.Port), "the reserved port stayed held");
    }

    private static bool CanListen(IPAddress address, int port)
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

    [Fact]
    public async Task Stopping_ends_a_stalled_reply_instead_of_waiting_for_it()
    {
        // There is no await using here, because the test calls DisposeAsync itself in order to
        // watch how long it takes.
        var s = await TestServers.StartAsync();
        s.Servers.Control.AddFault(new Control.FaultRule { Path = "/KVRT/*", StallAfterBytes = 10, StallMilliseconds = 600_000 });
        // Returning at the headers leaves the body open, stalled for ten minutes after 10 bytes,
        // when the shutdown begins.
        using var reply = await s.Store.GetAsync("/KVRT/" + TestSeed.SmallMovie, HttpCompletionOption.ResponseHeadersRead);

        var stopping = s.DisposeAsync().AsTask();

        // WhenAny gives back whichever task ends first, so getting the stopping task proves that
        // shutdown took under 20 seconds.
        Assert.Same(stopping, await Task.WhenAny(stopping, Task.Delay(TimeSpan.FromSeconds(20))));
        // WhenAny does not rethrow, so the task is awaited again to bring out an error raised
        // while stopping.
        await stopping;
    }
}
