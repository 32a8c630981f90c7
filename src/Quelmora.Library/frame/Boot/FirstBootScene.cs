using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Text;
using Quelmora.Library.Account.Store;
using Quelmora.Library.Device;
using Quelmora.Library.Frame.Sound;
using Quelmora.Library.Frame.TitleScreen;
using Quelmora.Library.ListView.Pictures;
using Quelmora.Library.Movies.Downloads;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Frame.Boot;

/// <summary>The boot scene: the launcher, the manager root with the long-lived managers, and the maker's logo.</summary>
public static class FirstBootScene
{
    internal const float WordmarkSize = 120;

    public static void Build(Runtime runtime)
    {
        // Rasterised on the preparer's worker and placed a slice per frame while this scene shows its second or so;
        // planned once this scene's first frame is on screen, which waits for nothing of it.
        var warmer = new GameObject(runtime, "GlyphWarmer").AddComponent<Scenes.GlyphWarmer>();
        // The title's picture and long layouts likewise, so the frame that builds the title stays short.
        var titleAhead = warmer.GameObject.AddComponent<TitleAhead>();
        runtime.MainThread.Post(() =>
        {
            Scenes.GlyphPlan.QueueNextScreens(runtime, warmer);
            titleAhead.Begin();
        });
        new GameObject(runtime, "Launcher").AddComponent<Launcher>();

        var top = new GameObject(runtime, "ManagerTop");
        top.AddComponent<ManagerTop>();
        // Created first: starting it starts the device plug-in, whose device ID the user data needs.
        new GameObject(runtime, NativeFunctionManager.ObjectName, top).AddComponent<NativeFunctionManager>();
        new GameObject(runtime, "UserData", top).AddComponent<UserData>();
        // Named as the device side addresses its download results.
        new GameObject(runtime, MovieLoader.ObjectName, top).AddComponent<MovieLoader>();
        new GameObject(runtime, "ImageLoader", top).AddComponent<ImageLoader>().BindDefaultPictures();
        new GameObject(runtime, "SoundManager", top).AddComponent<SoundManager>().Bind(runtime.Audio);
        new GameObject(runtime, "QuelmoraLibraryApp", top).AddComponent<QuelmoraLibraryApp>();

        var canvas = UiKit.Canvas(runtime, "TarvoLogoCanvas");
        canvas.AddComponent<TarvoLogoScale>();
        UiKit.Background(canvas);
        var logo = UiKit.Node(canvas, "TarvoLogo");
        logo.Rect!.SizeDelta = new Vector2(900, 200);
        var wordmark = UiKit.Label(logo, "Wordmark", "TARVO", WordmarkSize, Theme.TextOnDark, TextAnchor.MiddleCenter, bold: true);
        wordmark.LineSpacing = 1;
        var tagline = UiKit.Node(canvas, "Tagline");
        tagline.Rect!.Place(new Vector2(0.5f, 0.5f), new Vector2(0, -150), new Vector2(900, 60));
        UiKit.Label(tagline, "Text", "presents", Theme.CaptionSize, Theme.TextOnDarkSecondary);
    }
}
