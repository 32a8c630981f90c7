using System.Net.NetworkInformation;

namespace Quelmora.Engine.Platform;

/// <summary>
/// Reachability from the machine's network interfaces; web addresses through the URL opener the host supplies
/// (without one, every address is refused).
/// </summary>
public sealed class DesktopPlatformServices : IPlatformServices
{
    private readonly Func<NetworkReachability>? _reachabilityOverride;
    private readonly IUrlOpener? _urlOpener;

    /// <param name="reachabilityOverride">When given, answers reachability instead of the interfaces (settings, tests).</param>
    /// <param name="urlOpener">Where http and https addresses go; null refuses them all.</param>
    public DesktopPlatformServices(Func<NetworkReachability>? reachabilityOverride = null, IUrlOpener? urlOpener = null)
    {
        _reachabilityOverride = reachabilityOverride;
        _urlOpener = urlOpener;
    }

    public NetworkReachability Reachability => _reachabilityOverride?.Invoke() ?? ReadInterfaces();

    public bool OpenUrl(string url) => IsWebAddress(url) && _urlOpener != null && _urlOpener.Open(url);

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
