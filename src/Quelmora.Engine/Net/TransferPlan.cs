namespace Quelmora.Engine.Net;

/// <summary>What to send: the first address, the method, the User-Agent and an optional body; redirects re-send it.</summary>
internal sealed record TransferPlan(HttpMethod Method, Uri Address, string? UserAgent, byte[]? Body, string? ContentType)
{
    public HttpRequestMessage Build(Uri address, HttpMethod method, bool withBody, Action<int> sent)
    {
        var request = new HttpRequestMessage(method, address);
        if (!string.IsNullOrEmpty(UserAgent))
            request.Headers.TryAddWithoutValidation("User-Agent", UserAgent);
        if (withBody && Body != null)
            request.Content = new FormBodyContent(Body, ContentType ?? "application/octet-stream", sent);
        return request;
    }
}
