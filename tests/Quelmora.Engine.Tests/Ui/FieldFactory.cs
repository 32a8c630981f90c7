using System.Numerics;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Ui;
using Quelmora.Testing.Ui;

namespace Quelmora.Engine.Tests.Ui;

/// <summary>Builds text fields on a <see cref="UiFixture"/> canvas and presses key chords written as "S+C+Left".</summary>
internal static class FieldFactory
{
    /// <summary>A field of <paramref name="width"/>×144 units with its text label and placeholder, laid out once.</summary>
    public static InputField Make(UiFixture f, string name = "Field", Vector2 position = default, int limit = 0,
        InputContentType type = InputContentType.Standard, float width = 800)
    {
        var field = TextFields.Add(f.Canvas, name, position, new Vector2(width, 144));
        field.CharacterLimit = limit;
        field.ContentType = type;
        f.Driver.Step();
        return field;
    }

    /// <summary>Presses each space-separated chord in its own frame: "Home S+Right C+Backspace".</summary>
    public static void Press(UiFixture f, string chords)
    {
        foreach (var chord in chords.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            var mods = KeyModifiers.None;
            var parts = chord.Split('+');
            foreach (var m in parts[..^1])
                mods |= m switch { "S" => KeyModifiers.Shift, "C" => KeyModifiers.Control, "A" => KeyModifiers.Alt, _ => throw new ArgumentException(chord) };
            f.Driver.PressKey(Enum.Parse<Key>(parts[^1]), mods);
        }
    }
}
