namespace Quelmora.Engine.Hosting;

/// <summary>
/// One input event as the backend received it. Pointer positions are in output pixels (y down);
/// <see cref="WheelY"/> is +1 per notch away from the user; <see cref="Text"/> is UTF-16 for text input and composition.
/// For a composition, <see cref="CompositionStart"/> is the input method's cursor and <see cref="CompositionLength"/>
/// the length of its highlighted segment, both in characters (code points) of <see cref="Text"/>.
/// </summary>
public readonly record struct InputEvent(
    InputEventKind Kind,
    float X = 0,
    float Y = 0,
    Key Key = Key.None,
    KeyModifiers Modifiers = KeyModifiers.None,
    string? Text = null,
    float WheelY = 0,
    bool Repeat = false,
    int CompositionStart = 0,
    int CompositionLength = 0)
{
    public static InputEvent PointerDown(float x, float y) => new(InputEventKind.PointerDown, x, y);
    public static InputEvent PointerUp(float x, float y) => new(InputEventKind.PointerUp, x, y);
    public static InputEvent PointerMove(float x, float y) => new(InputEventKind.PointerMove, x, y);
    public static InputEvent Wheel(float x, float y, float notches) => new(InputEventKind.Wheel, x, y, WheelY: notches);
    public static InputEvent KeyDown(Key key, KeyModifiers mods = KeyModifiers.None) => new(InputEventKind.KeyDown, Key: key, Modifiers: mods);
    public static InputEvent KeyUp(Key key, KeyModifiers mods = KeyModifiers.None) => new(InputEventKind.KeyUp, Key: key, Modifiers: mods);
    public static InputEvent TextTyped(string text) => new(InputEventKind.TextInput, Text: text);
    public static InputEvent Composition(string text, int cursor, int selectedLength = 0) =>
        new(InputEventKind.TextEditing, Text: text, CompositionStart: cursor, CompositionLength: selectedLength);
}
