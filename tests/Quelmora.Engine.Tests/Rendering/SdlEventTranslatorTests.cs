/*
 * Checks how SdlEventTranslator turns SDL events into the engine's InputEvent values. The small
 * builders at the end fill in one SDL event each, and the Translate helper feeds a batch through
 * as a single poll and returns the sink it filled. Each test then compares the sink with the
 * expected events, in order. The translator looks back at what the same poll has already added to
 * the sink, so the order of events and the poll start index affect the result.
 */
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Rendering.Sdl;
using SDL;

namespace Quelmora.Engine.Tests.Rendering;

public sealed class SdlEventTranslatorTests
{
    [Fact]
    public void Press_and_release_in_one_poll_both_come_through_in_order()
    {
        // Two clicks in one batch: if only the button state at the end of the poll were kept, both
        // would vanish, so each press and release needs its own event.
        var sink = Translate(
            Button(SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN, SDLButton.SDL_BUTTON_LEFT, 10, 20),
            Button(SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP, SDLButton.SDL_BUTTON_LEFT, 10, 20),
            Button(SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN, SDLButton.SDL_BUTTON_LEFT, 30, 40),
            Motion(31, 41),
            Button(SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP, SDLButton.SDL_BUTTON_LEFT, 31, 41));

        Assert.Equal(
            [
                InputEvent.PointerDown(10, 20), InputEvent.PointerUp(10, 20),
                InputEvent.PointerDown(30, 40), InputEvent.PointerMove(31, 41), InputEvent.PointerUp(31, 41),
            ],
            sink);
    }

    [Theory]
    [InlineData(SDLButton.SDL_BUTTON_RIGHT)]
    [InlineData(SDLButton.SDL_BUTTON_MIDDLE)]
    [InlineData(SDLButton.SDL_BUTTON_X1)]
    public void Buttons_other_than_the_left_are_ignored(SDLButton button)
    {
        var sink = Translate(
            Button(SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN, button, 10, 20),
            Button(SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP, button, 10, 20));
        // Neither the press nor the release may leave anything in the sink, not even a pointer
        // move.
        Assert.Empty(sink);
    }

    [Fact]
    public void Finger_events_are_left_to_the_mouse_events_sdl_makes_from_them()
    {
        // SDL can synthesise mouse events from touches, so translating the finger events as well
        // would report one tap twice.
        var sink = Translate(
            new SDL_Event { tfinger = new SDL_TouchFingerEvent { type = SDL_EventType.SDL_EVENT_FINGER_DOWN, x = 0.5f, y = 0.5f } },
            new SDL_Event { tfinger = new SDL_TouchFingerEvent { type = SDL_EventType.SDL_EVENT_FINGER_UP, x = 0.5f, y = 0.5f } });
        Assert.Empty(sink);
    }

    [Theory]
    [InlineData(1f, SDL_MouseWheelDirection.SDL_MOUSEWHEEL_NORMAL, 1f)]
    [InlineData(-2f, SDL_MouseWheelDirection.SDL_MOUSEWHEEL_NORMAL, -2f)]
    [InlineData(1f, SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED, -1f)]
    [InlineData(-0.5f, SDL_MouseWheelDirection.SDL_MOUSEWHEEL_FLIPPED, 0.5f)]
    public void Wheel_notches_count_away_from_the_user_whatever_the_direction_setting(
        float y, SDL_MouseWheelDirection direction, float notches)
    {
        // A flipped direction means SDL reports the value with its sign reversed, so it is negated
        // back: 1 flipped becomes -1, and -0.5 flipped becomes 0.5.
        var sink = Translate(Wheel(y, direction, 12, 34));
        Assert.Equal([InputEvent.Wheel(12, 34, notches)], sink);
    }

    [Fact]
    public void Sideways_wheel_movement_alone_is_dropped()
    {
        // The vertical amount is zero and only x is set, so there are no notches to report and no
        // event with a zero count may appear.
        var e = Wheel(0, SDL_MouseWheelDirection.SDL_MOUSEWHEEL_NORMAL, 12, 34);
        e.wheel.x = 3;
        Assert.Empty(Translate(e));
    }

