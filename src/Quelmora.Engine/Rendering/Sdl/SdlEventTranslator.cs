using Quelmora.Engine.Hosting;
using SDL;

namespace Quelmora.Engine.Rendering.Sdl;

/// <summary>
/// Turns one SDL event into engine input events. Events are translated one by one in arrival order,
/// so a press and a release that land in the same frame both reach the engine.
/// </summary>
internal static class SdlEventTranslator
{
    /// <summary>
    /// Appends the translation of <paramref name="e"/> to <paramref name="sink"/>. Pointer positions are
    /// multiplied by the window-to-output scale. A Resized or Quit directly after another of its kind
    /// since <paramref name="pollStart"/> is dropped (SDL reports one resize or close as two events).
    /// </summary>
    public static void Translate(in SDL_Event e, float scaleX, float scaleY, List<InputEvent> sink, int pollStart)
    {
        // Touch needs no case of its own: SDL synthesises left-button mouse events from fingers by default,
        // and translating finger events as well would double every tap.
        switch (e.Type)
        {
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN when IsLeft(e.button.button):
                sink.Add(InputEvent.PointerDown(e.button.x * scaleX, e.button.y * scaleY));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP when IsLeft(e.button.button):
                sink.Add(InputEvent.PointerUp(e.button.x * scaleX, e.button.y * scaleY));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_MOTION:
                sink.Add(InputEvent.PointerMove(e.motion.x * scaleX, e.motion.y * scaleY));
                break;
            case SDL_EventType.SDL_EVENT_MOUSE_WHEEL:
                float notches = e.wheel.direction == SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED ? -e.wheel.y : e.wheel.y;
                if (notches != 0)
                    sink.Add(InputEvent.Wheel(e.wheel.mouse_x * scaleX, e.wheel.mouse_y * scaleY, notches));
                break;
            case SDL_EventType.SDL_EVENT_KEY_DOWN:
            case SDL_EventType.SDL_EVENT_KEY_UP:
                sink.Add(new InputEvent(
                    e.key.down ? InputEventKind.KeyDown : InputEventKind.KeyUp,
                    Key: MapKey(e.key.key),
                    Modifiers: MapModifiers(e.key.mod),
                    Repeat: e.key.repeat));
                break;
            case SDL_EventType.SDL_EVENT_TEXT_INPUT:
                string? text = e.text.GetText();
                if (!string.IsNullOrEmpty(text))
                    sink.Add(InputEvent.TextTyped(text));
                break;
            case SDL_EventType.SDL_EVENT_TEXT_EDITING:
                // An empty composition ends it (committed or cancelled); -1 means "not given".
                sink.Add(InputEvent.Composition(e.edit.GetText() ?? string.Empty,
                    Math.Max(0, e.edit.start), Math.Max(0, e.edit.length)));
                break;
            case SDL_EventType.SDL_EVENT_QUIT:
            case SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED:
                AddOnce(sink, pollStart, InputEventKind.Quit);
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED:
                sink.Add(new InputEvent(InputEventKind.Paused));
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_RESTORED:
                sink.Add(new InputEvent(InputEventKind.Resumed));
                break;
            case SDL_EventType.SDL_EVENT_WINDOW_RESIZED:
            case SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED:
                AddOnce(sink, pollStart, InputEventKind.Resized);
                break;
        }
    }

    /// <summary>The engine key for an SDL key code; keys the engine does not react to map to <see cref="Key.Other"/>.</summary>
    public static Key MapKey(SDL_Keycode key) => key switch
    {
        SDL_Keycode.SDLK_ESCAPE => Key.Escape,
        SDL_Keycode.SDLK_RETURN or SDL_Keycode.SDLK_KP_ENTER => Key.Enter,
        SDL_Keycode.SDLK_TAB => Key.Tab,
        SDL_Keycode.SDLK_BACKSPACE => Key.Backspace,
        SDL_Keycode.SDLK_DELETE => Key.Delete,
        SDL_Keycode.SDLK_LEFT => Key.Left,
        SDL_Keycode.SDLK_RIGHT => Key.Right,
        SDL_Keycode.SDLK_UP => Key.Up,
        SDL_Keycode.SDLK_DOWN => Key.Down,
        SDL_Keycode.SDLK_HOME => Key.Home,
        SDL_Keycode.SDLK_END => Key.End,
        SDL_Keycode.SDLK_PAGEUP => Key.PageUp,
        SDL_Keycode.SDLK_PAGEDOWN => Key.PageDown,
        SDL_Keycode.SDLK_SPACE => Key.Space,
        SDL_Keycode.SDLK_A => Key.A,
        SDL_Keycode.SDLK_C => Key.C,
        SDL_Keycode.SDLK_V => Key.V,
        SDL_Keycode.SDLK_X => Key.X,
        SDL_Keycode.SDLK_F => Key.F,
        SDL_Keycode.SDLK_M => Key.M,
        SDL_Keycode.SDLK_COMMA => Key.Comma,
        SDL_Keycode.SDLK_PERIOD => Key.Period,
        _ => Key.Other,
    };

    /// <summary>Shift, Control and Alt from SDL's modifier state (either side of the keyboard).</summary>
    public static KeyModifiers MapModifiers(SDL_Keymod mod)
    {
        var result = KeyModifiers.None;
        if ((mod & SDL_Keymod.SDL_KMOD_SHIFT) != 0)
            result |= KeyModifiers.Shift;
        if ((mod & SDL_Keymod.SDL_KMOD_CTRL) != 0)
            result |= KeyModifiers.Control;
        if ((mod & SDL_Keymod.SDL_KMOD_ALT) != 0)
            result |= KeyModifiers.Alt;
        return result;
    }

    private static bool IsLeft(byte button) => button == (byte)SDLButton.SDL_BUTTON_LEFT;

    private static void AddOnce(List<InputEvent> sink, int pollStart, InputEventKind kind)
    {
        if (sink.Count > pollStart && sink[^1].Kind == kind)
            return;
        sink.Add(new InputEvent(kind));
    }
}
