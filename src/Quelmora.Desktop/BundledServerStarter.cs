using System.Net.Sockets;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Account.Http;
using Quelmora.Servers;

namespace Quelmora.Desktop;

/// <summary>
/// Starts the bundled member site and in-store server on loopback (unless the setting "bundled-servers" is
/// false) and points the application's settings at them: hosts, port and the member site's certificate pin.
/// </summary>
public static class BundledServerStarter
{
    public const string EnabledKey = "bundled-servers";

    /// <summary>False serves sized sample files instead of making playable movies with ffmpeg (which takes a while once).</summary>
    public const string RealMoviesKey = "real-movies";

    /// <summary>Starts the servers when wanted; null when the settings turn them off.</summary>
    public static async Task<BundledServers?> StartAsync(AppSettings settings, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (!IsWanted(settings))
            return null;
        var hosts = SettingHosts.From(settings.All);
        var options = new ServerOptions
        {
            DataFolder = Path.Combine(settings.DataFolder, "servers"),
            StorePort = hosts.StorePort,
            MemberPort = PortOf(hosts.MemberHost, ServerPorts.Member),
            UseFfmpeg = !bool.TryParse(settings.Get(RealMoviesKey), out bool real) || real,
        };
        BundledServers servers;
        try
        {
            servers = await BundledServers.StartAsync(options, cancellationToken).ConfigureAwait(false);
        }
        catch (IOException ex) when (IsAddressInUse(ex))
        {
            // Another copy of the application holds the usual ports: take free ones, the settings follow.
            servers = await BundledServers.StartAsync(options with { StorePort = 0, MemberPort = 0 }, cancellationToken).ConfigureAwait(false);
        }
        PointAt(settings, servers);
        return servers;
    }

    /// <summary>Writes the servers' addresses and certificate pin into <paramref name="settings"/>.</summary>
    public static void PointAt(AppSettings settings, BundledServers servers)
    {
        ArgumentNullException.ThrowIfNull(settings);
        ArgumentNullException.ThrowIfNull(servers);
        settings.Set(SettingHosts.MemberHostKey, servers.MemberHost);
        settings.Set(SettingHosts.StoreAddressKey, servers.StoreAddress);
        settings.Set(SettingHosts.StorePortKey, servers.StorePort.ToString(System.Globalization.CultureInfo.InvariantCulture));
        settings.Set(MemberCertificatePin.SettingKey, servers.MemberCertificatePin);
    }

    // The listener's refusal arrives wrapped in the server's own exceptions.
    private static bool IsAddressInUse(Exception ex)
    {
        for (Exception? e = ex; e != null; e = e.InnerException)
        {
            if (e is SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse })
                return true;
        }
        return false;
    }

    private static bool IsWanted(AppSettings settings) =>
        !bool.TryParse(settings.Get(EnabledKey), out bool on) || on;

    private static int PortOf(string host, int fallback)
    {
        int colon = host.LastIndexOf(':');
        return colon >= 0 && int.TryParse(host.AsSpan(colon + 1), out int port) ? port : fallback;
    }
}
