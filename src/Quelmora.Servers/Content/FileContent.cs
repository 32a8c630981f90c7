/*
 * Serves a file from disk, with its size, time and entity tag read once at construction, so an
 * instance must be made after the file is fully written.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Microsoft.Net.Http.Headers;

namespace Quelmora.Servers.Content;

/// <summary>A file in the servers' data folder.</summary>
internal sealed class FileContent : IServedContent
{
    private readonly string _path;

    public FileContent(string path, bool isPlayableMovie)
    {
        _path = path;
        var info = new FileInfo(path);
        // Throws FileNotFoundException when the file is missing.
        Length = info.Length;
        LastModified = new DateTimeOffset(info.LastWriteTimeUtc, TimeSpan.Zero);
        IsPlayableMovie = isPlayableMovie;
        // The tag hashes name, size and write time rather than the contents, which spares reading
        // a whole movie.
        string stamp = string.Create(CultureInfo.InvariantCulture, $"{info.Name}|{Length}|{info.LastWriteTimeUtc.Ticks}");
        ETag = new EntityTagHeaderValue("\"f-" + Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(stamp)).AsSpan(0, 12)) + "\"");
    }

    public long Length { get; }

    public EntityTagHeaderValue ETag { get; }

    public DateTimeOffset LastModified { get; }

    public bool IsPlayableMovie { get; }

    /// <summary>
    /// Each call opens a separate stream that the caller must dispose.
    /// </summary>
    public Stream OpenRead() => new FileStream(_path, FileMode.Open, FileAccess.Read, FileShare.Read, 81920, FileOptions.Asynchronous | FileOptions.SequentialScan);
}
