using System.Text;
using Microsoft.AspNetCore.Http;

namespace Quelmora.Servers.Http;

/// <summary>
/// Reads a request's fields from its query and, for a POST, its form body. The application sends forced-POST
/// bodies as application/x-www-form-urlencoded; a body without a content type is read the same way.
/// </summary>
internal static class RequestFields
{
    public const int MaxBodyBytes = 64 * 1024;

    /// <summary>The fields, or none when the body is too large or of another content type. <paramref name="bodyOnly"/> ignores the query of a POST.</summary>
    public static async Task<FormFields?> ReadAsync(HttpContext context, bool bodyOnly = false)
    {
        var request = context.Request;
        var query = bodyOnly ? FormFields.Empty : FormFields.Parse(request.QueryString.Value);
        if (!HttpMethods.IsPost(request.Method))
        {
            return query;
        }

        string? type = request.ContentType;
        if (type is not null && !type.StartsWith("application/x-www-form-urlencoded", StringComparison.OrdinalIgnoreCase))
        {
            return null;
        }

        if (request.ContentLength > MaxBodyBytes)
        {
            return null;
        }

        using var buffer = new MemoryStream();
        var chunk = new byte[8192];
        int n;
        while ((n = await request.Body.ReadAsync(chunk, context.RequestAborted).ConfigureAwait(false)) > 0)
        {
            if (buffer.Length + n > MaxBodyBytes)
            {
                return null;
            }

            buffer.Write(chunk, 0, n);
        }

        var body = FormFields.Parse(Encoding.UTF8.GetString(buffer.GetBuffer(), 0, (int)buffer.Length));
        return query.ThenPreferring(body);
    }
}
