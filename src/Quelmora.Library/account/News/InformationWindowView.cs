using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Text;
using Quelmora.Engine.Ui;
using Quelmora.Library.Ui.Art;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Account.News;

/// <summary>
/// Builds the news panel: a 984-wide surface card with the entry's icon on the left, its date (caption size)
/// and title (body size) on the right, and page dots for the rotation along the bottom. The whole card is the
/// press that opens the shown entry.
/// </summary>
public static partial class InformationWindowView
{
    /// <summary>The panel's size on the 1080×1920 canvas.</summary>
    public static readonly Vector2 PanelSize = new(Theme.ContentWidth, 280);

    /// <summary>What the title line says until the first news list has been read.</summary>
    public const string LoadingText = "お知らせを読み込んでいます…";

    /// <summary>Lines of a news title the panel shows.</summary>
    public const int MessageLines = 2;

    private const float Padding = 32;
    private const float IconSize = 136;
    private const float TextLeft = Padding + IconSize + 32;

    /// <summary>
    /// Builds the panel under <paramref name="parent"/> (centred on the parent's anchor; move it through its
    /// rectangle) and returns its news component. <paramref name="mainMenuObj"/> is the object whose
    /// animation receives "Exit" when a link is opened; the parent when not given.
    /// </summary>
    public static InformationWindow Build(GameObject parent, GameObject? mainMenuObj = null)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var resources = parent.Runtime.Resources;

        var panel = UiKit.Node(parent, "InformationWindow");
        panel.Rect!.SizeDelta = PanelSize;
        UiKit.Surface(panel, 32);
        var press = panel.AddComponent<Button>();
        press.FocusRadius = 32;

        var iconObj = UiKit.Node(panel, "Icon");
        iconObj.Rect!.Place(new Vector2(0, 0.5f), new Vector2(Padding, 8), new Vector2(IconSize, IconSize));
        var icon = iconObj.AddComponent<Image>();
        icon.Fill = ImageFill.PreserveAspect;
        icon.RaycastTarget = false;

        var dateObj = TextRow(panel, "Date", top: 40, height: 48);
        var date = dateObj.AddComponent<Label>();
        date.FontSize = Theme.CaptionSize;
        date.Color = Theme.TextOnLightSecondary;
        date.Alignment = TextAnchor.MiddleLeft;
        date.Wrap = false;
        dateObj.SetActive(false);

        var messageObj = TextRow(panel, "Message", top: 92, height: 116);
        var message = messageObj.AddComponent<Label>();
        message.Text = LoadingText;
        message.FontSize = Theme.BodySize;
        message.Color = Theme.TextOnLight;
        message.Alignment = TextAnchor.UpperLeft;
        message.BalanceLines = true;
        // Titles come from the server: two lines at most, the rest cut with "…", so the panel holds any title.
        message.MaxLines = MessageLines;

        var window = panel.AddComponent<InformationWindow>();
        var other = Picture(resources, Pictures.NewsIconOther);
        window.Bind(mainMenuObj: mainMenuObj ?? parent, iconUI: icon, dateUI: date, messageUI: message,
            iconSprites: Enumerable.Range(0, Pictures.NewsIconCount).Select(t => Picture(resources, Pictures.NewsIcon(t))).ToArray(),
            otherIconSprite: other);
        icon.Texture = other;
        press.OnClick.Add(window.ClickNews);

        var dotsObj = UiKit.Node(panel, "PageDots");
        dotsObj.Rect!.Place(new Vector2(0.5f, 0), new Vector2(0, 36), new Vector2(Theme.ContentWidth - (2 * Padding), 20));
        dotsObj.AddComponent<PageDots>().Bind(window);
        return window;
    }

    private static GameObject TextRow(GameObject panel, string name, float top, float height)
    {
        var row = UiKit.Node(panel, name);
        row.Rect!.AnchorMin = new Vector2(0, 1);
        row.Rect.AnchorMax = new Vector2(1, 1);
        row.Rect.Pivot = new Vector2(0.5f, 1);
        row.Rect.OffsetMin = new Vector2(TextLeft, -(top + height));
        row.Rect.OffsetMax = new Vector2(-Padding, -top);
        return row;
    }

    private static Texture Picture(ResourceRegistry resources, string name) =>
        resources.LoadPicture(name) ?? throw new InvalidOperationException($"The picture '{name}' is not registered.");
}
