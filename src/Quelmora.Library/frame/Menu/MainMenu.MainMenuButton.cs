using Quelmora.Library.Account.Config;

namespace Quelmora.Library.Frame.Menu;

public sealed partial class MainMenu
{
    /// <summary>The four menu buttons, as passed to <see cref="PushMainMenuButton"/>.</summary>
    public enum MainMenuButton
    {
        Melvex = 0,
        MovieDownload = 1,
        Setting = 2,
        Etc = 3,
    }
}
