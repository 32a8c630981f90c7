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

    /// <summary>For tests: seconds the servers wait before they start, standing in for a slow machine (0 by default).</summary>
    public const string StartDelayKey = "server-start-delay";

    /// <summary>
    /// Begins starting the servers on the pool when wanted (null when the settings turn them off) and points the
    /// settings at them at once: the ports they will take (free ones when the usual ones are busy) and their
    /// certificate's pin, which is loaded or made here (a few milliseconds once it is kept).
    /// </summary>
    /// <exception cref="IOException">The data folder or the certificate cannot be written.</exception>
    public static BundledServerLaunch? Begin(AppSettings settings, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (!IsWanted(settings))
            return null;
        var options = Options(settings);
        if (!PortProbe.IsFree(options.StoreHost, options.StorePort) || !PortProbe.IsFree(options.MemberHost, options.MemberPort))
            options = options with { StorePort = PortProbe.FreePort(), MemberPort = PortProbe.FreePort() };
        string pin = BundledServers.PrepareMemberCertificate(options.DataFolder);
        settings.Set(SettingHosts.MemberHostKey, options.MemberHost + ":" + options.MemberPort.ToString(System.Globalization.CultureInfo.InvariantCulture));
        settings.Set(SettingHosts.StoreAddressKey, options.StoreHost);
        settings.Set(SettingHosts.StorePortKey, options.StorePort.ToString(System.Globalization.CultureInfo.InvariantCulture));
        settings.Set(MemberCertificatePin.SettingKey, pin);
        var delay = StartDelay(settings);
        return new BundledServerLaunch(async token =>
        {
            if (delay > TimeSpan.Zero)
                await Task.Delay(delay, token).ConfigureAwait(false);
            var servers = await BundledServers.StartAsync(options, token).ConfigureAwait(false);
            if (servers.StorePort != options.StorePort || servers.MemberPort != options.MemberPort || servers.MemberCertificatePin != pin)
            {
                await servers.DisposeAsync().ConfigureAwait(false);
                throw new IOException("The bundled servers did not take the ports and certificate the application was set up with.");
            }
            return servers;
        }, cancellationToken);
    }

    /// <summary>Starts the servers when wanted and waits for them; null when the settings turn them off.</summary>
    public static async Task<BundledServers?> StartAsync(AppSettings settings, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (!IsWanted(settings))
            return null;
        var options = Options(settings);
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

    private static ServerOptions Options(AppSettings settings)
    {
        var hosts = SettingHosts.From(settings.All);
        return new ServerOptions
        {
            DataFolder = Path.Combine(settings.DataFolder, "servers"),
            StorePort = hosts.StorePort,
            MemberPort = PortOf(hosts.MemberHost, ServerPorts.Member),
            UseFfmpeg = !bool.TryParse(settings.Get(RealMoviesKey), out bool real) || real,
        };
    }

    private static TimeSpan StartDelay(AppSettings settings) =>
        double.TryParse(settings.Get(StartDelayKey), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out double s) && s > 0
            ? TimeSpan.FromSeconds(Math.Min(s, 600))
            : TimeSpan.Zero;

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
