using Microsoft.Net.Http.Headers;

namespace Quelmora.Servers.Content;

/// <summary>A file the servers hand out with ranges and entity tags.</summary>
internal interface IServedContent
{
    /// <summary>The size in bytes.</summary>
    long Length { get; }

    /// <summary>A strong entity tag that changes whenever the bytes do.</summary>
    EntityTagHeaderValue ETag { get; }

    /// <summary>The time the bytes were last changed.</summary>
    DateTimeOffset LastModified { get; }

    /// <summary>True for a real movie made by ffmpeg, false for sized sample bytes.</summary>
    bool IsPlayableMovie { get; }

    /// <summary>A new seekable stream over the bytes.</summary>
    Stream OpenRead();
}
