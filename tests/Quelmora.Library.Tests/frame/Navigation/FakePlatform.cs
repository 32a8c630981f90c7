using Quelmora.Engine.Platform;

namespace Quelmora.Library.Tests.Frame.Navigation;

/// <summary>Platform services whose reachability a test sets; opened addresses are written down, never opened.</summary>
internal sealed class FakePlatform : IPlatformServices
{
    public NetworkReachability Reachability { get; set; } = NetworkReachability.ReachableViaLocalAreaNetwork;

    public List<string> OpenedUrls { get; } = [];

    public bool OpenUrl(string url)
    {
        OpenedUrls.Add(url);
        return true;
    }
}
