/*
 * Builds the settings page with the parts for members and for guests, then hands them to
 * SettingRoot through Bind. The two cards are placed here as a member sees them, the title button
 * as a guest does. When the page is enabled for a guest, SettingRoot hides the member card, moves
 * the notification card into its place and shows the button.
 */
using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Text;
using Quelmora.Engine.Ui;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Frame.TitleScreen;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Frame.SettingMenu;

/// <summary>
/// The setting root: the member ID area (current card and login), the push notification area, and, for a guest,
/// the way back to the title.
/// </summary>
internal static class SettingRootPage
{
    public const string Title = "設定";
    private const float MemberTop = GamePage.BodyTop;
    private const float MemberHeight = 560;
    /// <summary>
    /// 600 below BodyTop: the member card's 560 plus a gap of 40.
    /// </summary>
    private const float NoticeTop = MemberTop + MemberHeight + 40;
    private const float NoticeHeight = 420;
    /// <summary>
    /// Counted from MemberTop, where a guest's notification card sits: 420 for the card plus 200
    /// gives BodyTop + 620. In the member layout that card covers BodyTop + 600 to 1020, so the
    /// button would overlap it if it were not hidden.
    /// </summary>
    private const float GuestBackTitleTop = MemberTop + NoticeHeight + 200;

    public static GameObject Build(GameObject contents, ContentsSwitcher switcher)
    {
        var (content, moveBase) = GamePage.Content(contents, MainContentsID.SettingMenu1);
        var root = content.AddComponent<SettingRoot>();
        GamePage.TitleBand(moveBase, Title, switcher, () => switcher.ChangeContents((int)MainContentsID.TopMenu));

        var member = GamePage.Card(moveBase, "SettingBaseTARVOID", MemberTop, MemberHeight);
        GamePage.CardText(member, "Heading", "TARVO ID", 40, 64, Theme.ButtonSize, Theme.TextOnLight, bold: true);
        GamePage.CardText(member, "CardCaption", "使用中のRavikカード", 116, 48, Theme.CaptionSize, Theme.TextOnLightSecondary);
        // SettingRoot sets this text whenever the page is enabled, so a changed card shows at the
        // next opening.
        var name = GamePage.CardText(member, "RavikPlayerName", string.Empty, 164, 80, 56, Theme.TextOnLight, bold: true);
        name.Wrap = false;
        GamePage.CardText(member, "Hint", "ログインすると、TARVO IDに登録したRavikカードから使うカードを選べます。", 250, 96,
            Theme.CaptionSize, Theme.TextOnLightSecondary).Alignment = TextAnchor.UpperLeft;
        GamePage.CardButton(member, "LoginButton", "TARVO IDでログイン", primary: true, () =>
        {
            switcher.ClickSound(1);
            switcher.ChangeContents((int)MainContentsID.Login);
        });

        var notice = GamePage.Card(moveBase, "SettingBasePushNotice", NoticeTop, NoticeHeight);
        GamePage.CardText(notice, "Heading", "プッシュ通知", 40, 64, Theme.ButtonSize, Theme.TextOnLight, bold: true);
        GamePage.CardText(notice, "Description", "お知らせやダウンロード完了の通知を受け取るかどうかは、端末の設定で変更できます。", 116, 110,
            Theme.CaptionSize, Theme.TextOnLightSecondary).Alignment = TextAnchor.UpperLeft;
        GamePage.CardButton(notice, "NotificationSettingButton", "通知の設定を開く", primary: false, () =>
        {
            switcher.ClickSound(0);
            // Despite its name, this opens the notification settings.
            root.GotoWifiSetting();
        });

        var backTitle = UiKit.Button(moveBase, "BackTitleButton", "タイトルへ戻る", primary: false);
        // Under the push notice area as a guest sees it (in the member ID area's place).
        backTitle.GameObject.Rect!.Place(new Vector2(0.5f, 1), new Vector2(0, -GuestBackTitleTop), new Vector2(Theme.ContentWidth, Theme.ButtonHeight));
        backTitle.OnClick.Add(() =>
        {
            switcher.ClickSound(2);
            switcher.ReturnToTitle();
        });
        // A child of the button, so it is shown and hidden with it; the positive Y moves it up
        // into the gap above the button.
        var lead = UiKit.Node(backTitle.GameObject, "Lead");
        lead.Rect!.Place(new Vector2(0.5f, 1), new Vector2(0, 112), new Vector2(Theme.ContentWidth, 96));
        UiKit.Label(lead, "Text", "メンバーとしてご利用になるには、タイトルに戻って「メンバーでスタート」を選んでください。",
            Theme.CaptionSize, Theme.TextOnDarkSecondary, TextAnchor.LowerCenter);

        // Must run before the page is first shown, because SettingRoot.OnCreated requires the
        // parts to be bound.
        root.Bind(settingBaseTARVOID: member, settingBasePushNotice: notice, ravikPlayerNameUI: name, backTitleButton: backTitle);
        return content;
    }
}
