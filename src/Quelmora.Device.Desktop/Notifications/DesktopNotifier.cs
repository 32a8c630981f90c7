using Quelmora.Device.Desktop.Common;
using Quelmora.Device.Desktop.Overlay;

namespace Quelmora.Device.Desktop.Notifications;

/// <summary>
/// Posts a local notification: through the desktop's notification service (notify-send on a desktop with a
/// session bus), otherwise as a banner in the window. Main thread only.
/// </summary>
internal sealed class DesktopNotifier(IProcessLauncher launcher, BannerPresenter banner, HostPlatform platform, Func<bool> hasSessionBus)
{
    public const string AppName = "Quelmora LIBRARY";

    /// <summary>True when it went to the desktop, false when the banner showed it.</summary>
    public bool Post(string? title, string? text, string? subText, string? contentInfo)
    {
        string summary = string.IsNullOrEmpty(title) ? AppName : title;
        string body = string.Join('\n', new[] { text, subText, contentInfo }.Where(s => !string.IsNullOrEmpty(s)));
        if (platform == HostPlatform.Linux && hasSessionBus() && launcher.Locate("notify-send") is { } notifySend)
        {
            // "--" ends the options, so a title or text that starts with "-" stays text.
            string[] args = body.Length == 0
                ? ["--app-name=" + AppName, "--", summary]
                : ["--app-name=" + AppName, "--", summary, body];
            if (launcher.Start(notifySend, args))
                return true;
        }
        banner.Show(summary, body);
        return false;
    }

    /// <summary>Whether this session has a D-Bus session bus that a notification service listens on.</summary>
    public static bool SessionBusAvailable()
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DBUS_SESSION_BUS_ADDRESS")))
            return true;
        string? runtimeDir = Environment.GetEnvironmentVariable("XDG_RUNTIME_DIR");
        return !string.IsNullOrEmpty(runtimeDir) && File.Exists(Path.Combine(runtimeDir, "bus"));
    }
}
