using Quelmora.Device.Desktop.WebView;

namespace Quelmora.Device.Desktop.Tests.WebView;

/// <summary>
/// A test that drives the installed Chromium-family browser. Outside CI it is skipped, with the reason, when no
/// browser is installed; in CI (CI=true) the browser is part of the machine and the test always runs.
/// </summary>
public sealed class BrowserFactAttribute : FactAttribute
{
    public BrowserFactAttribute()
    {
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        if (!ci && BrowserExecutable.FindOnThisMachine(null) == null)
            Skip = "No Chromium-family browser is installed (apt package chromium); CI installs one and runs this test.";
    }
}
