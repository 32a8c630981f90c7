using System.Net;
using System.Text;
using Quelmora.Engine.Rendering;

namespace Quelmora.Engine.Net;

/// <summary>
/// The run's HTTP client: one connection pool shared by every <see cref="HttpTransfer"/>. Certificates are
/// always verified against the system's trust store, plus the one pinned public key of
/// <see cref="HttpServiceOptions.TrustedPublicKey"/>. Disposing it aborts every transfer still running.
/// </summary>
public sealed class HttpService : IDisposable
{
    private readonly HttpClient _client;
    private readonly CancellationTokenSource _shutdown = new();
    private readonly long _maxBytes;
    private readonly int _maxRedirects;
    private readonly Task? _ready;
    private bool _disposed;

    public HttpService(HttpServiceOptions? options = null)
    {
        options ??= new HttpServiceOptions();
        ArgumentOutOfRangeException.ThrowIfNegative(options.MaxRedirects);
        ArgumentOutOfRangeException.ThrowIfLessThan(options.MaxResponseBytes, 1);
        _maxBytes = options.MaxResponseBytes;
        _maxRedirects = options.MaxRedirects;
        _ready = options.Ready;
        var policy = new ServerCertificatePolicy(options.TrustedPublicKey);
        var handler = new SocketsHttpHandler
        {
            // Redirects are followed by the transfer itself, which allows only http and https targets.
            AllowAutoRedirect = false,
            // Requests stand alone: no cookie jar, and no proxy between the application and its servers.
            UseCookies = false,
            UseProxy = false,
            AutomaticDecompression = DecompressionMethods.None,
            ConnectTimeout = options.ConnectTimeout,
        };
        handler.SslOptions.RemoteCertificateValidationCallback = policy.Validate;
        // Time limits belong to the callers (an inactivity time-out), not to the whole transfer.
        _client = new HttpClient(handler, disposeHandler: true) { Timeout = Timeout.InfiniteTimeSpan };
    }

    /// <summary>Starts a GET of <paramref name="url"/>; sends the User-Agent header when <paramref name="userAgent"/> is not empty.</summary>
    public HttpTransfer Get(string url, string? userAgent = null) => Start(HttpMethod.Get, url, null, userAgent, decodePicture: false);

    /// <summary>
    /// Starts a GET of <paramref name="url"/> whose body is decoded into a picture off the frame thread. A picture of
    /// more than <paramref name="maxPixels"/> pixels fails the transfer from its header, before it is decoded.
    /// </summary>
    public HttpTransfer GetPicture(string url, string? userAgent = null, long maxPixels = ImageDecoder.MaxPixels)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(maxPixels, 1);
        return Start(HttpMethod.Get, url, null, userAgent, decodePicture: true, maxPixels);
    }

    /// <summary>
    /// Starts a POST of <paramref name="fields"/> to <paramref name="url"/> as an application/x-www-form-urlencoded
    /// body, in the given order, names and values percent-encoded in UTF-8.
    /// </summary>
    public HttpTransfer PostForm(string url, IEnumerable<KeyValuePair<string, string>> fields, string? userAgent = null)
    {
        ArgumentNullException.ThrowIfNull(fields);
        return Start(HttpMethod.Post, url, fields.ToArray(), userAgent, decodePicture: false);
    }

    private HttpTransfer Start(HttpMethod method, string url, KeyValuePair<string, string>[]? fields, string? userAgent, bool decodePicture,
        long maxPixels = ImageDecoder.MaxPixels)
    {
        ArgumentNullException.ThrowIfNull(url);
        var transfer = new HttpTransfer(method.Method, url, decodePicture, _maxBytes, maxPixels);
        if (_disposed)
        {
            transfer.Fail("The HTTP service was stopped.");
            return transfer;
        }
        if (!Uri.TryCreate(url, UriKind.Absolute, out var uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            transfer.Fail($"Not an http or https address: '{url}'.");
            return transfer;
        }
        if (!string.IsNullOrEmpty(userAgent) && userAgent.AsSpan().IndexOfAny('\r', '\n', '\0') >= 0)
        {
            transfer.Fail("The User-Agent holds a line break.");
            return transfer;
        }
        var plan = new TransferPlan(method, uri, userAgent, fields == null ? null : EncodeForm(fields),
            fields == null ? null : "application/x-www-form-urlencoded");
        transfer.Begin(_client, plan, _maxRedirects, _ready, _shutdown.Token);
        return transfer;
    }

    private static byte[] EncodeForm(KeyValuePair<string, string>[] fields)
    {
        var text = new StringBuilder();
        foreach (var (name, value) in fields)
        {
            if (text.Length > 0)
                text.Append('&');
            text.Append(FormEncode(name)).Append('=').Append(FormEncode(value));
        }
        return Encoding.ASCII.GetBytes(text.ToString());
    }

    // The encoding of HTML forms: unreserved characters stay, a space becomes "+", the rest is %XX of UTF-8.
    private static string FormEncode(string text) => Uri.EscapeDataString(text).Replace("%20", "+", StringComparison.Ordinal);

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        _shutdown.Cancel();
        _client.Dispose();
    }
}
