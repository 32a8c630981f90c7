/*
 * Answers the application's member-site calls with small JSON documents. The login, card,
 * application-use and download handlers share one path: RequestFields.ReadAsync gathers the
 * fields, a call lacking what it needs goes to RefuseAsync, the member directory decides (a
 * download report is only checked for form), and Record stores the call before the reply is
 * written. News is only read and leaves no report. The class holds no state of its own; accounts,
 * news, clock and the report log come from ServerState. Outcomes are told by "status" and "rslt"
 * in the body, while the HTTP status stays 200 even for a refusal.
 */
using System.Globalization;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Quelmora.Servers.Control;
using Quelmora.Servers.Hosting;
using Quelmora.Servers.Http;
using Quelmora.Servers.Seed;

namespace Quelmora.Servers.Member;

/// <summary>
/// The member site's JSON endpoints under "/quelmoralibraryapp/". Each accepts a GET query or a POST form body
/// (the application's forced POST) and answers {"status":"OK","rslt":n,…}; a request without the needed
/// fields gets {"status":"NG","rslt":0}.
/// </summary>
internal static class MemberApiEndpoints
{
    private const string Root = "/quelmoralibraryapp/";
    private const string Hidden = "(hidden)";

    public static void Map(WebApplication app, ServerState state)
    {
        app.MapMethods(Root + "get.json", Reply.GetAndPost, context => LoginAsync(context, state));
        app.MapMethods(Root + "add", Reply.GetAndPost, context => AddAsync(context, state));
        app.MapMethods(Root + "ravikregist", Reply.GetAndPost, context => AppUseAsync(context, state));
        app.MapMethods(Root + "moviedownload", Reply.GetAndPost, context => MovieDownloadAsync(context, state));
        app.MapMethods(Root + "news.json", Reply.GetAndPost, context => NewsAsync(context, state));
    }

    private static async Task LoginAsync(HttpContext context, ServerState state)
    {
        var fields = await RequestFields.ReadAsync(context).ConfigureAwait(false);
        // Only null fails this test, so an empty id or password goes on to the directory and is
        // judged there. ReadAsync returns null for a POST body above 64 KiB or of another content
        // type, and those requests are refused here as well.
        if (fields?["id"] is not string id || fields["p"] is not string password)
        {
            await RefuseAsync(context, state, ReportKind.Login, fields).ConfigureAwait(false);
            return;
        }

        var outcome = state.Content.Members.Login(id, password);
        Record(context, state, ReportKind.Login, fields, outcome.Code, hidePassword: true);
        // JsonAsync runs this callback to its end into a memory buffer before it sends anything,
        // so an exception in here cannot leave a half-written document with the client.
        await Reply.JsonAsync(context, w =>
        {
            w.WriteStartObject();
            w.WriteString("status", outcome.Shape == SeedLoginReply.StatusNg ? "NG" : "OK");
            // The shape changes how the code is written, not the code itself: code 3 becomes 3.0
            // for RsltWithFraction, the string "3" for RsltAsText and a plain 3 otherwise. The raw
            // value is needed because WriteNumber with an int writes no fraction.
            switch (outcome.Shape)
            {
                case SeedLoginReply.RsltWithFraction:
                    w.WritePropertyName("rslt");
                    w.WriteRawValue(outcome.Code.ToString(CultureInfo.InvariantCulture) + ".0");
                    break;
                case SeedLoginReply.RsltAsText:
                    w.WriteString("rslt", outcome.Code.ToString(CultureInfo.InvariantCulture));
                    break;
                default:
                    w.WriteNumber("rslt", outcome.Code);
                    break;
            }

            // EmptyCardList and NoCardList both make the directory answer code 3 but differ here:
            // the first writes "user" as an empty array, the second leaves the property out.
            if (outcome.ListsCards)
            {
                w.WriteStartArray("user");
                foreach (var card in outcome.Cards)
                {
                    w.WriteStartObject();
                    w.WriteNumber("id", card.Id);
                    w.WriteString("name", card.Name);
                    w.WriteString("akey", card.AccessKey);
                    w.WriteEndObject();
                }

                w.WriteEndArray();
            }

            w.WriteEndObject();
        }).ConfigureAwait(false);
    }

    private static async Task AddAsync(HttpContext context, ServerState state)
    {
        var fields = await RequestFields.ReadAsync(context).ConfigureAwait(false);
        if (fields?["id"] is not string id || fields["p"] is not string password || fields["sc"] is not string code)
        {
            await RefuseAsync(context, state, ReportKind.AccessCode, fields).ConfigureAwait(false);
            return;
        }

        // The directory checks the credentials first, then a result the seed fixes for this code,
        // then the account's state and the card. Only the last path, success, changes the card's
        // owner.
        int result = (int)state.Content.Members.AddCard(id, password, code);
        Record(context, state, ReportKind.AccessCode, fields, result, hidePassword: true);
        await OkAsync(context, result).ConfigureAwait(false);
    }

