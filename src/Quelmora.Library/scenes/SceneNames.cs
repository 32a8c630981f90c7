using Quelmora.Library.Frame.TitleScreen;

namespace Quelmora.Library.Scenes;

/// <summary>The application's scenes, in the order a normal start shows them.</summary>
public static class SceneNames
{
    public const string FirstBoot = "firstboot";
    public const string Title = "title";
    public const string Game = "game";
}
