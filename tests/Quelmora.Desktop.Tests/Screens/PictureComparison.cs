using Quelmora.Engine.Hosting;
using Quelmora.Engine.Rendering;
using Quelmora.Testing.Pixels;
using Xunit.Abstractions;
using static Quelmora.Testing.Screenshots.ScreenshotFolder;

namespace Quelmora.Desktop.Tests.Screens;

/// <summary>
/// Shoots one moment two ways and checks the two frames agree: drawn shape by shape and with kept pictures, or
/// mended on the picture the window kept and drawn whole.
/// </summary>
internal static class PictureComparison
{
    public static void AssertSame(HeadlessHost host, string name, ITestOutputHelper output)
    {
        host.Runtime.Ui.DrawsToTextures = false;
        var direct = Capture(host, name + "-drawn-directly.png");
        host.Runtime.Ui.DrawsToTextures = true;
        var kept = Capture(host, name + "-kept-pictures.png");

        Assert.Equal((direct.Width, direct.Height), (kept.Width, kept.Height));
        int worst = WorstChannel(direct, kept);
        // Premultiplied pictures round once more than shapes blended straight onto the frame: a step or two.
        int differing = PixelCheck.Differing(direct, kept, 0, 0, direct.Width, direct.Height, threshold: 6);
        output.WriteLine($"{name}: {differing} pixels differ by more than 6 (sum of channels), at most {worst} in a channel");
        Assert.True(differing < direct.Width * direct.Height / 1000, $"{differing} pixels differ (at most {worst})");
        Assert.True(worst <= 8, $"a pixel differs by {worst}");
    }

    public static void AssertMendedSame(HeadlessHost host, string name, ITestOutputHelper output)
    {
        host.DrawsDamageOnly = true;
        var mended = Capture(host, name + "-mended.png");
        Assert.NotNull(host.LastDamage);
        host.DrawsDamageOnly = false;
        var whole = Capture(host, name + "-drawn-whole.png");
        host.DrawsDamageOnly = true;

        Assert.Equal((whole.Width, whole.Height), (mended.Width, mended.Height));
        int worst = WorstChannel(whole, mended);
        int differing = PixelCheck.Differing(whole, mended, 0, 0, whole.Width, whole.Height, threshold: 3);
        output.WriteLine($"{name}: {differing} pixels differ by more than 3 (sum of channels), at most {worst} in a channel");
        // Cut geometry interpolates its colours and texture coordinates anew at the cut: a step at most, rarely.
        Assert.True(differing < whole.Width * whole.Height / 10000, $"{differing} pixels differ (at most {worst})");
        Assert.True(worst <= 2, $"a pixel differs by {worst}");
    }

    // The largest difference in one colour channel between two pictures of the same size.
    private static int WorstChannel(PixelImage a, PixelImage b)
    {
        int worst = 0;
        for (int i = 0; i < a.Rgba.Length; i += 4)
        {
            for (int c = 0; c < 3; c++)
                worst = Math.Max(worst, Math.Abs(a.Rgba[i + c] - b.Rgba[i + c]));
        }
        return worst;
    }

    // The same moment twice: a frame that moves no time, so nothing animates between the two.
    private static PixelImage Capture(HeadlessHost host, string name)
    {
        Assert.True(host.RequestScreenshot(PathFor(name)));
        host.Step(0f);
        return host.LastCapture!;
    }
}