    private static async Task AppUseAsync(HttpContext context, ServerState state)
    {
        var fields = await RequestFields.ReadAsync(context).ConfigureAwait(false);
        if (fields?["id"] is not string id || fields["p"] is not string password)
        {
            await RefuseAsync(context, state, ReportKind.AppUse, fields).ConfigureAwait(false);
            return;
        }

        // This call can change the account: AppUnregistered becomes Active. Repeating it gives 1
        // again, because the state is then already Active.
        int result = (int)state.Content.Members.RegisterAppUse(id, password);
        Record(context, state, ReportKind.AppUse, fields, result, hidePassword: true);
        await OkAsync(context, result).ConfigureAwait(false);
    }

    // Every report is recorded, also a malformed one; only a well-formed one is answered "OK".
    private static async Task MovieDownloadAsync(HttpContext context, ServerState state)
    {
        var fields = await RequestFields.ReadAsync(context).ConfigureAwait(false);
        // The card ID must be digits only and fit a uint. The size may carry a sign, so "-1"
        // parses and is then turned down by the range check, while "0" passes. The last pattern
        // covers all three values, as "or" binds inside the "is".
        bool valid = fields is not null
            && uint.TryParse(fields["aid"], NumberStyles.None, CultureInfo.InvariantCulture, out _)
            && !string.IsNullOrEmpty(fields["name"])
            && long.TryParse(fields["size"], NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long size) && size >= 0
            && fields["p"] is "0" or "1" or "2";
        if (!valid)
        {
            await RefuseAsync(context, state, ReportKind.MovieDownload, fields).ConfigureAwait(false);
            return;
        }

        // Here "p" is the checked value 0, 1 or 2 and no password, so it is recorded as sent.
        Record(context, state, ReportKind.MovieDownload, fields!, 1, hidePassword: false);
        await OkAsync(context, 1).ConfigureAwait(false);
    }

    private static Task NewsAsync(HttpContext context, ServerState state)
    {
        var content = state.Content;
        context.Response.Headers.CacheControl = "no-cache";
        return Reply.JsonAsync(context, w =>
        {
            w.WriteStartObject();
            w.WriteString("status", "OK");
            w.WriteStartArray("news");
            foreach (var n in content.News)
            {
                w.WriteStartObject();
                w.WriteNumber("type", n.Type);
                // Times are whole seconds, so the fraction is 0: a start of 0 is written as
                // "1970/01/01 00:00:00.0".
                w.WriteString("start", NewsTime(n.StartUnix));
                w.WriteString("end", NewsTime(n.EndUnix));
                w.WriteString("title", n.Title);
                w.WriteString("link", n.Link(state.MemberBase));
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        });
    }

    /// <summary>The news time form: UTC, "yyyy/MM/dd HH:mm:ss.f".</summary>
    public static string NewsTime(long unix) =>
        DateTimeOffset.FromUnixTimeSeconds(unix).UtcDateTime.ToString("yyyy'/'MM'/'dd HH':'mm':'ss'.'f", CultureInfo.InvariantCulture);

    private static Task OkAsync(HttpContext context, int result) => Reply.JsonAsync(context, w =>
    {
        w.WriteStartObject();
        w.WriteString("status", "OK");
        w.WriteNumber("rslt", result);
        w.WriteEndObject();
    });

    /// <summary>
    /// The report gets -1 while the client gets 0, so the log can tell a request with missing or
    /// malformed fields from one the directory answered with 0. Null fields are recorded as an
    /// empty set.
    /// </summary>
    private static Task RefuseAsync(HttpContext context, ServerState state, ReportKind kind, FormFields? fields)
    {
        Record(context, state, kind, fields ?? FormFields.Empty, -1, hidePassword: kind != ReportKind.MovieDownload);
        return Reply.JsonAsync(context, w =>
        {
            w.WriteStartObject();
            w.WriteString("status", "NG");
            w.WriteNumber("rslt", 0);
            w.WriteEndObject();
        });
    }

    /// <summary>
    /// Also used by the web login in MemberPages. With hidePassword set, the values of "p" and
    /// "key" are replaced before the report is built, so they do not reach the log, while the field
    /// names stay visible. A new secret field has to be added to that pattern.
    /// </summary>
    internal static void Record(HttpContext context, ServerState state, ReportKind kind, FormFields fields, int result, bool hidePassword)
    {
        var request = context.Request;
        state.Control.Record(new ReceivedReport
        {
            Kind = kind,
            Method = request.Method,
            ContentType = request.ContentType,
            UserAgent = request.Headers.UserAgent.Count > 0 ? request.Headers.UserAgent.ToString() : null,
            Fields = [.. fields.All.Select(f => hidePassword && f.Key is "p" or "key" ? new KeyValuePair<string, string>(f.Key, Hidden) : f)],
            Result = result,
            ReceivedAt = state.Clock.GetUtcNow(),
        });
    }
}
