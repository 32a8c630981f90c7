/*
 * Checks which way a local notification takes: to a notify-send process where that can be used,
 * otherwise to a banner in the window. Instance fetches the notifier through the Java bridge and
 * Send calls it with five texts. The launcher's list of started processes and the fixture's toast
 * layer then show where the message went.
 */
using Quelmora.Device.Desktop.Common;
using Quelmora.Engine.Platform.Java;

namespace Quelmora.Device.Desktop.Tests.Notifications;

public sealed class LocalNotificationTests
{
    private static JavaHandle Instance(DeviceFixture f)
    {
        var result = f.Static(DeviceFixture.NotificationClass, "instance", JavaValueKind.Object);
        Assert.Equal(JavaValueKind.Object, result.Kind);
        return result.AsHandle();
    }

    /// <summary>
    /// The optional texts default to empty strings but are still passed, because the method is
    /// matched with five arguments; the last test shows that four fail.
    /// </summary>
    private static void Send(DeviceFixture f, JavaHandle notification, string title, string text, string sub = "", string info = "", string ticker = "") =>
        f.Bridge.Call(notification, "sendFromActivity", JavaValueKind.Void, title, text, sub, info, ticker);

    [Fact]
    public void A_notification_goes_to_the_desktop_notifier_without_a_shell_and_with_its_texts_as_arguments()
    {
        var launcher = new CaptureLauncher("notify-send");
        using var f = new DeviceFixture(launcher, notificationService: true);
        Send(f, Instance(f), "-題名", "本文 $(x)", "補足", "情報", "ティッカー");

        var (path, args) = Assert.Single(launcher.Started);
        Assert.EndsWith("notify-send", path, StringComparison.Ordinal);
        // The "--" ends the options, so a title that begins with a dash is not read as one, and
        // "$(x)" arrives unexpanded. The third and fourth texts are joined to the body by line
        // breaks, while the ticker is not passed on.
        Assert.Equal(["--app-name=Quelmora LIBRARY", "--", "-題名", "本文 $(x)\n補足\n情報"], args);
        Assert.Empty(f.ToastLayer());
    }

    [Theory]
    [InlineData(HostPlatform.Linux, false, true)]
    [InlineData(HostPlatform.Linux, true, false)]
    [InlineData(HostPlatform.MacOS, true, true)]
    public void Without_a_desktop_notification_service_a_banner_shows_in_the_window(HostPlatform platform, bool notifierInstalled, bool serviceRunning)
    {
        // The rows cover a missing notifier, a notifier without a running service, and macOS,
        // where the banner is expected even with both present.
        var launcher = notifierInstalled ? new CaptureLauncher("notify-send") : new CaptureLauncher();
        using var f = new DeviceFixture(launcher, platform, notificationService: serviceRunning);
        Send(f, Instance(f), "ダウンロード完了", "動画を見る");

        Assert.Empty(launcher.Started);
        Assert.Equal(["ダウンロード完了", "動画を見る"], f.ToastLayerTexts());
        // The banner is still there at 3.5 and gone at 4.1 on the host's clock, so its lifetime
        // must end between the two.
        f.Host.Advance(3.5);
        Assert.Single(f.ToastLayer());
        f.Host.Advance(0.6);
        Assert.Empty(f.ToastLayer());
    }

    [Fact]
    public void A_notifier_that_fails_to_start_falls_back_to_the_banner()
    {
        // The notifier is found but cannot be started, so the message must still reach the user
        // through the banner.
        var launcher = new CaptureLauncher("notify-send").Failing("notify-send");
        using var f = new DeviceFixture(launcher, notificationService: true);
        Send(f, Instance(f), "題名", "本文");
        Assert.Equal(["題名", "本文"], f.ToastLayerTexts());
    }

    [Fact]
    public void A_notification_without_a_title_is_titled_with_the_application_name()
    {
        var launcher = new CaptureLauncher("notify-send");
        using var f = new DeviceFixture(launcher, notificationService: true);
        Send(f, Instance(f), "", "");
        // With an empty body the last argument is left out altogether, not passed as an empty
        // string.
        Assert.Equal(["--app-name=Quelmora LIBRARY", "--", "Quelmora LIBRARY"], Assert.Single(launcher.Started).Arguments);
    }

    [Fact]
    public void Every_instance_call_reaches_the_same_notifier_and_other_signatures_fail()
    {
        using var f = new DeviceFixture();
        var first = Instance(f);
        var second = Instance(f);
        Send(f, first, "一", "");
        Send(f, second, "二", "");
        // Only the second text is left, so a new banner replaces the one on show instead of
        // stacking, even when sent through another handle.
        Assert.Equal(["二"], f.ToastLayerTexts());

        Assert.Throws<JavaBridgeException>(() => f.Bridge.Call(first, "sendFromActivity", JavaValueKind.Void, "a", "b", "c", "d"));
        Assert.Throws<JavaBridgeException>(() => f.Bridge.Call(first, "send", JavaValueKind.Void));
        Assert.Throws<JavaBridgeException>(() => f.Static(DeviceFixture.NotificationClass, "instance", JavaValueKind.Object, 1));
    }
}
