namespace Quelmora.Device.Desktop.Viewer.Media;

/// <summary>Where the player stands.</summary>
internal enum PlayerState
{
    /// <summary>Waiting for the first picture after opening or seeking.</summary>
    Loading,
    Playing,
    Paused,

    /// <summary>The last picture is shown; playing starts again from the beginning.</summary>
    Ended,

    /// <summary>The movie cannot be played (see the player's problem text); nothing runs.</summary>
    Failed,
}
