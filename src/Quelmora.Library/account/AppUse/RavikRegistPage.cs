/*
 * Builds the screen on which a member registers the use of the application, and wires its buttons
 * to a RavikRegist component. Build adds that component to the new content, then lays the title
 * band and the card on moveBase. The register button only sets a flag in the component, whose
 * ticks send the request and choose the next screen.
 */
using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Text;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Account.AppUse;

/// <summary>
/// The application-use registration page: what the registration is for, and the register button; the back
/// button leads to the login screen.
/// </summary>
internal static class RavikRegistPage
{
    public const string Title = "利用登録";
    public const string RegisterCaption = "利用登録する";
    private const float CardTop = GamePage.BodyTop + 24;
    private const float CardHeight = 760;

    public static GameObject Build(GameObject contents, ContentsSwitcher switcher)
    {
        var (content, moveBase) = GamePage.Content(contents, MainContentsID.RavikRegist);
        var screen = content.AddComponent<RavikRegist>();
        GamePage.TitleBand(moveBase, Title, switcher, () => switcher.ChangeContents((int)MainContentsID.Login));

        var card = GamePage.Card(moveBase, "RegistBase", CardTop, CardHeight);
        GamePage.CardText(card, "Heading", "Quelmora LIBRARYの利用登録", 48, 72, Theme.ButtonSize, Theme.TextOnLight, bold: true).Wrap = false;
        var rule = UiKit.Node(card, "Rule");
        // The heading ends 48 + 72 = 120 below the card's top, so the rule at 136 leaves a gap of
        // 16.
        rule.Rect!.Place(new Vector2(0, 1), new Vector2(Theme.Margin, -136), new Vector2(96, 6));
        var ruleImage = rule.AddComponent<Quelmora.Engine.Ui.Image>();
        ruleImage.Color = Theme.Primary;
        ruleImage.CornerRadius = 3;
        ruleImage.RaycastTarget = false;

        var body = GamePage.CardText(card, "Description",
            "このTARVO IDでQuelmora LIBRARYをお使いいただくには、アプリの利用登録が必要です。\n"
            + "「利用登録する」を押すと登録を行い、続けてRavikカードのアクセスコードを登録します。",
            176, 300, Theme.BodySize, Theme.TextOnLight);
        body.Alignment = TextAnchor.UpperLeft;
        body.LineSpacing = 1.1f;
        var note = GamePage.CardText(card, "Note", "登録できなかったときは、ログイン画面に戻ります。", 492, 56, Theme.CaptionSize, Theme.TextOnLightSecondary);
        note.Alignment = TextAnchor.UpperLeft;

        // A press while a request runs sends no second one: the flag is read only in WaitInput and
        // is cleared once the reply is in.
        GamePage.CardButton(card, "RegistButton", RegisterCaption, primary: true, () =>
        {
            switcher.ClickSound(1);
            screen.RegistRavik();
        });
        return content;
    }
}
