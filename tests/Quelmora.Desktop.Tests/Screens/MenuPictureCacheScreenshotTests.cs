/*
 * Checks that caching parts of the main menu as pictures does not change what is drawn. The test
 * signs in as a member through the title scene, confirms that the header and a menu button carry a
 * RenderCache, then hands the running host to PictureComparison. EnterMenu stops once the news
 * text has replaced the loading text, because the comparison needs a settled menu.
 */
using System.Diagnostics;
using Quelmora.Engine.Automation;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Rendering.Sdl;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.News;
using Quelmora.Library.Account.Store;
using Quelmora.Library.Scenes;
using Quelmora.Servers;
using Xunit.Abstractions;

namespace Quelmora.Desktop.Tests.Screens;

/// <summary>The main menu with its header and buttons kept as pictures looks as it does drawn shape by shape.</summary>
[Collection(DesktopCollection.Name)]
public sealed class MenuPictureCacheScreenshotTests(ITestOutputHelper output) : ScreenServersTest("quelmora-menu-cache-")
{
    [WindowFact]
    public void Member_menu_with_kept_pictures_matches_the_menu_drawn_directly()
    {
        using var host = EnterMenu();
        var caches = new List<RenderCache>();
        host.Runtime.Find("GameCanvas")!.GetComponentsInChildren(caches);
        // Without these two checks the comparison could pass on a menu that keeps no pictures at
        // all.
        Assert.Contains(caches, c => c.GameObject.Name == "Header");
        Assert.Contains(caches, c => c.GameObject.Name == "MelvexButton");

        PictureComparison.AssertSame(host, "main-menu", output);
    }

    private HeadlessHost EnterMenu()
    {
        var settings = AppSettings.Load(
        [
            "--data-folder=" + Path.Combine(Root, "member"),
            "--storage-root=" + Path.Combine(Root, "storage"),
            "--audio=false",
            "--bundled-servers=false",
        ], new Dictionary<string, string?>());
        // Must come before CreateHeadless, which receives these settings; the bundled servers are
        // switched off above and the test's own Servers are used instead.
        BundledServerStarter.PointAt(settings, Servers);
        var backend = SdlRenderBackend.Create(new SdlWindowOptions(DesktopApp.WindowTitle));
        var host = DesktopApp.CreateHeadless(settings, new InjectingBackend(backend));
        host.RunUntil(() => host.Runtime.ActiveSceneName == SceneNames.Title, "the title scene");
        host.Step();
        UserData.AgreeTermsAndConditions();
        UserData.SetRavikCardInfo([new UserData.RavikCardInfo("ミナト", 1001, "ravik-key-1001")]);
        var app = new AppDriver(host);
        app.Click("MemberStartButton");
        RunRealTimeUntil(host, () => host.Runtime.ActiveSceneName == SceneNames.Game, "the game scene");
        RunRealTimeUntil(host, () => app.ReadText("NewsArea/InformationWindow/Message") != InformationWindowView.LoadingText,
            "the seed's news");
        // The news has arrived by now; the extra 0.6 s lets the menu's motion settle before
        // pictures are compared.
        host.Advance(0.6);
        return host;
    }

    private static void RunRealTimeUntil(HeadlessHost host, Func<bool> condition, string what)
    {
        var real = Stopwatch.StartNew();
        double last = 0;
        while (!condition())
        {
            if (real.Elapsed.TotalSeconds > 20)
                throw new TimeoutException($"Still waiting for {what}. Errors: {string.Join("; ", host.Runtime.Errors)}");
            double now = real.Elapsed.TotalSeconds;
            // Caps a frame at 0.1 s: after a 0.35 s stall the scene moves 0.1 s and the other 0.25
            // s is dropped.
            host.Step((float)Math.Min(now - last, 0.1));
            last = now;
        }
    }
}