    [Theory]
    [InlineData(1f, 1f)]
    [InlineData(2f, 2f)]
    [InlineData(1.5f, 0.5f)]
    public void Pointer_positions_are_scaled_from_window_to_output_pixels(float scaleX, float scaleY)
    {
        var sink = new List<InputEvent>();
        foreach (var e in new[]
                 {
                     Button(SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN, SDLButton.SDL_BUTTON_LEFT, 10, 20),
                     Motion(11, 21),
                     Button(SDL_EventType.SDL_EVENT_MOUSE_BUTTON_UP, SDLButton.SDL_BUTTON_LEFT, 12, 22),
                     Wheel(1, SDL_MouseWheelDirection.SDL_MOUSEWHEEL_NORMAL, 13, 23),
                 })
        {
            // Called directly because the Translate helper fixes both scales at 1.
            SdlEventTranslator.Translate(e, scaleX, scaleY, sink, 0);
        }

        // Dividing by the scale has to give back the window position, for wheel events too. With
        // scales 1.5 and 0.5 the press at (10, 20) arrives as (15, 10). These numbers are exact in
        // binary floating point, so plain equality is enough.
        Assert.Equal([(10, 20), (11, 21), (12, 22), (13, 23)], sink.Select(i => (i.X / scaleX, i.Y / scaleY)));
        Assert.Equal(
            [InputEventKind.PointerDown, InputEventKind.PointerMove, InputEventKind.PointerUp, InputEventKind.Wheel],
            sink.Select(i => i.Kind));
    }

    [Theory]
    [InlineData(SDL_Keycode.SDLK_ESCAPE, Key.Escape)]
    [InlineData(SDL_Keycode.SDLK_RETURN, Key.Enter)]
    [InlineData(SDL_Keycode.SDLK_KP_ENTER, Key.Enter)]
    [InlineData(SDL_Keycode.SDLK_TAB, Key.Tab)]
    [InlineData(SDL_Keycode.SDLK_BACKSPACE, Key.Backspace)]
    [InlineData(SDL_Keycode.SDLK_DELETE, Key.Delete)]
    [InlineData(SDL_Keycode.SDLK_LEFT, Key.Left)]
    [InlineData(SDL_Keycode.SDLK_RIGHT, Key.Right)]
    [InlineData(SDL_Keycode.SDLK_UP, Key.Up)]
    [InlineData(SDL_Keycode.SDLK_DOWN, Key.Down)]
    [InlineData(SDL_Keycode.SDLK_HOME, Key.Home)]
    [InlineData(SDL_Keycode.SDLK_END, Key.End)]
    [InlineData(SDL_Keycode.SDLK_PAGEUP, Key.PageUp)]
    [InlineData(SDL_Keycode.SDLK_PAGEDOWN, Key.PageDown)]
    [InlineData(SDL_Keycode.SDLK_SPACE, Key.Space)]
    [InlineData(SDL_Keycode.SDLK_A, Key.A)]
    [InlineData(SDL_Keycode.SDLK_C, Key.C)]
    [InlineData(SDL_Keycode.SDLK_V, Key.V)]
    [InlineData(SDL_Keycode.SDLK_X, Key.X)]
    [InlineData(SDL_Keycode.SDLK_B, Key.Other)]
    [InlineData(SDL_Keycode.SDLK_F1, Key.Other)]
    public void Keys_map_to_engine_keys_on_press_and_release(SDL_Keycode code, Key key)
    {
        // Both halves go through one poll, so a key that mapped on press but not on release would
        // show up as a missing or different second event.
        var sink = Translate(KeyEvent(code, down: true), KeyEvent(code, down: false));
        // The main and the keypad Enter give the same engine key, and keys without one of their
        // own, such as B and F1, still arrive, as Key.Other.
        Assert.Equal([InputEvent.KeyDown(key), InputEvent.KeyUp(key)], sink);
    }

