/*
 * Answers two engine requests: how the machine can reach a network, and opening a web address in
 * the system browser. Reachability comes from the constructor's delegate if one was given,
 * otherwise from a fresh scan of the network interfaces on each read, with nothing cached. Opening
 * an address filters it by scheme, logs it, then starts the platform's opener; a refused address
 * or a caught start failure gives false.
 */
using System.Diagnostics;
using System.Net.NetworkInformation;

namespace Quelmora.Engine.Platform;

/// <summary>Reachability from the machine's network interfaces; URLs through the desktop's opener, never a shell.</summary>
public sealed class DesktopPlatformServices : IPlatformServices
{
    private readonly Func<NetworkReachability>? _reachabilityOverride;

    /// <param name="reachabilityOverride">When given, answers reachability instead of the interfaces (settings, tests).</param>
    public DesktopPlatformServices(Func<NetworkReachability>? reachabilityOverride = null) =>
        _reachabilityOverride = reachabilityOverride;

    /// <summary>Addresses handed to the opener, newest last.</summary>
    public List<string> OpenedUrls { get; } = [];

    public NetworkReachability Reachability => _reachabilityOverride?.Invoke() ?? ReadInterfaces();

    public bool OpenUrl(string url)
    {
        if (!IsWebAddress(url))
            return false;
        // Logged before the start, so an address stays listed even when the opener fails.
        OpenedUrls.Add(url);
        try
        {
            var psi = OperatingSystem.IsWindows()
                ? new ProcessStartInfo(url) { UseShellExecute = true }
                : new ProcessStartInfo(OperatingSystem.IsMacOS() ? "open" : "xdg-open") { UseShellExecute = false };
            // On Windows the address is itself the file name; elsewhere it is one separate
            // argument, so characters such as & need no quoting.
            if (!OperatingSystem.IsWindows())
                psi.ArgumentList.Add(url);
            psi.RedirectStandardOutput = false;
            psi.RedirectStandardError = false;
            // Not waited on: the opener may block until the browser exits.
            using var process = Process.Start(psi);
            return process != null;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }

    /// <summary>True for an absolute http or https address.</summary>
    public static bool IsWebAddress(string? url) =>
        Uri.TryCreate(url, UriKind.Absolute, out var uri) && (uri.Scheme == Uri.UriSchemeHttp || uri.Scheme == Uri.UriSchemeHttps);

    private static NetworkReachability ReadInterfaces()
    {
        var best = NetworkReachability.NotReachable;
        try
        {
            foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
            {
                if (nic.OperationalStatus != OperationalStatus.Up && nic.OperationalStatus != OperationalStatus.Unknown)
                    continue;
                if (nic.NetworkInterfaceType is NetworkInterfaceType.Loopback or NetworkInterfaceType.Tunnel)
                    continue;
                if (nic.GetIPProperties().UnicastAddresses.Count == 0)
                    continue;
                if (nic.NetworkInterfaceType is NetworkInterfaceType.Wwanpp or NetworkInterfaceType.Wwanpp2 or NetworkInterfaceType.Ppp)
                {
                    // A carrier link is only a provisional answer: Ppp followed by Ethernet gives
                    // local area, Ppp alone gives carrier.
                    if (best == NetworkReachability.NotReachable)
                        best = NetworkReachability.ReachableViaCarrierDataNetwork;
                    continue;
                }
                // Any other type that passed the filters, Wi-Fi included, counts as local area and
                // ends the scan, since nothing ranks higher.
                return NetworkReachability.ReachableViaLocalAreaNetwork;
            }
        }
        catch (NetworkInformationException)
        {
            // Interfaces unreadable: report what was found so far.
        }
        return best;
    }
}
