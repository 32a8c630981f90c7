/*
 * Takes at most one fault rule per request and acts on it in a fixed order: delay, then an error
 * status, else the endpoint's reply. A reply whose bytes stay unchanged is streamed through, while
 * a replaced or corrupted one is captured first. Stalls and drops are left to
 * FaultingResponseStream, which Wrap puts around the body on each of these paths.
 */
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.AspNetCore.Http.Features;
using Quelmora.Servers.Hosting;

namespace Quelmora.Servers.Control;

/// <summary>Applies the first matching fault rule to a request, around the real endpoint.</summary>
internal sealed class FaultMiddleware(RequestDelegate next, ServerState state, ServerKind server)
{
    public async Task InvokeAsync(HttpContext context)
    {
        string path = context.Request.Path.Value ?? "/";
        // Take uses up one of the rule's counted requests, so it must run once per request.
        // Control paths skip it, or a "*" rule would also hit the calls that remove it.
        var rule = path.StartsWith("/_control", StringComparison.OrdinalIgnoreCase) ? null : state.Control.Take(server, path);
        if (rule is null)
        {
            await next(context).ConfigureAwait(false);
            return;
        }

        using var linked = CancellationTokenSource.CreateLinkedTokenSource(context.RequestAborted, state.Stopping);
        if (rule.DelayMilliseconds > 0)
        {
            await Task.Delay(rule.DelayMilliseconds, linked.Token).ConfigureAwait(false);
        }

        if (rule.StatusCode is int status)
        {
            context.Response.StatusCode = status;
            context.Response.ContentType = "text/plain; charset=utf-8";
            // Body and corruption are ignored for a status fault, but a stall or drop still
            // applies through WriteAsync.
            await WriteAsync(context, rule, Encoding.UTF8.GetBytes($"fault {status}\n")).ConfigureAwait(false);
            return;
        }

        if (rule.Body is null && rule.Corruption == FaultCorruption.None)
        {
            var faulting = Wrap(context.Response.Body, context, rule);
            context.Response.Body = faulting;
            await next(context).ConfigureAwait(false);
            (faulting as FaultingResponseStream)?.EndDrop();
            return;
        }

        // The reply is captured whole, changed, then sent with a length that matches what is sent.
        var bodyFeature = context.Features.Get<IHttpResponseBodyFeature>()!;
        using var captured = new MemoryStream();
        context.Response.Body = captured;
        try
        {
            await next(context).ConfigureAwait(false);
        }
        finally
        {
            // Assigning Body replaced the feature; putting the old one back, even when the
            // endpoint throws, points Response.Body at the real connection again.
            context.Features.Set(bodyFeature);
        }

        // The endpoint has run even when its body is replaced, so its side effects and content
        // type remain.
        byte[] body = rule.Body is not null ? Encoding.UTF8.GetBytes(rule.Body) : captured.ToArray();
        if (rule.Body is not null)
        {
            context.Response.StatusCode = StatusCodes.Status200OK;
        }

        body = BodyCorruptor.Apply(body, rule.Corruption);
        context.Response.Headers.Remove("Content-Range");
        await WriteAsync(context, rule, body).ConfigureAwait(false);
    }

    private Stream Wrap(Stream body, HttpContext context, FaultRule rule) =>
        rule.StallAfterBytes is null && rule.DropAfterBytes is null ? body : new FaultingResponseStream(body, context, rule, state.Stopping);

    private async Task WriteAsync(HttpContext context, FaultRule rule, byte[] body)
    {
        // The full length is declared even if a drop cuts the body: with 100 bytes and a drop at
        // 10, the client expects 100 and gets 10.
        context.Response.ContentLength = body.Length;
        var output = Wrap(context.Response.Body, context, rule);
        await output.WriteAsync(body, context.RequestAborted).ConfigureAwait(false);
        await output.FlushAsync(context.RequestAborted).ConfigureAwait(false);
        (output as FaultingResponseStream)?.EndDrop();
    }
}
