/*
 * Builds the screen on which a member picks the current card, and binds its controls to a
 * SelectRavikID component. Build lays out the title band and the card, has CardList make the
 * drop-down with its caption and chevron, adds the decide button and hands both controls to the
 * component. The options are not set here: the component's SetRavikIDs fills them from the stored
 * card list.
 */
using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Text;
using Quelmora.Engine.Ui;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Account.CardSelect;

/// <summary>
/// The card selection page: a card with the drop-down of the member's cards ("SelectBase/RavikList") and the
/// decide button ("SelectBase/DecideButton"); the back button leads to the login screen.
/// </summary>
internal static class SelectRavikIDPage
{
    public const string Title = "Ravikカードの選択";
    public const string DecideCaption = "決定";
    private const float CardTop = GamePage.BodyTop + 24;
    private const float CardHeight = 640;
    private const float ListTop = 248;
    private const float ListHeight = 136;
    private const float RowHeight = 112;

    private static readonly Color FieldBorder = Color.FromHex("#b9a66c");

    /// <summary>
    /// The screen is returned with its content so that the caller can pass it the card list; until
    /// SetRavikIDs has run with at least one card, the component keeps the decide button disabled.
    /// </summary>
    public static (GameObject Content, SelectRavikID Screen) Build(GameObject contents, ContentsSwitcher switcher)
    {
        var (content, moveBase) = GamePage.Content(contents, MainContentsID.SelectRavik);
        var screen = content.AddComponent<SelectRavikID>();
        GamePage.TitleBand(moveBase, Title, switcher, () => switcher.ChangeContents((int)MainContentsID.Login));

        var card = GamePage.Card(moveBase, "SelectBase", CardTop, CardHeight);
        GamePage.CardText(card, "Heading", "使用するRavikカード", 48, 72, Theme.ButtonSize, Theme.TextOnLight, bold: true).Wrap = false;
        var hint = GamePage.CardText(card, "Hint", "リプレイ動画とメンバーサイトは、選んだカードのプレイヤーで表示されます。", 136, 96,
            Theme.CaptionSize, Theme.TextOnLightSecondary);
        hint.Alignment = TextAnchor.UpperLeft;
        hint.BalanceLines = true;

        var dropdown = CardList(card);
        var decide = GamePage.CardButton(card, "DecideButton", DecideCaption, primary: true, () =>
        {
            switcher.ClickSound(1);
            screen.DecideRavikID();
        });
        // Bind comes after both controls exist and may run only once; the component checks for it
        // in OnCreated.
        screen.Bind(ravikListDropDown: dropdown, decide: decide);
        return (content, screen);
    }

    // The drop-down as a light field with the chosen player's name and a downward chevron.
    private static Dropdown CardList(GameObject card)
    {
        var field = UiKit.Node(card, "RavikList");
        field.Rect!.Place(new Vector2(0.5f, 1), new Vector2(0, -ListTop), new Vector2(Theme.ContentWidth - (2 * Theme.Margin), ListHeight));
        var box = field.AddComponent<Image>();
        box.Color = Color.White;
        box.CornerRadius = 20;
        box.BorderColor = FieldBorder;
        box.BorderWidth = 3;
        var dropdown = field.AddComponent<Dropdown>();
        dropdown.FocusRadius = 20;
        dropdown.ItemHeight = RowHeight;
        dropdown.MaxVisibleItems = 7;

        var caption = UiKit.Node(field, "Caption");
        // The inset of 120 keeps a long name clear of the chevron, which takes 40 + 56 = 96 at the
        // right edge.
        caption.Rect!.Stretch(40, 120, 0, 0);
        var label = caption.AddComponent<Label>();
        label.FontSize = Theme.BodySize;
        label.Color = Theme.TextOnLight;
        label.Bold = true;
        // An option may hold up to 64 characters, so the name stays on one line and ends in an
        // ellipsis where the field is too narrow.
        label.Wrap = false;
        label.Ellipsis = true;
        label.Alignment = TextAnchor.MiddleLeft;
        dropdown.Caption = label;

        var chevron = UiKit.Node(field, "Chevron");
        chevron.Rect!.Place(new Vector2(1, 0.5f), new Vector2(-40, 0), new Vector2(56, 32));
        DownChevron(chevron, Theme.Primary);
        return dropdown;
    }

    // A "v" of two rounded bars filling the box: the mark of a list that opens downward.
    private static void DownChevron(GameObject box, Color color)
    {
        // The size is the one Place gave the box, so the box must be placed before this call.
        var size = box.Rect!.SizeDelta;
        float thickness = Math.Max(8, size.Y * 0.3f);
        // Half the box's width divided by cos 45° is the slanted length of one arm; half a
        // thickness more lets the bars overlap at the point. For 56 x 32 the thickness is 9.6 and
        // the length 28 / 0.707 + 4.8, about 44.4.
        float length = (size.X / 2 / MathF.Cos(MathF.PI / 4)) + (thickness / 2);
        for (int i = 0; i < 2; i++)
        {
            float side = i == 0 ? -1 : 1;
            var bar = UiKit.Node(box, i == 0 ? "Left" : "Right");
            bar.Rect!.SizeDelta = new Vector2(thickness, length);
            bar.Rect.AnchoredPosition = new Vector2(side * size.X / 4, 0);
            // The bars lean in opposite directions, left by 45 and right by -45, so that their
            // lower ends meet in the middle.
            bar.Rect.Rotation = -side * 45;
            var image = bar.AddComponent<Image>();
            image.Color = color;
            image.CornerRadius = thickness / 2;
            image.RaycastTarget = false;
        }
    }
}
