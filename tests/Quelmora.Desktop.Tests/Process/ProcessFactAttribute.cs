namespace Quelmora.Desktop.Tests.Process;

/// <summary>
/// A test that runs the built executable in a window and signals it: it needs Linux (signals sent with kill) and a
/// display, skipped with a reason otherwise outside CI; in CI it always runs on Linux.
/// </summary>
public sealed class ProcessFactAttribute : FactAttribute
{
    public ProcessFactAttribute()
    {
        bool ci = string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
        if (!OperatingSystem.IsLinux())
            Skip = "Process tests send POSIX signals with kill: Linux only.";
        else if (!ci && string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "No display: run the tests through ./test.sh (it starts Xvfb) to include the process tests.";
    }

    /// <summary>True skips the test, with a reason, when ffmpeg is not on the PATH.</summary>
    public bool RequiresFfmpeg
    {
        get;
        set
        {
            field = value;
            if (value && Skip == null && !InCi && !AppProcess.OnPath("ffmpeg"))
                Skip = "ffmpeg is not on the PATH.";
        }
    }

    /// <summary>True skips the test, with a reason, when xdotool (which acts on the window from outside) is not on the PATH.</summary>
    public bool RequiresXdotool
    {
        get;
        set
        {
            field = value;
            if (value && Skip == null && !InCi && !AppProcess.OnPath("xdotool"))
                Skip = "xdotool is not on the PATH.";
        }
    }

    /// <summary>True skips the test, with a reason, when Xvfb (for a display server of the test's own) is not on the PATH.</summary>
    public bool RequiresXvfb
    {
        get;
        set
        {
            field = value;
            if (value && Skip == null && !InCi && !AppProcess.OnPath("Xvfb"))
                Skip = "Xvfb is not on the PATH.";
        }
    }

    /// <summary>True skips the test, with a reason, when no Chromium-family browser is installed.</summary>
    public bool RequiresBrowser
    {
        get;
        set
        {
            field = value;
            if (value && Skip == null && !InCi && !File.Exists("/usr/lib/chromium/chromium") && !AppProcess.OnPath("chromium")
                && !AppProcess.OnPath("google-chrome"))
            {
                Skip = "No Chromium-family browser is installed (apt package chromium).";
            }
        }
    }

    // In CI the tools are installed by .ci/run, so a missing one fails the test instead of skipping it.
    private static bool InCi => string.Equals(Environment.GetEnvironmentVariable("CI"), "true", StringComparison.OrdinalIgnoreCase);
}
