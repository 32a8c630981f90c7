using Quelmora.Library.Frame.OtherOptions;

namespace Quelmora.Library.Frame.Navigation;

/// <summary>The main contents of the game scene; the value indexes the switcher's content table.</summary>
public enum MainContentsID
{
    /// <summary>A request only: the content shown before the active one.</summary>
    PREVPAGE = -1,

    /// <summary>No content: callers use it for "no switch wanted" and never pass it to the switcher.</summary>
    NONE = -999,

    TopMenu = 0,
    MovieSelector = 1,
    Melvex = 2,
    Reserve1 = 3,
    Login_MainMenuReturn___ = 4,
    Login = 5,
    AcceptableUsePolicy = 6,
    OrbiskWifiInfo = 7,
    ReplayDownload = 8,
    SelectRavik = 9,
    SettingMenu1 = 10,
    LicenceInfo = 11,
    AccessCodeInput = 12,
    OtherOption = 13,
    Reserve2 = 14,
    RavikRegist = 15,
}
