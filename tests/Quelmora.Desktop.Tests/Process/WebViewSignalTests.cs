/*
 * Starts the built application as a process of its own, clicks through to the member site with
 * xdotool, sends SIGTERM and expects exit status 0 with the browser gone soon after. The click
 * positions come first, from a headless run of the same screens inside the test process, since
 * xdotool knows only window coordinates and no button names. Browser processes are found by
 * following parent ids in /proc from the application's id. That has to happen before the signal,
 * because once the application has ended its children no longer name it as their parent.
 */
using System.Globalization;
using System.Numerics;
using Quelmora.Engine.Automation;
using Quelmora.Engine.Hosting;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Scenes;
using OsProcess = System.Diagnostics.Process;

namespace Quelmora.Desktop.Tests.Process;

/// <summary>The built application with the member site open in its web view ends on SIGTERM and takes its browser with it.</summary>
[Collection(DesktopCollection.Name)]
public sealed class WebViewSignalTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("quelmora-webview-signal-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [ProcessFact(RequiresXdotool = true, RequiresBrowser = true)]
    public async Task SIGTERM_with_the_member_site_open_leaves_no_browser_process_behind()
    {
        var (guest, agree, melvex) = ButtonCentres();
        using var app = AppProcess.Start(_data, "--real-movies=false", "--report-frames=true");
        await app.WaitForLineAsync("scene: " + SceneNames.Title, TimeSpan.FromSeconds(60));
        string window = await WindowOfAsync(app.Id);

        // The way a player opens it: the guest start, the terms agreed, then the member site on the menu. Each click
        // waits for as much of the application's own time as the layout run gave the screen before it.
        int mark = app.Lines.Count;
        await ClickAsync(window, guest);
        await app.WaitForAppSecondsAsync(mark, 1.2, TimeSpan.FromSeconds(60));
        await ClickAsync(window, agree);
        await app.WaitForLineAsync("scene: " + SceneNames.Game, TimeSpan.FromSeconds(60));
        // Counts from the entry after the scene line, so application time reported before the game
        // scene opened does not shorten the wait.
        await app.WaitForAppSecondsAsync(app.Lines.ToList().IndexOf("scene: " + SceneNames.Game) + 1, 1.5, TimeSpan.FromSeconds(60));
        await ClickAsync(window, melvex);
        var browsers = await BrowserProcessesAsync(app.Id, TimeSpan.FromSeconds(30));
        Assert.NotEmpty(browsers);

        await app.SignalAsync("TERM");
        int? status = await app.WaitForExitAsync(AppProcess.ExitBound);

        // A null status means the process was still running when the bound ran out; checking it
        // apart from 0 tells a hang from a wrong exit status.
        Assert.True(status != null, $"still running {AppProcess.ExitBound.TotalSeconds} s after SIGTERM; stderr: {app.Errors}");
        Assert.Equal(0, status);
        // The browser may end a little after the application, so the ids collected before the
        // signal are polled for up to five seconds before the verdict.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (browsers.Any(Alive) && clock.Elapsed < TimeSpan.FromSeconds(5))
            await Task.Delay(50);
        Assert.False(browsers.Any(Alive), "browser processes outlived the application: " + string.Join(", ", browsers.Where(Alive)));
    }

    // Where the three buttons are in a window of the default size: read from the same screens run headless.
    private (Vector2 Guest, Vector2 Agree, Vector2 Melvex) ButtonCentres()
    {
        // Folders of its own below _data keep whatever this run saves apart from the data the real
        // process starts with.
        var settings = AppSettings.Load(
        [
            "--data-folder=" + Path.Combine(_data, "layout"), "--storage-root=" + Path.Combine(_data, "layout-storage"),
            "--audio=false", "--bundled-servers=false", "--web-browser=" + Path.Combine(_data, "no-browser"),
        ], new Dictionary<string, string?>());
        using var host = DesktopApp.CreateHeadless(settings);
        var app = new AppDriver(host);
        host.RunUntil(() => host.Runtime.ActiveSceneName == SceneNames.Title, "the title scene");
        host.Step();
        // Read before the click, while the button is still on the screen; the same goes for the
        // terms button below.
        var guest = app.CenterOf(app.Find("GuestStartButton"));
        app.Click("GuestStartButton");
        host.Advance(1);
        var agree = app.CenterOf(app.Find("AgreeButton"));
        app.Click("AgreeButton");
        // Waits for the transition to end as well as for the menu to be active, since a button
        // that is still moving would give a wrong centre.
        host.RunUntil(() => ContentsSwitcher.instance is { nowTransitioning: false } s && s.GetActiveContent() == MainContentsID.TopMenu, "the menu");
        host.Advance(1);
        return (guest, agree, app.CenterOf(app.Find("MelvexButton")));
    }

    private static async Task ClickAsync(string window, Vector2 at)
    {
        // With --window the coordinates count from the window's own corner, in whole pixels: 270.6
        // is sent as 270.
        using var run = OsProcess.Start("xdotool", ["mousemove", "--window", window,
            ((int)at.X).ToString(CultureInfo.InvariantCulture), ((int)at.Y).ToString(CultureInfo.InvariantCulture), "click", "1"])!;
        await run.WaitForExitAsync();
        Assert.Equal(0, run.ExitCode);
    }

    // The browser's processes: descendants of the application whose command line names a Chromium-family browser.
    private static async Task<List<int>> BrowserProcessesAsync(int root, TimeSpan timeout)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            var found = Descendants(root).Where(pid => CommandLine(pid).Contains("chrom", StringComparison.OrdinalIgnoreCase)).ToList();
            // The browser with its helpers (zygote, renderer): give it a moment to start them all.
            if (found.Count >= 3)
            {
                await Task.Delay(1000);
                // Read again after the pause, so that helpers started meanwhile are included and
                // ones that have ended are not.
                return Descendants(root).Where(pid => CommandLine(pid).Contains("chrom", StringComparison.OrdinalIgnoreCase)).ToList();
            }
            await Task.Delay(100);
        }
        // Running out of time gives an empty list, which the caller's NotEmpty check turns into
        // the failure.
        return [];
    }

    private static List<int> Descendants(int root)
    {
        // Takes one snapshot of child to parent for the whole system, then searches it breadth
        // first from the root; the root itself is not in the result.
        var parents = new Dictionary<int, int>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            if (!int.TryParse(Path.GetFileName(dir), NumberStyles.None, CultureInfo.InvariantCulture, out int pid))
                continue;
            try
            {
                string stat = File.ReadAllText(Path.Combine(dir, "stat"));
                // The process name stands in parentheses and may hold spaces or parentheses
                // itself, so splitting starts after the last one. "812 (a (b) c) S 640 ..." leaves
                // "S 640 ...", where field 0 is the state and field 1 the parent, 640.
                var fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                parents[pid] = int.Parse(fields[1], CultureInfo.InvariantCulture);
            }
            catch (IOException)
            {
                // The process ended while the list was read.
            }
        }
        var result = new List<int>();
        var queue = new Queue<int>([root]);
        while (queue.Count > 0)
        {
            int parent = queue.Dequeue();
            foreach (var (pid, ppid) in parents)
            {
                if (ppid == parent)
                {
                    result.Add(pid);
                    queue.Enqueue(pid);
                }
            }
        }
        return result;
    }

    private static string CommandLine(int pid)
    {
        try
        {
            // The kernel separates the arguments with NUL characters; spaces make the line
            // searchable as one text.
            return File.ReadAllText($"/proc/{pid}/cmdline").Replace('\0', ' ');
        }
        catch (IOException)
        {
            // A process that has ended reads as an empty command line and so matches no browser.
            return string.Empty;
        }
    }

    // Alive and still a browser (a reused id is not ours); a zombie left for its reaper counts as ended.
    private static bool Alive(int pid)
    {
        try
        {
            string stat = File.ReadAllText($"/proc/{pid}/stat");
            char state = stat[stat.LastIndexOf(')') + 2];
            return state != 'Z' && CommandLine(pid).Contains("chrom", StringComparison.OrdinalIgnoreCase);
        }
        catch (IOException)
        {
            return false;
        }
    }

    private static async Task<string> WindowOfAsync(int pid)
    {
        // Fifty tries with 100 ms between them give the window at least five seconds to appear.
        for (int attempt = 0; attempt < 50; attempt++)
        {
            using var search = OsProcess.Start(new System.Diagnostics.ProcessStartInfo("xdotool", ["search", "--pid", pid.ToString(CultureInfo.InvariantCulture)])
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
            })!;
            string found = await search.StandardOutput.ReadToEndAsync();
            await search.WaitForExitAsync();
            // Several windows may belong to the process; the first id printed is used, and no
            // output means there is none yet.
            string? first = found.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
            if (first != null)
                return first;
            await Task.Delay(100);
        }
        throw new InvalidOperationException("The application's window was not found.");
    }
}
