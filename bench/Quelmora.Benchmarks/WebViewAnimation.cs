/*
 * Measures what a moving page in the desktop web view costs, first shown and then hidden. It
 * starts the bundled servers, a headless host and a desktop device, opens the page through the
 * Java bridge, and steps the host's main loop by hand for each timed span. A usage sample is taken
 * at both ends of a span; the difference in CPU ticks gives the load, while memory and process
 * count come from the later sample. Samples cover the browser processes found below this one in
 * the process tree, so other browsers on the machine stay out of the figures.
 */
using System.Diagnostics;
using System.Globalization;
using Quelmora.Device.Desktop;
using Quelmora.Device.Desktop.WebView;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Net;
using Quelmora.Engine.Platform.Java;
using Quelmora.Servers;

namespace Quelmora.Benchmarks;

/// <summary>
/// "web-view-anim [seconds]": the bundled member site's moving page ("/anim.html") in the desktop web view, on the
/// main loop: pictures per second while shown, then the browser's CPU (share of one core) and memory (PSS) while
/// shown and while hidden, read from /proc for every process of the browser.
/// </summary>
internal static class WebViewAnimation
{
    public static async Task<int> RunAsync(string[] args)
    {
        // The invariant culture makes "2.5" mean two and a half seconds whatever the machine's
        // locale.
        double seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 5;
        if (BrowserExecutable.FindOnThisMachine(null) == null || !OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("Needs Linux and a Chromium-family browser (apt package chromium).");
            return 1;
        }
        var data = Directory.CreateTempSubdirectory("quelmora-webview-anim-");
        // Port 0 takes any free port, so the addresses are read back from the servers below. The
        // block also ends the device, the host and the servers before their data folder is
        // deleted.
        await using (var servers = await BundledServers.StartAsync(new ServerOptions
        {
            DataFolder = Path.Combine(data.FullName, "servers"), StorePort = 0, MemberPort = 0, UseFfmpeg = false,
        }))
        {
            var bridge = new ManagedJavaBridge();
            using var host = new HeadlessHost(new RuntimeOptions { JavaBridge = bridge, ErrorWriter = TextWriter.Null });
            using var device = DesktopDevice.Register(bridge, host.Runtime, new DesktopDeviceOptions
            {
                DataFolder = data.FullName, StorageRoot = data.FullName, MemberCertificatePin = PublicKeyPin.Parse(servers.MemberCertificatePin),
            });
            var view = bridge.NewObject(bridge.FindClass(WebViewPluginClass.JavaName));
            void Call(string method, params JavaValue[] a) => bridge.Call(view, method, JavaValueKind.Void, a);
            Call("Init", "WebViewObject", false, "QuelmoraLibraryApp/1.1");
            Call("addWhiteURL", servers.MemberHost);
            Call("SetMargins", 0, 30, 0, 120);
            Call("SetVisibility", true);
            Call("LoadURL", new Uri(servers.MemberBaseUrl, "/anim.html").ToString());
            var plugin = device.WebViewPlugin.Views.Single();
            // More than ten pictures show that the page is really moving; the further second then
            // keeps start-up work out of the first sample.
            await RunAsync(host, () => plugin.Tab is { Frames: > 10 }, 30);
            await RunAsync(host, null, 1);

            var tab = plugin.Tab!;
            int framesBefore = tab.Frames;
            long drawnBefore = host.FramesDrawn;
            var shown = Sample();
            var clock = Stopwatch.StartNew();
            await RunAsync(host, null, seconds);
            // The measured time divides the counts, not the requested one, because the last step
            // and delay can run past the limit.
            double elapsed = clock.Elapsed.TotalSeconds;
            var shownAfter = Sample();
            Console.WriteLine($"moving page shown: {(tab.Frames - framesBefore) / elapsed:F1} pictures/s over {elapsed:F1} s "
                + $"(main loop {(host.FramesDrawn - drawnBefore) / elapsed:F0} frames/s)");
            Report("browser while shown", shown, shownAfter, elapsed);

            Call("SetVisibility", false);
            // Three seconds pass before the baseline is taken, so the work of hiding the view is
            // not charged to the hidden span.
            await RunAsync(host, null, 3);
            int hiddenFrames = tab.Frames;
            var hidden = Sample();
            clock.Restart();
            await RunAsync(host, null, seconds * 2);
            elapsed = clock.Elapsed.TotalSeconds;
            var hiddenAfter = Sample();
            Console.WriteLine($"moving page hidden: {tab.Frames - hiddenFrames} pictures in {elapsed:F1} s");
            Report("browser while hidden", hidden, hiddenAfter, elapsed);
        }
        data.Delete(recursive: true);
        return 0;
    }

