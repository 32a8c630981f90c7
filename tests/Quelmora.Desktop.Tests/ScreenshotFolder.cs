/*
 * Turns a screenshot's name into a full path and creates the folder, so a capture can be written
 * at once.
 */
namespace Quelmora.Desktop.Tests;

/// <summary>Where window tests keep their screenshots: "screenshots/" at the repository root (or QUELMORA_SCREENSHOTS).</summary>
internal static class ScreenshotFolder
{
    public static string PathFor(string name)
    {
        string? dir = Environment.GetEnvironmentVariable("QUELMORA_SCREENSHOTS");
        if (string.IsNullOrEmpty(dir))
        {
            var at = new DirectoryInfo(AppContext.BaseDirectory);
            // Climbs from the test output folder to the one holding Quelmora.slnx; without such an
            // ancestor the temp folder serves.
            while (at != null && !File.Exists(Path.Combine(at.FullName, "Quelmora.slnx")))
                at = at.Parent;
            dir = Path.Combine(at?.FullName ?? Path.GetTempPath(), "screenshots");
        }
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, name);
    }
}
