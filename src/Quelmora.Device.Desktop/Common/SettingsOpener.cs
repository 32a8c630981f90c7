using Quelmora.Device.Desktop.Overlay;

namespace Quelmora.Device.Desktop.Common;

/// <summary>Opens a settings page in the desktop's settings program, or says in the window that it cannot.</summary>
internal sealed class SettingsOpener(IProcessLauncher launcher, ToastPresenter toasts, HostPlatform platform)
{
    /// <summary>The command started, or null when none could be and the notice was shown instead.</summary>
    public LaunchCommand? Open(SettingsPage page)
    {
        var started = launcher.StartFirst(SettingsCommands.For(page, platform));
        if (started == null)
            toasts.Show(NoticeTexts.For(page), ToastPresenter.LongSeconds);
        return started;
    }
}
