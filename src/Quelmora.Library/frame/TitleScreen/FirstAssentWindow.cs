using Quelmora.Engine.Core;
using Quelmora.Library.Account.Store;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Frame.Sound;

namespace Quelmora.Library.Frame.TitleScreen;

/// <summary>
/// The terms-of-use window over the title screen. Agreeing records the agreement at once and enters the game
/// with the guest flag the start press set; declining closes the window and the title stays.
/// </summary>
public sealed class FirstAssentWindow : Component
{
    private const string GameScene = "game";

    /// <summary>The agree button's press.</summary>
    public void pushOK()
    {
        UserData.AgreeTermsAndConditions();
        GameObject.SetActive(false);
        SoundManager.SoundRequest(SoundManager.SE_TITLE_01);
        Runtime.LoadScene(GameScene);
    }

    /// <summary>The decline button's press.</summary>
    public void pushNG()
    {
        GameObject.SetActive(false);
        SoundManager.SoundRequest(SoundManager.SE_SYSTEM_CANCEL_01);
    }

    /// <summary>True while the window is shown.</summary>
    public bool IsActive() => GameObject.ActiveInHierarchy;
}
