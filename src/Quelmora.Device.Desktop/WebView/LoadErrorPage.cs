using System.Net;

namespace Quelmora.Device.Desktop.WebView;

/// <summary>The page shown in place of the browser's error page when a page cannot be loaded: why, in Japanese.</summary>
internal static class LoadErrorPage
{
    public const string Title = "ページを表示できませんでした";
    public const string RedirectText = "ページの転送が繰り返されたため、開くのをやめました。";
    public const string CertificateText = "サーバーの証明書を確認できなかったため、接続しませんでした。";
    public const string ConnectionText = "サーバーに接続できませんでした。通信環境を確認して、もう一度お試しください。";
    public const string TimeoutText = "ページの読み込みが終わらないため、中止しました。しばらくしてから、もう一度お試しください。";
    public const string GeneralText = "しばらくしてから、もう一度お試しください。";

    /// <summary>The error of a load that the view stopped because its page did not arrive in time.</summary>
    public const string TimedOutError = "load-timed-out";

    /// <summary>The reason for a browser error text such as "net::ERR_TOO_MANY_REDIRECTS"; null or unknown gives the general text.</summary>
    public static string Reason(string? error) => error switch
    {
        null => GeneralText,
        TimedOutError => TimeoutText,
        _ when error.Contains("TOO_MANY_REDIRECTS", StringComparison.Ordinal) => RedirectText,
        _ when error.Contains("ERR_CERT", StringComparison.Ordinal) || error.Contains("SSL", StringComparison.Ordinal) => CertificateText,
        _ when error.Contains("CONNECTION", StringComparison.Ordinal) || error.Contains("NAME_NOT_RESOLVED", StringComparison.Ordinal)
            || error.Contains("TIMED_OUT", StringComparison.Ordinal) || error.Contains("ADDRESS", StringComparison.Ordinal)
            || error.Contains("INTERNET_DISCONNECTED", StringComparison.Ordinal) => ConnectionText,
        _ => GeneralText,
    };

    public static string Html(string? error) =>
        "<!DOCTYPE html><html lang=\"ja\"><head><meta charset=\"utf-8\"><style>"
        + "html,body{margin:0;background:#f6f2e8;color:#333;font-family:sans-serif}"
        + "div{margin:72px 28px;padding:24px;border-radius:12px;background:#fff;border:1px solid #d8c9a0}"
        + "h1{font-size:22px;margin:0 0 12px}p{font-size:16px;line-height:1.6;margin:0}</style></head><body><div>"
        + "<h1 id=\"error-title\">" + Title + "</h1><p id=\"error-reason\">" + WebUtility.HtmlEncode(Reason(error)) + "</p></div></body></html>";
}
