using System.Globalization;
using System.Net.Sockets;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Account.Http;
using Quelmora.Servers;

namespace Quelmora.Desktop;

/// <summary>
/// Starts the bundled member site and in-store server on loopback (unless the setting "bundled-servers" is
/// false) and points the application's settings at them: hosts, port and the member site's certificate pin.
/// </summary>
/// <remarks>
/// The ports are held by listening sockets from the moment they are chosen, so no other program can take them
/// before the servers start. A port the user set keeps its meaning: when it is in use the servers do not start
/// (<see cref="ConfiguredPortTakenException"/>); a default port in use (another copy of the application, say)
/// gives way to a free one.
/// </remarks>
public static class BundledServerStarter
{
    public const string EnabledKey = "bundled-servers";

    /// <summary>False serves sized sample files instead of making playable movies with ffmpeg (which takes a while once).</summary>
    public const string RealMoviesKey = "real-movies";

    /// <summary>For tests: seconds the servers wait before they start, standing in for a slow machine (0 by default).</summary>
    public const string StartDelayKey = "server-start-delay";

    private const string StoreName = "店内サーバー";
    private const string MemberName = "メンバーサイト";

    /// <summary>
    /// Takes the servers' ports, points the settings at them and at the certificate's pin (loaded or made here, a few
    /// milliseconds once it is kept), and begins starting the servers on the pool; null when the settings turn them
    /// off. A port that cannot be taken leaves the settings as they are and the launch failed.
    /// </summary>
    /// <exception cref="IOException">The data folder or the certificate cannot be written.</exception>
    public static BundledServerLaunch? Begin(AppSettings settings, CancellationToken cancellationToken = default) =>
        Begin(settings, beforeStart: null, cancellationToken);

    /// <param name="settings">The application's settings.</param>
    /// <param name="beforeStart">
    /// For tests: awaited on the pool once the ports are held and the settings point at them, before the servers
    /// start: the span in which another program could try to take the ports.
    /// </param>
    /// <param name="cancellationToken">Stops the start.</param>
    internal static BundledServerLaunch? Begin(AppSettings settings, Func<CancellationToken, Task>? beforeStart, CancellationToken cancellationToken)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (!IsWanted(settings))
            return null;
        var options = Options(settings);
        string pin = BundledServers.PrepareMemberCertificate(options.DataFolder);
        settings.Set(MemberCertificatePin.SettingKey, pin);
        (ReservedPort Store, ReservedPort Member) ports;
        try
        {
            ports = Reserve(settings, options);
        }
        catch (Exception ex) when (ex is IOException or ArgumentException)
        {
            // As a server that fails to start: the application runs, its requests fail as an unreachable server's do.
            return new BundledServerLaunch(_ => Task.FromException<BundledServers>(ex), cancellationToken);
        }
        settings.Set(SettingHosts.MemberHostKey, options.MemberHost + ":" + ports.Member.Port.ToString(CultureInfo.InvariantCulture));
        settings.Set(SettingHosts.StoreAddressKey, options.StoreHost);
        settings.Set(SettingHosts.StorePortKey, ports.Store.Port.ToString(CultureInfo.InvariantCulture));
        var delay = StartDelay(settings);
        return new BundledServerLaunch(async token =>
        {
            try
            {
                if (delay > TimeSpan.Zero)
                    await Task.Delay(delay, token).ConfigureAwait(false);
                if (beforeStart != null)
                    await beforeStart(token).ConfigureAwait(false);
                var servers = await BundledServers.StartAsync(options with { StoreReservation = ports.Store, MemberReservation = ports.Member }, token)
                    .ConfigureAwait(false);
                if (servers.MemberCertificatePin != pin)
                {
                    await servers.DisposeAsync().ConfigureAwait(false);
                    throw new IOException("The bundled member site did not take the certificate the application was set up with.");
                }
                return servers;
            }
            catch
            {
                ports.Store.Dispose();
                ports.Member.Dispose();
                throw;
            }
        }, cancellationToken);
    }

    /// <summary>Starts the servers when wanted and waits for them; null when the settings turn them off.</summary>
    /// <exception cref="ConfiguredPortTakenException">A port the user set is in use.</exception>
    public static async Task<BundledServers?> StartAsync(AppSettings settings, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(settings);
        if (!IsWanted(settings))
            return null;
        var options = Options(settings);
        var (store, member) = Reserve(settings, options);
        var servers = await BundledServers.StartAsync(options with { StoreReservation = store, MemberReservation = member }, cancellationToken).ConfigureAwait(false);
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
        settings.Set(SettingHosts.StorePortKey, servers.StorePort.ToString(CultureInfo.InvariantCulture));
        settings.Set(MemberCertificatePin.SettingKey, servers.MemberCertificatePin);
    }

    // Both ports, held now; the first is let go when the second cannot be had.
    private static (ReservedPort Store, ReservedPort Member) Reserve(AppSettings settings, ServerOptions options)
    {
        bool storeFixed = settings.IsGiven(SettingHosts.StorePortKey) && options.StorePort.ToString(CultureInfo.InvariantCulture) == settings.Get(SettingHosts.StorePortKey).Trim();
        bool memberFixed = settings.IsGiven(SettingHosts.MemberHostKey) && PortOf(settings.Get(SettingHosts.MemberHostKey).Trim(), 0) == options.MemberPort;
        var store = Reserve(options.StoreHost, options.StorePort, storeFixed, StoreName, SettingHosts.StorePortKey);
        try
        {
            return (store, Reserve(options.MemberHost, options.MemberPort, memberFixed, MemberName, SettingHosts.MemberHostKey));
        }
        catch
        {
            store.Dispose();
            throw;
        }
    }

    private static ReservedPort Reserve(string host, int port, bool isFixed, string server, string settingKey)
    {
        try
        {
            return ReservedPort.Take(host, port, server);
        }
        catch (IOException ex) when (IsAddressInUse(ex))
        {
            if (isFixed)
                throw new ConfiguredPortTakenException(server, settingKey, port, ex);
            // Another copy of the application (or another program) holds the usual port: take a free one, the settings follow.
            return ReservedPort.Take(host, 0, server);
        }
    }

    // A port of 0 (store-port=0, member-host=localhost:0) takes any free port; the settings then name it.
    private static ServerOptions Options(AppSettings settings)
    {
        var hosts = SettingHosts.From(settings.All);
        return new ServerOptions
        {
            DataFolder = Path.Combine(settings.DataFolder, "servers"),
            StorePort = settings.Get(SettingHosts.StorePortKey).Trim() == "0" ? 0 : hosts.StorePort,
            MemberPort = PortOf(hosts.MemberHost, ServerPorts.Member),
            UseFfmpeg = !bool.TryParse(settings.Get(RealMoviesKey), out bool real) || real,
        };
    }

    private static TimeSpan StartDelay(AppSettings settings) =>
        double.TryParse(settings.Get(StartDelayKey), NumberStyles.Float, CultureInfo.InvariantCulture, out double s) && s > 0
            ? TimeSpan.FromSeconds(Math.Min(s, 600))
            : TimeSpan.Zero;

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
