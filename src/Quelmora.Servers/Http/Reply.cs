using System.Text;
using System.Text.Json;
using Microsoft.AspNetCore.Http;
using Quelmora.Servers.Content;

namespace Quelmora.Servers.Http;

/// <summary>Writes replies: fixed bytes, JSON built with a writer, HTML, and files with ranges and entity tags.</summary>
internal static class Reply
{
    public const string JsonType = "application/json; charset=utf-8";
    public const string HtmlType = "text/html; charset=utf-8";
    public const string TextType = "text/plain; charset=utf-8";

    public static readonly string[] GetAndHead = [HttpMethods.Get, HttpMethods.Head];
    public static readonly string[] GetAndPost = [HttpMethods.Get, HttpMethods.Post];

    /// <summary>Sends <paramref name="body"/> whole (no body for HEAD).</summary>
    public static async Task BytesAsync(HttpContext context, byte[] body, string contentType, int status = StatusCodes.Status200OK)
    {
        context.Response.StatusCode = status;
        context.Response.ContentType = contentType;
        context.Response.ContentLength = body.Length;
        if (!HttpMethods.IsHead(context.Request.Method))
        {
            await context.Response.Body.WriteAsync(body, context.RequestAborted).ConfigureAwait(false);
        }
    }

    /// <summary>Sends a JSON document written by <paramref name="write"/> (UTF-8, Japanese unescaped).</summary>
    public static Task JsonAsync(HttpContext context, Action<Utf8JsonWriter> write, int status = StatusCodes.Status200OK)
    {
        using var buffer = new MemoryStream();
        using (var writer = new Utf8JsonWriter(buffer, Store.MovieListWriter.Options))
        {
            write(writer);
        }

        return BytesAsync(context, buffer.ToArray(), JsonType, status);
    }

    /// <summary>Sends an HTML page.</summary>
    public static Task HtmlAsync(HttpContext context, string html, int status = StatusCodes.Status200OK) =>
        BytesAsync(context, Encoding.UTF8.GetBytes(html), HtmlType, status);

    /// <summary>Sends a short text, e.g. for 404.</summary>
    public static Task TextAsync(HttpContext context, string text, int status) =>
        BytesAsync(context, Encoding.UTF8.GetBytes(text + "\n"), TextType, status);

    /// <summary>How long a client is asked to wait before asking again for a movie that is still being made.</summary>
    public static readonly TimeSpan MovieRetryAfter = TimeSpan.FromSeconds(10);

    /// <summary>
    /// Sends a movie like <see cref="ContentAsync"/>; one still being made answers 503 with Retry-After at once,
    /// which downloaders treat as "try again later" (sample bytes instead would be kept as the finished movie).
    /// </summary>
    public static Task MovieAsync(HttpContext context, PreparedMovie movie)
    {
        if (movie.Content is IServedContent content)
        {
            return ContentAsync(context, content, "video/mp4");
        }

        context.Response.Headers.RetryAfter = ((int)MovieRetryAfter.TotalSeconds).ToString(System.Globalization.CultureInfo.InvariantCulture);
        context.Response.Headers.CacheControl = "no-store";
        return TextAsync(context, "the movie is still being made", StatusCodes.Status503ServiceUnavailable);
    }

    /// <summary>Sends a file with single-range requests (206, 416), entity tags and the If-* preconditions (412, 304).</summary>
    public static Task ContentAsync(HttpContext context, IServedContent content, string contentType) =>
        Results.Stream(content.OpenRead(), contentType, lastModified: content.LastModified, entityTag: content.ETag, enableRangeProcessing: true)
            .ExecuteAsync(context);
}
