using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Security.Cryptography;

namespace Quelmora.Testing.Net;

/// <summary>
/// Free loopback ports below the system's ephemeral range, for a server a test starts later (another process, a
/// delayed start). A port the system hands out (bind to port 0, an outgoing connection) could go to one of the many
/// loopback servers and clients of the tests running beside this one in the moment before that bind; these ports
/// are only ever taken on purpose.
/// </summary>
public static class QuietPorts
{
    public static int Free()
    {
        int low = EphemeralLow();
        for (int attempt = 0; attempt < 500; attempt++)
        {
            int port = RandomNumberGenerator.GetInt32(Math.Max(1024, low - 12000), low);
            if (IsFree(IPAddress.Loopback, port) && IsFree(IPAddress.IPv6Loopback, port))
                return port;
        }
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }

    // The first port of the range the system picks ports from (Linux: /proc/sys/net/ipv4/ip_local_port_range).
    private static int EphemeralLow()
    {
        try
        {
            string first = File.ReadAllText("/proc/sys/net/ipv4/ip_local_port_range").Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries)[0];
            return int.TryParse(first, CultureInfo.InvariantCulture, out int low) && low > 2048 ? low : 32768;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return 32768;
        }
    }

    private static bool IsFree(IPAddress address, int port)
    {
        try
        {
            using var probe = new Socket(address.AddressFamily, SocketType.Stream, ProtocolType.Tcp);
            probe.Bind(new IPEndPoint(address, port));
            return true;
        }
        catch (SocketException ex)
        {
            // No IPv6 here: the port is as free as its IPv4 twin says.
            return ex.SocketErrorCode is SocketError.AddressFamilyNotSupported or SocketError.AddressNotAvailable;
        }
    }
}
