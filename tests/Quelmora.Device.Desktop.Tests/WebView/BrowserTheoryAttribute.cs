using Quelmora.Device.Desktop.WebView;

namespace Quelmora.Device.Desktop.Tests.WebView;

/// <summary>A table of cases that drives the installed browser; skipped as <see cref="BrowserFactAttribute"/> is.</summary>
public sealed class BrowserTheoryAttribute : TheoryAttribute
{
    public BrowserTheoryAttribute()
    {
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        if (!ci && BrowserExecutable.FindOnThisMachine(null) == null)
            Skip = "No Chromium-family browser is installed (apt package chromium); CI installs one and runs this test.";
    }
}
