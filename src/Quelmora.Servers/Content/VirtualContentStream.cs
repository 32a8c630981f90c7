/*
 * Presents the generated bytes of VirtualContent as a stream whose only changing state is a
 * position. The array and asynchronous reads end in Read(Span<byte>), which has
 * VirtualContent.Fill compute the bytes at the position and then advances it, so nothing waits on
 * I/O. Writing and resizing throw.
 */
namespace Quelmora.Servers.Content;

/// <summary>A read-only, seekable stream over <see cref="VirtualContent"/> bytes.</summary>
internal sealed class VirtualContentStream(ulong seed, long length) : Stream
{
    private long _position;

    public override bool CanRead => true;

    public override bool CanSeek => true;

    public override bool CanWrite => false;

    public override long Length => length;

    public override long Position
    {
        get => _position;
        set
        {
            ArgumentOutOfRangeException.ThrowIfNegative(value);
            _position = value;
        }
    }

    public override int Read(byte[] buffer, int offset, int count) => Read(buffer.AsSpan(offset, count));

    public override int Read(Span<byte> buffer)
    {
        // Zero at the end, and also past it, where the difference is negative; callers take 0 as
        // end of stream. With length 10 and position 8, a 4-byte buffer gets 2 bytes.
        int n = (int)Math.Clamp(length - _position, 0, buffer.Length);
        VirtualContent.Fill(seed, _position, buffer[..n]);
        _position += n;
        return n;
    }

    public override ValueTask<int> ReadAsync(Memory<byte> buffer, CancellationToken cancellationToken = default) =>
        cancellationToken.IsCancellationRequested ? ValueTask.FromCanceled<int>(cancellationToken) : ValueTask.FromResult(Read(buffer.Span));

    public override Task<int> ReadAsync(byte[] buffer, int offset, int count, CancellationToken cancellationToken) =>
        ReadAsync(buffer.AsMemory(offset, count), cancellationToken).AsTask();

    public override long Seek(long offset, SeekOrigin origin)
    {
        // Assigned through the property so that a negative target throws and leaves the position
        // as it was.
        Position = origin switch
        {
            SeekOrigin.Begin => offset,
            SeekOrigin.Current => _position + offset,
            _ => length + offset,
        };
        return _position;
    }

    public override void Flush()
    {
    }

    public override void SetLength(long value) => throw new NotSupportedException();

    public override void Write(byte[] buffer, int offset, int count) => throw new NotSupportedException();
}
