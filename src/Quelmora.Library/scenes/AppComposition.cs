using Quelmora.Engine.Core;
using Quelmora.Library.Frame.Alerts;
using Quelmora.Library.Frame.Boot;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Frame.TitleScreen;
using Quelmora.Library.ListView.MovieList;
using Quelmora.Library.Movies.Confirm;
using Quelmora.Library.Ui.Art;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Scenes;

/// <summary>Registers the application's scenes on a runtime; the executable and the end-to-end tests both start here.</summary>
public static class AppComposition
{
    /// <summary>
    /// Starts a new run of the application on <paramref name="runtime"/> (ending this flow's previous run) and
    /// registers its scenes. The run is this flow's current run until the runtime is disposed.
    /// </summary>
    public static AppRun Compose(Runtime runtime, AppInfo info)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(info);
        var run = AppRun.Begin(runtime, info);
        runtime.Ui.ReferenceSize = Theme.CanvasSize;
        runtime.Ui.BackgroundColor = Theme.Background;

        AlertWindowTemplates.Register(runtime.Resources);
        TextResources.Register(runtime.Resources);
        Pictures.Register(runtime.Resources, info.PrepareAhead);
        MoviePictures.Register(runtime.Resources, info.PrepareAhead);
        MovieCellArt.Register(runtime.Resources, info.PrepareAhead);
        runtime.Scenes.Register(SceneNames.FirstBoot, FirstBootScene.Build);
        runtime.Scenes.Register(SceneNames.Title, r => TitleScene.Build(r, info));
        runtime.Scenes.Register(SceneNames.Game, GameScene.Build);
        return run;
    }

    /// <summary>Composes and requests <paramref name="firstScene"/> (the boot scene for a normal start).</summary>
    public static AppRun Start(Runtime runtime, AppInfo info, string firstScene = SceneNames.FirstBoot)
    {
        var run = Compose(runtime, info);
        runtime.LoadScene(firstScene);
        return run;
    }
}
