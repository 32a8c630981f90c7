using Quelmora.Device.Desktop.Notifications;
using Quelmora.Engine.Core;

namespace Quelmora.Device.Desktop.Activity;

/// <summary>
/// The notification that every download has finished, with the title and hint the application gave. The
/// download service reports the moment on a pool thread; the notice is posted from the main thread.
/// </summary>
internal sealed class DownloadCompletionNotice(MainThreadQueue mainThread, DesktopNotifier notifier)
{
    private string? _title;
    private string? _hint;

    /// <summary>The texts of the notification (main thread).</summary>
    public void SetTexts(string? title, string? hint)
    {
        _title = title;
        _hint = hint;
    }

    /// <summary>Safe from any thread: queues the notification for the main thread.</summary>
    public void OnAllDownloadsFinished() => mainThread.Post(Post);

    private void Post()
    {
        // Without texts from the application there is nothing worth notifying.
        if (string.IsNullOrEmpty(_title) && string.IsNullOrEmpty(_hint))
            return;
        notifier.Post(_title, _hint, null, null);
    }
}
