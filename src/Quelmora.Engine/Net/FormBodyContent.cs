/*
 * Writes a byte array to the request stream in slices and calls back after each one, so an upload
 * can be followed while it runs.
 */
using System.Net;
using System.Net.Http.Headers;

namespace Quelmora.Engine.Net;

/// <summary>An in-memory request body that reports how many of its bytes have been handed to the connection.</summary>
internal sealed class FormBodyContent : HttpContent
{
    private const int ChunkSize = 16 * 1024;
    private readonly byte[] _data;
    private readonly Action<int> _sent;

    public FormBodyContent(byte[] data, string mediaType, Action<int> sent)
    {
        _data = data;
        _sent = sent;
        Headers.ContentType = new MediaTypeHeaderValue(mediaType);
    }

    protected override Task SerializeToStreamAsync(Stream stream, TransportContext? context) =>
        SerializeToStreamAsync(stream, context, CancellationToken.None);

    protected override async Task SerializeToStreamAsync(Stream stream, TransportContext? context, CancellationToken cancellationToken)
    {
        // A 40,000-byte body goes out as 16,384, 16,384 and 7,232 bytes; an empty one makes no
        // callback.
        for (int offset = 0; offset < _data.Length; offset += ChunkSize)
        {
            int n = Math.Min(ChunkSize, _data.Length - offset);
            await stream.WriteAsync(_data.AsMemory(offset, n), cancellationToken).ConfigureAwait(false);
            // Reports this slice's size, not a running total, and only once its write has
            // completed.
            _sent(n);
        }
    }

    protected override bool TryComputeLength(out long length)
    {
        // Knowing the length up front lets HttpClient send a Content-Length header.
        length = _data.Length;
        return true;
    }
}
