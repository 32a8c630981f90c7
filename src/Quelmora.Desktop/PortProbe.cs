using System.Net;
using System.Net.Sockets;

namespace Quelmora.Desktop;

/// <summary>Tells whether a loopback port can be listened on now, and finds a free one.</summary>
internal static class PortProbe
{
    /// <summary>
    /// True when <paramref name="port"/> can be listened on at <paramref name="host"/> ("localhost" needs 127.0.0.1 and,
    /// where the system has IPv6, ::1, as the server listens on both); 0 is always free.
    /// </summary>
    public static bool IsFree(string host, int port)
    {
        if (port == 0)
            return true;
        if (IPAddress.TryParse(host.Trim('[', ']'), out var address))
            return CanListen(address, port);
        return CanListen(IPAddress.Loopback, port) && (!Socket.OSSupportsIPv6 || CanListen(IPAddress.IPv6Loopback, port));
    }

    /// <summary>A port that was free on 127.0.0.1 a moment ago.</summary>
    public static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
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
        catch (SocketException ex) when (ex.SocketErrorCode == SocketError.AddressNotAvailable && address.AddressFamily == AddressFamily.InterNetworkV6)
        {
            // A machine with IPv6 turned off on loopback: the server then listens on 127.0.0.1 only.
            return true;
        }
    }
}
