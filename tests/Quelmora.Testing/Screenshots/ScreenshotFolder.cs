using Quelmora.Engine.Hosting;
using Quelmora.Engine.Rendering;
using Xunit;

namespace Quelmora.Testing.Screenshots;

/// <summary>Where window tests keep their screenshots: "screenshots/" at the repository root (or QUELMORA_SCREENSHOTS).</summary>
public static class ScreenshotFolder
{
    public static string PathFor(string name)
    {
        string? dir = Environment.GetEnvironmentVariable("QUELMORA_SCREENSHOTS");
        if (string.IsNullOrEmpty(dir))
        {
            var at = new DirectoryInfo(AppContext.BaseDirectory);
            while (at != null && !File.Exists(Path.Combine(at.FullName, "Quelmora.slnx")))
                at = at.Parent;
            dir = Path.Combine(at?.FullName ?? Path.GetTempPath(), "screenshots");
        }
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, name);
    }

    /// <summary>Saves the next frame as <paramref name="name"/> in the folder and returns its pixels.</summary>
    public static PixelImage Shoot(HeadlessHost host, string name)
    {
        ArgumentNullException.ThrowIfNull(host);
        Assert.True(host.RequestScreenshot(PathFor(name)));
        host.Step();
        return host.LastCapture!;
    }
}
