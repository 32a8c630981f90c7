using System.Globalization;
using Quelmora.Library.Scenes;

namespace Quelmora.Benchmarks.Startup;

/// <summary>
/// Starts the real executable under the current display with a fresh data folder, and a bare SDL window just before
/// it, several times. Prints the time to the first presented frame of each and their ratio, the time to the title,
/// memory, and the longest frame of each transition: splash → title, opening the terms window and agreeing into the
/// main menu (clicked with xdotool when it is installed). The application reports its frames with "report-frames".
/// </summary>
internal static class StartupHarness
{
    private const string WindowTitle = "Quelmora LIBRARY";

    // Window pixels of a 540×960 window (half the 1080×1920 design): the member start button and the terms' agree button.
    private static readonly (int X, int Y) MemberStart = (270, 636);
    private static readonly (int X, int Y) Agree = (378, 830);

    // How long after a transition begins its frames are counted.
    private const double TransitionWindowMs = 700;

    public static async Task<int> RunAsync(string[] args)
    {
        int runs = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 3;
        // Another build of the application (one that has the report-frames setting) can be compared with this one.
        string appDll = args.Length > 1 ? Path.GetFullPath(args[1]) : Path.Combine(AppContext.BaseDirectory, "Quelmora.Desktop.dll");
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
        {
            Console.Error.WriteLine("No display: run under xvfb-run -a -s \"-screen 0 1280x1024x24\".");
            return 2;
        }
        bool clicks = OnPath("xdotool");
        if (!clicks)
            Console.WriteLine("xdotool is not installed: the terms and main-menu transitions are not measured (apt-get install xdotool).");
        var results = new List<StartupRun>();
        for (int i = 0; i < runs; i++)
        {
            double bare = await BareFirstPixelAsync();
            var run = await AppRunAsync(appDll, clicks) with { BareFirstPixelMs = bare };
            results.Add(run);
            Console.WriteLine(Row($"run {i + 1}", run));
        }
        Console.WriteLine(Row("median", Median(results)));
        Console.WriteLine("first pixel: from the process start to its first presented frame; title: to the title's first frame;");
        Console.WriteLine("frames: longest time between frame starts within each transition; RSS at the title and its peak by the main menu.");
        return 0;
    }

    private static string Row(string name, StartupRun r) => string.Create(CultureInfo.InvariantCulture,
        $"{name,-7} bare {r.BareFirstPixelMs,6:0} ms | app {r.AppFirstPixelMs,6:0} ms | ratio {r.Ratio,5:0.00} | title {r.TitleMs,6:0} ms "
        + $"(+{r.TitleAfterFirstPixelMs,5:0} after first pixel) | first frame {r.FirstFrameMs,5:0} | splash→title {r.SplashToTitleMs,5:0} "
        + $"| terms {r.OpenTermsMs,5:0} | agree→menu {r.AgreeToMenuMs,5:0} ms | RSS {r.RssTitleMiB,4:0} MiB, peak {r.RssPeakMiB,4:0} MiB");

    private static async Task<double> BareFirstPixelAsync()
    {
        using var bare = new ChildProcess("dotnet", [Path.Combine(AppContext.BaseDirectory, "Quelmora.Benchmarks.dll"), "bare-window"]);
        double? first = await bare.WaitForAsync("frame: first", 20_000);
        await bare.WaitForExitAsync(TimeSpan.FromSeconds(10));
        return first ?? double.NaN;
    }

