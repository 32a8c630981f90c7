/*
 * Serves the HTML pages of the member site, with their pictures and sample movies. Map ties each
 * address to a handler; most handlers build a body as a string, wrap it with Render and send it
 * through Page, which adds the common headers. Signing in links the pages: a POST to "/applogin"
 * checks the card, starts a session in state.Sessions and sets its cookie, and later requests to
 * "/" and "/mypage" turn that cookie back into a card through SignedInCard. The other pages do not
 * look at the session.
 */
using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Quelmora.Servers.Control;
using Quelmora.Servers.Hosting;
using Quelmora.Servers.Http;
using static Quelmora.Servers.Member.HtmlPage;

namespace Quelmora.Servers.Member;

/// <summary>
/// The member site's pages for the web view: "/" (top and news), "/guest.html", "/guestmovie.html" (sample movies),
/// "/applogin" (POST aid and key: signs the card in and shows its page; recorded without the key), "/mypage",
/// "/news/N.html", "/links.html" (a link outside the site and pages that open new windows), "/form.html" (a
/// form that shows what it was sent), and the pictures and sample movies they show. A page reached without a
/// live session offers "app://retry".
/// </summary>
internal static class MemberPages
{
    public static void Map(WebApplication app, ServerState state)
    {
        app.MapMethods("/", Reply.GetAndHead, context => Page(context, TopPage(context, state)));
        app.MapMethods("/guest.html", Reply.GetAndHead, context => Page(context, GuestPage(state)));
        app.MapMethods("/guestmovie.html", Reply.GetAndHead, context => Page(context, GuestMoviePage(state)));
        app.MapMethods("/applogin", Reply.GetAndPost, context => AppLoginAsync(context, state));
        app.MapMethods("/mypage", Reply.GetAndHead, context => MyPage(context, state));
        app.MapMethods("/links.html", Reply.GetAndHead, context => Page(context, LinksPage()));
        app.MapMethods("/form.html", Reply.GetAndPost, FormPageAsync);
        app.MapMethods("/news/{file}", Reply.GetAndHead, (HttpContext context, string file) => NewsPage(context, state, file));
        // The catch-all lets the name contain slashes, which the news icons rely on:
        // "/img/news/2.png" arrives here as "news/2.png".
        app.MapMethods("/img/{**name}", Reply.GetAndHead, (HttpContext context, string name) =>
        {
            var picture = state.Content.SitePictures.Find(name);
            return picture is null ? Reply.TextAsync(context, "not found", StatusCodes.Status404NotFound) : Reply.ContentAsync(context, picture, "image/png");
        });
        app.MapMethods("/samples/{file}", Reply.GetAndHead, (HttpContext context, string file) =>
        {
            // The name must equal a sample's file name exactly, case included, so a request can
            // only reach listed samples. A listed movie without content yet is answered by
            // MovieAsync with 503 and Retry-After.
            var sample = state.Content.Samples.FirstOrDefault(s => s.Source.FileName == file);
            return sample is null ? Reply.TextAsync(context, "not found", StatusCodes.Status404NotFound) : Reply.MovieAsync(context, sample.Movie);
        });
    }

    /// <summary>
    /// All HTML replies of this class go through here, so a header added here covers each page but
    /// not the pictures or movies. The headers must be set before HtmlAsync, since they leave with
    /// the first bytes of the body. "no-store" matters because "/" and "/mypage" show different
    /// content depending on the session.
    /// </summary>
    private static Task Page(HttpContext context, string html, int status = StatusCodes.Status200OK)
    {
        var headers = context.Response.Headers;
        headers.CacheControl = "no-store";
        headers.XFrameOptions = "DENY";
        headers["Referrer-Policy"] = "no-referrer";
        return Reply.HtmlAsync(context, html, status);
    }

