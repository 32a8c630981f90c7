using System.Globalization;
using System.Net;
using System.Net.Sockets;
using Quelmora.Servers.Hosting;

namespace Quelmora.Servers;

/// <summary>
/// A loopback port held by listening sockets from the moment it is taken, so no other program can take it before
/// the server that serves it has started: "localhost" holds 127.0.0.1 and, where the system has IPv6, ::1 on the
/// same port. Binding is cheap; connections that arrive early wait in the sockets' queue until the server accepts
/// them. Given to <see cref="BundledServers.StartAsync"/> through <see cref="ServerOptions"/>, the server serves
/// these sockets and closes them when it stops.
/// </summary>
public sealed class ReservedPort : IDisposable
{
    // Attempts at a free port that is free on both loopback families at once.
    private const int FreePortAttempts = 16;

    private readonly List<Socket> _sockets;

    private ReservedPort(string host, int port, List<Socket> sockets, string what)
    {
        Host = host;
        Port = port;
        _sockets = sockets;
        Endpoint = LoopbackEndpoint.Parse(host, port, what);
    }

    /// <summary>The host as given ("localhost", "127.0.0.1", "::1" …).</summary>
    public string Host { get; }

    /// <summary>The port held (the one found when 0 was asked for).</summary>
    public int Port { get; }

    /// <summary>
    /// Listens on <paramref name="port"/> of <paramref name="host"/> now; 0 takes a free port (for "localhost", one
    /// free on both families).
    /// </summary>
    /// <param name="what">The server's name in messages, e.g. "in-store server".</param>
    /// <exception cref="ArgumentException">The host is not loopback, or the port is out of range.</exception>
    /// <exception cref="IOException">The port is in use (a <see cref="SocketException"/> with AddressAlreadyInUse inside), or cannot be listened on.</exception>
    public static ReservedPort Take(string host, int port, string what = "server")
    {
        var endpoint = LoopbackEndpoint.Parse(host, port, what);
        var addresses = endpoint.Address is { } one ? [one] : new[] { IPAddress.Loopback, IPAddress.IPv6Loopback };
        for (int attempt = 1; ; attempt++)
        {
            var sockets = new List<Socket>();
            try
            {
                int bound = port;
                foreach (var address in addresses)
                {
                    var socket = Listen(address, bound, optional: address.AddressFamily == AddressFamily.InterNetworkV6 && addresses.Length > 1);
                    if (socket == null)
                        continue;
                    sockets.Add(socket);
                    bound = ((IPEndPoint)socket.LocalEndPoint!).Port;
                }
                return new ReservedPort(host.Trim(), bound, sockets, what);
            }
            catch (SocketException ex) when (port == 0 && attempt < FreePortAttempts && ex.SocketErrorCode == SocketError.AddressAlreadyInUse)
            {
                // The free IPv4 port was taken on ::1: try another one.
                Close(sockets);
            }
            catch (SocketException ex)
            {
                Close(sockets);
                throw new IOException(ex.SocketErrorCode == SocketError.AddressAlreadyInUse
                    ? string.Create(CultureInfo.InvariantCulture, $"Port {port} of {host} for the {what} is in use by another program.")
                    : string.Create(CultureInfo.InvariantCulture, $"The {what} cannot listen on port {port} of {host}: {ex.Message}"), ex);
            }
        }
    }

    /// <summary>The host and the port held, as the server names them in its addresses.</summary>
    internal LoopbackEndpoint Endpoint { get; }

    /// <summary>The addresses held, to hand to the server's listener.</summary>
    internal IReadOnlyList<IPEndPoint> EndPoints => [.. _sockets.Select(s => (IPEndPoint)s.LocalEndPoint!)];

    /// <summary>The listening socket for <paramref name="endpoint"/>, which the server then owns.</summary>
    /// <exception cref="InvalidOperationException">No socket of this reservation listens there.</exception>
    internal Socket SocketFor(EndPoint endpoint) =>
        _sockets.FirstOrDefault(s => s.LocalEndPoint!.Equals(endpoint))
        ?? throw new InvalidOperationException("No reserved socket listens on " + endpoint + ".");

    /// <summary>Closes the sockets (a server serving them stops accepting).</summary>
    public void Dispose() => Close(_sockets);

    // Null when an optional (second) family is not available on this machine, as Kestrel's "localhost" allows.
    private static Socket? Listen(IPAddress address, int port, bool optional)
    {
        if (optional && !Socket.OSSupportsIPv6)
            return null;
        var socket = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
        try
        {
            socket.Bind(new IPEndPoint(address, port));
            socket.Listen();
            return socket;
        }
        catch (SocketException ex) when (optional && ex.SocketErrorCode is SocketError.AddressNotAvailable or SocketError.AddressFamilyNotSupported)
        {
            socket.Dispose();
            return null;
        }
        catch
        {
            socket.Dispose();
            throw;
        }
    }

    private static void Close(List<Socket> sockets)
    {
        foreach (var socket in sockets)
            socket.Dispose();
    }
}
