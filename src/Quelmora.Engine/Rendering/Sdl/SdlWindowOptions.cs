namespace Quelmora.Engine.Rendering.Sdl;

/// <summary>How <see cref="SdlRenderBackend.Create"/> opens the window; sizes are in window coordinates.</summary>
/// <param name="Title">The window title.</param>
/// <param name="Width">Initial width (portrait by default).</param>
/// <param name="Height">Initial height.</param>
/// <param name="Resizable">Whether the user may resize the window.</param>
/// <param name="VSync">Whether presenting waits for the display's refresh.</param>
/// <param name="Hidden">Opens the window without showing it (tests and off-screen captures).</param>
public sealed record SdlWindowOptions(
    string Title,
    int Width = 540,
    int Height = 960,
    bool Resizable = true,
    bool VSync = true,
    bool Hidden = false);
