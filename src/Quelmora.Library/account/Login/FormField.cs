using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Text;
using Quelmora.Engine.Ui;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Account.Login;

/// <summary>The parts of the member forms: a caption over a bordered text field with its placeholder.</summary>
internal static class FormField
{
    public const float Height = 144;
    private const float CaptionHeight = 52;
    private const float Inset = 28;

    private static readonly Color Border = Color.FromHex("#8a94a8");
    private static readonly Color PlaceholderColor = Color.FromHex("#8f98ab");

    /// <summary>
    /// A caption <paramref name="top"/> below the card's top and under it a field of <paramref name="width"/> from the
    /// card's left margin; the field's labels are "Text" and "Placeholder".
    /// </summary>
    public static InputField Add(GameObject card, string name, string caption, string placeholder, float top, float width)
    {
        GamePage.CardText(card, name + "Caption", caption, top, CaptionHeight, Theme.CaptionSize, Theme.TextOnLightSecondary, bold: true);
        var obj = UiKit.Node(card, name);
        obj.Rect!.Place(new Vector2(0, 1), new Vector2(Theme.Margin, -(top + CaptionHeight + 8)), new Vector2(width, Height));
        var box = obj.AddComponent<Image>();
        box.Color = Color.White;
        box.CornerRadius = 20;
        box.BorderColor = Border;
        box.BorderWidth = 2;
        var field = obj.AddComponent<InputField>();
        field.FocusRadius = 20;
        field.TextComponent = Label(obj, "Text", Theme.TextOnLight);
        field.Placeholder = Label(obj, "Placeholder", PlaceholderColor);
        field.Placeholder.Text = placeholder;
        return field;
    }

    /// <summary>The height a caption and its field take.</summary>
    public const float Block = CaptionHeight + 8 + Height;

    private static Label Label(GameObject field, string name, Color color)
    {
        var obj = UiKit.Node(field, name);
        obj.Rect!.Stretch(Inset, Inset, 20, 20);
        var label = obj.AddComponent<Label>();
        label.FontSize = Theme.BodySize;
        label.Color = color;
        label.Alignment = TextAnchor.MiddleLeft;
        label.Wrap = false;
        return label;
    }
}
