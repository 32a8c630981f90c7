using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Text;
using Quelmora.Engine.Ui;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Ui;
using static Quelmora.Library.Account.Store.UserData;

namespace Quelmora.Library.Account.Login;

/// <summary>
/// The login page: a card with the member ID and password fields (the password masked, with a button that shows
/// it) and the login button; under it a note for the platform the application runs on.
/// </summary>
internal static class TarvoIDLoginPage
{
    public const string Title = "TARVO IDでログイン";
    public const string LeadText = "TARVO IDとパスワードを入力してください。";
    public const string IdCaption = "TARVO ID";
    public const string PasswordCaption = "パスワード";
    public const string IdPlaceholder = "TARVO IDを入力";
    public const string PasswordPlaceholder = "パスワードを入力";
    public const string LoginCaption = "ログイン";
    public const string IosNote = "TARVO IDをお持ちでない方は、Quelmora Warsのメンバーサイトで登録してください。";
    public const string AndroidNote = "TARVO IDをお持ちでない方は、Quelmora Warsのメンバーサイトで登録してください。ログイン後、使うRavikカードを選びます。";

    /// <summary>Characters accepted in the ID and password fields; member IDs and passwords are far shorter.</summary>
    public const int MaxEntryLength = 128;

    private const float CardTop = GamePage.BodyTop + 24;
    private const float IdTop = 128;
    private const float PasswordTop = IdTop + FormField.Block + 32;
    private const float ToggleWidth = 176;
    private const float CardHeight = PasswordTop + FormField.Block + 48 + Theme.ButtonHeight + Theme.Margin;
    private const float FieldWidth = Theme.ContentWidth - (2 * Theme.Margin);

    /// <param name="selectRavikID">Where a delivered card list goes before card selection is shown.</param>
    public static (GameObject Content, TarvoIDLogin Login) Build(GameObject contents, ContentsSwitcher switcher,
        Action<IReadOnlyList<RavikCardInfo>> selectRavikID)
    {
        var (content, moveBase) = GamePage.Content(contents, MainContentsID.Login);
        var login = content.AddComponent<TarvoIDLogin>();
        GamePage.TitleBand(moveBase, Title, switcher, switcher.ReturnFromLoginContents);

        var card = GamePage.Card(moveBase, "LoginCard", CardTop, CardHeight);
        GamePage.CardText(card, "Lead", LeadText, 40, 60, Theme.BodySize, Theme.TextOnLight);
        var id = FormField.Add(card, "TarvoId", IdCaption, IdPlaceholder, IdTop, FieldWidth);
        var password = FormField.Add(card, "Password", PasswordCaption, PasswordPlaceholder, PasswordTop, FieldWidth - ToggleWidth - 24);
        password.ContentType = InputContentType.Password;
        id.CharacterLimit = MaxEntryLength;
        password.CharacterLimit = MaxEntryLength;

        var toggleButton = UiKit.Button(card, "RevealPassword", PasswordRevealToggle.ShowCaption, primary: false);
        toggleButton.GameObject.Rect!.Place(new Vector2(1, 1), new Vector2(-Theme.Margin, -(PasswordTop + FormField.Block - FormField.Height)),
            new Vector2(ToggleWidth, FormField.Height));
        var toggle = toggleButton.GameObject.AddComponent<PasswordRevealToggle>();
        toggle.Bind(password, toggleButton.GameObject.FindChild("Text")!.GetRequiredComponent<Label>());
        toggleButton.OnClick.Add(() =>
        {
            switcher.ClickSound(0);
            toggle.Toggle();
        });

        var button = GamePage.CardButton(card, "LoginButton", LoginCaption, primary: true, () =>
        {
            switcher.ClickSound(1);
            login.Login();
        });
        button.Interactable = false;
        id.Submitted += _ => login.SubmitFromKeyboard();
        password.Submitted += _ => login.SubmitFromKeyboard();

        var notes = new GameObject[2];
        string[] texts = [IosNote, AndroidNote];
        string[] names = ["IosNote", "AndroidNote"];
        for (int i = 0; i < notes.Length; i++)
        {
            notes[i] = UiKit.TopCentered(moveBase, names[i], CardTop + CardHeight + 40, new Vector2(Theme.ContentWidth, 160));
            var label = UiKit.Label(notes[i], "Text", texts[i], Theme.CaptionSize, Theme.TextOnDarkSecondary, TextAnchor.UpperLeft);
            label.LineSpacing = 1.1f;
        }

        login.Bind(switcher, selectRavikID, id, password, button, notes);
        return (content, login);
    }
}
