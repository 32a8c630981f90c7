namespace Quelmora.Device.Desktop.Common;

/// <summary>The settings pages the application asks the device to open.</summary>
internal enum SettingsPage
{
    /// <summary>The device's general settings.</summary>
    General,

    /// <summary>The Wi-Fi (network) settings.</summary>
    WiFi,

    /// <summary>The application's own page, where notifications are allowed.</summary>
    Application,
}