    /// <summary>
    /// Shows the player's name and a link to the card's page with a live session, and a login
    /// prompt without one. Either way the answer is 200 and the news follows, unlike "/mypage",
    /// which answers 401 without a session.
    /// </summary>
    private static string TopPage(HttpContext context, ServerState state)
    {
        var card = SignedInCard(context, state);
        var body = new StringBuilder("<h1>トップ</h1>\n");
        if (card is not null)
        {
            body.Append("<div class=\"card\"><div class=\"sub\">ログイン中のカード</div><strong>").Append(E(card.Name)).Append("</strong> さん</div>\n")
                .Append("<a class=\"btn\" href=\"/mypage\">マイページ</a>\n");
        }
        else
        {
            body.Append("<div class=\"card\">ログインしていません。アプリでカードを選ぶと、マイページが表示されます。</div>\n")
                .Append(RetryButton("ログインする"));
        }

        body.Append("<h2>お知らせ</h2>\n").Append(NewsList(state)).Append(MoreLinks);
        return Render("トップ", body.ToString());
    }

    /// <summary>How many of the newest plays the card's page lists.</summary>
    private const int RecentPlays = 5;

    /// <summary>
    /// Shared by the top page and the card page. It is appended as finished markup, so it must stay
    /// constant text.
    /// </summary>
    private const string MoreLinks =
        "<h2>その他</h2>\n<a class=\"btn second\" href=\"/links.html\">リンク集</a>\n<a class=\"btn second\" href=\"/form.html\">お問い合わせ</a>\n";

    /// <summary>The address outside the site that the link page offers (opened in the device's own browser).</summary>
    public const string OutsideLink = "https://www.example.com/quelmora/";

    /// <summary>
    /// Offers three ways of leaving the current page, each with its own element id: a plain link to
    /// another host, a link with target "_blank" and a window.open call. The "return false" in the
    /// last one keeps the browser from also following "#".
    /// </summary>
    private static string LinksPage()
    {
        var body = new StringBuilder("<h1>リンク集</h1>\n")
            .Append("<div class=\"card\">公式サイトの外のページは、お使いの端末のブラウザで開きます。</div>\n")
            .Append("<a id=\"outside\" class=\"btn\" href=\"").Append(E(OutsideLink)).Append("\">公式ショップ（外部サイト）</a>\n")
            .Append("<a id=\"blank\" class=\"btn second\" href=\"/guest.html\" target=\"_blank\">新しいウィンドウでゲストページを開く</a>\n")
            .Append("<a id=\"popup\" class=\"btn second\" href=\"#\" onclick=\"window.open('/guestmovie.html');return false;\">ポップアップでサンプル動画を開く</a>\n")
            .Append("<a class=\"btn second\" href=\"/\">トップへ</a>\n");
        return Render("リンク集", body.ToString());
    }

    /// <summary>
    /// A GET shows the empty form and a POST shows what was sent. The values are only echoed:
    /// nothing is stored and no report is recorded.
    /// </summary>
    private static async Task FormPageAsync(HttpContext context)
    {
        var body = new StringBuilder("<h1>お問い合わせ</h1>\n");
        if (HttpMethods.IsPost(context.Request.Method))
        {
            // With bodyOnly the query of the POST is ignored, so values placed in the address do
            // not appear as sent. A body that is too large or of another content type gives null
            // fields; the page is then still rendered with status 200.
            var fields = await RequestFields.ReadAsync(context, bodyOnly: true).ConfigureAwait(false);
            body.Append("<div class=\"card\" id=\"sent\"><div class=\"sub\">送信された内容</div><p>お名前: <strong id=\"sent-name\">")
                .Append(E(fields?["name"])).Append("</strong></p><p>種類: <span id=\"sent-kind\">").Append(E(fields?["kind"]))
                .Append("</span></p><p>内容: <span id=\"sent-text\">").Append(E(fields?["text"])).Append("</span></p></div>\n")
                .Append("<a class=\"btn second\" href=\"/form.html\">もう一度書く</a>\n");
        }
        else
        {
            body.Append("<form class=\"card\" method=\"post\" action=\"/form.html\">")
                .Append("<p><label>お名前<br><input id=\"name\" name=\"name\" type=\"text\" style=\"width:100%;font-size:16px;padding:8px\"></label></p>")
                .Append("<p><label>種類<br><select id=\"kind\" name=\"kind\" style=\"width:100%;font-size:16px;padding:8px\">")
                .Append("<option value=\"play\">プレイについて</option><option value=\"app\">アプリについて</option><option value=\"other\">その他</option>")
                .Append("</select></label></p>")
                .Append("<p><label>内容<br><textarea id=\"text\" name=\"text\" rows=\"3\" style=\"width:100%;font-size:16px;padding:8px\"></textarea></label></p>")
                .Append("<p><button id=\"send\" class=\"btn\" type=\"submit\" style=\"width:100%;border:0\">送信する</button></p></form>\n");
        }

        body.Append("<a class=\"btn second\" href=\"/\">トップへ</a>\n");
        await Page(context, Render("お問い合わせ", body.ToString())).ConfigureAwait(false);
    }

