using Quelmora.Engine.Automation;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Rendering.Sdl;
using Quelmora.Library.Scenes;
using Xunit.Abstractions;
using static Quelmora.Testing.Screenshots.ScreenshotFolder;

namespace Quelmora.Desktop.Tests.Screens;

/// <summary>
/// The title drawn with its still art kept as pictures looks as it does drawn shape by shape, at the same moment,
/// at the window's size and after a resize.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class PictureCacheScreenshotTests(ITestOutputHelper output) : IDisposable
{
    private readonly string _root = Directory.CreateTempSubdirectory("quelmora-cache-shots-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [WindowFact]
    public void Title_with_kept_pictures_matches_the_title_drawn_directly()
    {
        using var host = Boot();
        host.Advance(1.5);
        Assert.True(host.Runtime.Ui.DrawsToTextures);

        AssertSameWithAndWithoutPictures(host, "title");
        Assert.True(host.LastDrawList.Indices.Length / 3 < 200, $"{host.LastDrawList.Indices.Length / 3} triangles");
    }

    [WindowFact]
    public void Title_pictures_follow_a_resize()
    {
        using var host = Boot();
        host.Advance(1.5);
        var window = ((InjectingBackend)host.Backend).Inner;
        var (w, h) = window.OutputSize;
        ((SdlRenderBackend)window).SetWindowSize(w * 3 / 4, h * 3 / 4);
        host.Advance(0.5);
        Assert.NotEqual((w, h), host.Backend.OutputSize);

        AssertSameWithAndWithoutPictures(host, "title-resized");
    }

    private void AssertSameWithAndWithoutPictures(HeadlessHost host, string name)
    {
        host.Runtime.Ui.DrawsToTextures = false;
        var direct = Capture(host, name + "-drawn-directly.png");
        host.Runtime.Ui.DrawsToTextures = true;
        var kept = Capture(host, name + "-kept-pictures.png");

        Assert.Equal((direct.Width, direct.Height), (kept.Width, kept.Height));
        int differing = 0, worst = 0;
        for (int i = 0; i < direct.Rgba.Length; i += 4)
        {
            int d = Math.Max(Math.Abs(direct.Rgba[i] - kept.Rgba[i]),
                Math.Max(Math.Abs(direct.Rgba[i + 1] - kept.Rgba[i + 1]), Math.Abs(direct.Rgba[i + 2] - kept.Rgba[i + 2])));
            worst = Math.Max(worst, d);
            if (d > 2)
                differing++;
        }
        output.WriteLine($"{name}: {differing} pixels differ by more than 2, at most {worst}");
        // Premultiplied pictures round once more than shapes blended straight onto the frame: a step or two.
        Assert.True(differing < direct.Width * direct.Height / 1000, $"{differing} pixels differ by more than 2 (at most {worst})");
        Assert.True(worst <= 8, $"a pixel differs by {worst}");
    }

    // The same moment twice: a frame that moves no time, so no star breathes between the two.
    private static PixelImage Capture(HeadlessHost host, string name)
    {
        Assert.True(host.RequestScreenshot(PathFor(name)));
        host.Step(0f);
        return host.LastCapture!;
    }

    private HeadlessHost Boot()
    {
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
        _ = new AppDriver(host);
        return host;
    }
}
