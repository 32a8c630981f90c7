/*
 * Exposes one ServerControl over HTTP so that a test can read reports, install or remove faults,
 * expire sessions and swap the seed while the servers run. Map registers the routes, and each
 * handler goes through Guarded, which checks the caller before the handler touches the control
 * object. Posted rules and seeds are parsed and checked first, so a bad body gets a 400 and
 * changes nothing. The class holds no state of its own.
 */
using System.Net;
using System.Text.Json;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Http;
using Quelmora.Servers.Hosting;
using Quelmora.Servers.Http;
using Quelmora.Servers.Seed;

namespace Quelmora.Servers.Control;

/// <summary>
/// The test-only HTTP control surface under "/_control/", mapped only when enabled. It answers only loopback
/// peers that name a loopback host (no DNS rebinding), and takes changes only as application/json, which a
/// web page cannot send to another origin without a preflight that this surface never grants.
/// </summary>
internal static class ControlEndpoints
{
    public static void Map(WebApplication app, ServerState state)
    {
        // Read once here and captured by the handlers, so they keep using this object for as long
        // as the routes exist.
        var control = state.Control;
        app.MapGet("/_control/reports", context => Guarded(context, () => ReportsAsync(context, control)));
        app.MapDelete("/_control/reports", context => Guarded(context, () =>
        {
            control.ClearReports();
            return NoContent(context);
        }));
        app.MapGet("/_control/faults", context => Guarded(context, () =>
            Reply.BytesAsync(context, JsonSerializer.SerializeToUtf8Bytes(control.Faults, ControlJsonContext.Default.IReadOnlyListInstalledFault), Reply.JsonType)));
        app.MapPost("/_control/faults", context => Guarded(context, () => AddFaultAsync(context, control)));
        app.MapDelete("/_control/faults", context => Guarded(context, () =>
        {
            control.ResetFaults();
            return NoContent(context);
        }));
        // The int constraint keeps a non-numeric id from matching this route; a number that
        // RemoveFault does not know gives 404.
        app.MapDelete("/_control/faults/{id:int}", (HttpContext context, int id) => Guarded(context, () =>
            control.RemoveFault(id) ? NoContent(context) : Reply.TextAsync(context, "no such fault", StatusCodes.Status404NotFound)));
        app.MapPost("/_control/sessions/expire", context => Guarded(context, () =>
        {
            control.ExpireSessions();
            return NoContent(context);
        }));
        app.MapGet("/_control/seed", context => Guarded(context, () =>
            Reply.BytesAsync(context, System.Text.Encoding.UTF8.GetBytes(SeedLoader.ToJson(control.Seed)), Reply.JsonType)));
        app.MapPut("/_control/seed", context => Guarded(context, () => ReplaceSeedAsync(context, control)));
    }

    /// <summary>
    /// Takes the handler as a delegate so that none of its work starts until the checks pass: first
    /// peer and host (403), then media type (415).
    /// </summary>
    private static Task Guarded(HttpContext context, Func<Task> handle)
    {
        var peer = context.Connection.RemoteIpAddress;
        // Host.Host leaves out the port but keeps IPv6 brackets, so "[::1]:8080" is reduced to
        // "::1" before parsing.
        string host = context.Request.Host.Host.Trim('[', ']');
        bool loopbackHost = host.Equals("localhost", StringComparison.OrdinalIgnoreCase) || (IPAddress.TryParse(host, out var a) && IPAddress.IsLoopback(a));
        if (peer is null || !IPAddress.IsLoopback(peer) || !loopbackHost)
        {
            return Reply.TextAsync(context, "forbidden", StatusCodes.Status403Forbidden);
        }

        // DELETE is left out because its requests need no body here, and browsers preflight that
        // method across origins anyway.
        bool changes = HttpMethods.IsPost(context.Request.Method) || HttpMethods.IsPut(context.Request.Method);
        // The prefix match accepts "application/json; charset=utf-8". A missing header yields
        // null, which is not true, so even the bodiless expire POST must send the type.
        if (changes && context.Request.ContentType?.StartsWith("application/json", StringComparison.OrdinalIgnoreCase) != true)
        {
            return Reply.TextAsync(context, "send application/json", StatusCodes.Status415UnsupportedMediaType);
        }

        // Set before the handler runs, because headers can no longer change once the body has
        // started.
        context.Response.Headers.CacheControl = "no-store";
        return handle();
    }

