using System.Buffers.Binary;
using System.Security.Cryptography;

namespace Quelmora.Testing.Net;

/// <summary>
/// Generated file contents: byte i of a file with seed s is byte (i mod 8) of a mix of s and i / 8, so any
/// range can be produced on its own and a whole file hashed without storing it.
/// </summary>
public static class DeterministicContent
{
    public static void Fill(int seed, long offset, Span<byte> destination)
    {
        Span<byte> word = stackalloc byte[8];
        int done = 0;
        while (done < destination.Length)
        {
            long position = offset + done;
            long index = position >> 3;
            int skip = (int)(position & 7);
            BinaryPrimitives.WriteUInt64LittleEndian(word, Mix((ulong)seed, (ulong)index));
            int take = Math.Min(8 - skip, destination.Length - done);
            word.Slice(skip, take).CopyTo(destination[done..]);
            done += take;
        }
    }

    public static byte[] Sha256(int seed, long length)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        var block = new byte[1 << 20];
        for (long at = 0; at < length; at += block.Length)
        {
            int count = (int)Math.Min(block.Length, length - at);
            Fill(seed, at, block.AsSpan(0, count));
            hash.AppendData(block, 0, count);
        }
        return hash.GetHashAndReset();
    }

    public static byte[] Sha256OfFile(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 20);
        return SHA256.HashData(stream);
    }

    private static ulong Mix(ulong seed, ulong index)
    {
        ulong z = index + (seed * 0x9E3779B97F4A7C15UL) + 0x632BE59BD9B4E019UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
