using Quelmora.Engine.Core;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Frame.Navigation;

/// <summary>A content with its title band and back button only, for the screens that are not built yet.</summary>
internal static class EmptyPage
{
    public static GameObject Build(GameObject contents, ContentsSwitcher switcher, MainContentsID id, string title, Action back)
    {
        var (content, moveBase) = GamePage.Content(contents, id);
        GamePage.TitleBand(moveBase, title, switcher, back);
        return content;
    }
}