    [Theory]
    [InlineData(SDL_Keymod.SDL_KMOD_NONE, KeyModifiers.None)]
    [InlineData(SDL_Keymod.SDL_KMOD_LSHIFT, KeyModifiers.Shift)]
    [InlineData(SDL_Keymod.SDL_KMOD_RSHIFT, KeyModifiers.Shift)]
    [InlineData(SDL_Keymod.SDL_KMOD_RCTRL, KeyModifiers.Control)]
    [InlineData(SDL_Keymod.SDL_KMOD_LALT, KeyModifiers.Alt)]
    [InlineData(SDL_Keymod.SDL_KMOD_LCTRL | SDL_Keymod.SDL_KMOD_RSHIFT | SDL_Keymod.SDL_KMOD_RALT, KeyModifiers.Control | KeyModifiers.Shift | KeyModifiers.Alt)]
    [InlineData(SDL_Keymod.SDL_KMOD_NUM | SDL_Keymod.SDL_KMOD_CAPS | SDL_Keymod.SDL_KMOD_LGUI, KeyModifiers.None)]
    public void Modifiers_of_either_side_come_with_the_key(SDL_Keymod mod, KeyModifiers modifiers)
    {
        var e = KeyEvent(SDL_Keycode.SDLK_V, down: true);
        // Left and right variants fold into one flag, and several held modifiers combine. Num
        // Lock, Caps Lock and the GUI key have no engine flag and must not leak into the result.
        e.key.mod = mod;
        Assert.Equal([InputEvent.KeyDown(Key.V, modifiers)], Translate(e));
    }

    [Fact]
    public void Held_key_repeats_are_marked()
    {
        var e = KeyEvent(SDL_Keycode.SDLK_LEFT, down: true);
        e.key.repeat = true;
        // Assert.Single also makes sure that a repeat gives exactly one event.
        Assert.True(Assert.Single(Translate(e)).Repeat);
    }

    [Theory]
    [InlineData("a", "a")]
    [InlineData("日本語", "日本語")]
    [InlineData("😀", "😀")]
    [InlineData("", null)]
    public unsafe void Typed_utf8_text_arrives_as_a_string(string utf8, string? text)
    {
        // SDL hands over text as UTF-8 ended by a zero byte, so the terminator is added here. It
        // also keeps the array non-empty for an empty string, where fixed would otherwise yield a
        // null pointer.
        byte[] bytes = [.. System.Text.Encoding.UTF8.GetBytes(utf8), 0];
        // The event holds a raw pointer, so the array has to stay pinned until Translate has read
        // the text.
        fixed (byte* p = bytes)
        {
            var e = new SDL_Event { text = new SDL_TextInputEvent { type = SDL_EventType.SDL_EVENT_TEXT_INPUT, text = p } };
            var sink = Translate(e);
            // Empty text produces no event at all, unlike an empty composition, which is
            // delivered.
            Assert.Equal(text == null ? [] : [InputEvent.TextTyped(text)], sink);
        }
    }

    [Theory]
    [InlineData("にほん", 3, 0, 3, 0)]
    [InlineData("日本語", 1, 2, 1, 2)]
    [InlineData("", -1, -1, 0, 0)]
    public unsafe void An_input_method_composition_arrives_with_its_cursor_and_highlighted_segment(
        string utf8, int start, int length, int cursor, int selected)
    {
        // Zero-terminated and pinned for the same reasons as typed text.
        byte[] bytes = [.. System.Text.Encoding.UTF8.GetBytes(utf8), 0];
        fixed (byte* p = bytes)
        {
            var e = new SDL_Event
            {
                edit = new SDL_TextEditingEvent { type = SDL_EventType.SDL_EVENT_TEXT_EDITING, text = p, start = start, length = length },
            };
            // Start becomes the cursor and length the highlighted part, counted in characters and
            // not in UTF-8 bytes: 1 and 2 in 日本語 stay 1 and 2, though each character takes three
            // bytes. The unset value -1 becomes 0, and the empty composition still arrives.
            Assert.Equal([InputEvent.Composition(utf8, cursor, selected)], Translate(e));
        }
    }

