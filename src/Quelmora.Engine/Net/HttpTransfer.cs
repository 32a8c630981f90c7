using System.Net;
using System.Net.Http.Headers;
using Quelmora.Engine.Rendering;

namespace Quelmora.Engine.Net;

/// <summary>
/// One HTTP request running on the thread pool and polled from the frame thread: progress, a finished flag,
/// the error text, the body as bytes and text, and for a picture request the decoded picture. Nothing here
/// waits on the network. Made by <see cref="HttpService"/>.
/// </summary>
public sealed class HttpTransfer : IDisposable
{
    private const int ReadChunk = 80 * 1024;
    // Never disposed: it owns no timer or wait handle, and the transfer may still read its token after the caller let go.
    private readonly CancellationTokenSource _abort = new();
    private readonly bool _decodePicture;
    private readonly long _maxBytes;
    private readonly long _maxPixels;
    private long _bytesSent;
    private long _bytesReceived;
    private long _uploadLength;
    private long _downloadLength = -1;
    private int _responseStarted;
    private TransferOutcome? _outcome;
    private Texture? _texture;
    private bool _disposed;

    internal HttpTransfer(string method, string url, bool decodePicture, long maxBytes, long maxPixels = ImageDecoder.MaxPixels)
    {
        _maxPixels = maxPixels;
        Method = method;
        Url = url;
        _decodePicture = decodePicture;
        _maxBytes = maxBytes;
    }

    /// <summary>"GET" or "POST".</summary>
    public string Method { get; }

    /// <summary>The address asked for.</summary>
    public string Url { get; }

    /// <summary>True once the transfer has ended, with or without an error; it changes no more after that.</summary>
    public bool IsDone => Volatile.Read(ref _outcome) != null;

    /// <summary>Why the transfer failed (transport, certificate, HTTP status 300 and above, bad picture); null otherwise and while running.</summary>
    public string? Error => Volatile.Read(ref _outcome)?.Error;

    /// <summary>The response's HTTP status code; 0 before the response arrived or when none came.</summary>
    public int StatusCode => Volatile.Read(ref _outcome)?.StatusCode ?? 0;

    /// <summary>Bytes of the request body handed to the connection so far.</summary>
    public long BytesSent => Interlocked.Read(ref _bytesSent);

    /// <summary>Bytes of the response body received so far.</summary>
    public long BytesReceived => Interlocked.Read(ref _bytesReceived);

    /// <summary>
    /// 0 to 1: the part of the request body sent. A request without a body counts as sent once the response
    /// has begun to arrive.
    /// </summary>
    public float UploadProgress
    {
        get
        {
            long total = Interlocked.Read(ref _uploadLength);
            if (total > 0)
                return Math.Clamp((float)((double)BytesSent / total), 0f, 1f);
            return Volatile.Read(ref _responseStarted) != 0 || IsDone ? 1f : 0f;
        }
    }

    /// <summary>
    /// 0 to 1: the part of the response body received, when the response gave its length; 0 until the end
    /// otherwise. 1 once the transfer succeeded.
    /// </summary>
    public float DownloadProgress
    {
        get
        {
            if (Volatile.Read(ref _outcome) is { Error: null })
                return 1f;
            long total = Interlocked.Read(ref _downloadLength);
            return total > 0 ? Math.Clamp((float)((double)BytesReceived / total), 0f, 1f) : 0f;
        }
    }

    /// <summary>The body decoded as text (UTF-8 unless the response names another character set); empty while running and for picture requests.</summary>
    public string Text => Volatile.Read(ref _outcome)?.Text ?? string.Empty;

    /// <summary>The body's bytes; empty while running.</summary>
    public ReadOnlyMemory<byte> Body => Volatile.Read(ref _outcome)?.Body ?? ReadOnlyMemory<byte>.Empty;

    /// <summary>True once a picture request has its decoded picture.</summary>
    public bool HasPicture => Volatile.Read(ref _outcome)?.Picture != null;

    /// <summary>
    /// The decoded picture as a texture, made on the first call (from the frame thread) and the same object on
    /// every later call; null until a picture request has succeeded. The caller owns the texture and disposes it.
    /// </summary>
    public Texture? GetTexture()
    {
        if (_texture != null)
            return _texture;
        if (_disposed || Volatile.Read(ref _outcome)?.Picture is not { } picture)
            return null;
        _texture = new Texture(picture.Width, picture.Height, picture.Rgba, Url);
        return _texture;
    }

    /// <summary>Cancels a running transfer; it ends at once with an error. Does nothing once it has ended.</summary>
    public void Abort()
    {
        if (Publish(TransferOutcome.Failed("The transfer was aborted.")))
            _abort.Cancel();
    }

