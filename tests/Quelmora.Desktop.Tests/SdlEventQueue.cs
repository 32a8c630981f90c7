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

    /// <summary>The mouse moved to (<paramref name="x"/>, <paramref name="y"/>), the left button held or not.</summary>
    public static void MouseMotion(float x, float y, bool leftHeld) => Push(new SDL_Event
    {
        motion = new SDL_MouseMotionEvent
        {
            type = SDL_EventType.SDL_EVENT_MOUSE_MOTION,
            state = leftHeld ? SDL_MouseButtonFlags.SDL_BUTTON_LMASK : 0,
            x = x,
            y = y,
        },
    });

    /// <summary>A turn of the mouse wheel over (<paramref name="x"/>, <paramref name="y"/>); positive <paramref name="notches"/> turn it away from the user.</summary>
    public static void Wheel(float x, float y, float notches) => Push(new SDL_Event
    {
        wheel = new SDL_MouseWheelEvent
        {
            type = SDL_EventType.SDL_EVENT_MOUSE_WHEEL,
            y = notches,
            direction = SDL_MouseWheelDirection.SDL_MOUSEWHEEL_NORMAL,
            mouse_x = x,
            mouse_y = y,
        },
    });

    public static void Key(SDL_Keycode key, bool down, SDL_Keymod mod = SDL_Keymod.SDL_KMOD_NONE) => Push(new SDL_Event
    {
        key = new SDL_KeyboardEvent
        {
            type = down ? SDL_EventType.SDL_EVENT_KEY_DOWN : SDL_EventType.SDL_EVENT_KEY_UP,
            key = key,
            mod = mod,
            down = down,
        },
    });

    /// <summary>A key press and its release.</summary>
    public static void Tap(SDL_Keycode key, SDL_Keymod mod = SDL_Keymod.SDL_KMOD_NONE)
    {
        Key(key, down: true, mod);
        Key(key, down: false, mod);
    }

    /// <summary>
    /// A text input event carrying <paramref name="text"/> as UTF-8. The event points at the returned memory:
    /// keep it until the event has been polled, then dispose it.
    /// </summary>
    public static IDisposable Text(string text)
    {
        var memory = new Utf8Memory(text);
        // SDL_TextInputEvent: type (4 bytes), reserved (4), timestamp (8), window id (4), padding (4), text pointer.
        var e = new SDL_Event();
        var raw = MemoryMarshal.AsBytes(MemoryMarshal.CreateSpan(ref e, 1));
        BitConverter.TryWriteBytes(raw, (uint)SDL_EventType.SDL_EVENT_TEXT_INPUT);
        BitConverter.TryWriteBytes(raw[24..], (long)memory.Pointer);
        Push(e);
        return memory;
    }

    /// <summary>
    /// A text editing event: an input method's composition <paramref name="text"/> with its cursor at
    /// <paramref name="start"/> and <paramref name="length"/> characters selected. Keep the returned memory as for <see cref="Text"/>.
    /// </summary>
    public static IDisposable Editing(string text, int start, int length)
    {
        var memory = new Utf8Memory(text);
        // SDL_TextEditingEvent: as the text input event, then the start and length (4 bytes each).
        var e = new SDL_Event();
        var raw = MemoryMarshal.AsBytes(MemoryMarshal.CreateSpan(ref e, 1));
        BitConverter.TryWriteBytes(raw, (uint)SDL_EventType.SDL_EVENT_TEXT_EDITING);
        BitConverter.TryWriteBytes(raw[24..], (long)memory.Pointer);
        BitConverter.TryWriteBytes(raw[32..], start);
        BitConverter.TryWriteBytes(raw[36..], length);
        Push(e);
        return memory;
    }

    public static void Of(SDL_EventType type) => Push(new SDL_Event { type = (uint)type });

    private sealed class Utf8Memory(string text) : IDisposable
    {
        public nint Pointer { get; private set; } = Marshal.StringToCoTaskMemUTF8(text);

        public void Dispose()
        {
            Marshal.FreeCoTaskMem(Pointer);
            Pointer = 0;
        }
    }

    private static void Push(SDL_Event e) => Assert.True(PushEvent(ref e), $"SDL refused the event: {SDL3.SDL_GetError()}");

    // The package binds this export with a pointer parameter, which needs unsafe code this project does not
    // allow; passing the event by reference reaches the same function of the same loaded library.
    [DllImport("SDL3", EntryPoint = "SDL_PushEvent", ExactSpelling = true)]
    [DefaultDllImportSearchPaths(DllImportSearchPath.AssemblyDirectory | DllImportSearchPath.SafeDirectories)]
    private static extern SDLBool PushEvent(ref SDL_Event e);
}
