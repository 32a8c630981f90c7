namespace Quelmora.Device.Desktop.Common;

/// <summary>Which <see cref="HostPlatform"/> this process runs on.</summary>
internal static class HostPlatforms
{
    /// <summary>The running platform; every Unix other than macOS counts as Linux (freedesktop programs).</summary>
    public static HostPlatform Current =>
        OperatingSystem.IsWindows() ? HostPlatform.Windows
        : OperatingSystem.IsMacOS() ? HostPlatform.MacOS
        : HostPlatform.Linux;
}
