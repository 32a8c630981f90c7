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

        switcher.Bind(subContents: sub, contents: Pages(contents, switcher));
    }

    /// <summary>
    /// The builder of every content with a screen, the main menu first. Only the main menu is built with the scene;
    /// the others are built hidden one per frame after it, in this order, or at once when asked for first.
    /// </summary>
    private static (MainContentsID, Func<GameObject>)[] Pages(GameObject contents, ContentsSwitcher switcher) =>
    [
        (MainContentsID.TopMenu, () => MainMenuPage.Build(contents)),
        (MainContentsID.MovieSelector, () => MovieSelectorPage.Build(contents, switcher)),
        (MainContentsID.Melvex, () => MelvexContentsPage.Build(contents, switcher)),
        (MainContentsID.SettingMenu1, () => SettingRootPage.Build(contents, switcher)),
        (MainContentsID.OtherOption, () => OtherOptionPage.Build(contents, switcher)),
        // The login screen hands the card list it stored to the card selection screen.
        (MainContentsID.Login, () => TarvoIDLoginPage.Build(contents, switcher,
            selectRavikID: cards => Screen<SelectRavikID>(switcher, MainContentsID.SelectRavik).SetRavikIDs(cards)).Content),
        (MainContentsID.SelectRavik, () => SelectRavikIDPage.Build(contents, switcher).Content),
        (MainContentsID.AccessCodeInput, () => AccesscodeInputPage.Build(contents, switcher, Screen<TarvoIDLogin>(switcher, MainContentsID.Login))),
        (MainContentsID.RavikRegist, () => RavikRegistPage.Build(contents, switcher)),
        (MainContentsID.ReplayDownload, () => ReplayDownloadPage.Build(contents, switcher)),
        (MainContentsID.AcceptableUsePolicy, () => TextPage.Build(contents, switcher, MainContentsID.AcceptableUsePolicy,
            TextPage.AcceptableUsePolicyTitle, nameof(MainContentsID.AcceptableUsePolicy))),
        (MainContentsID.LicenceInfo, () => TextPage.Build(contents, switcher, MainContentsID.LicenceInfo,
            TextPage.LicenceInfoTitle, nameof(MainContentsID.LicenceInfo))),
        (MainContentsID.OrbiskWifiInfo, () => WifiInfoPage.Build(contents, switcher)),
    ];

    // The screen component of another content, which is built now if it has not been yet.
    private static T Screen<T>(ContentsSwitcher switcher, MainContentsID id) where T : class =>
        (switcher.GetContent(id) ?? throw new InvalidOperationException($"The game scene has no {id} content.")).GetRequiredComponent<T>();
}
