using Quelmora.Engine.Platform;

namespace Quelmora.Device.Desktop.Common;

/// <summary>
/// Opens web addresses in the desktop's browser through its opener program (xdg-open, open, explorer.exe),
/// the address passed as one argument, without a shell and without waiting.
/// </summary>
public sealed class DesktopUrlOpener : IUrlOpener
{
    private readonly IProcessLauncher _launcher;
    private readonly HostPlatform _platform;

    /// <summary>An opener for the platform this process runs on.</summary>
    public DesktopUrlOpener(IProcessLauncher launcher)
        : this(launcher, HostPlatforms.Current)
    {
    }

    internal DesktopUrlOpener(IProcessLauncher launcher, HostPlatform platform)
    {
        ArgumentNullException.ThrowIfNull(launcher);
        _launcher = launcher;
        _platform = platform;
    }

    /// <inheritdoc />
    public bool Open(string url) =>
        DesktopPlatformServices.IsWebAddress(url) && _launcher.StartFirst([CommandFor(url, _platform)]) != null;

    /// <summary>The browser opener of a desktop family, given the address as one argument.</summary>
    public static LaunchCommand CommandFor(string url, HostPlatform platform) => platform switch
    {
        HostPlatform.Windows => new LaunchCommand("explorer.exe", url),
        HostPlatform.MacOS => new LaunchCommand("open", url),
        _ => new LaunchCommand("xdg-open", url),
    };
}
