/*
 * Builds the main menu as a tree of UI objects and wires it to a MainMenu component. Build is the
 * way in: it makes the header, the news window and one button per row of the button table,
 * collecting each button's description label and animator under its row index. These, the name
 * label and an exit animator go to MainMenu.Bind last, once all of them exist. From then on the
 * click handlers and animation callbacks created here act on the objects they captured.
 */
using System.Collections.Immutable;
using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Text;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Account.News;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Ui.Art;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Frame.Menu;

/// <summary>
/// The main menu page: the logo and the player's name, the news panel, and the four large buttons with an icon,
/// a label and the description beneath it. The header and each button are kept as pictures, so a frame that
/// changes only the news draws them as one quad each.
/// </summary>
internal static class MainMenuPage
{
    internal const float WordmarkSize = 96;

    /// <summary>The design font size of the buttons' labels.</summary>
    internal const float ButtonLabelSize = 52;

    /// <summary>
    /// The four buttons start at 752, 1024, 1296 and 1568 and the last ends at 1808, so a taller
    /// button, a wider gap or a fifth row pushes the page's lower edge down.
    /// </summary>
    private const float ButtonTop = 752;
    private const float ButtonHeight = 240;
    private const float ButtonGap = 32;
    private const float IconTile = 168;
    /// <summary>
    /// The tile starts 36 from the left and is 168 wide, so text at 240 keeps another 36 clear of
    /// it. Change this together with IconTile.
    /// </summary>
    private const float TextLeft = 240;
    /// <summary>
    /// The chevron takes up 44 to 80 from the right edge, which leaves 32 between it and the text.
    /// </summary>
    private const float TextRight = 112;
    private const float EnterSeconds = 0.22f;
    private const float EnterStagger = 0.06f;
    private const float ExitSeconds = 0.25f;

    private static readonly Color PlateColor = new(1, 1, 1, 0.08f);

    /// <summary>Label, member description, icon and icon tile colour of each button, in <see cref="MainMenu.MainMenuButton"/> order.</summary>
    private static readonly ImmutableArray<(string Name, string Label, string Description, string Icon, Color Tile)> Buttons =
    [
        ("MelvexButton", "メンバーサイト", "メンバーサイトでプレイの記録やお知らせを確認できます", Pictures.MenuMelvex, Color.FromHex("#4f8fe0")),
        ("MovieDownloadButton", "リプレイ動画", "店内のOrbiskWi-Fiからリプレイ動画をダウンロードできます", Pictures.MenuMovieDownload, Color.FromHex("#d9933c")),
        ("SettingButton", "設定", "TARVO IDやRavikカード、プッシュ通知の設定ができます", Pictures.MenuSetting, Color.FromHex("#3f9f86")),
        ("EtcButton", "その他", "利用規約やライセンス情報、OrbiskWi-Fiの案内を確認できます", Pictures.MenuEtc, Color.FromHex("#8a6fd1")),
    ];

    /// <summary>The buttons' labels, for glyphs prepared ahead.</summary>
    internal static string ButtonLabels => string.Concat(Buttons.Select(b => b.Label));

    /// <summary>The buttons' descriptions, a member's and a guest's, for glyphs prepared ahead.</summary>
    internal static string ButtonDescriptions => string.Concat(Buttons.Select(b => b.Description))
        + Setting.Text.GuestMainMenuText0 + Setting.Text.GuestMainMenuText1 + Setting.Text.GuestMainMenuText2;

