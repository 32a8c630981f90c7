/*
 * Measures movie playback from start to seek in a real window. RunAsync has ffmpeg make a test
 * movie inside a temporary storage folder, and Play opens the viewer on that folder through the
 * Java bridge. Every wait goes through host.Run, which keeps the window loop going until its
 * condition holds. The steps depend on each other: the thumbnail, the first picture, a steady
 * stretch for rates, CPU and memory, and last the seeks. CPU and memory of the ffmpeg processes
 * are read from /proc, so this needs Linux.
 */
using System.Diagnostics;
using System.Globalization;
using Quelmora.Device.Desktop;
using Quelmora.Device.Desktop.Viewer;
using Quelmora.Device.Desktop.Viewer.Media;
using Quelmora.Engine.Audio;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Platform.Java;
using Quelmora.Engine.Rendering.Sdl;
using Quelmora.Testing.Movies;

namespace Quelmora.Benchmarks.Viewer;

/// <summary>
/// "movie-play": plays a 1080×1920 30 fps movie with sound in the real 540×960 window loop and prints frames
/// drawn and shown per second, CPU and memory of the application and its ffmpeg runs, the time from pressing
/// Play to the first picture, and seek latencies. Run under Xvfb: compare ratios, not absolute times.
/// </summary>
internal static class MoviePlaybackHarness
{
    private const string Activity = "com.tarvo.lum.kv4.quelmoralibrary_plugin.QuelmoraLibraryAppActivity";

    public static async Task<int> RunAsync(string[] args)
    {
        // The optional first argument is the length of the steady measurement in seconds, not of
        // the movie.
        double seconds = args.Length > 0 ? double.Parse(args[0], CultureInfo.InvariantCulture) : 8;
        var temp = Directory.CreateTempSubdirectory("quelmora-movie-bench-");
        try
        {
            string root = temp.CreateSubdirectory("storage").FullName;
            // "Videos" must match the MovieSubDirName passed to the device in Play, or the viewer
            // would look in another folder.
            string folder = Directory.CreateDirectory(Path.Combine(root, "Videos", "QuelmoraWars")).FullName;
            string movie = Path.Combine(folder, "big.mp4");
            var make = Stopwatch.StartNew();
            // A test pattern with a 440 Hz tone, 20 seconds long. That covers the default run,
            // about 1 second of settling plus 8 measured, and the furthest seek, to 17.2 s. A
            // longer measurement needs a longer movie.
            await TestMovies.RunAsync("ffmpeg", ["-nostdin", "-y", "-v", "error", "-f", "lavfi", "-i", "testsrc=size=1080x1920:rate=30",
                "-f", "lavfi", "-i", "sine=frequency=440:sample_rate=48000", "-t", "20", "-c:v", "libx264", "-preset", "veryfast",
                "-pix_fmt", "yuv420p", "-c:a", "aac", "-movflags", "+faststart", movie]);
            Console.WriteLine($"made 1080x1920 30 fps 20 s movie in {make.Elapsed.TotalSeconds:0.0} s");
            // Play returns only after its host and device are disposed, so the finally block
            // deletes the folder when they are done with it.
            return Play(root, temp.CreateSubdirectory("data").FullName, seconds);
        }
        finally
        {
            temp.Delete(recursive: true);
        }
    }

