using Quelmora.Engine.Core;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Account.SaveFile;
using Quelmora.Library.Account.Store;
using Quelmora.Library.Device;
using Quelmora.Library.Frame.Alerts;
using Quelmora.Library.Frame.Boot;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Frame.Sound;
using Quelmora.Library.Frame.TitleScreen;
using Quelmora.Library.Ui.Art;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Scenes;

/// <summary>Registers the application's scenes on a runtime; the executable and the end-to-end tests both start here.</summary>
public static class AppComposition
{
    /// <summary>Prepares <paramref name="runtime"/> for a new run of the application and loads the boot scene.</summary>
    public static void Compose(Runtime runtime, AppInfo info)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(info);
        // The process-wide instances belong to one run; a new run in the same process starts clean.
        Launcher.ResetForNewRun();
        ManagerTop.ResetForNewRun();
        SoundManager.ResetForNewRun();
        QuelmoraLibraryApp.ResetForNewRun();
        AlertWindow.ResetForNewRun();
        NativePlugin.ResetForNewRun(runtime.JavaBridge);
        Setting.Configure(SettingHosts.From(info.Settings));
        DataFilter.Configure(DataFilterKeys.From(info.Settings));
        UserData.ResetForNewRun(info.DataFolder);
        runtime.Ui.ReferenceSize = Theme.CanvasSize;
        runtime.Ui.BackgroundColor = Theme.Background;

        AlertWindowTemplates.Register(runtime.Resources);
        TextResources.Register(runtime.Resources);
        Pictures.Register(runtime.Resources);
        runtime.Scenes.Register(SceneNames.FirstBoot, FirstBootScene.Build);
        runtime.Scenes.Register(SceneNames.Title, r => TitleScene.Build(r, info));
        runtime.Scenes.Register(SceneNames.Game, GameScene.Build);
    }

    /// <summary>Composes and requests <paramref name="firstScene"/> (the boot scene for a normal start).</summary>
    public static void Start(Runtime runtime, AppInfo info, string firstScene = SceneNames.FirstBoot)
    {
        Compose(runtime, info);
        runtime.LoadScene(firstScene);
    }
}