    public static GameObject Build(GameObject contents)
    {
        var (content, moveBase) = GamePage.Content(contents, MainContentsID.TopMenu);
        var body = UiKit.Stretched(moveBase, "Body");
        // Covers the header, news and buttons together. Each button has a group of its own for
        // entering, so the two animations never write the same alpha.
        var fade = body.AddComponent<CanvasGroup>();

        var name = Header(body);
        var newsArea = UiKit.TopCentered(body, "NewsArea", 412, InformationWindowView.PanelSize);
        var news = InformationWindowView.Build(newsArea, content);

        var labels = new Label[Buttons.Length];
        var animators = new Animator[Buttons.Length];
        // Added before the loop because every click handler captures it; Bind has to wait until
        // the arrays are filled.
        var menu = content.AddComponent<MainMenu>();
        for (int i = 0; i < Buttons.Length; i++)
        {
            // A for loop has one variable shared by all its passes. Without this copy every
            // handler would read i after the loop and send 4, which is no button.
            int number = i;
            var (button, description, animator) = MenuButton(body, i, ButtonTop + (i * (ButtonHeight + ButtonGap)));
            button.OnClick.Add(() => menu.PushMainMenuButton(number));
            labels[i] = description;
            animators[i] = animator;
        }

        // Both arrays follow the order of Buttons, the same numbering PushMainMenuButton receives,
        // so reordering the table changes what each button does.
        menu.Bind(ravikName: name, newsWindow: news, buttonAnimators: animators, animator: ExitAnimator(content, fade), buttonText: labels);
        return content;
    }

    // The logo as type, and the plate with the player's name ("Header/PlayerName").
    private static Label Header(GameObject body)
    {
        var header = UiKit.TopCentered(body, "Header", Theme.Margin, new Vector2(Theme.ContentWidth, 324));
        header.AddComponent<RenderCache>();
        var logo = UiKit.Node(header, "Logo");
        logo.Rect!.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(Theme.ContentWidth, 124));
        var wordmark = UiKit.Label(logo, "Name", "Quelmora", WordmarkSize, Theme.Primary, TextAnchor.MiddleCenter, bold: true);
        wordmark.Wrap = false;
        var sub = UiKit.Node(header, "Sub");
        // Starts where the 124-high logo ends and reaches 180; the plate fills the lowest 120 of
        // the header's 324, leaving a gap of 24.
        sub.Rect!.Place(new Vector2(0.5f, 1), new Vector2(0, -124), new Vector2(Theme.ContentWidth, 56));
        UiKit.Label(sub, "Text", "L I B R A R Y", 40, Theme.TextOnDark, TextAnchor.MiddleCenter, bold: true).Wrap = false;