    /// <summary>Aborts the transfer if it still runs and lets go of its body; a texture already made stays the caller's.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Abort();
        var ended = Volatile.Read(ref _outcome)!;
        Volatile.Write(ref _outcome, ended with { Body = [], Text = string.Empty, Picture = null });
    }

    internal void Fail(string error) => Publish(TransferOutcome.Failed(error));

    internal void Begin(HttpClient client, TransferPlan plan, int maxRedirects, Task? ready, CancellationToken shutdown)
    {
        Interlocked.Exchange(ref _uploadLength, plan.Body?.Length ?? 0);
        // Even making the connection runs on the pool, so the caller's frame never waits on it.
        _ = Task.Run(() => RunAsync(client, plan, maxRedirects, ready, shutdown), CancellationToken.None);
    }

    private async Task RunAsync(HttpClient client, TransferPlan plan, int maxRedirects, Task? ready, CancellationToken shutdown)
    {
        using var stopOnShutdown = shutdown.Register(static s => ((CancellationTokenSource)s!).Cancel(), _abort);
        var token = _abort.Token;
        try
        {
            // Servers that failed to start leave the connection to fail with its own error.
            if (ready != null)
                await ready.WaitAsync(token).ConfigureAwait(ConfigureAwaitOptions.SuppressThrowing);
            token.ThrowIfCancellationRequested();
            var address = plan.Address;
            var method = plan.Method;
            bool withBody = plan.Body != null;
            for (int hop = 0; ; hop++)
            {
                Interlocked.Exchange(ref _bytesSent, 0);
                using var request = plan.Build(address, method, withBody, n => Interlocked.Add(ref _bytesSent, n));
                using var response = await client.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, token).ConfigureAwait(false);
                if (RedirectTarget(response, address) is not { } next)
                {
                    Volatile.Write(ref _responseStarted, 1);
                    Publish(await ReadResponseAsync(response, token).ConfigureAwait(false));
                    return;
                }
                string? refusal = hop >= maxRedirects ? "Too many redirects."
                    : next.Scheme != Uri.UriSchemeHttp && next.Scheme != Uri.UriSchemeHttps ? $"Redirect to a {next.Scheme} address refused."
                    : address.Scheme == Uri.UriSchemeHttps && next.Scheme == Uri.UriSchemeHttp ? "Redirect from https to http refused."
                    : null;
                if (refusal != null)
                {
                    Publish(TransferOutcome.Failed(refusal, (int)response.StatusCode));
                    return;
                }
                // 307 and 308 repeat the request as it was; the others continue with a GET, as browsers do.
                if (response.StatusCode is not (HttpStatusCode.TemporaryRedirect or HttpStatusCode.PermanentRedirect) && method != HttpMethod.Head)
                {
                    method = HttpMethod.Get;
                    withBody = false;
                    Interlocked.Exchange(ref _uploadLength, 0);
                }
                address = next;
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
            Publish(TransferOutcome.Failed(shutdown.IsCancellationRequested ? "The HTTP service was stopped." : "The transfer was aborted."));
        }
        catch (Exception ex)
        {
            // Every failure must end the transfer, or its poller would wait forever.
            Publish(TransferOutcome.Failed(Describe(ex)));
        }
    }

    private static Uri? RedirectTarget(HttpResponseMessage response, Uri current)
    {
        int code = (int)response.StatusCode;
        if (code is not (301 or 302 or 303 or 307 or 308) || response.Headers.Location is not { } location)
            return null;
        return location.IsAbsoluteUri ? location : new Uri(current, location);
    }

    private async Task<TransferOutcome> ReadResponseAsync(HttpResponseMessage response, CancellationToken token)
    {
        int code = (int)response.StatusCode;
        long? length = response.Content.Headers.ContentLength;
        if (length > _maxBytes)
            return TransferOutcome.Failed($"The response is too long ({length} bytes).", code);
        if (length is { } known)
            Interlocked.Exchange(ref _downloadLength, known);

        byte[] body = await ReadBodyAsync(response.Content, length, token).ConfigureAwait(false);
        string? error = code >= 300 ? StatusError(response) : null;
        if (error != null || !_decodePicture)
            return new TransferOutcome(code, error, body, ResponseText.Decode(body, CharsetOf(response.Content.Headers.ContentType)), null);
        try
        {
            // Already on the pool: decoding here keeps it off the frame thread.
            return new TransferOutcome(code, null, body, string.Empty, ImageDecoder.Decode(body, _maxPixels));
        }
        catch (InvalidDataException ex)
        {
            return TransferOutcome.Failed(ex.Message, code);
        }
    }

    private async Task<byte[]> ReadBodyAsync(HttpContent content, long? length, CancellationToken token)
    {
        var stream = await content.ReadAsStreamAsync(token).ConfigureAwait(false);
        await using (stream.ConfigureAwait(false))
        {
            using var buffer = length is { } n ? new MemoryStream((int)Math.Min(n, int.MaxValue)) : new MemoryStream();
            var chunk = new byte[ReadChunk];
            while (true)
            {
                int read = await stream.ReadAsync(chunk, token).ConfigureAwait(false);
                if (read == 0)
                    break;
                if (buffer.Length + read > _maxBytes)
                    throw new IOException($"The response is longer than {_maxBytes} bytes.");
                buffer.Write(chunk, 0, read);
                Interlocked.Add(ref _bytesReceived, read);
            }
            return buffer.Length == buffer.Capacity ? buffer.GetBuffer() : buffer.ToArray();
        }
    }

    // The first outcome wins: an abort from the frame thread beats whatever the transfer yields later.
    private bool Publish(TransferOutcome outcome) => Interlocked.CompareExchange(ref _outcome, outcome, null) == null;

    private static string StatusError(HttpResponseMessage response)
    {
        int code = (int)response.StatusCode;
        string reason = string.IsNullOrEmpty(response.ReasonPhrase) ? ((HttpStatusCode)code).ToString() : response.ReasonPhrase;
        return $"{code} {reason}";
    }

    private static string? CharsetOf(MediaTypeHeaderValue? type) => type?.CharSet;

    private static string Describe(Exception ex)
    {
        string text = ex.Message;
        for (var inner = ex.InnerException; inner != null; inner = inner.InnerException)
            text += " " + inner.Message;
        return text;
    }
}
