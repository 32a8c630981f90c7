using System.Buffers.Binary;
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Net.Http.Headers;

namespace Quelmora.Servers.Content;

/// <summary>
/// Sample bytes of a given size that are computed, never stored: every byte is a function of the content's key
/// and its offset, so any range of a large file is served at once and identically on every request.
/// </summary>
internal sealed class VirtualContent : IServedContent
{
    private readonly ulong _seed;

    public VirtualContent(string key, long length, DateTimeOffset lastModified)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(length);
        byte[] digest = SHA256.HashData(Encoding.UTF8.GetBytes(key));
        _seed = BinaryPrimitives.ReadUInt64LittleEndian(digest);
        Length = length;
        LastModified = DateTimeOffset.FromUnixTimeSeconds(lastModified.ToUnixTimeSeconds());
        string tag = string.Create(CultureInfo.InvariantCulture, $"{Convert.ToHexStringLower(digest.AsSpan(8, 8))}-{length:x}");
        ETag = new EntityTagHeaderValue("\"v-" + tag + "\"");
    }

    public long Length { get; }

    public EntityTagHeaderValue ETag { get; }

    public DateTimeOffset LastModified { get; }

    public bool IsPlayableMovie => false;

    public Stream OpenRead() => new VirtualContentStream(_seed, Length);

    /// <summary>Fills <paramref name="destination"/> with the bytes from <paramref name="position"/> on.</summary>
    public static void Fill(ulong seed, long position, Span<byte> destination)
    {
        Span<byte> word = stackalloc byte[8];
        int done = 0;
        while (done < destination.Length)
        {
            long p = position + done;
            long index = p >> 3;
            int within = (int)(p & 7);
            BinaryPrimitives.WriteUInt64LittleEndian(word, Mix(seed, (ulong)index));
            int n = Math.Min(8 - within, destination.Length - done);
            word.Slice(within, n).CopyTo(destination[done..]);
            done += n;
        }
    }

    // SplitMix64 finaliser over the word index: fast, stateless and well spread.
    private static ulong Mix(ulong seed, ulong index)
    {
        ulong z = seed + ((index + 1) * 0x9E3779B97F4A7C15UL);
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }
}