    private static string GuestPage(ServerState state)
    {
        var body = new StringBuilder("<h1>ゲストの方へ</h1>\n")
            .Append("<div class=\"card\">Quelmora LIBRARY では、店舗で遊んだ対戦のリプレイ動画をスマートフォンに保存して、いつでも見返すことができます。")
            .Append("<div class=\"sub\">カードをお持ちの方は、アプリのログイン画面から TARVO ID でログインしてください。</div></div>\n")
            .Append("<a class=\"btn\" href=\"/guestmovie.html\">サンプル動画を見る</a>\n")
            .Append("<h2>お知らせ</h2>\n").Append(NewsList(state));
        return Render("ゲスト", body.ToString());
    }

    private static string GuestMoviePage(ServerState state)
    {
        var body = new StringBuilder("<h1>サンプル動画</h1>\n<p>Quelmora LIBRARY で保存できるリプレイ動画のサンプルです。</p>\n");
        // Each sample falls into one of three cases, tested in this order: still being made
        // (poster and a request to reload later), playable (a video element), or neither (poster
        // and a note that no playable movie is available here). The page reflects the state at the
        // time of the request, so a finished movie shows up on the next load.
        foreach (var s in state.Content.Samples)
        {
            body.Append("<div class=\"card\"><strong>").Append(E(s.Source.Title)).Append("</strong>");
            if (s.Source.Description.Length > 0)
            {
                body.Append("<div class=\"sub\">").Append(E(s.Source.Description)).Append("</div>");
            }

            string poster = "/img/" + s.Poster;
            if (s.Movie.IsBeingMade)
            {
                body.Append("<img class=\"poster\" alt=\"\" src=\"").Append(E(poster)).Append("\">")
                    .Append("<div class=\"sub\">動画を準備しています。しばらくしてからページを再読み込みしてください。</div>");
            }
            else if (s.Movie.IsPlayableMovie)
            {
                // The file name must match the one the "/samples/{file}" route compares with.
                // Because of preload "none" the page itself asks for no movie data, so listing
                // many samples stays cheap until one is played.
                body.Append("<video controls playsinline preload=\"none\" poster=\"").Append(E(poster)).Append("\" src=\"/samples/")
                    .Append(E(s.Source.FileName)).Append("\"></video>");
            }
            else
            {
                body.Append("<img class=\"poster\" alt=\"\" src=\"").Append(E(poster)).Append("\">")
                    .Append("<div class=\"sub\">この環境では再生できる動画が用意されていません。</div>");
            }

            body.Append("</div>\n");
        }

        if (state.Content.Samples.Count == 0)
        {
            body.Append("<div class=\"card\">現在公開中のサンプル動画はありません。</div>\n");
        }

        return Render("サンプル動画", body.ToString());
    }

