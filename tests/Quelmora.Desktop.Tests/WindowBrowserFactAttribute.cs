namespace Quelmora.Desktop.Tests;

/// <summary>
/// A window test that also drives the installed Chromium-family browser. Outside CI it is skipped, with the
/// reason, when there is no display or no browser; in CI (CI=true) both are part of the machine and it runs.
/// </summary>
public sealed class WindowBrowserFactAttribute : FactAttribute
{
    public WindowBrowserFactAttribute()
    {
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        if (ci)
            return;
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")) && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
            Skip = "No display: run the tests through ./test.sh (it starts Xvfb) to include the window tests.";
        else if (!File.Exists("/usr/lib/chromium/chromium") && !OnPath("chromium") && !OnPath("google-chrome"))
            Skip = "No Chromium-family browser is installed (apt package chromium); CI installs one and runs this test.";
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(folder => File.Exists(Path.Combine(folder, program)));
}
