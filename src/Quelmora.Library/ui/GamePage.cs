using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Text;
using Quelmora.Engine.Ui;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Frame.TitleScreen;

namespace Quelmora.Library.Ui;

/// <summary>
/// The parts every page of the game scene shares: the content object with its sliding base, the title band
/// with the back button, surface cards, list rows and chevrons.
/// </summary>
internal static class GamePage
{
    /// <summary>Where a page's own content starts below the top of the screen, under the title band.</summary>
    public const float BodyTop = 312;

    private const float BackTop = 48;
    private const float BackHeight = 104;
    private const float BackWidth = 232;
    private const float TitleTop = BackTop + BackHeight + 24;
    private const float TitleHeight = 92;

    /// <summary>The caption of every back button.</summary>
    public const string BackCaption = "戻る";

    private static readonly Color ScrollTrackColor = Color.FromHex("#e3dccb");
    private static readonly Color ScrollThumbColor = Color.FromHex("#b89543");

    /// <summary>A content named after <paramref name="id"/>, stretched over the screen, and its sliding base.</summary>
    public static (GameObject Content, GameObject MoveBase) Content(GameObject contents, MainContentsID id)
    {
        var content = UiKit.Stretched(contents, id.ToString());
        var moveBase = UiKit.Stretched(content, ContentsSwitcher.MoveBaseName);
        return (content, moveBase);
    }

    /// <summary>
    /// The title band: the back button at the top left (on the back-key stack) and the page title under it with
    /// the gold rule. <paramref name="back"/> runs on a press after the cancel sound.
    /// </summary>
    public static Button TitleBand(GameObject moveBase, string title, ContentsSwitcher switcher, Action back)
    {
        var band = UiKit.Node(moveBase, "TitleBand");
        band.Rect!.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(1080, BodyTop));

        var button = BackButton(band, switcher, back);
        button.GameObject.Rect!.Place(new Vector2(0, 1), new Vector2(Theme.Margin, -BackTop), new Vector2(BackWidth, BackHeight));

        var heading = UiKit.Node(band, "Title");
        heading.Rect!.Place(new Vector2(0, 1), new Vector2(Theme.Margin, -TitleTop), new Vector2(Theme.ContentWidth, TitleHeight));
        var label = UiKit.Label(heading, "Text", title, Theme.TitleSize, Theme.TextOnDark, TextAnchor.MiddleLeft, bold: true);
        label.Wrap = false;

