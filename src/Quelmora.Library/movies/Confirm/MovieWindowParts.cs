using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Text;
using Quelmora.Engine.Ui;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Movies.Confirm;

/// <summary>
/// The parts the movie windows share: a window over its screen with a dimmed backdrop that takes every click, a
/// centred panel 864 wide, its heading, text lines, pictures and the No (left) and Yes (right) buttons.
/// </summary>
internal static class MovieWindowParts
{
    public const float PanelWidth = 864;
    public const float Padding = 48;
    public const float InnerWidth = PanelWidth - (2 * Padding);
    public const float ButtonHeight = 136;
    public const float ButtonGap = 32;

    private static readonly Color Backdrop = new(0, 0, 0, 0.55f);

    /// <summary>
    /// A window stretched over <paramref name="parent"/>, hidden from the start (so its component is created when it is
    /// first shown, after its builder has bound it), its backdrop and its panel of <paramref name="height"/>.
    /// </summary>
    public static (GameObject Window, GameObject Panel) Window(GameObject parent, string name, float height)
    {
        var window = UiKit.Stretched(parent, name);
        window.SetActive(false);
        var backdrop = UiKit.Stretched(window, "Backdrop").AddComponent<Image>();
        backdrop.Color = Backdrop;
        var panel = UiKit.Node(window, "Panel");
        panel.Rect!.SizeDelta = new Vector2(PanelWidth, height);
        UiKit.Surface(panel, 32);
        return (window, panel);
    }

    /// <summary>The bold heading at the panel's top with the gold rule under it.</summary>
    public static void Heading(GameObject panel, string text)
    {
        var heading = UiKit.TopCentered(panel, "Heading", 40, new Vector2(InnerWidth, 72));
        UiKit.Label(heading, "Text", text, Theme.ButtonSize, Theme.TextOnLight, TextAnchor.MiddleCenter, bold: true).Wrap = false;
        var rule = UiKit.TopCentered(panel, "HeadingRule", 120, new Vector2(120, 6));
        var image = rule.AddComponent<Image>();
        image.Color = Theme.Primary;
        image.CornerRadius = 3;
        image.RaycastTarget = false;
    }

    /// <summary>A text box at (<paramref name="x"/>, <paramref name="top"/>) from the panel's top left.</summary>
    public static Label Text(GameObject panel, string name, float x, float top, Vector2 size, float fontSize, Color color,
        TextAnchor alignment = TextAnchor.MiddleLeft, bool bold = false, bool wrap = false)
    {
        var box = UiKit.Node(panel, name);
        box.Rect!.Place(new Vector2(0, 1), new Vector2(x, -top), size);
        var label = box.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Color = color;
        label.Alignment = alignment;
        label.Bold = bold;
        label.Wrap = wrap;
        return label;
    }

    /// <summary>A picture box at (<paramref name="x"/>, <paramref name="top"/>) from the panel's top left, with rounded corners.</summary>
    public static Image Picture(GameObject panel, string name, float x, float top, Vector2 size, float radius)
    {
        var box = UiKit.Node(panel, name);
        box.Rect!.Place(new Vector2(0, 1), new Vector2(x, -top), size);
        var image = box.AddComponent<Image>();
        image.Fill = ImageFill.PreserveAspect;
        image.CornerRadius = radius;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>
    /// The No button at the bottom left and the Yes button at the bottom right. Escape presses No while the window
    /// is shown, unless <paramref name="fence"/> (a window over this one) is shown.
    /// </summary>
    public static (Button No, Button Yes) NoYes(GameObject panel, string no, string yes, GameObject? fence = null)
    {
        float width = (InnerWidth - ButtonGap) / 2;
        var noButton = UiKit.Button(panel, "ButtonNo", no, primary: false);
        noButton.GameObject.Rect!.Place(new Vector2(0, 0), new Vector2(Padding, Padding), new Vector2(width, ButtonHeight));
        var register = noButton.GameObject.AddComponent<BackButtonRegister>();
        register._fenceObj = fence;
        var yesButton = UiKit.Button(panel, "ButtonYes", yes, primary: true);
        yesButton.GameObject.Rect!.Place(new Vector2(1, 0), new Vector2(-Padding, Padding), new Vector2(width, ButtonHeight));
        return (noButton, yesButton);
    }
}
