/*
 * Turns a block of RGBA pixels into a complete PNG held in memory. Encode checks the size, writes
 * the signature and header, filters and compresses the rows one by one, then ends with an empty
 * IEND chunk. WriteChunk frames each chunk with its length and checksum, so chunk order is decided
 * by Encode alone.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Quelmora.Servers.Pictures;

/// <summary>Writes 8-bit RGBA pictures as PNG (one IDAT chunk, "Up" row filter, zlib through System.IO.Compression).</summary>
internal static class PngEncoder
{
    private static ReadOnlySpan<byte> Signature => [0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A];

    public static byte[] Encode(int width, int height, ReadOnlySpan<byte> rgba)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        int stride = width * 4;
        // The buffer must hold exactly four bytes per pixel with no row padding, so a 2 by 3
        // picture needs 24 bytes.
        if (rgba.Length != stride * height)
        {
            throw new ArgumentException("The pixel buffer does not match the size.", nameof(rgba));
        }

        using var output = new MemoryStream();
        output.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], height);
        header[8] = 8;  // bit depth
        header[9] = 6;  // colour type: RGBA
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // no interlace
        WriteChunk(output, "IHDR"u8, header);

        using (var compressed = new MemoryStream())
        {
            // Disposing the zlib stream writes its last block and checksum, so this scope must
            // close before the result is read; leaveOpen keeps the memory stream usable
            // afterwards.
            using (var zlib = new ZLibStream(compressed, CompressionLevel.Optimal, leaveOpen: true))
            {
                var row = new byte[stride + 1];
                for (int y = 0; y < height; y++)
                {
                    var current = rgba.Slice(y * stride, stride);
                    // The first row has nothing above it and goes out unfiltered (0); later rows
                    // store the difference from the row above (2). The byte cast wraps: 10 under
                    // 250 is stored as 16, and a decoder gets 250 + 16 = 266, which wraps back to
                    // 10.
                    row[0] = y == 0 ? (byte)0 : (byte)2;
                    for (int i = 0; i < stride; i++)
                    {
                        row[i + 1] = y == 0 ? current[i] : (byte)(current[i] - rgba[((y - 1) * stride) + i]);
                    }

                    zlib.Write(row);
                }
            }

            // GetBuffer exposes the whole backing array, which can be longer than what was
            // written, hence the cut to Length.
            WriteChunk(output, "IDAT"u8, compressed.GetBuffer().AsSpan(0, (int)compressed.Length));
        }

        WriteChunk(output, "IEND"u8, []);
        return output.ToArray();
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        // The checksum covers the type and the data but not the length, so the type's value is
        // carried into the computation over the data.
        BinaryPrimitives.WriteUInt32BigEndian(word, Crc32.Compute(data, Crc32.Compute(type)));
        output.Write(word);
    }
}
