/*
 * Serves generated files over loopback TCP so that download tests can make real HTTP requests and
 * meet injected faults. A test registers a file with Serve and queues faults on the ServedFile it
 * gets back. The accept loop, started by the constructor, gives each connection its own task,
 * which reads one request head, records it, takes the next queued fault and writes the answer. The
 * file table, request log and connection list are shared between these tasks and the test, so they
 * are touched only under the one lock. Disposal cancels the shared token, stops the listener and
 * waits for the tasks.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quelmora.Device.Desktop.Tests.Downloads;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 for download tests: GET of generated files with Range ("bytes=N-"),
/// ETag and If-Match, one request per connection, and faults injected per request.
/// </summary>
internal sealed class LoopbackHttpServer : IAsyncDisposable
{
    private const int ChunkSize = 64 * 1024;

    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Dictionary<string, ServedFile> _files = new(StringComparer.Ordinal);
    private readonly List<RecordedRequest> _requests = [];
    private readonly List<Task> _connections = [];
    private readonly Lock _gate = new();
    private readonly Task _acceptLoop;

    public LoopbackHttpServer()
    {
        // Port 0 lets the system choose a free port, so the real number can be read only after
        // Start. The accept loop comes last because it needs a started listener.
        _listener.Start();
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _acceptLoop = AcceptLoopAsync();
    }

    public int Port { get; }

    public string UrlFor(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>
    /// The declared length changes only the headers; the body still ends at the real length.
    /// Serving a path again replaces its file together with the faults still queued on it.
    /// </summary>
    public ServedFile Serve(string path, long length, int seed = 1, string? etag = "\"v1\"", long? declaredLength = null)
    {
        var file = new ServedFile(seed, length, etag) { DeclaredLength = declaredLength };
        lock (_gate)
            _files[path] = file;
        return file;
    }

    public IReadOnlyList<RecordedRequest> Requests
    {
        get
        {
            // Returns a copy, so a test can enumerate it while connections go on recording.
            lock (_gate)
                return [.. _requests];
        }
    }

    public async ValueTask DisposeAsync()
    {
        // Cancelling first ends pending accepts, reads and pauses. The tasks are awaited outside
        // the lock because they may need it themselves, and the time limit turns a hung connection
        // into a test failure. The token source goes last, as the tasks use its token until they
        // end.
        await _stop.CancelAsync();
        _listener.Stop();
        Task[] open;
        lock (_gate)
            open = [.. _connections];
        await Task.WhenAll([_acceptLoop, .. open]).WaitAsync(TimeSpan.FromSeconds(10));
        _stop.Dispose();
    }

    private async Task AcceptLoopAsync()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception ex) when (ex is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            lock (_gate)
            {
                // Finished tasks are dropped here so the list doesn't grow with each request.
                // ServeConnectionAsync runs on this thread until its first unfinished await,
                // possibly as far as the lock in AnswerAsync; that works because Lock can be
                // entered again by the thread that holds it.
                _connections.RemoveAll(t => t.IsCompleted);
                _connections.Add(ServeConnectionAsync(client));
            }
        }
    }

    private async Task ServeConnectionAsync(TcpClient client)
    {
        using (client)
        {
            try
            {
                var stream = client.GetStream();
                var head = await ReadHeadAsync(stream);
                if (head != null)
                    await AnswerAsync(stream, head.Value.Path, head.Value.Headers);
            }
            catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away or the server is stopping: nothing to answer.
            }
        }
    }

    private async Task<(string Path, Dictionary<string, string> Headers)?> ReadHeadAsync(NetworkStream stream)
    {
        var buffer = new byte[16 * 1024];
        int used = 0;
        while (true)
        {
            // A head may arrive in pieces, so bytes accumulate and the whole text is searched
            // again, which also finds a blank line split across two reads.
            int read = await stream.ReadAsync(buffer.AsMemory(used), _stop.Token);
            if (read == 0)
                return null;
            used += read;
            string text = Encoding.ASCII.GetString(buffer, 0, used);
            int end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (end < 0)
            {
                // A full buffer without a blank line ends the attempt, since there is no room left
                // to read into. The caller then closes the connection without an answer.
                if (used == buffer.Length)
                    return null;
                continue;
            }
            string[] lines = text[..end].Split("\r\n");
            string[] requestLine = lines[0].Split(' ');
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (string line in lines.Skip(1))
            {
                int colon = line.IndexOf(':', StringComparison.Ordinal);
                if (colon > 0)
                    headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
            }
            return (requestLine.Length > 1 ? requestLine[1] : "/", headers);
        }
    }

    private async Task AnswerAsync(NetworkStream stream, string path, Dictionary<string, string> headers)
    {
        headers.TryGetValue("Range", out string? range);
        headers.TryGetValue("If-Match", out string? ifMatch);
        ServedFile? file;
        lock (_gate)
        {
            // Recording comes before any answer, so unknown paths and faulted requests are logged
            // too.
            _requests.Add(new RecordedRequest(path, range, ifMatch));
            _files.TryGetValue(path, out file);
        }
        if (file == null)
        {
            await WriteHeadAsync(stream, "404 Not Found", [("Content-Length", "0")]);
            return;
        }

        // Each request for a known file uses up one fault, even if it then ends in 412 or 416.
        var fault = file.NextFault();
        if (fault?.Kind == FaultKind.Status)
        {
            var extra = new List<(string, string)> { ("Content-Length", "0") };
            if (fault.RetryAfterSeconds is { } after)
                extra.Add(("Retry-After", after.ToString(CultureInfo.InvariantCulture)));
            await WriteHeadAsync(stream, $"{fault.Code} Fault", extra);
            return;
        }
        string? etag = file.ETag;
        // A request without If-Match skips this check; a file without an entity tag fails it for
        // any value sent.
        if (ifMatch != null && ifMatch != etag)
        {
            await WriteHeadAsync(stream, "412 Precondition Failed", [("Content-Length", "0")]);
            return;
        }

        long declared = file.DeclaredLength ?? file.Length;
        long start = 0;
        // Only the open form is read: "bytes=500-" gives start 500, while a form such as
        // "bytes=0-99" leaves it at 0 and gets the whole file with status 200.
        if (range != null && fault?.Kind != FaultKind.IgnoreRange
            && range.StartsWith("bytes=", StringComparison.Ordinal) && range.EndsWith('-'))
            start = long.Parse(range["bytes=".Length..^1], CultureInfo.InvariantCulture);

        var fields = new List<(string, string)>();
        if (etag != null)
            fields.Add(("ETag", etag));
        string status;
        if (start > 0)
        {
            if (start >= declared)
            {
                await WriteHeadAsync(stream, "416 Range Not Satisfiable", [("Content-Range", $"bytes */{declared}"), ("Content-Length", "0")]);
                return;
            }
            // Halving moves the claimed start away from the real one: for start 500 of 1000 the
            // header says 250-999/1000, while the body still begins at 500.
            long claimed = fault?.Kind == FaultKind.WrongContentRange ? start / 2 : start;
            status = "206 Partial Content";
            fields.Add(("Content-Range", $"bytes {claimed}-{declared - 1}/{declared}"));
        }
        else
        {
            status = "200 OK";
        }
        fields.Add(("Content-Length", (declared - start).ToString(CultureInfo.InvariantCulture)));
        await WriteHeadAsync(stream, status, fields);
        await WriteBodyAsync(stream, file, start, fault);
    }

    private static async Task WriteHeadAsync(NetworkStream stream, string status, IEnumerable<(string Name, string Value)> fields)
    {
        var head = new StringBuilder();
        head.Append(CultureInfo.InvariantCulture, $"HTTP/1.1 {status}\r\n");
        foreach (var (name, value) in fields)
            head.Append(CultureInfo.InvariantCulture, $"{name}: {value}\r\n");
        head.Append("Connection: close\r\n\r\n");
        await stream.WriteAsync(Encoding.ASCII.GetBytes(head.ToString()));
    }

    private async Task WriteBodyAsync(NetworkStream stream, ServedFile file, long start, ServerFault? fault)
    {
        // The limit counts body bytes of this response, not file offsets: with start 500 and
        // CloseAfter(100), sending stops at offset 600.
        long limit = fault?.Kind is FaultKind.CloseAfter or FaultKind.PauseAfter ? fault.Bytes : long.MaxValue;
        var chunk = new byte[ChunkSize];
        long sent = 0;
        for (long at = start; at < file.Length;)
        {
            // Equality is enough because each chunk is capped at what remains before the limit.
            // With a limit of 100,000 the chunks are 65,536 and 34,464 bytes. A limit at or past
            // the end of the body is not acted on, as the loop ends first.
            if (sent == limit)
            {
                if (fault!.Kind == FaultKind.CloseAfter)
                    return;
                if (!await PauseAsync(stream, fault.Release))
                    return;
                limit = long.MaxValue;
            }
            int count = (int)Math.Min(Math.Min(ChunkSize, file.Length - at), limit - sent);
            // Content is filled from seed and file offset, so a resumed response continues the
            // same byte sequence.
            DeterministicContent.Fill(file.Seed, at, chunk.AsSpan(0, count));
            await stream.WriteAsync(chunk.AsMemory(0, count), _stop.Token);
            at += count;
            sent += count;
        }
    }

    // Holds the response until released; false when the client closed the connection first.
    private async Task<bool> PauseAsync(NetworkStream stream, Task? release)
    {
        // The client is expected to send nothing after its head, so this read completes when it
        // disconnects or the server stops. Without a release task the endless delay is cancelled
        // on stop and may finish first, hence the extra check of the token.
        var gone = stream.ReadAsync(new byte[1], _stop.Token).AsTask();
        var first = await Task.WhenAny(gone, release ?? Task.Delay(Timeout.Infinite, _stop.Token));
        return first != gone && !_stop.IsCancellationRequested;
    }
}