        var rule = UiKit.Node(band, "Rule");
        rule.Rect!.Place(new Vector2(0, 1), new Vector2(Theme.Margin, -(TitleTop + TitleHeight + 8)), new Vector2(120, 6));
        var ruleImage = rule.AddComponent<Image>();
        ruleImage.Color = Theme.Primary;
        ruleImage.CornerRadius = 3;
        ruleImage.RaycastTarget = false;
        return button;
    }

    /// <summary>A surface card of <paramref name="height"/> whose top sits <paramref name="top"/> below the screen's top.</summary>
    public static GameObject Card(GameObject parent, string name, float top, float height)
    {
        var card = UiKit.TopCentered(parent, name, top, new Vector2(Theme.ContentWidth, height));
        UiKit.Surface(card);
        return card;
    }

    /// <summary>A text line inside a card: <paramref name="top"/> below the card's top, inset from both sides (the margin unless given).</summary>
    public static Label CardText(GameObject card, string name, string text, float top, float height, float size, Color color,
        bool bold = false, float left = Theme.Margin, float right = Theme.Margin)
    {
        var row = UiKit.Node(card, name);
        row.Rect!.AnchorMin = new Vector2(0, 1);
        row.Rect.AnchorMax = new Vector2(1, 1);
        row.Rect.Pivot = new Vector2(0.5f, 1);
        row.Rect.OffsetMin = new Vector2(left, -(top + height));
        row.Rect.OffsetMax = new Vector2(-right, -top);
        var label = row.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Bold = bold;
        label.Alignment = TextAnchor.MiddleLeft;
        return label;
    }

    /// <summary>A button along a card's bottom edge.</summary>
    public static Button CardButton(GameObject card, string name, string caption, bool primary, Action onClick)
    {
        var button = UiKit.Button(card, name, caption, primary);
        button.GameObject.Rect!.Place(new Vector2(0.5f, 0), new Vector2(0, Theme.Margin), new Vector2(Theme.ContentWidth - (2 * Theme.Margin), Theme.ButtonHeight));
        button.OnClick.Add(onClick);
        return button;
    }

    /// <summary>
    /// A list row: a pressable surface card with a heading, a caption under it and a chevron at the right edge.
    /// </summary>
    public static Button Row(GameObject parent, string name, string heading, string caption, float top, Action onClick)
    {
        const float height = 184;
        var row = UiKit.TopCentered(parent, name, top, new Vector2(Theme.ContentWidth, height));
        UiKit.Surface(row, Theme.ButtonRadius);
        var button = row.AddComponent<Button>();
        button.FocusRadius = Theme.ButtonRadius;
        button.OnClick.Add(onClick);
        RowText(row, "Heading", heading, 30, 70, Theme.ButtonSize, Theme.TextOnLight, bold: true);
        RowText(row, "Caption", caption, 104, 50, Theme.CaptionSize, Theme.TextOnLightSecondary, bold: false);
        var chevron = UiKit.Node(row, "Chevron");
        chevron.Rect!.Place(new Vector2(1, 0.5f), new Vector2(-56, 0), new Vector2(40, 64));
        Chevron(chevron, Theme.Primary, pointsLeft: false);
        return button;
    }

    /// <summary>A chevron of two rounded bars filling <paramref name="box"/>, pointing right (or left).</summary>
    public static void Chevron(GameObject box, Color color, bool pointsLeft)
    {
        var size = box.Rect!.SizeDelta;
        float thickness = Math.Max(8, size.X * 0.3f);
        float length = (size.Y / 2 / MathF.Cos(MathF.PI / 4)) + (thickness / 2);
        float sign = pointsLeft ? -1 : 1;
        for (int i = 0; i < 2; i++)
        {
            float up = i == 0 ? 1 : -1;
            var bar = UiKit.Node(box, i == 0 ? "Upper" : "Lower");
            bar.Rect!.SizeDelta = new Vector2(thickness, length);
            bar.Rect.AnchoredPosition = new Vector2(0, up * size.Y / 4);
            bar.Rect.Rotation = sign * up * 45;
            var image = bar.AddComponent<Image>();
            image.Color = color;
            image.CornerRadius = thickness / 2;
            image.RaycastTarget = false;
        }
    }

    /// <summary>A scroll view over <paramref name="card"/>'s inside that shows <paramref name="text"/> with a thumb along its right edge.</summary>
    public static (ScrollRect Scroll, Label Text) TextScroll(GameObject card, string name, float top, float bottom, float textSize)
    {
        const float insetX = 40, insetY = 36;
        var view = UiKit.Stretched(card, name, 8, 8, top, bottom);
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollRect>();
        // The view takes the drags over its whole area, not only over the lines of text.
        view.AddComponent<Image>().Invisible = true;

        var content = UiKit.Node(view, "Content");
        var rect = content.Rect!;
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = Vector2.Zero;
        scroll.Content = rect;

        var text = UiKit.Label(content, "DisplayText", string.Empty, textSize, Theme.TextOnLight, TextAnchor.UpperLeft);
        text.GameObject.Rect!.Stretch(insetX, insetX + 16, insetY, insetY);
        text.LineSpacing = 1.05f;
        content.AddComponent<TextHeightFit>().Configure(text, 2 * insetY);

        ScrollIndicator.Add(view, scroll, 16, ScrollTrackColor, ScrollThumbColor);
        return (scroll, text);
    }

    private static Button BackButton(GameObject parent, ContentsSwitcher switcher, Action back)
    {
        var obj = UiKit.Node(parent, "BackButton");
        var image = obj.AddComponent<Image>();
        image.Color = Theme.Secondary;
        image.CornerRadius = BackHeight / 2;
        var button = obj.AddComponent<Button>();
        button.FocusRadius = BackHeight / 2;
        button.OnClick.Add(() =>
        {
            switcher.ClickSound(2);
            back();
        });
        obj.AddComponent<BackButtonRegister>();

        var chevron = UiKit.Node(obj, "Chevron");
        chevron.Rect!.Place(new Vector2(0, 0.5f), new Vector2(40, 0), new Vector2(24, 40));
        Chevron(chevron, Theme.OnSecondary, pointsLeft: true);
        var caption = UiKit.Node(obj, "Caption");
        caption.Rect!.Stretch(76, 24, 0, 0);
        UiKit.Label(caption, "Text", BackCaption, Theme.BodySize, Theme.OnSecondary, TextAnchor.MiddleCenter, bold: true);
        return button;
    }

    private static void RowText(GameObject row, string name, string text, float top, float height, float size, Color color, bool bold)
    {
        var line = UiKit.Node(row, name);
        line.Rect!.AnchorMin = new Vector2(0, 1);
        line.Rect.AnchorMax = new Vector2(1, 1);
        line.Rect.Pivot = new Vector2(0.5f, 1);
        line.Rect.OffsetMin = new Vector2(Theme.Margin, -(top + height));
        line.Rect.OffsetMax = new Vector2(-120, -top);
        var label = line.AddComponent<Label>();
        label.Text = text;
        label.FontSize = size;
        label.Color = color;
        label.Bold = bold;
        label.Wrap = false;
        label.Alignment = TextAnchor.MiddleLeft;
    }
}
