using System.Numerics;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Ui;

namespace Quelmora.Engine.Tests.Ui;

/// <summary>Builds text fields on a <see cref="UiFixture"/> canvas and presses key chords written as "S+C+Left".</summary>
internal static class FieldFactory
{
    /// <summary>A field of 800×144 units with a 760×100 text label and a placeholder.</summary>
    public static InputField Make(UiFixture f, string name = "Field", Vector2 position = default, int limit = 0,
        InputContentType type = InputContentType.Standard, float width = 800)
    {
        var obj = f.Box(name, new Vector2(0.5f, 0.5f), position, new Vector2(width, 144));
        obj.AddComponent<Image>();
        var field = obj.AddComponent<InputField>();
        field.CharacterLimit = limit;
        field.ContentType = type;
        var text = f.Box("Text", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width - 40, 100), obj);
        var label = text.AddComponent<Label>();
        label.Alignment = Quelmora.Engine.Text.TextAnchor.MiddleLeft;
        field.TextComponent = label;
        var hint = f.Box("Placeholder", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width - 40, 100), obj);
        field.Placeholder = hint.AddComponent<Label>();
        field.Placeholder.Text = "ID";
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
