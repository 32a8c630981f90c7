/*
 * Serves a byte array that it keeps without copying; the tag is hashed once, so the array must not
 * change afterwards.
 */
using System.Security.Cryptography;
using Microsoft.Net.Http.Headers;

namespace Quelmora.Servers.Content;

/// <summary>Bytes held in memory, such as a drawn picture.</summary>
internal sealed class MemoryContent(byte[] bytes, DateTimeOffset lastModified) : IServedContent
{
    public long Length => bytes.Length;

    public EntityTagHeaderValue ETag { get; } = new("\"m-" + Convert.ToHexStringLower(SHA256.HashData(bytes).AsSpan(0, 12)) + "\"");

    /// <summary>
    /// Drops fractions of a second, which HTTP dates cannot carry: 10.7 s becomes 10 s.
    /// </summary>
    public DateTimeOffset LastModified { get; } = DateTimeOffset.FromUnixTimeSeconds(lastModified.ToUnixTimeSeconds());

    public bool IsPlayableMovie => false;

    public byte[] Bytes => bytes;

    public Stream OpenRead() => new MemoryStream(bytes, writable: false);
}
