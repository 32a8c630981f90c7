using Quelmora.Engine.Core;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.Store;
using Quelmora.Library.Device;
using Quelmora.Library.Frame.Boot;
using Quelmora.Library.Frame.Navigation;

namespace Quelmora.Library.Frame.SettingMenu;

/// <summary>
/// The setting root: a member sees the member ID area; a guest sees the push notification area in its place and
/// the button back to the title.
/// </summary>
public sealed class SettingRoot : MainContentsBase
{
    /// <summary>The area with the member ID settings; supplied with the scene.</summary>
    internal GameObject? _settingBaseTARVOID;

    /// <summary>The area with the push notification setting; supplied with the scene.</summary>
    internal GameObject? _settingBasePushNotice;

    /// <summary>The current card's player name; supplied with the scene.</summary>
    internal Label? _ravikPlayerNameUI;

    /// <summary>The button back to the title, shown to guests only; supplied with the scene.</summary>
    internal Button? _backTitleButton;

    /// <summary>Opens the application's own settings page on the device, where notifications are allowed.</summary>
    public void GotoWifiSetting() => NativePlugin.instance.GotoNotificationSetting();

    protected override void OnEnabled()
    {
        if (QuelmoraLibraryApp.instance?.guestplay ?? false)
        {
            _settingBaseTARVOID?.SetActive(false);
            if (_settingBasePushNotice?.Rect is { } notice && _settingBaseTARVOID?.Rect is { } member)
                notice.AnchoredPosition = member.AnchoredPosition;
            _backTitleButton?.GameObject.SetActive(true);
        }
        else
        {
            _settingBaseTARVOID?.SetActive(true);
            _backTitleButton?.GameObject.SetActive(false);
        }
        if (_ravikPlayerNameUI != null)
            _ravikPlayerNameUI.Text = UserData.GetCurrentRavikUserName();
    }
}
