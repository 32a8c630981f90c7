using Quelmora.Library.Scenes;

namespace Quelmora.Library.Account.Config;

/// <summary>
/// Endpoints, limits, the web host white list and the message texts. The hosts are the current run's, read
/// from the application's settings when the run is composed; everything else is fixed.
/// </summary>
public static partial class Setting
{
    public const string guistPlayerName = "ゲスト";
    public const string wwwUserAgent = "QuelmoraLibraryApp/1.1";
    public const string webViewAdditionalUserAgent = "QuelmoraLibraryApp/1.1";
    public const long Download_StorageNeedSizeLimit = 209715200;
    public const long Download_StorageNeedSizeLimitForSDCard = 10485760;

    /// <summary>The hosts of the current run.</summary>
    public static SettingHosts Hosts => AppRun.Current.SettingHosts;

    public static string pingURL => StoreRoot + "/orbisk201/ping.txt";
    public static string movieRootURL => StoreRoot + "/KVRT";
    public static string iconRootURL => StoreRoot + "/KVRT/Data";
    public static string newsURL => MemberRoot + "/quelmoralibraryapp/news.json";
    public static string getRavikIDURL => MemberRoot + "/quelmoralibraryapp/get.json";
    public static string addSerialCodeURL => MemberRoot + "/quelmoralibraryapp/add";
    public static string registRavikURL => MemberRoot + "/quelmoralibraryapp/ravikregist";
    public static string countMovieDownloadURL => MemberRoot + "/quelmoralibraryapp/moviedownload";
    public static string quelmoraLoginURL => MemberRoot + "/applogin";
    public static string quelmoraNewsURL => MemberRoot + "/";
    public static string quelmoraMelvexGuestURL => MemberRoot + "/guest.html";
    public static string quelmoraGuestMovieURL => MemberRoot + "/guestmovie.html";

    /// <summary>Hosts the web view may open: member-host, info-host-1, info-host-2, in this order.</summary>
    public static IReadOnlyList<string> webViewWhiteList => AppRun.Current.WebViewWhiteList;

    private static string StoreRoot => "http://" + Hosts.StoreAddress + ":" + Hosts.StorePort.ToString(System.Globalization.CultureInfo.InvariantCulture);
    private static string MemberRoot => "https://" + Hosts.MemberHost;

    /// <summary>True when <paramref name="url"/> is an http or https address on a white-listed host (exact, case-sensitive).</summary>
    public static bool isWhiteURL(string? url)
    {
        if (url == null)
            return false;
        foreach (var host in webViewWhiteList)
        {
            if (StartsWithHost(url, "http://", host) || StartsWithHost(url, "https://", host))
                return true;
        }
        return false;
    }

    private static bool StartsWithHost(string url, string scheme, string host)
    {
        int end = scheme.Length + host.Length;
        if (url.Length < end || !url.StartsWith(scheme, StringComparison.Ordinal)
            || string.CompareOrdinal(url, scheme.Length, host, 0, host.Length) != 0)
        {
            return false;
        }
        return url.Length == end || url[end] is '/' or ':' or '?' or '#';
    }

    internal static System.Collections.ObjectModel.ReadOnlyCollection<string> BuildWhiteList(SettingHosts hosts) =>
        Array.AsReadOnly([hosts.MemberHost, hosts.InfoHost1, hosts.InfoHost2]);
}