    /// <summary>
    /// A POST signs a card in, while a GET only shows the page of the session already held, so
    /// opening the address again without the form data still works as long as the session lives.
    /// </summary>
    private static async Task AppLoginAsync(HttpContext context, ServerState state)
    {
        if (!HttpMethods.IsPost(context.Request.Method))
        {
            await MyPage(context, state).ConfigureAwait(false);
            return;
        }

        // Card credentials are taken from the POST body only, never from an address.
        var fields = await RequestFields.ReadAsync(context, bodyOnly: true).ConfigureAwait(false);
        // A missing field and a wrong card or key all end as null and get the same 401 page.
        // SignIn also requires that the card has an owner, so a card nobody has registered cannot
        // sign in even with the right key.
        var card = fields?["aid"] is string aid && fields["key"] is string key ? state.Content.Members.SignIn(aid, key) : null;
        // Recorded before the outcome is acted on, so failed attempts are logged too: 1 for a
        // sign-in, 0 for a failure. The flag replaces the "key" value.
        MemberApiEndpoints.Record(context, state, ReportKind.WebLogin, fields ?? FormFields.Empty, card is null ? 0 : 1, hidePassword: true);
        if (card is null)
        {
            string failed = Render("ログイン", "<h1>ログインできませんでした</h1>\n<div class=\"card\">カードの情報を確認できませんでした。アプリからもう一度ログインしてください。</div>\n" + RetryButton());
            await Page(context, failed, StatusCodes.Status401Unauthorized).ConfigureAwait(false);
            return;
        }

        // The session has to exist before the cookie is written, as the cookie carries only its
        // token. The cookie's age is the session lifetime, and it must be appended before Page
        // starts the response.
        string token = state.Sessions.Start(card.Id);
        context.Response.Cookies.Append(SessionStore.CookieName, token, new CookieOptions
        {
            HttpOnly = true,
            Secure = true,
            SameSite = SameSiteMode.Lax,
            Path = "/",
            MaxAge = state.Sessions.Lifetime,
            IsEssential = true,
        });
        // The page is built from the card just checked. SignedInCard would not find it here,
        // because the new cookie is in the response and not yet in this request.
        await Page(context, CardPage(card, state)).ConfigureAwait(false);
    }

    /// <summary>
    /// A missing cookie, a token without a live session and a session whose card the directory does
    /// not hold are treated alike: 401 with the retry button.
    /// </summary>
    private static Task MyPage(HttpContext context, ServerState state)
    {
        var card = SignedInCard(context, state);
        if (card is null)
        {
            string expired = Render("マイページ", "<h1>ログインの有効期限が切れました</h1>\n<div class=\"card\">しばらく操作がなかったため、ログインが解除されました。</div>\n" + RetryButton());
            return Page(context, expired, StatusCodes.Status401Unauthorized);
        }

        return Page(context, CardPage(card, state));
    }

    private static string CardPage(CardView card, ServerState state)
    {
        // Newest first, so that Take below picks the latest plays. The list is made once because
        // its count is also needed for the empty case and for the number of plays left out.
        var movies = state.Content.Movies.Movies.Where(m => m.Source.Card == card.Id).OrderByDescending(m => m.MadeUnix).ToList();
        var body = new StringBuilder("<h1>マイページ</h1>\n<div class=\"card\"><div class=\"sub\">プレイヤー名</div><strong>")
            .Append(E(card.Name)).Append("</strong><div class=\"sub\">カードID ").Append(card.Id.ToString(CultureInfo.InvariantCulture))
            .Append(card.Played ? "・プレイ済み" : "・未プレイ").Append("</div></div>\n<h2>最近のプレイ記録</h2>\n");
        if (movies.Count == 0)
        {
            body.Append("<div class=\"card\">店舗で公開中のリプレイ動画はありません。</div>\n");
        }
        else
        {
            body.Append("<div class=\"card\"><table><tr><th>作成</th><th>モード</th><th>キャスト</th><th>結果</th></tr>\n");
            foreach (var m in movies.Take(RecentPlays))
            {
                // WinTeam 0 is shown as a win and 1 as a loss; any other value gives "-".
                string result = m.Source.WinTeam switch { 0 => "<span class=\"badge win\">勝利</span>", 1 => "<span class=\"badge lose\">敗北</span>", _ => "-" };
                body.Append("<tr><td>").Append(JapanDate(m.MadeUnix)).Append("</td><td>").Append(E(m.Source.Mode)).Append("</td><td>")
                    .Append(E(m.Source.Cast)).Append("</td><td>").Append(result).Append("</td></tr>\n");
            }

            body.Append("</table>");
            // With 7 movies the table has 5 rows and this line reports 2 more; with exactly 5 it
            // is left out.
            if (movies.Count > RecentPlays)
            {
                body.Append("<div class=\"sub\">ほか ").Append((movies.Count - RecentPlays).ToString(CultureInfo.InvariantCulture)).Append(" 件</div>");
            }

            body.Append("</div>\n<p class=\"note\">動画の保存は、店舗のWi-Fiに接続してアプリの「リプレイ動画」から行えます。</p>\n");
        }

        body.Append("<a class=\"btn second\" href=\"/\">トップへ</a>\n").Append(MoreLinks);
        return Render("マイページ", body.ToString());
    }

