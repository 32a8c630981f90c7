using Quelmora.Device.Desktop.Common;

namespace Quelmora.Device.Desktop.Activity;

/// <summary>The desktop's opener of a folder (the file manager) or a file (its default program), given as one argument.</summary>
internal static class DesktopOpener
{
    /// <summary>The opener of a desktop family for <paramref name="target"/>.</summary>
    public static LaunchCommand CommandFor(string target, HostPlatform platform) => platform switch
    {
        HostPlatform.Windows => new LaunchCommand("explorer.exe", target),
        HostPlatform.MacOS => new LaunchCommand("open", target),
        _ => new LaunchCommand("xdg-open", target),
    };
}
