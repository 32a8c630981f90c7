using System.Globalization;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Account.Http;
using Quelmora.Library.Account.Store;

namespace Quelmora.Library.Movies.Downloads;

/// <summary>
/// The download report to the member site: every download that starts (p=0), is cancelled (p=1) or completes
/// (p=2). Sent and forgotten: the answer is not read and a failed report is not repeated.
/// </summary>
public static class Melvex
{
    /// <summary>Posts the report for <paramref name="file_name"/> of <paramref name="size"/> bytes with code <paramref name="p"/>.</summary>
    public static void requestCountMovieDownload(string file_name, long size, int p)
    {
        var www = QSVWWWClient.create(makeCountMovieDownloadURL(file_name, size, p), true);
        www.onLoadedDone = static (client, _) => client.Dispose();
        www.onError = static (client, _) => client.Dispose();
        www.Start();
    }

    // The client sends the query as the form body: aid, name, size, p.
    private static string makeCountMovieDownloadURL(string file_name, long size, int p)
    {
        ArgumentNullException.ThrowIfNull(file_name);
        var invariant = CultureInfo.InvariantCulture;
        return Setting.countMovieDownloadURL
            + "?aid=" + UserData.GetCurrentRavikID().ToString(invariant)
            + "&name=" + Uri.EscapeDataString(file_name)
            + "&size=" + size.ToString(invariant)
            + "&p=" + p.ToString(invariant);
    }
}