    [Theory]
    [InlineData(new[] { SDL_EventType.SDL_EVENT_QUIT, SDL_EventType.SDL_EVENT_QUIT }, new[] { InputEventKind.Quit })]
    [InlineData(new[] { SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED, SDL_EventType.SDL_EVENT_QUIT }, new[] { InputEventKind.Quit })]
    [InlineData(new[] { SDL_EventType.SDL_EVENT_WINDOW_RESIZED, SDL_EventType.SDL_EVENT_WINDOW_PIXEL_SIZE_CHANGED }, new[] { InputEventKind.Resized })]
    [InlineData(new[] { SDL_EventType.SDL_EVENT_WINDOW_RESIZED, SDL_EventType.SDL_EVENT_WINDOW_RESIZED, SDL_EventType.SDL_EVENT_QUIT }, new[] { InputEventKind.Resized, InputEventKind.Quit })]
    [InlineData(new[] { SDL_EventType.SDL_EVENT_WINDOW_RESIZED, SDL_EventType.SDL_EVENT_MOUSE_MOTION, SDL_EventType.SDL_EVENT_WINDOW_RESIZED }, new[] { InputEventKind.Resized, InputEventKind.PointerMove, InputEventKind.Resized })]
    [InlineData(new[] { SDL_EventType.SDL_EVENT_WINDOW_MINIMIZED, SDL_EventType.SDL_EVENT_WINDOW_RESTORED }, new[] { InputEventKind.Paused, InputEventKind.Resumed })]
    public void A_close_or_resize_reported_twice_in_a_row_arrives_once(SDL_EventType[] types, InputEventKind[] kinds)
    {
        // Only the type is filled in; the other fields stay zero, as these events are told apart
        // by type alone.
        var sink = Translate([.. types.Select(t => new SDL_Event { type = (uint)t })]);
        // Merging goes by the resulting kind, so a close request followed by a quit gives one
        // Quit. It reaches back only to the event just before: with a mouse move between two
        // resizes, both resizes stay.
        Assert.Equal(kinds, sink.Select(e => e.Kind));
    }

    [Fact]
    public void A_close_left_from_an_earlier_poll_does_not_swallow_a_new_one()
    {
        // Stands for a Quit that an earlier poll added and nobody has consumed yet.
        List<InputEvent> sink = [new InputEvent(InputEventKind.Quit)];
        // With pollStart at 1, the entry at index 0 lies before this poll and is not a candidate
        // for merging, so the second Quit is added.
        SdlEventTranslator.Translate(new SDL_Event { type = (uint)SDL_EventType.SDL_EVENT_QUIT }, 1, 1, sink, pollStart: 1);
        Assert.Equal(2, sink.Count);
    }

    /// <summary>
    /// Runs the events as one poll, with pollStart 0 and an empty sink, at a scale of 1, so
    /// positions come out unchanged.
    /// </summary>
    private static List<InputEvent> Translate(params SDL_Event[] events)
    {
        var sink = new List<InputEvent>();
        foreach (var e in events)
            SdlEventTranslator.Translate(e, 1, 1, sink, 0);
        return sink;
    }

    /// <summary>
    /// The down flag is derived from the type so that the two cannot contradict each other.
    /// SDL_Event is a union, so setting the button member also sets the type that is read first.
    /// </summary>
    private static SDL_Event Button(SDL_EventType type, SDLButton button, float x, float y) => new()
    {
        button = new SDL_MouseButtonEvent
        {
            type = type,
            button = (byte)button,
            down = type == SDL_EventType.SDL_EVENT_MOUSE_BUTTON_DOWN,
            clicks = 1,
            x = x,
            y = y,
        },
    };

    private static SDL_Event Motion(float x, float y) => new()
    {
        motion = new SDL_MouseMotionEvent { type = SDL_EventType.SDL_EVENT_MOUSE_MOTION, x = x, y = y },
    };

    /// <summary>
    /// The pointer position goes into mouse_x and mouse_y, because x and y of a wheel event are
    /// scroll amounts. Sideways movement stays zero unless a test sets it.
    /// </summary>
    private static SDL_Event Wheel(float y, SDL_MouseWheelDirection direction, float mouseX, float mouseY) => new()
    {
        wheel = new SDL_MouseWheelEvent
        {
            type = SDL_EventType.SDL_EVENT_MOUSE_WHEEL,
            y = y,
            direction = direction,
            mouse_x = mouseX,
            mouse_y = mouseY,
        },
    };

    /// <summary>
    /// Modifiers and the repeat flag stay at zero; tests that need them set them on the returned
    /// copy.
    /// </summary>
    private static SDL_Event KeyEvent(SDL_Keycode code, bool down) => new()
    {
        key = new SDL_KeyboardEvent
        {
            type = down ? SDL_EventType.SDL_EVENT_KEY_DOWN : SDL_EventType.SDL_EVENT_KEY_UP,
            key = code,
            down = down,
        },
    };
}
