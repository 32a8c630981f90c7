/*
 * Checks which settings program is started for the three settings calls, and what happens when
 * none can be. CaptureLauncher plays the desktop: it is told which programs are installed and
 * records the commands instead of running them. The opener goes through its candidates until one
 * starts, and shows a notice in the window if none does.
 */
using Quelmora.Device.Desktop.Common;
using Quelmora.Engine.Platform.Java;

namespace Quelmora.Device.Desktop.Tests.Common;

public sealed class SettingsOpenerTests
{
    /// <summary>
    /// Each row gives the platform, the installed programs separated by commas, the method called
    /// and the one command expected. With Xfce, a Wi-Fi request prefers nm-connection-editor; if
    /// only xfce4-settings-manager is there, that general program is opened instead.
    /// </summary>
    [Theory]
    [InlineData(HostPlatform.Linux, "gnome-control-center", "startSettingActivity", "gnome-control-center")]
    [InlineData(HostPlatform.Linux, "gnome-control-center", "startWifiSettingActivity", "gnome-control-center wifi")]
    [InlineData(HostPlatform.Linux, "gnome-control-center", "startApplicationSettingActivity", "gnome-control-center notifications")]
    [InlineData(HostPlatform.Linux, "systemsettings", "startWifiSettingActivity", "systemsettings kcm_networkmanagement")]
    [InlineData(HostPlatform.Linux, "xfce4-settings-manager,nm-connection-editor", "startWifiSettingActivity", "nm-connection-editor")]
    [InlineData(HostPlatform.Linux, "xfce4-settings-manager", "startWifiSettingActivity", "xfce4-settings-manager")]
    [InlineData(HostPlatform.Linux, "xfce4-settings-manager,xfce4-notifyd-config", "startApplicationSettingActivity", "xfce4-notifyd-config")]
    [InlineData(HostPlatform.Windows, "explorer.exe", "startWifiSettingActivity", "explorer.exe ms-settings:network-wifi")]
    [InlineData(HostPlatform.Windows, "explorer.exe", "startApplicationSettingActivity", "explorer.exe ms-settings:notifications")]
    [InlineData(HostPlatform.MacOS, "open", "startSettingActivity", "open -b com.apple.systempreferences")]
    public void A_settings_page_opens_in_the_most_fitting_settings_program_the_desktop_has(HostPlatform platform, string installed, string method, string expected)
    {
        var launcher = new CaptureLauncher(installed.Split(','));
        using var f = new DeviceFixture(launcher, platform);
        f.Common(method, JavaValueKind.Void);
        // Comparing the whole list also proves that nothing else was started after the first
        // success.
        Assert.Equal([expected], launcher.StartedCommands);
        Assert.Empty(f.ToastLayer());
    }

    [Fact]
    public void A_program_that_fails_to_start_gives_way_to_the_next()
    {
        // gnome-control-center is found, but its start returns false and is not recorded. That is
        // why only the second program shows up in the commands.
        var launcher = new CaptureLauncher("gnome-control-center", "systemsettings").Failing("gnome-control-center");
        using var f = new DeviceFixture(launcher);
        f.Common("startWifiSettingActivity", JavaValueKind.Void);
        Assert.Equal(["systemsettings kcm_networkmanagement"], launcher.StartedCommands);
    }

    /// <summary>
    /// With nothing installed, each kind of request has its own notice, so the user learns which
    /// settings to open by hand.
    /// </summary>
    [Theory]
    [InlineData("startSettingActivity", NoticeTexts.NoSettings)]
    [InlineData("startWifiSettingActivity", NoticeTexts.NoWiFiSettings)]
    [InlineData("startApplicationSettingActivity", NoticeTexts.NoApplicationSettings)]
    public void Without_a_settings_program_a_notice_is_shown_in_the_window(string method, string notice)
    {
        var launcher = new CaptureLauncher();
        using var f = new DeviceFixture(launcher);
        f.Common(method, JavaValueKind.Void);
        Assert.Empty(launcher.Started);
        Assert.Equal([notice], f.ToastLayerTexts());
    }
}
