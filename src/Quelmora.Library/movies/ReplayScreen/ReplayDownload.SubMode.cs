namespace Quelmora.Library.Movies.ReplayScreen;

public sealed partial class ReplayDownload
{
    /// <summary>The sub-window shown; each value is the movie record's state minus 1.</summary>
    public enum SubMode
    {
        DownloadYesNo = 0,
        NowDownloading = 1,
        DownloadCompleted = 2,
        DownloadError = 3,
    }
}
