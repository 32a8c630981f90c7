using Quelmora.Device.Desktop.Viewer.Media;
using Quelmora.Engine.Rendering;

namespace Quelmora.Device.Desktop.Viewer;

/// <summary>One movie of the library: its file, what probing found, and its thumbnail once made (frame thread).</summary>
internal sealed class MovieItem(string path, DateTime modifiedUtc, long size, MovieItemState state)
{
    /// <summary>Full path of the movie (for a download, its destination).</summary>
    public string Path { get; } = path;

    public string FileName => System.IO.Path.GetFileName(Path);

    public DateTime ModifiedUtc { get; } = modifiedUtc;

    public long Size { get; } = size;

    public MovieItemState State { get; set; } = state;

    public MovieInfo? Info { get; set; }

    public Texture? Thumbnail { get; set; }

    /// <summary>Why probing failed (ffprobe's words), for the log.</summary>
    public string? ProblemDetail { get; set; }

    /// <summary>True when the item can be handed to a player.</summary>
    public bool CanPlay => State is MovieItemState.Ready or MovieItemState.Unknown;
}
