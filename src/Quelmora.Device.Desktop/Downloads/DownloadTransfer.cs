using System.Net;
using System.Net.Http.Headers;

namespace Quelmora.Device.Desktop.Downloads;

/// <summary>
/// Moves one download from the server into its partial file and renames it into place. Each attempt asks
/// for the bytes after what the partial file holds (with If-Match when the server gave a strong entity tag);
/// dropped, stalled and cut-short bodies are retried after a backoff, and the file is renamed only when it
/// holds exactly the declared length. <paramref name="learned"/> runs when the file's length or entity tag
/// becomes known or changes (so they can be saved for a resume after a restart). Cancellation of the token
/// ends the transfer with <see cref="OperationCanceledException"/> and leaves the partial file to the caller.
/// </summary>
internal sealed class DownloadTransfer(
    HttpClient http, MovieDownloadOptions options, RetryBackoff backoff, DownloadEntry entry, Action learned, CancellationToken token)
{
    private static readonly HashSet<int> TransientStatuses = [408, 429, 502, 503, 504];

    private bool _restartNext;

    public async Task<TransferOutcome> RunAsync()
    {
        var first = new byte[options.BufferSize];
        var second = new byte[options.BufferSize];
        int failures = 0;
        while (true)
        {
            token.ThrowIfCancellationRequested();
            var result = await AttemptAsync(first, second).ConfigureAwait(false);
            switch (result.Kind)
            {
                case AttemptKind.Complete:
                    return Finish();
                case AttemptKind.Fail:
                    return TransferOutcome.Failure(result.ErrorNo);
            }
            failures = result.Gained ? 1 : failures + 1;
            if (failures > options.MaxRetries)
                return TransferOutcome.Failure(result.ErrorNo);
            await Task.Delay(backoff.Delay(failures, result.RetryAfter), token).ConfigureAwait(false);
        }
    }

    private async Task<AttemptResult> AttemptAsync(byte[] first, byte[] second)
    {
        long offset = StoredOffset();
        if (offset < 0)
            return AttemptResult.Fail(DownloadErrorNo.FileError);
        long known = entry.Total;
        if (known >= 0 && offset == known)
            return AttemptResult.Complete;

        using var attempt = CancellationTokenSource.CreateLinkedTokenSource(token);
        attempt.CancelAfter(options.StallTimeout);
        using var request = CreateRequest(offset);
        HttpResponseMessage response;
        try
        {
            response = await http.SendAsync(request, HttpCompletionOption.ResponseHeadersRead, attempt.Token).ConfigureAwait(false);
        }
        catch (Exception ex) when (IsConnectionFailure(ex))
        {
            return AttemptResult.Retry(DownloadErrorNo.TooManyRetries, gained: false);
        }
        using (response)
        {
            var (failure, start) = Examine(response, offset);
            if (failure is { } stop)
                return stop;
            return await ReceiveAsync(response, start, attempt, first, second).ConfigureAwait(false);
        }
    }

    // The length of the partial file, which is where the next attempt continues; 0 to start over. -1 when the
    // file cannot be examined.
    private long StoredOffset()
    {
        try
        {
            var part = new FileInfo(entry.PartPath);
            long offset = part.Exists && !_restartNext ? part.Length : 0;
            _restartNext = false;
            long known = entry.Total;
            if (known >= 0 && offset > known)
                offset = 0;
            entry.Written = offset;
            return offset;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return -1;
        }
    }

    private HttpRequestMessage CreateRequest(long offset)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, entry.Url);
        if (offset > 0)
        {
            request.Headers.Range = new RangeHeaderValue(offset, null);
            if (entry.ETag is { } tag && EntityTagHeaderValue.TryParse(tag, out var parsed) && !parsed.IsWeak)
                request.Headers.IfMatch.Add(parsed);
        }
        return request;
    }

    // Decides from the status and headers where the body goes in the file, or how the attempt ends.
    private (AttemptResult? Failure, long Start) Examine(HttpResponseMessage response, long offset)
    {
        int status = (int)response.StatusCode;
        long? length = response.Content.Headers.ContentLength;
        switch (status)
        {
            case (int)HttpStatusCode.OK:
                // The whole file: a first answer, or a server that ignored the Range and starts over.
                if (length is not { } whole)
                    return (AttemptResult.Fail(DownloadErrorNo.HttpDataError), 0);
                Learn(whole, response.Headers.ETag?.ToString());
                return (null, 0);

            case (int)HttpStatusCode.PartialContent:
                return CheckPartial(response, offset, length);

            case (int)HttpStatusCode.PreconditionFailed:
                return (AttemptResult.Fail(DownloadErrorNo.CannotResume), 0);

            case (int)HttpStatusCode.RequestedRangeNotSatisfiable:
                _restartNext = true;
                return (AttemptResult.Retry(status, gained: false), 0);
        }
        if (TransientStatuses.Contains(status))
            return (AttemptResult.Retry(status, gained: false, RetryAfter(response)), 0);
        if (status >= 400)
            return (AttemptResult.Fail(status), 0);
        if (status is >= 300 and < 400 and not 304)
            return (AttemptResult.Fail(DownloadErrorNo.TooManyRedirects), 0);
        return (AttemptResult.Fail(DownloadErrorNo.UnhandledHttpCode), 0);
    }

    private (AttemptResult? Failure, long Start) CheckPartial(HttpResponseMessage response, long offset, long? length)
    {
        var range = response.Content.Headers.ContentRange;
        long known = entry.Total;
        bool matches = range is { HasRange: true, HasLength: true, From: { } from, To: { } to, Length: { } total }
            && string.Equals(range.Unit, "bytes", StringComparison.OrdinalIgnoreCase)
            && from == offset
            && to == total - 1
            && (known < 0 || total == known)
            && (length is null || length == to - from + 1);
        if (!matches)
            return (AttemptResult.Fail(DownloadErrorNo.HttpDataError), 0);

        // A changed entity tag means the bytes after the offset belong to another version of the file.
        string? tag = response.Headers.ETag?.Tag;
        if (tag != null && entry.ETag is { } kept && EntityTagHeaderValue.TryParse(kept, out var keptTag) && keptTag.Tag != tag)
            return (AttemptResult.Fail(DownloadErrorNo.CannotResume), 0);
        Learn(range!.Length!.Value, entry.ETag ?? response.Headers.ETag?.ToString());
        return (null, offset);
    }

    private void Learn(long total, string? etag)
    {
        if (total == entry.Total && etag == entry.ETag)
            return;
        entry.Total = total;
        entry.ETag = etag;
        learned();
    }

    private static TimeSpan? RetryAfter(HttpResponseMessage response)
    {
        var header = response.Headers.RetryAfter;
        if (header?.Delta is { } delta)
            return delta;
        if (header?.Date is { } date)
            return date - DateTimeOffset.UtcNow;
        return null;
    }

    private async Task<AttemptResult> ReceiveAsync(
        HttpResponseMessage response, long start, CancellationTokenSource attempt, byte[] first, byte[] second)
    {
        long total = entry.Total;
        if (!HasSpaceFor(total - start))
            return AttemptResult.Fail(DownloadErrorNo.InsufficientSpace);

        PartFileWriter writer;
        try
        {
            // A fresh file reserves its full length up front (the length stays 0 until written), so a full
            // disk shows at once and the file is laid out in one piece.
            var handle = start == 0
                ? File.OpenHandle(entry.PartPath, FileMode.Create, FileAccess.Write, FileShare.Read | FileShare.Delete, FileOptions.None, total)
                : File.OpenHandle(entry.PartPath, FileMode.Open, FileAccess.Write, FileShare.Read | FileShare.Delete);
            writer = new PartFileWriter(handle, entry);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return AttemptResult.Fail(SpaceOrFileError(total - start));
        }
        entry.Written = start;

        await using (writer.ConfigureAwait(false))
        {
            long position = start;
            bool gained = false;
            bool dropped = false;
            try
            {
                var body = await response.Content.ReadAsStreamAsync(attempt.Token).ConfigureAwait(false);
                await using (body.ConfigureAwait(false))
                {
                    byte[] current = first;
                    byte[] spare = second;
                    while (!dropped)
                    {
                        (int filled, dropped) = await FillAsync(body, current, attempt).ConfigureAwait(false);
                        if (filled == 0)
                            break;
                        if (position + filled > total)
                            return AttemptResult.Fail(DownloadErrorNo.HttpDataError);
                        if (!await writer.WriteAsync(current.AsMemory(0, filled), position).ConfigureAwait(false))
                            break;
                        position += filled;
                        gained = true;
                        if (filled < current.Length)
                            break;
                        (current, spare) = (spare, current);
                    }
                }
            }
            catch (Exception ex) when (IsConnectionFailure(ex))
            {
                dropped = true;
            }

            if (!await writer.DrainAsync().ConfigureAwait(false))
                return AttemptResult.Fail(SpaceOrFileError(total - position));
            // A body that ends before the declared length is never complete: continue from where it stopped.
            if (dropped || position < total)
                return AttemptResult.Retry(DownloadErrorNo.TooManyRetries, gained);
            return AttemptResult.Complete;
        }
    }

    // Reads until the buffer is full or the body ends; every read must arrive within the stall timeout. What
    // arrived before a connection failure is returned too, so that it is kept.
    private async Task<(int Filled, bool Dropped)> FillAsync(Stream body, byte[] buffer, CancellationTokenSource attempt)
    {
        int filled = 0;
        try
        {
            while (filled < buffer.Length)
            {
                attempt.CancelAfter(options.StallTimeout);
                int read = await body.ReadAsync(buffer.AsMemory(filled), attempt.Token).ConfigureAwait(false);
                if (read == 0)
                    break;
                filled += read;
            }
        }
        catch (Exception ex) when (IsConnectionFailure(ex))
        {
            return (filled, true);
        }
        return (filled, false);
    }

    private TransferOutcome Finish()
    {
        try
        {
            var part = new FileInfo(entry.PartPath);
            if (!part.Exists)
            {
                // Renamed in an earlier run that ended before its table was saved.
                var done = new FileInfo(entry.Path);
                return done.Exists && done.Length == entry.Total
                    ? TransferOutcome.Success
                    : TransferOutcome.Failure(DownloadErrorNo.FileError);
            }
            if (part.Length != entry.Total)
                return TransferOutcome.Failure(DownloadErrorNo.FileError);
            File.Move(entry.PartPath, entry.Path, overwrite: true);
            entry.Written = entry.Total;
            return TransferOutcome.Success;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return TransferOutcome.Failure(DownloadErrorNo.FileError);
        }
    }

    private bool HasSpaceFor(long bytes)
    {
        try
        {
            string folder = Path.GetDirectoryName(entry.Path)!;
            return new DriveInfo(folder).AvailableFreeSpace >= bytes;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or ArgumentException)
        {
            // Free space unknown: let the writes find out.
            return true;
        }
    }

    private int SpaceOrFileError(long needed) =>
        HasSpaceFor(needed) ? DownloadErrorNo.FileError : DownloadErrorNo.InsufficientSpace;

    // Failures of the connection rather than of the file: refused, reset, cut short, or no byte within the
    // stall timeout (the attempt's own timer, not the caller's token).
    private bool IsConnectionFailure(Exception ex) =>
        ex is HttpRequestException or IOException
        || (ex is OperationCanceledException && !token.IsCancellationRequested);
}
