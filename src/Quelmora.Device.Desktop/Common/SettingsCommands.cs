/*
 * Turns a settings page and a desktop family into an ordered list of commands, starting nothing
 * itself. SettingsOpener hands the list to StartFirst, which takes the first candidate that is
 * found on the PATH and starts, so array order is the order of preference. The launcher does not
 * wait for the program, so one that starts but ignores its page argument still ends the search.
 */
namespace Quelmora.Device.Desktop.Common;

/// <summary>
/// Well-known settings programs of each desktop, most specific first. A page that the desktop cannot open
/// directly falls back to its general settings.
/// </summary>
internal static class SettingsCommands
{
    public static IReadOnlyList<LaunchCommand> For(SettingsPage page, HostPlatform platform) => platform switch
    {
        HostPlatform.Windows => Windows(page),
        HostPlatform.MacOS => MacOS(page),
        _ => Linux(page),
    };

    // Settings pages are ms-settings: addresses; explorer.exe opens them without a shell.
    private static LaunchCommand[] Windows(SettingsPage page) => page switch
    {
        SettingsPage.WiFi => [new("explorer.exe", "ms-settings:network-wifi"), new("explorer.exe", "ms-settings:")],
        SettingsPage.Application => [new("explorer.exe", "ms-settings:notifications"), new("explorer.exe", "ms-settings:")],
        _ => [new("explorer.exe", "ms-settings:")],
    };

    private static LaunchCommand[] MacOS(SettingsPage page)
    {
        // With -b, open takes a bundle identifier instead of a file or address.
        LaunchCommand general = new("open", "-b", "com.apple.systempreferences");
        return page switch
        {
            SettingsPage.WiFi => [new("open", "x-apple.systempreferences:com.apple.preference.network"), general],
            SettingsPage.Application => [new("open", "x-apple.systempreferences:com.apple.preference.notifications"), general],
            _ => [general],
        };
    }

    private static LaunchCommand[] Linux(SettingsPage page)
    {
        LaunchCommand[] general =
        [
            new("gnome-control-center"),
            new("systemsettings"),
            new("systemsettings5"),
            new("xfce4-settings-manager"),
            new("cinnamon-settings"),
            new("mate-control-center"),
            new("budgie-control-center"),
            new("lxqt-config"),
        ];
        // A desktop program with no entry here, such as mate-control-center, is reached only
        // through the general list.
        LaunchCommand[] specific = page switch
        {
            SettingsPage.WiFi =>
            [
                new("gnome-control-center", "wifi"),
                new("systemsettings", "kcm_networkmanagement"),
                new("systemsettings5", "kcm_networkmanagement"),
                new("cinnamon-settings", "network"),
                new("budgie-control-center", "wifi"),
                new("nm-connection-editor"),
            ],
            SettingsPage.Application =>
            [
                new("gnome-control-center", "notifications"),
                new("systemsettings", "kcm_notifications"),
                new("systemsettings5", "kcm_notifications"),
                new("cinnamon-settings", "notifications"),
                new("budgie-control-center", "notifications"),
                new("xfce4-notifyd-config"),
            ],
            _ => [],
        };
        // The specific entries must come first, or an installed general program would win before
        // its page was tried. WiFi gives 6 + 8 = 14 candidates; with only lxqt-config installed,
        // the first 13 are not found and the last one starts.
        return [.. specific, .. general];
    }
}