    private static Task NewsPage(HttpContext context, ServerState state, string file)
    {
        // Removes the 5 characters of ".html" and parses the rest as plain digits: "12.html" looks
        // for number 12. ".html" alone, "-1.html" or a number too large for an int fail to parse
        // and get the same 404 page as an unknown number.
        var news = file.EndsWith(".html", StringComparison.Ordinal)
            && int.TryParse(file.AsSpan(0, file.Length - 5), NumberStyles.None, CultureInfo.InvariantCulture, out int number)
                ? state.Content.News.FirstOrDefault(n => n.Number == number)
                : null;
        if (news is null)
        {
            return Page(context, Render("お知らせ", "<h1>お知らせが見つかりません</h1>\n<a class=\"btn second\" href=\"/\">トップへ</a>\n"), StatusCodes.Status404NotFound);
        }

        var body = new StringBuilder("<h1>").Append(E(news.Title)).Append("</h1>\n<p class=\"note\">掲載期間 ")
            .Append(JapanTime(news.StartUnix)).Append(" 〜 ").Append(JapanTime(news.EndUnix)).Append("</p>\n<div class=\"card\">");
        // Each line of the text becomes its own paragraph, and an empty line gives an empty one:
        // "a\n\nb" makes three.
        foreach (var line in news.Body.Split('\n'))
        {
            body.Append("<p>").Append(E(line)).Append("</p>");
        }

        body.Append("</div>\n<a class=\"btn second\" href=\"/\">トップへ</a>\n");
        return Page(context, Render("お知らせ", body.ToString()));
    }

    /// <summary>
    /// Used by the top and guest pages. Items keep the order of content.News and are not filtered
    /// by their start or end time. Type chooses the icon, so type 2 needs a picture named
    /// "news/2.png", and Number forms the address that NewsPage parses.
    /// </summary>
    private static string NewsList(ServerState state)
    {
        var content = state.Content;
        if (content.News.Count == 0)
        {
            return "<div class=\"card\">お知らせはありません。</div>\n";
        }

        var sb = new StringBuilder("<ul class=\"news\">\n");
        foreach (var n in content.News)
        {
            sb.Append("<li><img alt=\"\" src=\"/img/news/").Append(n.Type.ToString(CultureInfo.InvariantCulture)).Append(".png\"><a href=\"/news/")
              .Append(n.Number.ToString(CultureInfo.InvariantCulture)).Append(".html\"><span class=\"date\">").Append(JapanDate(n.StartUnix))
              .Append("</span>").Append(E(n.Title)).Append("</a></li>\n");
        }

        return sb.Append("</ul>\n").ToString();
    }

    /// <summary>
    /// Turns the cookie's token into a card ID and looks that card up anew on each request, so the
    /// view shows the card's present data and not that of the sign-in. The result is null without a
    /// live session or when no card has that ID.
    /// </summary>
    private static CardView? SignedInCard(HttpContext context, ServerState state) =>
        state.Sessions.CardOf(context.Request.Cookies[SessionStore.CookieName]) is uint id ? state.Content.Members.Find(id) : null;
}
