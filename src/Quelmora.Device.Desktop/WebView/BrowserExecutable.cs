using Quelmora.Device.Desktop.Common;

namespace Quelmora.Device.Desktop.WebView;

/// <summary>
/// Finds the Chromium-family browser the web view drives: the one a setting names, else Debian's browser
/// binary in the chromium package's lib folder (not its wrapper script, which adds flags of its own), else a
/// Chromium-family program on the PATH. Never downloads one.
/// </summary>
internal static class BrowserExecutable
{
    /// <summary>Debian's chromium binary behind /usr/bin/chromium.</summary>
    public const string DebianBinary = "/usr/lib/chromium/chromium";

    private static readonly string[] PathNames = ["chromium", "chromium-browser", "google-chrome-stable", "google-chrome"];

    /// <summary>
    /// The browser to start: <paramref name="configured"/> when given (a path or a name on the PATH; null when
    /// it cannot be found, so a wrong setting is never silently replaced), else the first one installed.
    /// </summary>
    public static string? Find(string? configured, Func<string, string?> locate)
    {
        ArgumentNullException.ThrowIfNull(locate);
        if (!string.IsNullOrWhiteSpace(configured))
            return locate(configured.Trim());
        if (OperatingSystem.IsLinux() && locate(DebianBinary) is { } debian)
            return debian;
        foreach (var name in PathNames)
        {
            if (locate(name) is { } found)
                return found;
        }
        return null;
    }

    /// <summary>The lookup of this machine (PATH and executable bits).</summary>
    public static string? FindOnThisMachine(string? configured) => Find(configured, ExecutableSearch.FindOnThisMachine);
}
