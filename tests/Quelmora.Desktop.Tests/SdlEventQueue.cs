using System.Runtime.InteropServices;
using SDL;

namespace Quelmora.Desktop.Tests;

/// <summary>Puts events into SDL's queue as if the window system had delivered them, for the next poll.</summary>
internal static class SdlEventQueue
{
    public static void MouseButton(bool down, float x, float y) => Push(new SDL_Event
    {
        button = new SDL_MouseButtonEvent
        {
            type = down ? SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN : SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP,
            button = (byte)SDLButton.SDL_BUTTON_LEFT,
            down = down,
            clicks = 1,
            x = x,
            y = y,
        },
    });

    public static void Key(SDL_Keycode key, bool down) => Push(new SDL_Event
    {
        key = new SDL_KeyboardEvent
        {
            type = down ? SDL_EventType.SDL_EVENT_KEY_DOWN : SDL_EventType.SDL_EVENT_KEY_UP,
            key = key,
            down = down,
        },
    });

    public static void Of(SDL_EventType type) => Push(new SDL_Event { type = (uint)type });

    private static void Push(SDL_Event e) => Assert.True(PushEvent(ref e), $"SDL refused the event: {SDL3.SDL_GetError()}");

    // The package binds this export with a pointer parameter, which needs unsafe code this project does not
    // allow; passing the event by reference reaches the same function of the same loaded library.
    [DllImport("SDL3", EntryPoint = "SDL_PushEvent", ExactSpelling = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories)]
    private static extern SDLBool PushEvent(ref SDL_Event e);
}
