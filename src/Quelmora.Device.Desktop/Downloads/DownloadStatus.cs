namespace Quelmora.Device.Desktop.Downloads;

/// <summary>
/// The status numbers of the device's download table, as the app reads them from the state listing. An
/// active download is reported as <see cref="Running"/> for its whole life (also while it waits to retry),
/// because the app takes over only downloads in that status after a restart; so is a finished one whose
/// completion the app has not taken over yet.
/// </summary>
public enum DownloadStatus
{
    /// <summary>Accepted, not started (read from an older table, it resumes as running).</summary>
    Pending = 1,

    /// <summary>Transferring or waiting to retry.</summary>
    Running = 2,

    /// <summary>Held (read from an older table, it resumes as running).</summary>
    Paused = 4,

    /// <summary>Complete: the file is in place at its destination.</summary>
    Successful = 8,

    /// <summary>Ended with an error; the partial file is gone.</summary>
    Failed = 16,
}