    private static Task ReportsAsync(HttpContext context, ServerControl control)
    {
        // A missing kind gives null and lists all reports; "?kind=" gives an empty string, which
        // matches none.
        string? kind = context.Request.Query["kind"];
        var reports = control.Reports.Where(r => kind is null || KindName(r.Kind) == kind).ToList();
        return Reply.JsonAsync(context, w =>
        {
            w.WriteStartObject();
            w.WriteStartArray("reports");
            foreach (var r in reports)
            {
                w.WriteStartObject();
                w.WriteString("kind", KindName(r.Kind));
                w.WriteString("method", r.Method);
                w.WriteString("contentType", r.ContentType);
                w.WriteString("userAgent", r.UserAgent);
                w.WriteStartObject("fields");
                foreach (var f in r.Fields)
                {
                    w.WriteString(f.Key, f.Value);
                }

                w.WriteEndObject();
                w.WriteNumber("result", r.Result);
                w.WriteString("receivedAt", r.ReceivedAt);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
        });
    }

    private static async Task AddFaultAsync(HttpContext context, ServerControl control)
    {
        FaultRule? rule;
        try
        {
            rule = await JsonSerializer.DeserializeAsync(context.Request.Body, ControlJsonContext.Default.FaultRule, context.RequestAborted).ConfigureAwait(false);
        }
        catch (JsonException e)
        {
            await Reply.TextAsync(context, "not a fault rule: " + e.Message, StatusCodes.Status400BadRequest).ConfigureAwait(false);
            return;
        }

        // A body of JSON "null" deserializes to a null rule without an exception, so it needs its
        // own test beside Problem(), whose null result means the rule is acceptable.
        if (rule?.Problem() is string problem || rule is null)
        {
            await Reply.TextAsync(context, rule is null ? "no rule" : rule.Problem()!, StatusCodes.Status400BadRequest).ConfigureAwait(false);
            return;
        }

        int id = control.AddFault(rule);
        await Reply.JsonAsync(context, w =>
        {
            w.WriteStartObject();
            w.WriteNumber("id", id);
            w.WriteEndObject();
        }, StatusCodes.Status201Created).ConfigureAwait(false);
    }

    /// <summary>
    /// Parsing finishes before the replacement begins, so a rejected seed leaves the current one in
    /// place. The 204 is set only after the replacement has completed.
    /// </summary>
    private static async Task ReplaceSeedAsync(HttpContext context, ServerControl control)
    {
        using var reader = new StreamReader(context.Request.Body);
        string text = await reader.ReadToEndAsync(context.RequestAborted).ConfigureAwait(false);
        ServerSeed seed;
        try
        {
            seed = SeedLoader.Parse(text, "the posted seed");
        }
        catch (InvalidDataException e)
        {
            await Reply.TextAsync(context, e.Message, StatusCodes.Status400BadRequest).ConfigureAwait(false);
            return;
        }

        await control.ReplaceSeedAsync(seed, context.RequestAborted).ConfigureAwait(false);
        await NoContent(context).ConfigureAwait(false);
    }

    /// <summary>
    /// Serves both the filter and the output, so a "kind" read from a report can be sent back as
    /// the query: "?kind=add" selects AccessCode. Values without their own arm become
    /// "moviedownload", so a new ReportKind needs an arm here to be told apart.
    /// </summary>
    private static string KindName(ReportKind kind) => kind switch
    {
        ReportKind.Login => "get",
        ReportKind.AccessCode => "add",
        ReportKind.AppUse => "ravikregist",
        ReportKind.WebLogin => "applogin",
        _ => "moviedownload",
    };

    private static Task NoContent(HttpContext context)
    {
        context.Response.StatusCode = StatusCodes.Status204NoContent;
        return Task.CompletedTask;
    }
}
