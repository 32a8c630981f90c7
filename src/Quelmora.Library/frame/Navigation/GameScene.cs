using Quelmora.Engine.Core;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.AccessCode;
using Quelmora.Library.Account.AppUse;
using Quelmora.Library.Account.CardSelect;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Account.Login;
using Quelmora.Library.Frame.Boot;
using Quelmora.Library.Frame.Menu;
using Quelmora.Library.Frame.OtherOptions;
using Quelmora.Library.Frame.SettingMenu;
using Quelmora.Library.Frame.TextPages;
using Quelmora.Library.Frame.Wifi;
using Quelmora.Library.Movies.ReplayScreen;
using Quelmora.Library.Movies.Selector;
using Quelmora.Library.Ui;
using Quelmora.Library.Web.Browser;

namespace Quelmora.Library.Frame.Navigation;

/// <summary>
/// The game scene: the content switcher with every main content that has a screen, over a background that
/// stays while the contents slide.
/// </summary>
public static class GameScene
{
    public const string GuestName = Setting.guistPlayerName;

    private const int ContentCount = (int)MainContentsID.RavikRegist + 1;

    public static void Build(Runtime runtime)
    {
        new GameObject(runtime, "Launcher").AddComponent<Launcher>();
        // Made before the contents, so the back buttons of the contents find it when they are first enabled.
        var switcher = new GameObject(runtime, "ContentsSwitcher").AddComponent<ContentsSwitcher>();

        var canvas = UiKit.Canvas(runtime, "GameCanvas");
        var sub = UiKit.Stretched(canvas, "SubContents");
        UiKit.Background(sub);
        // The contents slide far beyond the screen; the mask keeps them out of the letterbox bars.
        var contents = UiKit.Stretched(canvas, "Contents");
        contents.AddComponent<RectMask>();

        var table = new GameObject?[ContentCount];
        table[(int)MainContentsID.TopMenu] = MainMenuPage.Build(contents);
        table[(int)MainContentsID.SettingMenu1] = SettingRootPage.Build(contents, switcher);
        table[(int)MainContentsID.OtherOption] = OtherOptionPage.Build(contents, switcher);
        table[(int)MainContentsID.AcceptableUsePolicy] = TextPage.Build(contents, switcher, MainContentsID.AcceptableUsePolicy,
            TextPage.AcceptableUsePolicyTitle, nameof(MainContentsID.AcceptableUsePolicy));
        table[(int)MainContentsID.LicenceInfo] = TextPage.Build(contents, switcher, MainContentsID.LicenceInfo,
            TextPage.LicenceInfoTitle, nameof(MainContentsID.LicenceInfo));
        table[(int)MainContentsID.OrbiskWifiInfo] = WifiInfoPage.Build(contents, switcher);
        table[(int)MainContentsID.RavikRegist] = RavikRegistPage.Build(contents, switcher);
        // The login screen hands the card list it stored to the card selection screen.
        var (selectRavikContent, selectRavik) = SelectRavikIDPage.Build(contents, switcher);
        table[(int)MainContentsID.SelectRavik] = selectRavikContent;
        var (loginContent, login) = TarvoIDLoginPage.Build(contents, switcher, selectRavikID: selectRavik.SetRavikIDs);
        table[(int)MainContentsID.Login] = loginContent;
        table[(int)MainContentsID.AccessCodeInput] = AccesscodeInputPage.Build(contents, switcher, login);
        table[(int)MainContentsID.ReplayDownload] = ReplayDownloadPage.Build(contents, switcher);
        table[(int)MainContentsID.Melvex] = MelvexContentsPage.Build(contents, switcher);
        table[(int)MainContentsID.MovieSelector] = MovieSelectorPage.Build(contents, switcher);

        switcher.Bind(subContents: sub, contents: table);
    }
}