    /// <summary>
    /// Steps the host about every 5 ms or slower, since nothing else here drives its main loop.
    /// With a null condition it runs for the whole time; with one it stops as soon as that holds.
    /// The condition is asked once more after the loop, so one met by the very last step still
    /// counts and only a real miss throws.
    /// </summary>
    private static async Task RunAsync(HeadlessHost host, Func<bool>? until, double seconds)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed.TotalSeconds < seconds && !(until?.Invoke() ?? false))
        {
            host.Step();
            await Task.Delay(5);
        }
        if (until != null && !until())
            throw new TimeoutException("The web view did not draw the page in time.");
    }

    /// <summary>
    /// Ticks add up over a process's life, so only the difference of two samples has meaning;
    /// PssKiB is the memory at the moment of sampling.
    /// </summary>
    private readonly record struct Usage(long Ticks, long PssKiB, int Processes);

    // CPU ticks (user + system) and PSS of every descendant process whose command line names a Chromium-family browser.
    private static Usage Sample()
    {
        long ticks = 0, pss = 0;
        int count = 0;
        foreach (int pid in BrowserProcesses())
        {
            try
            {
                string stat = File.ReadAllText($"/proc/{pid}/stat");
                // The command name stands in parentheses and may itself hold spaces or ")", so
                // fields are counted from after the last one. There f[0] is the state, f[1] the
                // parent, and f[11] and f[12] the user and system ticks.
                var f = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
                ticks += long.Parse(f[11], CultureInfo.InvariantCulture) + long.Parse(f[12], CultureInfo.InvariantCulture);
                // PSS divides each shared page among the processes that map it, so adding it up
                // over the browser's processes does not count shared memory several times.
                foreach (var line in File.ReadLines($"/proc/{pid}/smaps_rollup"))
                {
                    if (line.StartsWith("Pss:", StringComparison.Ordinal))
                        pss += long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture);
                }
                count++;
            }
            catch (IOException)
            {
                // The process ended between the listing and the reading.
            }
        }
        return new Usage(ticks, pss, count);
    }

    /// <summary>
    /// For example, 150 ticks over 5 s are 1.5 s of CPU time, or 30 % of one core. Several busy
    /// processes can take the figure above 100.
    /// </summary>
    private static void Report(string what, Usage before, Usage after, double seconds)
    {
        // Linux counts CPU time in clock ticks of 1/100 s (USER_HZ).
        double share = (after.Ticks - before.Ticks) / 100.0 / seconds * 100;
        Console.WriteLine($"{what}: CPU {share:F1} % of one core, memory {after.PssKiB / 1024.0:F0} MiB PSS in {after.Processes} processes");
    }

    private static List<int> BrowserProcesses()
    {
        // One pass over /proc records each process's parent; the search below then works on that
        // snapshot.
        var parents = new Dictionary<int, int>();
        foreach (var dir in Directory.EnumerateDirectories("/proc"))
        {
            // NumberStyles.None accepts digits alone, which leaves out entries such as "self" and
            // "sys".
            if (!int.TryParse(Path.GetFileName(dir), NumberStyles.None, CultureInfo.InvariantCulture, out int pid))
                continue;
            try
            {
                string stat = File.ReadAllText(Path.Combine(dir, "stat"));
                parents[pid] = int.Parse(stat[(stat.LastIndexOf(')') + 2)..].Split(' ')[1], CultureInfo.InvariantCulture);
            }
            catch (IOException)
            {
                // Ended while listed.
            }
        }
        var found = new List<int>();
        // Walks breadth first from this process, which is not itself a candidate.
        var queue = new Queue<int>([Environment.ProcessId]);
        while (queue.Count > 0)
        {
            int parent = queue.Dequeue();
            foreach (var (pid, ppid) in parents)
            {
                if (ppid != parent)
                    continue;
                // Queued before its command line is read or matched, so browser processes below a
                // launcher with another name are still reached.
                queue.Enqueue(pid);
                string cmd;
                try
                {
                    cmd = File.ReadAllText($"/proc/{pid}/cmdline");
                }
                catch (IOException)
                {
                    continue;
                }
                if (cmd.Contains("chrom", StringComparison.OrdinalIgnoreCase))
                    found.Add(pid);
            }
        }
        return found;
    }
}
