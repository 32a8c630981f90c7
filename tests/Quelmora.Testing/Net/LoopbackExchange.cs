using System.Globalization;
using System.Text;

namespace Quelmora.Testing.Net;

/// <summary>The server side of one request: write a whole response, raw bytes at any pace, or nothing at all.</summary>
public sealed class LoopbackExchange(LoopbackRequest request, Stream stream, CancellationToken stopping)
{
    public LoopbackRequest Request { get; } = request;

    /// <summary>Fires when the server shuts down.</summary>
    public CancellationToken Stopping { get; } = stopping;

    /// <summary>A complete response with its length; the connection closes after it.</summary>
    public Task RespondAsync(int status, string body, string contentType = "text/plain; charset=utf-8", params string[] headers) =>
        RespondAsync(status, Encoding.UTF8.GetBytes(body), contentType, headers);

    public async Task RespondAsync(int status, byte[] body, string contentType, params string[] headers)
    {
        await WriteHeadAsync(status, body.Length, contentType, headers);
        await WriteAsync(body);
    }

    /// <summary>The status line and headers; <paramref name="length"/> null leaves the length out (the body ends when the connection closes).</summary>
    public Task WriteHeadAsync(int status, long? length, string contentType = "text/plain; charset=utf-8", params string[] headers)
    {
        var head = new StringBuilder($"HTTP/1.1 {status} {Reason(status)}\r\nConnection: close\r\nContent-Type: {contentType}\r\n");
        if (length is { } n)
            head.Append($"Content-Length: {n}\r\n");
        foreach (var h in headers)
            head.Append(h).Append("\r\n");
        head.Append("\r\n");
        return WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
    }

    /// <summary>A status line as given ("206 Partial Content") and exactly these fields, then "Connection: close".</summary>
    public Task WriteHeadAsync(string status, IEnumerable<(string Name, string Value)> fields)
    {
        ArgumentNullException.ThrowIfNull(fields);
        var head = new StringBuilder();
        head.Append(CultureInfo.InvariantCulture, $"HTTP/1.1 {status}\r\n");
        foreach (var (name, value) in fields)
            head.Append(CultureInfo.InvariantCulture, $"{name}: {value}\r\n");
        head.Append("Connection: close\r\n\r\n");
        return WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
    }

    public async Task WriteAsync(ReadOnlyMemory<byte> bytes)
    {
        await stream.WriteAsync(bytes, Stopping);
        await stream.FlushAsync(Stopping);
    }

    public Task WriteAsync(string text) => WriteAsync(Encoding.UTF8.GetBytes(text));

    public Task DelayAsync(double seconds) => Task.Delay(TimeSpan.FromSeconds(seconds), Stopping);

    /// <summary>Sends nothing and waits until the client closes the connection; true when it did within <paramref name="seconds"/>.</summary>
    public async Task<bool> WaitForClientGoneAsync(double seconds = 8)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(Stopping);
        limit.CancelAfter(TimeSpan.FromSeconds(seconds));
        var buffer = new byte[256];
        try
        {
            int read;
            do
                read = await stream.ReadAsync(buffer, limit.Token);
            while (read > 0);
            return true;
        }
        catch (IOException)
        {
            return true;
        }
        catch (OperationCanceledException)
        {
            return false;
        }
    }

    /// <summary>
    /// Holds the response until <paramref name="release"/> completes (forever when null); false when the client
    /// closed the connection or the server stopped first.
    /// </summary>
    public async Task<bool> HoldAsync(Task? release)
    {
        var gone = stream.ReadAsync(new byte[1], Stopping).AsTask();
        var first = await Task.WhenAny(gone, release ?? Task.Delay(Timeout.Infinite, Stopping));
        return first != gone && !Stopping.IsCancellationRequested;
    }

    private static string Reason(int status) => status switch
    {
        200 => "OK",
        302 => "Found",
        404 => "Not Found",
        500 => "Internal Server Error",
        _ => "Status",
    };
}
