using Quelmora.Device.Desktop.Common;
using Quelmora.Device.Desktop.Overlay;

namespace Quelmora.Device.Desktop.Activity;

/// <summary>
/// The movie viewer for now: opens the application's download folder on storage 0 in the desktop's file
/// manager (made first, so there is something to open), or says in the window where the movies are.
/// </summary>
internal sealed class MovieFolderOpener(IProcessLauncher launcher, ToastPresenter toasts, StorageLocations storage, HostPlatform platform)
{
    /// <summary>The command started, or null when the notice was shown instead.</summary>
    public LaunchCommand? Open()
    {
        string folder = storage.DeviceAppFolder;
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // Show the nearest folder that exists instead.
            folder = StorageSpace.NearestExisting(folder) ?? folder;
        }
        var started = launcher.StartFirst([CommandFor(folder, platform)]);
        if (started == null)
            toasts.Show(NoticeTexts.NoMovieFolderPrefix + folder, ToastPresenter.LongSeconds);
        return started;
    }

    /// <summary>The file manager's opener of a desktop family, given the folder as one argument.</summary>
    public static LaunchCommand CommandFor(string folder, HostPlatform platform) => platform switch
    {
        HostPlatform.Windows => new LaunchCommand("explorer.exe", folder),
        HostPlatform.MacOS => new LaunchCommand("open", folder),
        _ => new LaunchCommand("xdg-open", folder),
    };
}
