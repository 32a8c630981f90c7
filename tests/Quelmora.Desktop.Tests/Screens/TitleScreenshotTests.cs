/*
 * Checks the title screen and the terms window by booting the application in a real window,
 * shooting a frame and counting ink inside the boxes of named controls. Both tests start from
 * Boot, which returns as soon as the title scene is active, then advance time themselves so that
 * the logo has faded in. Texts are also read through AppDriver, since pixel counts cannot tell
 * which words were drawn.
 */
using Quelmora.Engine.Automation;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Rendering.Sdl;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Ui;
using Quelmora.Library.Frame.TitleScreen;
using Quelmora.Library.Scenes;
using Quelmora.Testing.Pixels;
using Quelmora.Testing.Screenshots;
using static Quelmora.Testing.Pixels.PixelCheck;
using static Quelmora.Testing.Screenshots.ScreenshotFolder;

namespace Quelmora.Desktop.Tests.Screens;

/// <summary>
/// Sharing a collection keeps xUnit from running these tests in parallel with the others in it.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class TitleScreenshotTests : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("quelmora-title-shots-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private HeadlessHost Boot()
    {
        // Data and storage both lie under this test's fresh folder, so no agreement to the terms
        // carries over from another test.
        var settings = AppSettings.Load(
        [
            "--data-folder=" + Path.Combine(_root, "data"),
            "--storage-root=" + Path.Combine(_root, "storage"),
            "--audio=false",
            "--bundled-servers=false",
        ], new Dictionary<string, string?>());
        var backend = SdlRenderBackend.Create(new SdlWindowOptions(DesktopApp.WindowTitle));
        var host = DesktopApp.CreateHeadless(settings, new InjectingBackend(backend));
        host.RunUntil(() => host.Runtime.ActiveSceneName == SceneNames.Title, "the title scene");
        return host;
    }

    [WindowFact]
    public void Title_screen_draws_the_logo_version_and_both_start_buttons()
    {
        using var host = Boot();
        var app = new AppDriver(host);
        // Past the logo's fade-in.
        host.Advance(1.5);
        var image = Shoot(host, "title.png");

        Assert.StartsWith("Ver. ", app.ReadText("TitleCanvas/VersionText"), StringComparison.Ordinal);
        // The boxes are those of the text children, not of the whole buttons, so a button face
        // without its caption is not enough.
        foreach (var part in new[] { "Logo/Name", "Logo/Sub", "MemberStartButton/Text", "GuestStartButton/Text", "VersionText" })
        {
            var (l, t, r, b) = PixelBox(host.Runtime.Find("TitleCanvas/" + part)!.Rect!);
            Assert.True(PixelCheck.InkPixels(image, l, t, r, b) > 150, $"{part} drew no ink");
        }
    }

    [WindowFact]
    public void Terms_window_draws_its_panel_text_and_buttons_over_a_dimmed_title()
    {
        using var host = Boot();
        var app = new AppDriver(host);
        host.Advance(1.5);
        // Nobody has agreed to the terms in this fresh storage, so the click opens the terms
        // window over the title.
        app.Click("TitleCanvas/MemberStartButton");
        host.Advance(0.5);
        var image = Shoot(host, "terms-window.png");

        Assert.True(app.IsShown("FirstAssentWindow"));
        foreach (var part in new[] { "Heading", "Lead", "AgreeButton/Text", "DeclineButton/Text" })
        {
            var (l, t, r, b) = PixelBox(host.Runtime.Find("FirstAssentWindow/Panel/" + part)!.Rect!);
            Assert.True(PixelCheck.InkPixels(image, l, t, r, b) > 150, $"{part} drew no ink");
        }
        Assert.StartsWith("Quelmora LIBRARY 利用規約", app.ReadText("FirstAssentWindow/Panel/TermsScroll/Content/TermsText"), StringComparison.Ordinal);
        // Measured on the scroll area, not on TermsText, whose rectangle may extend past the
        // visible part.
        var (sl, st, sr, sb) = PixelBox(host.Runtime.Find("FirstAssentWindow/Panel/TermsScroll")!.Rect!);
        Assert.True(PixelCheck.InkPixels(image, sl, st, sr, sb) > 2000, "the terms text drew no ink");
    }
}