    private static async Task<StartupRun> AppRunAsync(string appDll, bool clicks)
    {
        string data = Directory.CreateTempSubdirectory("quelmora-startup-").FullName;
        try
        {
            using var app = new ChildProcess("dotnet",
            [
                appDll, "--data-folder=" + data,
                "--storage-root=" + Path.Combine(data, "storage"), "--audio=false", "--real-movies=false",
                "--report-scenes=true", "--report-frames=true",
            ]);
            double first = await app.WaitForAsync("frame: first", 30_000) ?? double.NaN;
            double titleLoaded = await app.WaitForAsync("scene: " + SceneNames.Title, 30_000) ?? double.NaN;
            await Task.Delay(1200);
            var lines = app.Lines;
            var run = new StartupRun
            {
                AppFirstPixelMs = first,
                TitleMs = FirstFrameLineAfter(lines, titleLoaded),
                FirstFrameMs = FirstFrameLineAfter(lines, first, value: true),
                SplashToTitleMs = Longest(lines, titleLoaded, titleLoaded + TransitionWindowMs),
                RssTitleMiB = app.Memory().Rss,
            };
            if (clicks && await ClickAsync(app, MemberStart) is { } termsClick)
            {
                await Task.Delay(1200);
                run = run with { OpenTermsMs = Longest(app.Lines, termsClick, termsClick + TransitionWindowMs) };
                double agreeClick = app.NowMs;
                if (await ClickAsync(app, Agree) != null)
                {
                    double menu = await app.WaitForAsync("scene: " + SceneNames.Game, app.NowMs + 10_000) ?? double.NaN;
                    await Task.Delay(1200);
                    run = run with { AgreeToMenuMs = Longest(app.Lines, agreeClick, menu + TransitionWindowMs) };
                }
            }
            return run with { RssPeakMiB = app.Memory().Peak };
        }
        finally
        {
            Directory.Delete(data, recursive: true);
        }

        // The moment the click was asked for (ms since the application's start); null when xdotool failed.
        async Task<double?> ClickAsync(ChildProcess app, (int X, int Y) at)
        {
            double asked = app.NowMs;
            using var xdo = new ChildProcess("xdotool",
            [
                "search", "--sync", "--name", "^" + WindowTitle + "$",
                "mousemove", "--window", "%1", at.X.ToString(CultureInfo.InvariantCulture), at.Y.ToString(CultureInfo.InvariantCulture), "click", "1",
            ]);
            await xdo.WaitForExitAsync(TimeSpan.FromSeconds(10));
            return xdo.Exited ? asked : null;
        }
    }

    // The frame line that came first after a moment: the time it arrived, or with value set, the time it reports.
    private static double FirstFrameLineAfter((double Ms, string Line)[] lines, double after, bool value = false)
    {
        foreach (var (ms, line) in lines)
        {
            if (ms > after && FrameMs(line) is { } f)
                return value ? f : ms;
        }
        return double.NaN;
    }

    private static double Longest((double Ms, string Line)[] lines, double from, double to)
    {
        double longest = double.NaN;
        foreach (var (ms, line) in lines)
        {
            if (ms >= from && ms <= to && FrameMs(line) is { } f && !(f <= longest))
                longest = f;
        }
        return longest;
    }

    private static double? FrameMs(string line) =>
        line.StartsWith("frame: ", StringComparison.Ordinal) && double.TryParse(line.AsSpan(7), NumberStyles.Float, CultureInfo.InvariantCulture, out double ms)
            ? ms
            : null;

    private static StartupRun Median(List<StartupRun> runs)
    {
        double M(Func<StartupRun, double> f)
        {
            var v = runs.Select(f).Where(x => !double.IsNaN(x)).Order().ToArray();
            return v.Length == 0 ? double.NaN : v.Length % 2 == 1 ? v[v.Length / 2] : (v[(v.Length / 2) - 1] + v[v.Length / 2]) / 2;
        }
        return new StartupRun
        {
            BareFirstPixelMs = M(r => r.BareFirstPixelMs),
            AppFirstPixelMs = M(r => r.AppFirstPixelMs),
            MedianRatio = M(r => r.Ratio),
            TitleMs = M(r => r.TitleMs),
            FirstFrameMs = M(r => r.FirstFrameMs),
            SplashToTitleMs = M(r => r.SplashToTitleMs),
            OpenTermsMs = M(r => r.OpenTermsMs),
            AgreeToMenuMs = M(r => r.AgreeToMenuMs),
            RssTitleMiB = M(r => r.RssTitleMiB),
            RssPeakMiB = M(r => r.RssPeakMiB),
        };
    }

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, program)));
}
