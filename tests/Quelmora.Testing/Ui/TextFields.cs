using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Text;
using Quelmora.Engine.Ui;

namespace Quelmora.Testing.Ui;

/// <summary>Builds the controls of a form the way a screen does: a bordered box with a text label and a placeholder inside.</summary>
public static class TextFields
{
    /// <summary>A field centred at <paramref name="position"/> of <paramref name="parent"/>; its labels are "Text" and "Placeholder", inset 20 units.</summary>
    public static InputField Add(GameObject parent, string name, Vector2 position, Vector2 size, string placeholder = "ID")
    {
        ArgumentNullException.ThrowIfNull(parent);
        var obj = new GameObject(parent.Runtime, name, parent);
        obj.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), position, size);
        var box = obj.AddComponent<Image>();
        box.Color = Color.White;
        box.CornerRadius = 12;
        box.BorderColor = Color.FromHex("#8a94a8");
        box.BorderWidth = 2;
        var field = obj.AddComponent<InputField>();
        field.TextComponent = AddLabel(obj, "Text", size, Color.FromHex("#1b1f2a"));
        field.Placeholder = AddLabel(obj, "Placeholder", size, Color.FromHex("#9aa3b5"));
        field.Placeholder.Text = placeholder;
        return field;
    }

    private static Label AddLabel(GameObject field, string name, Vector2 size, Color color)
    {
        var obj = new GameObject(field.Runtime, name, field);
        obj.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(size.X - 40, size.Y - 44));
        var label = obj.AddComponent<Label>();
        label.Alignment = TextAnchor.MiddleLeft;
        label.Color = color;
        return label;
    }
}
