/*
 * Turns an RGBA image into PNG bytes in memory and optionally saves them. Save calls Encode, which
 * checks the image, then writes the signature and the IHDR, IDAT and IEND chunks in that order.
 * Compress supplies the IDAT data by trying five filters on a row and deflating the best result,
 * and WriteChunk frames a chunk with its length and CRC. No state is kept between calls; the CRC
 * table is passed along as an argument.
 */
using System.Buffers.Binary;
using System.IO.Compression;

namespace Quelmora.Engine.Rendering;

/// <summary>Writes RGBA images as PNG files (8 bits per channel, colour type 6, no interlacing).</summary>
public static class PngWriter
{
    private static ReadOnlySpan<byte> Signature => [0x89, (byte)'P', (byte)'N', (byte)'G', 0x0d, 0x0a, 0x1a, 0x0a];

    /// <summary>Encodes <paramref name="image"/> and writes it to <paramref name="path"/>, creating its folder.</summary>
    public static void Save(PixelImage image, string path, CompressionLevel level = CompressionLevel.Optimal)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        // Encoding comes before the disk is touched, so a rejected image leaves no folder or file
        // behind.
        var bytes = Encode(image, level);
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
            Directory.CreateDirectory(folder);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>Encodes <paramref name="image"/> as the bytes of a PNG file.</summary>
    public static byte[] Encode(PixelImage image, CompressionLevel level = CompressionLevel.Optimal)
    {
        ArgumentNullException.ThrowIfNull(image);
        ArgumentNullException.ThrowIfNull(image.Rgba, nameof(image));
        if (image.Width < 1 || image.Height < 1)
            throw new ArgumentException("The image has no pixels.", nameof(image));
        // The long cast keeps the product from wrapping: 32768 × 16384 × 4 is 2^31, one more than
        // an int can hold.
        if (image.Rgba.Length != (long)image.Width * image.Height * 4)
            throw new ArgumentException("The pixel buffer does not match the image size.", nameof(image));

        var crcTable = BuildCrcTable();
        using var output = new MemoryStream();
        output.Write(Signature);

        Span<byte> header = stackalloc byte[13];
        BinaryPrimitives.WriteInt32BigEndian(header, image.Width);
        BinaryPrimitives.WriteInt32BigEndian(header[4..], image.Height);
        header[8] = 8; // bits per channel
        header[9] = 6; // RGBA
        header[10] = 0; // deflate
        header[11] = 0; // adaptive filtering
        header[12] = 0; // no interlacing
        WriteChunk(output, "IHDR"u8, header, crcTable);
        WriteChunk(output, "IDAT"u8, Compress(image, level), crcTable);
        WriteChunk(output, "IEND"u8, [], crcTable);
        return output.ToArray();
    }

    // Filters every row with the filter that gives the smallest sum of absolute values (the usual
    // heuristic for images with both flat areas and gradients), then deflates the whole with a zlib wrapper.
    private static ReadOnlySpan<byte> Compress(PixelImage image, CompressionLevel level)
    {
        int stride = image.Width * 4;
        // Starts zeroed because PNG filters treat the row above the first one as zeros.
        var previous = new byte[stride];
        var candidate = new byte[5][];
        for (int f = 0; f < candidate.Length; f++)
            candidate[f] = new byte[stride + 1];

        using var compressed = new MemoryStream();
        // The inner block disposes the zlib stream, which flushes its last bytes, before the
        // result is read; leaveOpen keeps the memory stream usable after that.
        using (var zlib = new ZLibStream(compressed, level, leaveOpen: true))
        {
            for (int y = 0; y < image.Height; y++)
            {
                var row = image.Rgba.AsSpan(y * stride, stride);
                int best = 0;
                long bestScore = long.MaxValue;
                for (int f = 0; f < candidate.Length; f++)
                {
                    long score = Filter(f, row, previous, candidate[f]);
                    // A strict comparison lets the lowest filter number win ties, so an all-zero
                    // first row keeps filter 0.
                    if (score < bestScore)
                    {
                        bestScore = score;
                        best = f;
                    }
                }
                zlib.Write(candidate[best]);
                // Keeps the unfiltered row, since a decoder predicts from reconstructed bytes, not
                // from filtered ones.
                row.CopyTo(previous);
            }
        }
        // The buffer can be longer than what was written, so it is cut to Length; this avoids a
        // second copy.
        return compressed.GetBuffer().AsSpan(0, (int)compressed.Length);
    }

