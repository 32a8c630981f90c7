/*
 * Covers the start and stop of the two servers: which hosts and ports are accepted, how the bound
 * ports are reported, and what happens when one server cannot start or a reply is still open at
 * shutdown. Settings are changed through the configure argument of TestServers.StartAsync, and
 * refused settings show as exceptions from that call. Each test uses servers of its own, because
 * starting and stopping them is what is measured.
 */
using System.Net;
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
        // A colon in either name means IPv6 is needed. Without support for it the case returns
        // early and counts as passed.
        if ((storeHost + memberHost).Contains(':', StringComparison.Ordinal) && !System.Net.Sockets.Socket.OSSupportsIPv6)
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
        // Listening on port 0 makes the system pick a free port. The probe is closed at the end of
        // the block, so that the store server can bind that port next.
        using (var probe = new System.Net.Sockets.TcpListener(IPAddress.Loopback, 0))
        {
            probe.Start();
            storePort = ((IPEndPoint)probe.LocalEndpoint).Port;
        }

        // The store port is free and the member port is held by the first servers, so the failure
        // must come from the member site.
        await Assert.ThrowsAnyAsync<IOException>(() =>
            TestServers.StartAsync(configure: o => o with { StorePort = storePort, MemberPort = first.Servers.MemberPort }));

        // The in-store server had started before the member site failed: it must have been stopped again.
        using var client = new System.Net.Sockets.TcpClient();
        await Assert.ThrowsAnyAsync<System.Net.Sockets.SocketException>(() => client.ConnectAsync(IPAddress.Loopback, storePort));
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
