using Quelmora.Engine.Core;
using Quelmora.Engine.Text;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.Login;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Account.AccessCode;

/// <summary>
/// The access-code page: a card with the code field (letters and digits only, upper-cased, at most 20), a line
/// that counts the characters typed, and the send button.
/// </summary>
internal static class AccesscodeInputPage
{
    public const string Title = "アクセスコードの登録";
    public const string LeadText = "Ravikカードの裏面に記載された\n20桁のアクセスコードを入力してください。";
    public const string CodeCaption = "アクセスコード";
    public const string CodePlaceholder = "英数字20桁";
    public const string SendCaption = "登録する";

    private const float CardTop = GamePage.BodyTop + 24;
    private const float LeadHeight = 120;
    private const float CodeTop = 40 + LeadHeight + 32;
    private const float CountTop = CodeTop + FormField.Block + 12;
    private const float CountHeight = 48;
    private const float CardHeight = CountTop + CountHeight + 48 + Theme.ButtonHeight + Theme.Margin;

    /// <summary>The count line under the field: how many of the 20 characters are typed.</summary>
    public static string CountText(int typed) => $"{typed} / {AccesscodeInput.AccessCodeLength} 文字";

    /// <param name="tarvoIDLogin">The login screen, whose reading of the login reply the re-login uses.</param>
    public static GameObject Build(GameObject contents, ContentsSwitcher switcher, TarvoIDLogin tarvoIDLogin)
    {
        var (content, moveBase) = GamePage.Content(contents, MainContentsID.AccessCodeInput);
        var screen = content.AddComponent<AccesscodeInput>();
        GamePage.TitleBand(moveBase, Title, switcher, () => switcher.ChangeContents(MainContentsID.Login, false));

        var card = GamePage.Card(moveBase, "AccessCodeCard", CardTop, CardHeight);
        var lead = GamePage.CardText(card, "Lead", LeadText, 40, LeadHeight, Theme.BodySize, Theme.TextOnLight);
        lead.LineSpacing = 1.35f;
        var code = FormField.Add(card, "AccessCode", CodeCaption, CodePlaceholder, CodeTop, Theme.ContentWidth - (2 * Theme.Margin));
        code.ContentType = InputContentType.AccessCode;
        code.CharacterLimit = AccesscodeInput.AccessCodeLength;
        var count = GamePage.CardText(card, "Count", CountText(0), CountTop, CountHeight, Theme.CaptionSize, Theme.TextOnLightSecondary);
        count.Alignment = TextAnchor.MiddleRight;
        code.ValueChanged += text => count.Text = CountText(text.Length);

        var button = GamePage.CardButton(card, "SendButton", SendCaption, primary: true, () =>
        {
            switcher.ClickSound(1);
            screen.Login();
        });
        button.Interactable = false;
        code.Submitted += _ => screen.SubmitFromKeyboard();

        screen.Bind(switcher, code, button, tarvoIDLogin);
        return content;
    }
}