    private static int Play(string root, string data, double seconds)
    {
        var bridge = new ManagedJavaBridge();
        var backend = SdlRenderBackend.Create(new SdlWindowOptions("movie bench", 540, 960));
        using var host = new WindowHost(backend, new RuntimeOptions { JavaBridge = bridge });
        host.Runtime.Ui.ReferenceSize = new System.Numerics.Vector2(1080, 1920);
        using var device = DesktopDevice.Register(bridge, host.Runtime, new DesktopDeviceOptions
        {
            DataFolder = data,
            StorageRoot = root,
            MovieSubDirName = "Videos",
            DesktopNotificationsAvailable = () => false,
            AudioOutput = (rate, channels) => SdlPcmOutput.TryOpen(rate, channels, out _, "dummy"),
        });
        var cls = bridge.FindClass(Activity);
        bridge.CallStatic(cls, "startMovieViewerActivity", JavaValueKind.Void, []);
        // Current is read straight after the call, so startMovieViewerActivity must have opened
        // the viewer by the time it returns.
        var viewer = device.Viewer.Current!;

        // Waits until every item has a known state and the first has its thumbnail, so that this
        // preparation does not count towards the time from pressing Play.
        host.Run(() => viewer.Items.All(i => i.State != MovieItemState.Unknown) && viewer.Items[0].Thumbnail != null);
        var press = Stopwatch.StartNew();
        viewer.Library.Rows[0].Root.FindDescendant("Play")!.GetComponent<Quelmora.Engine.Ui.Button>()!.Press();
        // The player may not exist yet right after the press; the pattern is false for null as
        // well as for zero pictures shown.
        host.Run(() => viewer.Player is { FramesShown: > 0 });
        double firstFrame = press.Elapsed.TotalMilliseconds;
        var player = viewer.Player!;
        Console.WriteLine($"press Play -> first picture: {firstFrame:0} ms (decoder start -> picture {player.LastStartLatency?.TotalMilliseconds:0} ms); sound clock: {player.HasSound}; decoding at {player.Frame.Width}x{player.Frame.Height}");

        // Settle, then measure a window of steady playing.
        host.Run(() => player.Position > 1);
        var self = Process.GetCurrentProcess();
        // The process ids are read once and used for the whole steady stretch. A movie without a
        // sound process leaves the second one null, and it then adds 0 to each sum.
        int video = player.DecoderProcessId!.Value;
        int? sound = player.SoundProcessId;
        // Counters and CPU times are running totals, so their values here are subtracted at the
        // end to leave only the steady stretch.
        long drawn0 = host.FramesDrawn, shown0 = player.FramesShown;
        var cpu0 = self.TotalProcessorTime;
        double ff0 = CpuSeconds(video) + (sound is { } s0 ? CpuSeconds(s0) : 0);
        var watch = Stopwatch.StartNew();
        long peakSelf = 0, peakFfmpeg = 0;
        host.Run(() =>
        {
            // Memory is sampled only on every 30th drawn frame, so that reading /proc adds little
            // to the CPU time being measured. The peaks are therefore the highest samples, and a
            // short spike between two of them can be missed.
            if (host.FramesDrawn % 30 == 0)
            {
                // Process keeps the values it has read; without Refresh, WorkingSet64 would stay
                // the same.
                self.Refresh();
                peakSelf = Math.Max(peakSelf, self.WorkingSet64);
                peakFfmpeg = Math.Max(peakFfmpeg, RssBytes(video) + (sound is { } s ? RssBytes(s) : 0));
            }
            return watch.Elapsed.TotalSeconds >= seconds;
        });
        // Rates are divided by the time that really passed, since the loop ends on the first check
        // after the requested length. For CPU, 2 seconds used in 8 seconds is 25% of one core, and
        // several busy cores can exceed 100%.
        double wall = watch.Elapsed.TotalSeconds;
        self.Refresh();
        double appCpu = (self.TotalProcessorTime - cpu0).TotalSeconds;
        double ffCpu = CpuSeconds(video) + (sound is { } s1 ? CpuSeconds(s1) : 0) - ff0;
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"playing {wall:0.0} s: pictures shown {(player.FramesShown - shown0) / wall:0.0}/s (movie 30/s), frames drawn {(host.FramesDrawn - drawn0) / wall:0.0}/s"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"CPU: app {appCpu / wall * 100:0}% of a core, ffmpeg {ffCpu / wall * 100:0}%; memory: app {peakSelf / 1048576.0:0} MiB working set, ffmpeg {peakFfmpeg / 1048576.0:0} MiB RSS"));

        var latencies = new List<double>();
        // The targets jump both forwards and backwards and all lie inside the 20-second movie.
        foreach (double to in new[] { 12.0, 3.5, 17.2, 8.0, 0.5 })
        {
            player.Seek(to);
            // LastStartLatency is read only once the player has left Loading, when the seek has
            // its own figure.
            host.Run(() => player.State != PlayerState.Loading);
            latencies.Add(player.LastStartLatency!.Value.TotalMilliseconds);
        }
        // With five latencies the median is the sorted element at index 5 / 2 = 2.
        Console.WriteLine("seek -> first picture (ms): " + string.Join(", ", latencies.Select(l => l.ToString("0", CultureInfo.InvariantCulture)))
            + string.Create(CultureInfo.InvariantCulture, $"; median {latencies.Order().ElementAt(latencies.Count / 2):0}"));
        bridge.Release(cls);
        viewer.Close();
        // One more frame runs after the viewer closes and before the using declarations dispose
        // the device and then the host.
        host.Runtime.Frame(0, []);
        return 0;
    }

    private static double CpuSeconds(int pid)
    {
        try
        {
            // The line looks like "1234 (ffmpeg) S 1 …". Splitting at ')' keeps spaces in the name
            // from shifting the fields, but the name itself must not contain ')'. The state, field
            // 3, becomes index 0, so field 14 is index 11. Times are in ticks, taken as 100 per
            // second: 250 ticks are 2.5 s.
            var fields = File.ReadAllText($"/proc/{pid}/stat").Split(')')[1].Split(' ', StringSplitOptions.RemoveEmptyEntries);
            // utime and stime are fields 14 and 15 of the line, 12 and 13 after the name.
            return (long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture)) / 100.0;
        }
        catch (IOException)
        {
            // A process whose stat file cannot be read counts as no CPU time.
            return 0;
        }
    }

    private static long RssBytes(int pid)
    {
        try
        {
            foreach (var line in File.ReadLines($"/proc/{pid}/status"))
            {
                // The value is in kB: "VmRSS: 51200 kB" gives 51200 × 1024 = 52,428,800 bytes, or
                // 50 MiB.
                if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                    return long.Parse(line.Split(' ', StringSplitOptions.RemoveEmptyEntries)[1], CultureInfo.InvariantCulture) * 1024;
            }
        }
        catch (IOException)
        {
            // The process ended meanwhile: nothing to count.
        }
        // Also reached when the status has no VmRSS line.
        return 0;
    }
}
