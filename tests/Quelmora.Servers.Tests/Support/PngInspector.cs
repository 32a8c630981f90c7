/*
 * Decodes a PNG held in memory into RGBA pixels and fails the calling test when a check does not
 * hold. Decode walks the chunks, compares each stored checksum with Crc, and gathers the IDAT data
 * before inflating it. It then rebuilds the rows from top to bottom, because the filters refer to
 * pixels already rebuilt, with Paeth as the predictor of filter 4.
 */
using System.Buffers.Binary;
using System.IO.Compression;
using System.Text;

namespace Quelmora.Servers.Tests.Support;

/// <summary>Checks a PNG as a decoder would: signature, chunk order and CRCs, and the pixel data's exact length after inflating and unfiltering.</summary>
internal static class PngInspector
{
    public static (int Width, int Height, byte[] Rgba) Decode(byte[] png)
    {
        Assert.True(png.AsSpan(0, 8).SequenceEqual(new byte[] { 0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A }), "PNG signature");
        int pos = 8, width = 0, height = 0;
        using var idat = new MemoryStream();
        var types = new List<string>();
        while (pos < png.Length)
        {
            // The length counts the data alone: a chunk is 4 bytes of length, 4 of type, the data
            // and 4 of CRC, hence the step of 12 + length. The CRC covers type and data but not
            // the length.
            int length = BinaryPrimitives.ReadInt32BigEndian(png.AsSpan(pos));
            string type = Encoding.ASCII.GetString(png, pos + 4, 4);
            var data = png.AsSpan(pos + 8, length);
            uint crc = BinaryPrimitives.ReadUInt32BigEndian(png.AsSpan(pos + 8 + length));
            Assert.Equal(Crc(png.AsSpan(pos + 4, length + 4)), crc);
            types.Add(type);
            if (type == "IHDR")
            {
                width = BinaryPrimitives.ReadInt32BigEndian(data);
                height = BinaryPrimitives.ReadInt32BigEndian(data[4..]);
                // Bit depth 8 with colour type 6 means RGBA at four bytes a pixel, which the
                // stride and the filter offsets below rely on.
                Assert.Equal(8, data[8]);
                Assert.Equal(6, data[9]);
            }
            else if (type == "IDAT")
            {
                // The IDAT chunks together form one zlib stream that may be cut anywhere, so they
                // cannot be inflated one by one.
                idat.Write(data);
            }

            pos += 12 + length;
        }

        Assert.Equal("IHDR", types[0]);
        Assert.Equal("IEND", types[^1]);
        idat.Position = 0;
        using var inflated = new MemoryStream();
        using (var z = new ZLibStream(idat, CompressionMode.Decompress))
        {
            z.CopyTo(inflated);
        }

        int stride = width * 4;
        byte[] raw = inflated.ToArray();
        // Each row has one filter byte before its pixels: a 2x3 image has a stride of 8 and must
        // inflate to 3 * 9 = 27 bytes.
        Assert.Equal(height * (stride + 1), raw.Length);
        var rgba = new byte[height * stride];
        for (int y = 0; y < height; y++)
        {
            byte filter = raw[y * (stride + 1)];
            for (int i = 0; i < stride; i++)
            {
                // The left, upper and upper-left neighbours count as 0 outside the image.
                int a = i >= 4 ? rgba[(y * stride) + i - 4] : 0;
                int b = y > 0 ? rgba[((y - 1) * stride) + i] : 0;
                int c = i >= 4 && y > 0 ? rgba[((y - 1) * stride) + i - 4] : 0;
                int x = raw[(y * (stride + 1)) + 1 + i];
                // The cast keeps the sum modulo 256, as the filters require: 200 + 100 becomes 44.
                rgba[(y * stride) + i] = (byte)(filter switch
                {
                    0 => x,
                    1 => x + a,
                    2 => x + b,
                    3 => x + ((a + b) / 2),
                    4 => x + Paeth(a, b, c),
                    _ => throw new InvalidDataException("filter " + filter),
                });
            }
        }

        return (width, height, rgba);
    }

    // Bitwise CRC-32, written apart from the encoder that made the file.
    private static uint Crc(ReadOnlySpan<byte> data)
    {
        uint crc = 0xFFFFFFFF;
        foreach (byte d in data)
        {
            crc ^= d;
            for (int k = 0; k < 8; k++)
            {
                // The negated low bit is a mask of all ones or all zeros, so the polynomial is
                // applied only when the bit shifted out is 1.
                crc = (crc >> 1) ^ (0xEDB88320u & (uint)-(int)(crc & 1));
            }
        }

        return ~crc;
    }

    private static int Paeth(int a, int b, int c)
    {
        // Ties go to a, then b, then c. For a = 10, b = 20, c = 15, p is 15 and the distances are
        // 5, 5 and 0, so c wins.
        int p = a + b - c, pa = Math.Abs(p - a), pb = Math.Abs(p - b), pc = Math.Abs(p - c);
        return pa <= pb && pa <= pc ? a : pb <= pc ? b : c;
    }
}
