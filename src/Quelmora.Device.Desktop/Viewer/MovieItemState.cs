namespace Quelmora.Device.Desktop.Viewer;

/// <summary>What the library can do with a listed movie.</summary>
internal enum MovieItemState
{
    /// <summary>Not probed yet (or probing is not possible without ffprobe).</summary>
    Unknown,

    /// <summary>Probed: a playable movie.</summary>
    Ready,

    /// <summary>Still being downloaded: listed, never opened.</summary>
    Downloading,

    /// <summary>A zero-byte file.</summary>
    Empty,

    /// <summary>ffprobe found no playable picture.</summary>
    Unreadable,
}