    // Writes the filter byte and the filtered row into dst; returns the sum of the bytes read as signed values.
    private static long Filter(int filter, ReadOnlySpan<byte> row, ReadOnlySpan<byte> up, Span<byte> dst)
    {
        dst[0] = (byte)filter;
        var output = dst[1..];
        switch (filter)
        {
            case 0:
                row.CopyTo(output);
                break;
            case 1:
                for (int i = 0; i < row.Length; i++)
                    output[i] = (byte)(row[i] - (i >= 4 ? row[i - 4] : 0));
                break;
            case 2:
                for (int i = 0; i < row.Length; i++)
                    output[i] = (byte)(row[i] - up[i]);
                break;
            case 3:
                // The sum is taken as an int before halving, so 255 + 255 gives 255 instead of
                // wrapping at a byte.
                for (int i = 0; i < row.Length; i++)
                    output[i] = (byte)(row[i] - (((i >= 4 ? row[i - 4] : 0) + up[i]) >> 1));
                break;
            default:
                for (int i = 0; i < row.Length; i++)
                {
                    // The first pixel has zeros to its left, and Paeth(0, up, 0) equals up, so the
                    // subtraction is written directly.
                    output[i] = i >= 4
                        ? (byte)(row[i] - Paeth(row[i - 4], up[i], up[i - 4]))
                        : (byte)(row[i] - up[i]);
                }
                break;
        }

        long score = 0;
        foreach (byte value in output)
        {
            // Small differences in either direction score low: 0xff counts as 1, and 0x80 as 128.
            int signed = (sbyte)value;
            score += signed < 0 ? -signed : signed;
        }
        return score;
    }

    /// <summary>
    /// Picks whichever of left, up and upper-left is closest to a + b - c. Ties must resolve in the
    /// order a, b, c to match decoders. For 10, 20, 15 the estimate is 15, so c wins.
    /// </summary>
    private static int Paeth(int a, int b, int c)
    {
        int p = a + b - c;
        int pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        if (pa <= pb && pa <= pc)
            return a;
        return pb <= pc ? b : c;
    }

    private static void WriteChunk(Stream output, ReadOnlySpan<byte> type, ReadOnlySpan<byte> data, uint[] crcTable)
    {
        Span<byte> word = stackalloc byte[4];
        BinaryPrimitives.WriteInt32BigEndian(word, data.Length);
        output.Write(word);
        output.Write(type);
        output.Write(data);
        // The length field counts the data alone, while the CRC covers type and data, so the
        // running value is carried from one to the other and inverted once at the end.
        uint crc = Crc(crcTable, 0xffffffffu, type);
        crc = Crc(crcTable, crc, data) ^ 0xffffffffu;
        BinaryPrimitives.WriteUInt32BigEndian(word, crc);
        output.Write(word);
    }

    // CRC-32 (ISO 3309, the polynomial PNG uses), table-driven; the table is built per encoding.
    private static uint[] BuildCrcTable()
    {
        var table = new uint[256];
        for (uint n = 0; n < 256; n++)
        {
            uint c = n;
            for (int k = 0; k < 8; k++)
                c = (c & 1) != 0 ? 0xedb88320u ^ (c >> 1) : c >> 1;
            table[n] = c;
        }
        return table;
    }

    private static uint Crc(uint[] table, uint crc, ReadOnlySpan<byte> data)
    {
        foreach (byte b in data)
            crc = table[(crc ^ b) & 0xff] ^ (crc >> 8);
        return crc;
    }
}
