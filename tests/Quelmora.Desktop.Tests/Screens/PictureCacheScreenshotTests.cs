using Quelmora.Engine.Automation;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Rendering.Sdl;
using Quelmora.Engine.Ui;
using Quelmora.Library.Scenes;
using Xunit.Abstractions;

namespace Quelmora.Desktop.Tests.Screens;

/// <summary>
/// The title drawn with its still art kept as pictures looks as it does drawn shape by shape, at the same moment,
/// at the window's size and after a resize; mended breath by breath on the picture the window kept, it looks as it
/// does drawn whole.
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

        PictureComparison.AssertSame(host, "title", output);
        var caches = new List<RenderCache>();
        host.Runtime.Find("TitleCanvas")!.GetComponentsInChildren(caches);
        var before = caches.Select(c => c.RenderCount).ToList();
        for (int i = 0; i < 30; i++)
            host.Step();
        // Breathing stars and a still logo draw no picture again.
        Assert.Equal(before, caches.Select(c => c.RenderCount).ToList());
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

        PictureComparison.AssertSame(host, "title-resized", output);
    }

    [WindowFact]
    public void Title_mended_breath_by_breath_matches_the_title_drawn_whole()
    {
        using var host = Boot();
        host.Advance(1.5);
        var window = ((InjectingBackend)host.Backend).Inner;
        Assert.True(window.KeepsPresentedFrame, "this window was not seen to keep its picture");

        int mended = 0, drawn = 0;
        for (int i = 0; i < 90; i++)
        {
            host.Step();
            if (!host.LastFrameDrawn)
                continue;
            drawn++;
            if (host.LastDamage is { } damage)
            {
                mended++;
                // Stars and sparkles: small places, far from the whole window.
                Assert.InRange(damage.Sum(r => (long)r.Width * r.Height), 1, (long)window.OutputSize.Width * window.OutputSize.Height / 10);
            }
        }
        // A second and a half of breathing at twenty steps a second, every step mended.
        Assert.InRange(drawn, 25, 35);
        Assert.Equal(drawn, mended);

        PictureComparison.AssertMendedSame(host, "title", output);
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
