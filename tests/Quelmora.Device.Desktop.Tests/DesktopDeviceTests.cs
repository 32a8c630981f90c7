/*
 * Checks that registering the desktop device makes its Java classes callable through the bridge,
 * and that text settings become device options. The settings tests look at the options alone,
 * except the last one, which registers a device from them and reads the storage path back through
 * a Java call.
 */
using Quelmora.Engine.Platform.Java;

namespace Quelmora.Device.Desktop.Tests;

public sealed class DesktopDeviceTests
{
    [Fact]
    public void Registering_serves_the_four_java_classes_of_the_device_plug_in()
    {
        using var f = new DeviceFixture();
        foreach (var name in new[] { DeviceFixture.CommonClass, DeviceFixture.DownloaderClass, DeviceFixture.NotificationClass, DeviceFixture.ActivityClass })
            Assert.False(f.Bridge.FindClass(name).IsNull);
        // An unknown name throws instead of giving a null handle.
        Assert.Throws<JavaBridgeException>(() => f.Bridge.FindClass("com.tarvo.lum.kv4.kv4pqz_plugin.Missing"));
    }

    [Fact]
    public void The_plug_ins_start_sequence_runs_through_the_bridge()
    {
        using var f = new DeviceFixture();
        var downloaderClass = f.Bridge.FindClass(DeviceFixture.DownloaderClass);
        // The downloader is used through an object: the static "instance" call gives the handle
        // that "registReceiver" is then called on.
        var downloader = f.Bridge.CallStatic(downloaderClass, "instance", JavaValueKind.Object).AsHandle();
        var notification = f.Static(DeviceFixture.NotificationClass, "instance", JavaValueKind.Object).AsHandle();
        f.Bridge.Call(downloader, "registReceiver", JavaValueKind.Void);
        f.Static(DeviceFixture.ActivityClass, "setDownloaderText", JavaValueKind.Void, "完了", "ヒント");
        f.Static(DeviceFixture.ActivityClass, "registerMovieDownloaderCallback", JavaValueKind.Void);
        f.Common("getStringExtra", JavaValueKind.String, "startinfo");

        Assert.False(notification.IsNull);
        Assert.True(f.Device.Downloads.ResultMessagesEnabled);
    }

    [Fact]
    public void Options_come_from_the_storage_and_sd_card_settings()
    {
        // The spaces around the storage path are trimmed, and the unknown key "other" does no
        // harm.
        var options = DesktopDeviceOptions.FromSettings(
            new Dictionary<string, string> { ["storage-root"] = " /srv/movies ", ["sdcard-root"] = "/media/card", ["other"] = "x" },
            "/data", "2.0.1");
        Assert.Equal("/srv/movies", options.StorageRoot);
        Assert.Equal("/media/card", options.SdCardRoot);
        Assert.Equal("/data", options.DataFolder);
        Assert.Equal("2.0.1", options.AppVersion);

        // An empty value and a missing key both end as null: "sdcard-root" is empty here and
        // "storage-root" is absent.
        var defaults = DesktopDeviceOptions.FromSettings(new Dictionary<string, string> { ["sdcard-root"] = "" }, "/data", "2.0.1");
        Assert.Null(defaults.StorageRoot);
        Assert.Null(defaults.SdCardRoot);
    }

    /// <summary>
    /// Fractions and outer spaces are accepted, so " 2.5 " gives 2.5 seconds. Zero, negative, far
    /// too large, unreadable and empty values give 30 and do not throw.
    /// </summary>
    [Theory]
    [InlineData("12", 12)]
    [InlineData(" 2.5 ", 2.5)]
    [InlineData("0", 30)]
    [InlineData("-5", 30)]
    [InlineData("100000", 30)]
    [InlineData("soon", 30)]
    [InlineData("", 30)]
    public void The_web_load_timeout_setting_gives_seconds_and_falls_back_to_thirty(string value, double seconds)
    {
        var options = DesktopDeviceOptions.FromSettings(new Dictionary<string, string> { ["web-load-timeout"] = value }, "/data", "1.0");
        Assert.Equal(TimeSpan.FromSeconds(seconds), options.WebLoadTimeout);
    }

    [Fact]
    public void The_storage_root_setting_decides_storage_0()
    {
        using var temp = new TempFolder();
        string root = temp.Sub("movies-root");
        var bridge = new ManagedJavaBridge();
        using var host = new Quelmora.Engine.Hosting.HeadlessHost(new Quelmora.Engine.Core.RuntimeOptions { JavaBridge = bridge });
        var options = DesktopDeviceOptions.FromSettings(new Dictionary<string, string> { ["storage-root"] = root }, temp.Sub("data"), "1.0");
        // Locals are disposed in reverse order: the device before its host, and the temporary
        // folder after both.
        using var device = DesktopDevice.Register(bridge, host.Runtime, options with { Launcher = new CaptureLauncher() });

        var common = bridge.FindClass(DeviceFixture.CommonClass);
        Assert.Equal(root, bridge.CallStatic(common, "getStorageDirectoryPath", JavaValueKind.String, 0).AsString());
        // The settings name no SD card folder, so the device must report that it has no card.
        Assert.False(bridge.CallStatic(common, "hasSDCard", JavaValueKind.Bool).AsBool());
    }
}
