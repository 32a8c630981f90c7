/*
 * Serves generated files to download tests and breaks its answers on demand. A test registers a
 * file with Serve and queues faults on the ServedFile it gets back. The HTTP server then calls
 * AnswerAsync for each request, on connection tasks that can overlap, so the path table is used
 * only under _gate. An answer looks up the file, takes at most one queued fault, weighs it with
 * the request's conditional headers to pick a status and a start offset, and streams the body from
 * there.
 */
using System.Globalization;

namespace Quelmora.Testing.Net;

/// <summary>
/// Download tests' server on <see cref="LoopbackHttpServer"/>: GET of generated files with Range ("bytes=N-"),
/// ETag, Last-Modified, If-Match and If-Range, and faults injected per request.
/// </summary>
public sealed class LoopbackFileServer : IAsyncDisposable
{
    private const int ChunkSize = 64 * 1024;

    private readonly Dictionary<string, ServedFile> _files = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();
    private readonly LoopbackHttpServer _server;

    /// <summary>
    /// The server listens as soon as it is constructed, so a request that arrives before its file
    /// is registered gets a 404.
    /// </summary>
    public LoopbackFileServer() => _server = new LoopbackHttpServer(AnswerAsync);

    public int Port => _server.Port;

    public string UrlFor(string path) => _server.Url(path);

    /// <summary>
    /// The path must equal the request target exactly, query string and case included. Serving the
    /// same path again puts a new file with an empty fault queue in its place, while answers under
    /// way keep the old one. A declaredLength changes only headers and range checks; the body still
    /// ends at length.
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

    /// <summary>Every request so far, in order, with its resume headers.</summary>
    public IReadOnlyList<RecordedRequest> Requests =>
        [.. _server.Requests.Select(r => new RecordedRequest(r.Target, r.Header("Range"), r.Header("If-Match"), r.Header("If-Range")))];

    public ValueTask DisposeAsync() => _server.DisposeAsync();

    /// <summary>
    /// When writing the answer throws, for example because the client left, Then does not run.
    /// </summary>
    private async Task AnswerAsync(LoopbackExchange exchange)
    {
        var fault = await AnswerWithFaultAsync(exchange);
        // Before the connection closes, so the client's next request sees the change.
        fault?.Then?.Invoke();
    }

    // Answers one request; returns the fault it used, if any.
    private async Task<ServerFault?> AnswerWithFaultAsync(LoopbackExchange exchange)
    {
        var request = exchange.Request;
        string? range = request.Header("Range");
        string? ifMatch = request.Header("If-Match");
        string? ifRange = request.Header("If-Range");
        ServedFile? file;
        // The lock covers only the lookup; the ServedFile guards its own changing state, so the
        // slow writes below run without it.
        lock (_gate)
            _files.TryGetValue(request.Target, out file);
        if (file == null)
        {
            await exchange.WriteHeadAsync("404 Not Found", [("Content-Length", "0")]);
            return null;
        }

        // Taken only once the file is known, so a 404 uses up no fault, while a 412 or 416 does.
        var fault = file.NextFault();
        if (fault?.Kind == FaultKind.Status)
        {
            var extra = new List<(string, string)> { ("Content-Length", "0") };
            if (fault.RetryAfterSeconds is { } after)
                extra.Add(("Retry-After", after.ToString(CultureInfo.InvariantCulture)));
            await exchange.WriteHeadAsync($"{fault.Code} Fault", extra);
            return fault;
        }
        // The validators are read once, so the checks and the headers sent agree even if a test
        // changes the version meanwhile.
        string? etag = file.ETag;
        var lastModified = file.LastModified;
        // A file without an entity tag fails any If-Match.
        if (ifMatch != null && ifMatch != etag)
        {
            await exchange.WriteHeadAsync("412 Precondition Failed", [("Content-Length", "0")]);
            return fault;
        }

        long declared = file.DeclaredLength ?? file.Length;
        long start = 0;
        // "bytes=100-" gives start 100. A range with an end, such as "bytes=0-99", or a failed
        // If-Range leaves start at 0, which means the whole file with status 200.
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
                await exchange.WriteHeadAsync("416 Range Not Satisfiable", [("Content-Range", $"bytes */{end}"), ("Content-Length", "0")]);
                return fault;
            }
            // Only the header lies: for start 100 it claims 50, but the body still begins at 100.
            // Since start is above 0 here, half of it always differs.
            long claimed = fault?.Kind == FaultKind.WrongContentRange ? start / 2 : start;
            long total = fault?.Kind == FaultKind.WrongTotal ? declared * 2 : declared;
            status = "206 Partial Content";
            fields.Add(("Content-Range", $"bytes {claimed}-{declared - 1}/{total}"));
        }
        else
        {
            status = "200 OK";
        }
        fields.Add(("Content-Length", (declared - start).ToString(CultureInfo.InvariantCulture)));
        await exchange.WriteHeadAsync(status, fields);
        await WriteBodyAsync(exchange, file, start, fault);
        return fault;
    }

    // If-Range with an entity tag holds for the same strong tag, with a date for the same Last-Modified.
    private static bool IfRangeHolds(string? ifRange, string? etag, DateTimeOffset? lastModified)
    {
        if (ifRange == null)
            return true;
        // A weak tag (W/"v1") does not start with a quote, so it falls through to the date parse,
        // fails there and gets the whole file.
        if (ifRange.StartsWith('"'))
            return etag != null && ifRange == etag;
        // The header carries whole seconds, so LastModified needs to have no fraction for its
        // echoed date to match.
        return lastModified is { } date
            && DateTimeOffset.TryParse(ifRange, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var asked)
            && asked == date;
    }

    private static async Task WriteBodyAsync(LoopbackExchange exchange, ServedFile file, long start, ServerFault? fault)
    {
        // The limit counts bytes of this response, not file offsets: a resume at 100 with a limit
        // of 50 stops at offset 150.
        long limit = fault?.Kind is FaultKind.CloseAfter or FaultKind.PauseAfter ? fault.Bytes : long.MaxValue;
        var chunk = new byte[ChunkSize];
        // Read once, so a version change during a pause does not mix two contents in one body.
        int seed = file.Seed;
        long sent = 0;
        for (long at = start; at < file.Length;)
        {
            // Checked before each chunk, so a limit of 0 stops right after the headers. A limit at
            // or above the remaining length has no effect, because the loop ends first.
            if (sent == limit)
            {
                if (fault!.Kind == FaultKind.CloseAfter)
                    return;
                if (!await exchange.HoldAsync(fault.Release))
                    return;
                limit = long.MaxValue;
            }
            // Capping by the bytes left to the limit makes sent land on it exactly: a limit of
            // 100000 gives chunks of 65536 and 34464.
            int count = (int)Math.Min(Math.Min(ChunkSize, file.Length - at), limit - sent);
            DeterministicContent.Fill(seed, at, chunk.AsSpan(0, count));
            await exchange.WriteAsync(chunk.AsMemory(0, count));
            at += count;
            sent += count;
        }
    }
}
