using Quelmora.Engine.Core;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.Store;
using Quelmora.Library.Device;
using Quelmora.Library.Frame.Boot;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Frame.SettingMenu;

/// <summary>
/// The setting root: a member sees the member ID area; a guest sees the push notification area in its place and
/// the button back to the title.
/// </summary>
public sealed class SettingRoot : MainContentsBase
{
    /// <summary>The area with the member ID settings.</summary>
    private GameObject _settingBaseTARVOID = null!;

    /// <summary>The area with the push notification setting.</summary>
    private GameObject _settingBasePushNotice = null!;

    /// <summary>The current card's player name.</summary>
    private Label _ravikPlayerNameUI = null!;

    /// <summary>The button back to the title, shown to guests only.</summary>
    private Button _backTitleButton = null!;

    private bool _bound;

    /// <summary>Hands over the page's parts from the view that holds them; called once, before the page is first shown.</summary>
    public void Bind(GameObject settingBaseTARVOID, GameObject settingBasePushNotice, Label ravikPlayerNameUI, Button backTitleButton)
    {
        SceneBinding.RequireFirstBind(this, _bound);
        ArgumentNullException.ThrowIfNull(settingBaseTARVOID);
        ArgumentNullException.ThrowIfNull(settingBasePushNotice);
        ArgumentNullException.ThrowIfNull(ravikPlayerNameUI);
        ArgumentNullException.ThrowIfNull(backTitleButton);
        _settingBaseTARVOID = settingBaseTARVOID;
        _settingBasePushNotice = settingBasePushNotice;
        _ravikPlayerNameUI = ravikPlayerNameUI;
        _backTitleButton = backTitleButton;
        _bound = true;
    }

    /// <summary>Opens the application's own settings page on the device, where notifications are allowed.</summary>
    public void GotoWifiSetting() => NativePlugin.instance.GotoNotificationSetting();

    protected override void OnCreated() => SceneBinding.RequireBound(this, _bound);

    protected override void OnEnabled()
    {
        if (QuelmoraLibraryApp.instance?.guestplay ?? false)
        {
            _settingBaseTARVOID.SetActive(false);
            if (_settingBasePushNotice.Rect is { } notice && _settingBaseTARVOID.Rect is { } member)
                notice.AnchoredPosition = member.AnchoredPosition;
            _backTitleButton.GameObject.SetActive(true);
        }
        else
        {
            _settingBaseTARVOID.SetActive(true);
            _backTitleButton.GameObject.SetActive(false);
        }
        _ravikPlayerNameUI.Text = UserData.CurrentRavikNameOrNotice();
    }
}
