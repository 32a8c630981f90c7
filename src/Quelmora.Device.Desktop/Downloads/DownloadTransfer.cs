using System.Net;
using System.Net.Http.Headers;

namespace Quelmora.Device.Desktop.Downloads;

/// <summary>
/// Moves one download from the server into its partial file and renames it into place. An attempt asks for
/// the bytes after what the partial file holds only with a validator of that version (If-Range with a strong
/// entity tag, else with the Last-Modified date), so a changed file comes whole and replaces the partial
/// one; without a validator it starts over. Dropped, stalled and cut-short bodies are retried after a
/// backoff; only bytes beyond the furthest point reached so far count as progress that renews the retries.
/// The file is renamed only when it holds exactly the declared length. <paramref name="learned"/> runs when
/// the file's length or validators become known or change (so they can be saved for a resume after a
/// restart). Cancellation of the token ends the transfer with <see cref="OperationCanceledException"/> and
/// leaves the partial file to the caller.
/// </summary>
internal sealed class DownloadTransfer(
    HttpClient http, MovieDownloadOptions options, RetryBackoff backoff, DownloadEntry entry, Action learned, CancellationToken token)
{
    private static readonly HashSet<int> TransientStatuses = [408, 429, 502, 503, 504];

    private bool _restartNext;

    // The furthest the partial file has reached in this transfer: a restart that only gets back there has
    // not made progress.
    private long _furthest;

    public async Task<TransferOutcome> RunAsync()
    {
        var first = new byte[options.BufferSize];
        var second = new byte[options.BufferSize];
        int failures = 0;
        int streakError = 0;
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
            // A dropped connection says less than another failure of the same streak (a refused resume, say).
            if (failures == 1 || result.ErrorNo != DownloadErrorNo.TooManyRetries)
                streakError = result.ErrorNo;
            if (failures > options.MaxRetries)
                return TransferOutcome.Failure(streakError);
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

    // The length of the partial file, which is where the next attempt continues; 0 to start over, also when
    // the length or a validator of the file's version is unknown. -1 when the file cannot be examined.
    private long StoredOffset()
    {
        try
        {
            var part = new FileInfo(entry.PartPath);
            long known = entry.Total;
            long offset = part.Exists && !_restartNext && known >= 0 && Validator() != null ? part.Length : 0;
            _restartNext = false;
            if (offset > known)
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
        if (offset > 0 && Validator() is { } validator)
        {
            request.Headers.Range = new RangeHeaderValue(offset, null);
            request.Headers.IfRange = validator;
        }
        return request;
    }

    // What identifies the version the partial file holds: a strong entity tag (a weak one does not vouch for
    // the bytes), else the Last-Modified date; null when there is neither.
    private RangeConditionHeaderValue? Validator()
    {
        if (entry.ETag is { } tag && EntityTagHeaderValue.TryParse(tag, out var parsed) && !parsed.IsWeak)
            return new RangeConditionHeaderValue(parsed);
        return entry.LastModified is { } date ? new RangeConditionHeaderValue(date) : null;
    }

    // Decides from the status and headers where the body goes in the file, or how the attempt ends.
    private (AttemptResult? Failure, long Start) Examine(HttpResponseMessage response, long offset)
    {
        int status = (int)response.StatusCode;
        string? length = RawHeader(response.Content.Headers, "Content-Length");
        switch (status)
        {
            case (int)HttpStatusCode.OK:
                // The whole file: a first answer, a changed file (If-Range), or a server that ignored the Range.
                if (!ResponseFraming.TryParseLength(length, out long whole))
                    return (AttemptResult.Fail(DownloadErrorNo.HttpDataError), 0);
                Learn(whole, response.Headers.ETag?.ToString(), response.Content.Headers.LastModified);
                return (null, 0);

            case (int)HttpStatusCode.PartialContent:
                return CheckPartial(response, offset, length);

            case (int)HttpStatusCode.PreconditionFailed:
                return (AttemptResult.Fail(DownloadErrorNo.CannotResume), 0);

            case (int)HttpStatusCode.RequestedRangeNotSatisfiable:
                // The server holds no bytes after ours, short of the length it declared: start over, and let
                // the retries run out if it keeps doing so.
                _restartNext = true;
                return (AttemptResult.Retry(DownloadErrorNo.CannotResume, gained: false), 0);
        }
        if (TransientStatuses.Contains(status))
            return (AttemptResult.Retry(status, gained: false, RetryAfter(response)), 0);
        if (status >= 400)
            return (AttemptResult.Fail(status), 0);
        if (status is >= 300 and < 400 and not 304)
            return (AttemptResult.Fail(DownloadErrorNo.TooManyRedirects), 0);
        return (AttemptResult.Fail(DownloadErrorNo.UnhandledHttpCode), 0);
    }

    private (AttemptResult? Failure, long Start) CheckPartial(HttpResponseMessage response, long offset, string? length)
    {
        // Ranges are asked for only with the length known, so a partial answer must repeat it.
        string? range = RawHeader(response.Content.Headers, "Content-Range");
        if (offset == 0 || !ResponseFraming.ContinuesAt(range, length, offset, entry.Total, out long total))
            return (AttemptResult.Fail(DownloadErrorNo.HttpDataError), 0);

        // A changed entity tag means the bytes after the offset belong to another version of the file.
        string? tag = response.Headers.ETag?.Tag;
        if (tag != null && entry.ETag is { } kept && EntityTagHeaderValue.TryParse(kept, out var keptTag) && keptTag.Tag != tag)
            return (AttemptResult.Fail(DownloadErrorNo.CannotResume), 0);
        Learn(total, entry.ETag ?? response.Headers.ETag?.ToString(), entry.LastModified ?? response.Content.Headers.LastModified);
        return (null, offset);
    }

    private void Learn(long total, string? etag, DateTimeOffset? lastModified)
    {
        if (total == entry.Total && etag == entry.ETag && lastModified == entry.LastModified)
            return;
        entry.Total = total;
        entry.ETag = etag;
        entry.LastModified = lastModified;
        learned();
    }

    // A header as the server sent it (several values joined, which no reader accepts), or null when absent.
    private static string? RawHeader(HttpContentHeaders headers, string name) =>
        headers.NonValidated.TryGetValues(name, out var values) ? values.ToString() : null;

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
            gained = gained && position > _furthest;
            _furthest = Math.Max(_furthest, position);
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