        var plate = UiKit.Node(header, "Plate");
        plate.Rect!.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(Theme.ContentWidth, 120));
        var plateImage = plate.AddComponent<Image>();
        plateImage.Color = PlateColor;
        // Half the plate's height of 120, which makes its ends fully round.
        plateImage.CornerRadius = 60;
        plateImage.BorderColor = Theme.Primary.WithAlpha(0.6f);
        plateImage.BorderWidth = 2;
        plateImage.RaycastTarget = false;
        var caption = UiKit.Node(plate, "Caption");
        caption.Rect!.Place(new Vector2(0, 0.5f), new Vector2(56, 0), new Vector2(220, 56));
        UiKit.Label(caption, "Text", "プレイヤー", Theme.CaptionSize, Theme.TextOnDarkSecondary, TextAnchor.MiddleLeft).Wrap = false;

        // Named "PlayerName" directly under "Header": the text of the name is the object's own label.
        var nameObj = UiKit.Node(header, "PlayerName");
        // Placed from the header's lower left corner, which is also the plate's. 276 is the
        // caption's offset 56 plus its width 220, and 12 centres a height of 96 in the plate's
        // 120, so these numbers must follow the plate and caption.
        nameObj.Rect!.Place(new Vector2(0, 0), new Vector2(276, 12), new Vector2(Theme.ContentWidth - 276 - 56, 96));
        var name = nameObj.AddComponent<Label>();
        name.FontSize = Theme.ButtonSize;
        name.Color = Theme.TextOnDark;
        name.Bold = true;
        // A name too long for the plate stays on one line and is cut with an ellipsis.
        name.Wrap = false;
        name.Ellipsis = true;
        name.Alignment = TextAnchor.MiddleLeft;
        return name;
    }

    /// <summary>
    /// The index picks both the row of Buttons and the delay of the entrance. The returned parts
    /// are the ones Build still has to wire up.
    /// </summary>
    private static (Button Button, Label Description, Animator Animator) MenuButton(GameObject body, int index, float top)
    {
        var (objName, label, description, icon, tile) = Buttons[index];
        var obj = UiKit.TopCentered(body, objName, top, new Vector2(Theme.ContentWidth, ButtonHeight));
        UiKit.Surface(obj, Theme.ButtonRadius);
        var button = obj.AddComponent<Button>();
        button.FocusRadius = Theme.ButtonRadius;
        var group = obj.AddComponent<CanvasGroup>();
        obj.AddComponent<RenderCache>();

        var tileObj = UiKit.Node(obj, "IconTile");
        tileObj.Rect!.Place(new Vector2(0, 0.5f), new Vector2(36, 0), new Vector2(IconTile, IconTile));
        var tileImage = tileObj.AddComponent<Image>();
        tileImage.Color = tile;
        tileImage.CornerRadius = 40;
        // Keeps the tile from taking pointer hits meant for the button beneath it; the icon does
        // the same.
        tileImage.RaycastTarget = false;
        var iconObj = UiKit.Node(tileObj, "Icon");
        iconObj.Rect!.SizeDelta = new Vector2(120, 120);
        var iconImage = iconObj.AddComponent<Image>();
        iconImage.Texture = obj.Runtime.Resources.LoadPicture(icon);
        iconImage.Fill = ImageFill.PreserveAspect;
        iconImage.RaycastTarget = false;

        GamePage.CardText(obj, "Label", label, 36, 76, ButtonLabelSize, Theme.TextOnLight, bold: true, left: TextLeft, right: TextRight).Wrap = false;
        // Begins 4 below the label, which spans 36 to 112, and ends at 208 of the button's 240.
        var text = GamePage.CardText(obj, "Description", description, 116, 92, Theme.CaptionSize, Theme.TextOnLightSecondary,
            left: TextLeft, right: TextRight);
        text.Alignment = TextAnchor.UpperLeft;
        text.BalanceLines = true;

        var chevron = UiKit.Node(obj, "Chevron");
        chevron.Rect!.Place(new Vector2(1, 0.5f), new Vector2(-44, 0), new Vector2(36, 60));
        GamePage.Chevron(chevron, Theme.Primary, pointsLeft: false);

        return (button, text, EnterAnimator(obj, group, index));
    }

    // "Normal": each showing lets the buttons settle in one after another, from slightly small and faint.
    private static Animator EnterAnimator(GameObject obj, CanvasGroup group, int index)
    {
        float delay = index * EnterStagger;
        // The state's length includes the delay, or later buttons would be cut short: the fourth
        // waits 0.18 s and finishes at 0.40 s.
        var normal = new AnimatorState(MainMenu.NormalState, delay + EnterSeconds);
        normal.Apply = (t, _) =>
        {
            // Negative until the delay has passed, so the clamp holds the button at its faint,
            // small start instead of extrapolating.
            float n = Math.Clamp((t - delay) / EnterSeconds, 0, 1);
            // Fast at first, then slowing: halfway through, n = 0.5 gives 0.75 and an alpha of
            // about 0.84.
            float eased = 1 - ((1 - n) * (1 - n));
            group.Alpha = 0.35f + (0.65f * eased);
            float scale = Theme.SettleFromScale + ((1 - Theme.SettleFromScale) * eased);
            obj.Rect!.LocalScale = new Vector2(scale, scale);
        };
        return obj.AddComponent<Animator>().AddState(normal);
    }

    // "Exit": the page dims as it leads away, and comes back if it stays.
    private static Animator ExitAnimator(GameObject content, CanvasGroup fade)
    {
        // Writes full alpha itself, so the page does not depend on the exit's last step landing
        // exactly on 1.
        var idle = new AnimatorState("Idle") { Apply = (_, _) => fade.Alpha = 1 };
        var exit = new AnimatorState(MainMenu.ExitTrigger, ExitSeconds) { Next = "Idle" };
        // Half a sine wave over the state's normalized time: alpha goes from 1 down to 0.6 at the
        // middle and back to 1 at the end.
        exit.Apply = (_, n) => fade.Alpha = 1 - (0.4f * MathF.Sin(n * MathF.PI));
        return content.AddComponent<Animator>()
            .AddState(idle)
            .AddState(exit)
            .AddTransition("*", MainMenu.ExitTrigger, MainMenu.ExitTrigger);
    }
}
