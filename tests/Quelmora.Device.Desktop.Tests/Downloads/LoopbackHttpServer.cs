/*
 * Serves generated files over raw sockets, so that download tests control exactly which bytes and
 * headers a client receives. The constructor opens the listener and starts the accept loop, which
 * hands each connection to ServeConnectionAsync: read one request head, answer it, close.
 * AnswerAsync records the request, takes the file's next fault and picks the status;
 * WriteBodyAsync then generates the bytes from the seed and the file offset. Tests call Serve
 * before the client asks, since an unknown path gets 404. Disposing the server cancels one shared
 * token, which ends waiting reads and pauses.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text;

namespace Quelmora.Device.Desktop.Tests.Downloads;

/// <summary>
/// A small HTTP/1.1 server on 127.0.0.1 for download tests: GET of generated files with Range ("bytes=N-"),
/// ETag, Last-Modified, If-Match and If-Range, one request per connection, and faults injected per request.
/// </summary>
internal sealed class LoopbackHttpServer : IAsyncDisposable
{
    private const int ChunkSize = 64 * 1024;

    /// <summary>
    /// Port 0 lets the system pick a free port, so servers of tests that run in parallel do not
    /// collide.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly CancellationTokenSource _stop = new();
    private readonly Dictionary<string, ServedFile> _files = new(StringComparer.Ordinal);
    private readonly List<RecordedRequest> _requests = [];
    private readonly List<Task> _connections = [];
    /// <summary>
    /// Guards _files, _requests and _connections, which the test and the connection tasks use at
    /// the same time.
    /// </summary>
    private readonly Lock _gate = new();
    private readonly Task _acceptLoop;

    public LoopbackHttpServer()
    {
        _listener.Start();
        // The chosen port can be read after Start; before that the endpoint still shows 0.
        Port = ((IPEndPoint)_listener.LocalEndpoint).Port;
        _acceptLoop = AcceptLoopAsync();
    }

    public int Port { get; }

    public string UrlFor(string path) => $"http://127.0.0.1:{Port}{path}";

    /// <summary>
    /// The headers claim declaredLength, while the body has length bytes. rangesByTrueLength
    /// selects which of the two a range is checked against: with length 1000, declaredLength 2000
    /// and a range from 1000, true gives 416, and false gives 206 for bytes 1000-1999/2000 with an
    /// empty body. Serving a path again replaces its file.
    /// </summary>
    public ServedFile Serve(
        string path, long length, int seed = 1, string? etag = "\"v1\"", long? declaredLength = null,
        DateTimeOffset? lastModified = null, bool rangesByTrueLength = false)
    {
        var file = new ServedFile(seed, length, etag)
        {
            DeclaredLength = declaredLength,
            LastModified = lastModified,
            RangesByTrueLength = rangesByTrueLength,
        };
        lock (_gate)
            _files[path] = file;
        return file;
    }

    /// <summary>
    /// Returns a copy, so a test can walk through it while connections add more; later requests
    /// need a new call.
    /// </summary>
    public IReadOnlyList<RecordedRequest> Requests
    {
        get
        {
            lock (_gate)
                return [.. _requests];
        }
    }

    /// <summary>
    /// Cancelling first lets the accept loop, head reads and pauses finish. The token source goes
    /// last because those tasks use its token. A task still open after 10 seconds makes this throw
    /// TimeoutException.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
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
            // ServeConnectionAsync runs on this thread up to its first unfinished await, so it may
            // enter _gate again while it is held here; Lock allows that for the same thread.
            // Removing finished tasks keeps the list from growing with each request.
            lock (_gate)
            {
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
                {
                    // Gives the fault back after the answer is written. If a write fails because
                    // the client has gone, the exception skips the fault's Then.
                    var fault = await AnswerAsync(stream, head.Value.Path, head.Value.Headers);
                    // Before the connection closes, so the client's next request sees the change.
                    fault?.Then?.Invoke();
                }
            }
            catch (Exception ex) when (ex is IOException or SocketException or OperationCanceledException or ObjectDisposedException)
            {
                // The client went away or the server is stopping: nothing to answer.
            }
        }
    }

    /// <summary>
    /// Collects bytes up to the blank line that ends the head. Gives null when the client closes
    /// before it or when 16 KB hold no such line; the connection is then closed without an answer.
    /// </summary>
    private async Task<(string Path, Dictionary<string, string> Headers)?> ReadHeadAsync(NetworkStream stream)
    {
        var buffer = new byte[16 * 1024];
        int used = 0;
        while (true)
        {
            int read = await stream.ReadAsync(buffer.AsMemory(used), _stop.Token);
            if (read == 0)
                return null;
            used += read;
            // Decodes all bytes read so far again, because the blank line may be split between two
            // reads.
            string text = Encoding.ASCII.GetString(buffer, 0, used);
            int end = text.IndexOf("\r\n\r\n", StringComparison.Ordinal);
            if (end < 0)
            {
                if (used == buffer.Length)
                    return null;
                continue;
            }
            string[] lines = text[..end].Split("\r\n");
            string[] requestLine = lines[0].Split(' ');
            var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase);
            foreach (string line in lines.Skip(1))
            {
                // A line without a name before a colon is skipped, and of repeated headers the
                // last one counts.
                int colon = line.IndexOf(':', StringComparison.Ordinal);
                if (colon > 0)
                    headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
            }
            return (requestLine.Length > 1 ? requestLine[1] : "/", headers);
        }
    }

    // Answers one request; returns the fault it used, if any.
    private async Task<ServerFault?> AnswerAsync(NetworkStream stream, string path, Dictionary<string, string> headers)
    {
        headers.TryGetValue("Range", out string? range);
        headers.TryGetValue("If-Match", out string? ifMatch);
        headers.TryGetValue("If-Range", out string? ifRange);
        ServedFile? file;
        lock (_gate)
        {
            // Recorded before the file is looked up, so requests answered with 404 are in Requests
            // too.
            _requests.Add(new RecordedRequest(path, range, ifMatch, ifRange));
            _files.TryGetValue(path, out file);
        }
        if (file == null)
        {
            await WriteHeadAsync(stream, "404 Not Found", [("Content-Length", "0")]);
            return null;
        }

        // Taken after the 404 check and before the If-Match check, so a 412 uses up a fault and a
        // 404 does not.
        var fault = file.NextFault();
        if (fault?.Kind == FaultKind.Status)
        {
            var extra = new List<(string, string)> { ("Content-Length", "0") };
            if (fault.RetryAfterSeconds is { } after)
                extra.Add(("Retry-After", after.ToString(CultureInfo.InvariantCulture)));
            await WriteHeadAsync(stream, $"{fault.Code} Fault", extra);
            return fault;
        }
        string? etag = file.ETag;
        var lastModified = file.LastModified;
        // Compares the header as plain text, so a list of tags or a star does not match, and a
        // file without a tag fails any If-Match.
        if (ifMatch != null && ifMatch != etag)
        {
            await WriteHeadAsync(stream, "412 Precondition Failed", [("Content-Length", "0")]);
            return fault;
        }

        long declared = file.DeclaredLength ?? file.Length;
        long start = 0;
        // Only the form bytes=N- is honoured. With another form, an If-Range that does not hold or
        // the IgnoreRange fault, start stays 0 and the whole file goes out as 200; bytes=0- ends
        // the same way.
        if (range != null && fault?.Kind != FaultKind.IgnoreRange && IfRangeHolds(ifRange, etag, lastModified)
            && range.StartsWith("bytes=", StringComparison.Ordinal) && range.EndsWith('-'))
            start = long.Parse(range["bytes=".Length..^1], CultureInfo.InvariantCulture);

        var fields = new List<(string, string)>();
        if (etag != null)
            fields.Add(("ETag", etag));
        if (lastModified is { } date)
            fields.Add(("Last-Modified", date.ToString("R", CultureInfo.InvariantCulture)));
        string status;
        if (start > 0)
        {
            long end = file.RangesByTrueLength ? file.Length : declared;
            if (start >= end)
            {
                await WriteHeadAsync(stream, "416 Range Not Satisfiable", [("Content-Range", $"bytes */{end}"), ("Content-Length", "0")]);
                return fault;
            }
            // These faults falsify the header alone; the body still begins at start. With start
            // 1000 and 3000 bytes declared, WrongContentRange claims 500-2999/3000 and WrongTotal
            // 1000-2999/6000.
            long claimed = fault?.Kind == FaultKind.WrongContentRange ? start / 2 : start;
            long total = fault?.Kind == FaultKind.WrongTotal ? declared * 2 : declared;
            status = "206 Partial Content";
            fields.Add(("Content-Range", $"bytes {claimed}-{declared - 1}/{total}"));
        }
        else
        {
            status = "200 OK";
        }
        // Counted from the declared length, so when the file is shorter the connection closes
        // before the promised bytes have come.
        fields.Add(("Content-Length", (declared - start).ToString(CultureInfo.InvariantCulture)));
        await WriteHeadAsync(stream, status, fields);
        await WriteBodyAsync(stream, file, start, fault);
        return fault;
    }

    // If-Range with an entity tag holds for the same strong tag, with a date for the same Last-Modified.
    private static bool IfRangeHolds(string? ifRange, string? etag, DateTimeOffset? lastModified)
    {
        if (ifRange == null)
            return true;
        if (ifRange.StartsWith('"'))
            return etag != null && ifRange == etag;
        // The header carries whole seconds, so LastModified needs whole seconds to equal the date
        // a client sends back. A weak tag, with W/ before its quote, also ends up here and fails
        // because it is no date.
        return lastModified is { } date
            && DateTimeOffset.TryParse(ifRange, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var asked)
            && asked == date;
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
        // Counts the bytes of this response, not the file offset: a response from 1000 with a
        // limit of 500 stops at offset 1500. If the rest of the file is no longer than the limit,
        // the loop ends first and the fault has no effect.
        long limit = fault?.Kind is FaultKind.CloseAfter or FaultKind.PauseAfter ? fault.Bytes : long.MaxValue;
        var chunk = new byte[ChunkSize];
        int seed = file.Seed;
        long sent = 0;
        for (long at = start; at < file.Length;)
        {
            if (sent == limit)
            {
                if (fault!.Kind == FaultKind.CloseAfter)
                    return;
                if (!await PauseAsync(stream, fault.Release))
                    return;
                // A response pauses once; after the release the rest goes out without a limit.
                limit = long.MaxValue;
            }
            // Cut to the limit so that sent meets it exactly: a limit of 100000 gives writes of
            // 65536 and 34464 bytes.
            int count = (int)Math.Min(Math.Min(ChunkSize, file.Length - at), limit - sent);
            DeterministicContent.Fill(seed, at, chunk.AsSpan(0, count));
            await stream.WriteAsync(chunk.AsMemory(0, count), _stop.Token);
            at += count;
            sent += count;
        }
    }

    // Holds the response until released; false when the client closed the connection first.
    private async Task<bool> PauseAsync(NetworkStream stream, Task? release)
    {
        // The client is expected to send nothing after its head, so this read ends when the
        // connection closes or the server stops. Without a release task, the endless delay holds
        // the response until then. WhenAny does not throw for a cancelled task, hence the separate
        // check of _stop.
        var gone = stream.ReadAsync(new byte[1], _stop.Token).AsTask();
        var first = await Task.WhenAny(gone, release ?? Task.Delay(Timeout.Infinite, _stop.Token));
        return first != gone && !_stop.IsCancellationRequested;
    }
}
