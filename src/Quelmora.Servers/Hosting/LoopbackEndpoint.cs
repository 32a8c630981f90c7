using System.Globalization;
using System.Net;

namespace Quelmora.Servers.Hosting;

/// <summary>A listening address that can only be on loopback: "localhost", 127.0.0.0/8 or ::1, and a port (0 = any free one).</summary>
internal sealed class LoopbackEndpoint
{
    private readonly IPAddress? _address;

    private LoopbackEndpoint(string host, IPAddress? address, int port)
    {
        Host = host;
        _address = address;
        Port = port;
    }

    /// <summary>The host as it appears in URLs ("localhost", "127.0.0.1", "[::1]").</summary>
    public string Host { get; }

    /// <summary>The port asked for.</summary>
    public int Port { get; }

    /// <summary>The one address to listen on; null for "localhost" (both loopback families).</summary>
    public IPAddress? Address => _address;

    /// <summary>Checks a host and port; throws <see cref="ArgumentException"/> for anything that is not loopback.</summary>
    public static LoopbackEndpoint Parse(string? host, int port, string what)
    {
        if (port is < 0 or > 65535)
        {
            throw new ArgumentOutOfRangeException(what, port, $"The {what} port must be 0 to 65535.");
        }

        string h = (host ?? "").Trim();
        if (h.Equals("localhost", StringComparison.OrdinalIgnoreCase))
        {
            return new LoopbackEndpoint("localhost", null, port);
        }

        if (IPAddress.TryParse(h.Trim('[', ']'), out var address) && IPAddress.IsLoopback(address) && !address.IsIPv4MappedToIPv6)
        {
            string inUrl = address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetworkV6 ? $"[{address}]" : address.ToString();
            return new LoopbackEndpoint(inUrl, address, port);
        }

        throw new ArgumentException($"The {what} may only listen on loopback (localhost, 127.0.0.1 or ::1), not \"{host}\".", what);
    }

    /// <summary>The base address for a bound port, e.g. "https://localhost:8443".</summary>
    public string BaseUrl(string scheme, int boundPort) => string.Create(CultureInfo.InvariantCulture, $"{scheme}://{Host}:{boundPort}");

    /// <summary>Whether a bound address (as Kestrel reports it) is on loopback.</summary>
    public static bool IsLoopbackAddress(string boundUrl)
    {
        if (!Uri.TryCreate(boundUrl, UriKind.Absolute, out var uri))
        {
            return false;
        }

        return uri.IsLoopback && (uri.Host.Equals("localhost", StringComparison.OrdinalIgnoreCase)
            || (IPAddress.TryParse(uri.Host.Trim('[', ']'), out var a) && IPAddress.IsLoopback(a)));
    }

    /// <summary>The port of a bound address.</summary>
    public static int PortOf(string boundUrl) => new Uri(boundUrl).Port;
}
