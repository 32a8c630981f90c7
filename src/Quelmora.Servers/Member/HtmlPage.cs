/*
 * Builds the HTML text of the member site's pages from one fixed frame with its style and script
 * embedded. Render puts a caller's finished body into that frame, and E escapes the plain text
 * that goes into markup. The retry button relies on the script function that Render places in the
 * head, so it works fully only inside a rendered page. Two helpers turn Unix seconds into Japan
 * time. The class holds no changing state, so concurrent requests can share it.
 */
using System.Globalization;
using System.Net;
using System.Text;

namespace Quelmora.Servers.Member;

/// <summary>
/// The member site's page frame: Japanese, phone width, inline style, no external resources. Pages send
/// messages to the application with <c>sendToApp(message)</c>, which calls <c>window.QuelmoraApp.call(message)</c>
/// when the web view provides it and otherwise navigates to the message (an "app:" address or a URL).
/// </summary>
internal static class HtmlPage
{
    /// <summary>
    /// Japan keeps UTC+9 all year, so a fixed offset does the job without a time zone lookup. The
    /// date can differ from the UTC one: Unix time 54000 is 1970/01/01 15:00 in UTC but 1970/01/02
    /// 00:00 here. The separators in the formats that use this offset are quoted so that they stay
    /// literal.
    /// </summary>
    private static readonly TimeSpan Japan = TimeSpan.FromHours(9);

    /// <summary>
    /// Goes into the page unescaped, so it must not contain a closing style tag. The raw string
    /// drops the indentation of its closing quotes and ends without a line break, so the closing
    /// tag follows the last rule directly. Class names used in page bodies have to match the
    /// selectors here.
    /// </summary>
    private const string Style = """
        *{box-sizing:border-box}
        html{-webkit-text-size-adjust:100%}
        body{margin:0;font-family:"Noto Sans CJK JP","Hiragino Sans","Yu Gothic",sans-serif;font-size:16px;line-height:1.6;color:#f4f4f4;background:linear-gradient(#101a33,#1c2b52) fixed;min-height:100vh}
        .wrap{max-width:540px;margin:0 auto;padding:12px 16px 32px}
        header{display:flex;align-items:center;gap:10px;padding:8px 0 14px;border-bottom:2px solid #d8c690;margin-bottom:16px}
        header .mark{width:34px;height:34px;border-radius:50%;background:radial-gradient(circle at 35% 35%,#f6dc8c,#c29530);flex:none}
        header .site{font-weight:bold;font-size:18px;letter-spacing:.04em}
        header .site small{display:block;font-weight:normal;font-size:12px;color:#b8c2d9}
        h1{font-size:22px;margin:4px 0 12px}
        h2{font-size:17px;margin:20px 0 8px;color:#e0b44c}
        p{margin:8px 0}
        .card{background:#f6f3ea;color:#1b1f2a;border:2px solid #d8c690;border-radius:14px;padding:14px 16px;margin:12px 0}
        .card .sub{color:#5a6275;font-size:14px}
        .btn{display:block;text-align:center;text-decoration:none;font-weight:bold;background:#e0b44c;color:#1b1b1b;border-radius:14px;padding:14px 12px;margin:14px 0}
        .btn:active{background:#c29530}
        .btn.second{background:#4f8fe0;color:#fff}
        ul.news{list-style:none;margin:0;padding:0}
        ul.news li{display:flex;gap:10px;align-items:center;background:#f6f3ea;color:#1b1f2a;border-radius:12px;padding:10px 12px;margin:8px 0}
        ul.news img{width:40px;height:40px;flex:none}
        ul.news a{color:#1b1f2a;text-decoration:none}
        ul.news .date{display:block;font-size:13px;color:#5a6275}
        table{width:100%;border-collapse:collapse;font-size:14px}
        td,th{padding:6px 4px;border-bottom:1px solid #d8c690;text-align:left}
        .badge{display:inline-block;border-radius:8px;padding:0 8px;font-size:12px;font-weight:bold}
        .win{background:#e0b44c;color:#1b1b1b}.lose{background:#5a6275;color:#fff}
        video,.poster{width:100%;border-radius:12px;background:#000;display:block}
        .note{font-size:13px;color:#b8c2d9}
        footer{margin-top:28px;font-size:12px;color:#b8c2d9;text-align:center}
        """;

    /// <summary>
    /// Both paths return false. A link whose onclick returns that value, as the retry button's
    /// does, cancels its own navigation, so the message is sent once and not a second time through
    /// the href. The href still carries the same message for when the script does not run.
    /// </summary>
    private const string Script = """
        function sendToApp(message){
          if(window.QuelmoraApp&&typeof window.QuelmoraApp.call==='function'){window.QuelmoraApp.call(message);return false;}
          location.href=message;return false;
        }
        """;

    /// <summary>A whole page around <paramref name="bodyHtml"/> (already escaped).</summary>
    public static string Render(string title, string bodyHtml)
    {
        // The capacity is only a starting size; the builder grows for longer pages.
        var sb = new StringBuilder(4096);
        // The title is escaped here, but the body is appended exactly as given. Callers must
        // therefore pass each piece of plain text through E before building the body: a name such
        // as "A<B" has to arrive as "A&lt;B". Escaping the body here instead would show its tags
        // as text.
        sb.Append("<!DOCTYPE html>\n<html lang=\"ja\">\n<head>\n<meta charset=\"utf-8\">\n")
          .Append("<meta name=\"viewport\" content=\"width=device-width,initial-scale=1\">\n")
          .Append("<meta name=\"format-detection\" content=\"telephone=no\">\n")
          .Append("<title>").Append(E(title)).Append(" | Quelmora Wars 会員サイト</title>\n")
          .Append("<style>\n").Append(Style).Append("</style>\n")
          .Append("<script>\n").Append(Script).Append("</script>\n</head>\n<body>\n<div class=\"wrap\">\n")
          .Append("<header><div class=\"mark\"></div><div class=\"site\">Quelmora Wars<small>会員サイト</small></div></header>\n")
          .Append(bodyHtml)
          .Append("<footer>Quelmora Wars 運営事務局（デモ環境）</footer>\n</div>\n</body>\n</html>\n");
        return sb.ToString();
    }

    /// <summary>A button that asks the application to sign the web view in again ("app://retry").</summary>
    public static string RetryButton(string label = "もう一度ログインする") =>
        $"<a class=\"btn\" href=\"app://retry\" onclick=\"return sendToApp('app://retry')\">{E(label)}</a>\n";

    /// <summary>HTML-escapes a text.</summary>
    public static string E(string? text) => WebUtility.HtmlEncode(text ?? "");

    /// <summary>A Unix time as Japan time, "yyyy/MM/dd HH:mm".</summary>
    public static string JapanTime(long unix) =>
        DateTimeOffset.FromUnixTimeSeconds(unix).ToOffset(Japan).ToString("yyyy'/'MM'/'dd HH':'mm", CultureInfo.InvariantCulture);

    /// <summary>A Unix time as a Japan date, "yyyy/MM/dd".</summary>
    public static string JapanDate(long unix) =>
        DateTimeOffset.FromUnixTimeSeconds(unix).ToOffset(Japan).ToString("yyyy'/'MM'/'dd", CultureInfo.InvariantCulture);
}
