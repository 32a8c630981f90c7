namespace Quelmora.Device.Desktop.Common;

/// <summary>The desktop families whose programs the device side knows how to start.</summary>
public enum HostPlatform
{
    /// <summary>Linux and other freedesktop systems (xdg-open, notify-send, the desktops' settings programs).</summary>
    Linux,

    /// <summary>macOS ("open", System Settings).</summary>
    MacOS,

    /// <summary>Windows (explorer.exe, ms-settings: pages).</summary>
    Windows,
}
