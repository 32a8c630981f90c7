using SDL;

namespace Quelmora.Engine.Rendering.Sdl;

/// <summary>
/// Skips SDL's Wayland attempt where it cannot succeed: with no usable XDG_RUNTIME_DIR and no absolute
/// WAYLAND_DISPLAY there is no Wayland socket to find, and the attempt only prints an error to the terminal.
/// The hint has normal priority, so SDL_VIDEO_DRIVER in the environment still decides.
/// </summary>
internal static class SdlVideoDriverChoice
{
    public static void Apply()
    {
        if (!OperatingSystem.IsLinux() || !WaylandImpossible(Environment.GetEnvironmentVariable) ||
            string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            return;
        }

        SDL3.SDL_SetHint(SDL3.SDL_HINT_VIDEO_DRIVER, "x11"u8);
    }

    /// <summary>True when no Wayland compositor can be reached through the given environment.</summary>
    internal static bool WaylandImpossible(Func<string, string?> environment)
    {
        string? display = environment("WAYLAND_DISPLAY");
        if (!string.IsNullOrEmpty(display) && Path.IsPathRooted(display))
            return false;
        string? runtime = environment("XDG_RUNTIME_DIR");
        return string.IsNullOrEmpty(runtime) || !Path.IsPathRooted(runtime) || !Directory.Exists(runtime);
    }
}
