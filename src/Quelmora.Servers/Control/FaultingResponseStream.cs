using Microsoft.AspNetCore.Http;

namespace Quelmora.Servers.Control;

/// <summary>
/// The response body of a faulted request: passes bytes through until the stall offset (then waits) or the drop
/// offset (then swallows the rest). A dropped reply that declared its length ends short, which the server closes
/// the connection on after sending every byte before the offset; <see cref="EndDrop"/> aborts one that did not.
/// </summary>
internal sealed class FaultingResponseStream(Stream inner, HttpContext context, FaultRule rule, CancellationToken stopping) : Stream
{
    private long _written;
    private bool _stalled;
    private bool _dropped;

    public override bool CanRead => false;

    public override bool CanSeek => false;

    public override bool CanWrite => true;

    public override long Length => throw new NotSupportedException();

    public override long Position
    {
        get => _written;
        set => throw new NotSupportedException();
    }

    public override async ValueTask WriteAsync(ReadOnlyMemory<byte> buffer, CancellationToken cancellationToken = default)
    {
        while (!_dropped)
        {
            if (rule.DropAfterBytes is long drop && _written + buffer.Length >= drop)
            {
                await PassAsync(buffer[..(int)(drop - _written)], cancellationToken).ConfigureAwait(false);
                await inner.FlushAsync(cancellationToken).ConfigureAwait(false);
                _dropped = true;
                return;
            }

            if (rule.StallAfterBytes is long stall && !_stalled && _written + buffer.Length > stall)
            {
                int before = (int)(stall - _written);
                await PassAsync(buffer[..before], cancellationToken).ConfigureAwait(false);
                await inner.FlushAsync(cancellationToken).ConfigureAwait(false);
                buffer = buffer[before..];
                _stalled = true;
                using var linked = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken, context.RequestAborted, stopping);
                await Task.Delay(rule.StallMilliseconds, linked.Token).ConfigureAwait(false);
                continue;
            }

            await PassAsync(buffer, cancellationToken).ConfigureAwait(false);
            return;
        }
    }

    /// <summary>After the endpoint: cuts a dropped reply whose length the client cannot check.</summary>
    public void EndDrop()
    {
        if (_dropped && context.Response.ContentLength is null)
        {
            context.Abort();
        }
    }

    public override Task WriteAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        WriteAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override Task FlushAsync(CancellationToken cancellationToken) => _dropped ? Task.CompletedTask : inner.FlushAsync(cancellationToken);

    public override void Flush() => throw new InvalidOperationException("Synchronous writes are not allowed.");

    public override void Write(byte[] buffer, int offset, int count) => throw new InvalidOperationException("Synchronous writes are not allowed.");

    public override int Read(byte[] buffer, int offset, int count) => throw new NotSupportedException();

    public override long Seek(long offset, SeekOrigin origin) => throw new NotSupportedException();

    public override void SetLength(long value) => throw new NotSupportedException();

    private async ValueTask PassAsync(ReadOnlyMemory<byte> bytes, CancellationToken cancellationToken)
    {
        if (bytes.Length > 0)
        {
            await inner.WriteAsync(bytes, cancellationToken).ConfigureAwait(false);
            _written += bytes.Length;
        }
    }
}
