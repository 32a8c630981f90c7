using System.Diagnostics;
using System.Globalization;
using Quelmora.Desktop;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Ui;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Scenes;

namespace Quelmora.Benchmarks.Idle;

/// <summary>
/// One measured process of the idle harness: a bare window, or the application brought to its title or main menu.
/// It writes <see cref="ReadyLine"/> once the screen is reached, then a detail line every two seconds, and runs
/// until the harness ends it.
/// </summary>
internal static class IdleChild
{
    public const string Command = "idle-child";
    public const string ReadyLine = "idle: ready";
    public const string DetailPrefix = "idle: ";

    public static int Run(IReadOnlyList<string> args)
    {
        string name = args.Count > 0 ? args[0] : string.Empty;
        return name switch
        {
            "bare" => BareWindow.Run(),
            "title" or "menu" when args.Count > 1 => RunApplication(name == "menu", new DirectoryInfo(args[1])),
            _ => 2,
        };
    }

    // The data folder is the harness's: it removes it once this process has been ended.
    private static int RunApplication(bool toMenu, DirectoryInfo data)
    {
        var settings = AppSettings.Load([
            "--data-folder=" + data.FullName, "--storage-root=" + Path.Combine(data.FullName, "storage"),
            "--audio=false", "--window-width=540", "--window-height=960", "--store-port=0", "--member-host=localhost:0",
        ]);
        var servers = Task.Run(() => BundledServerStarter.StartAsync(settings)).GetAwaiter().GetResult();
        try
        {
            using var host = DesktopApp.CreateWindowed(settings);
            // For a comparison: every subtree drawn shape by shape, as on a backend without target textures.
            if (Environment.GetEnvironmentVariable("QUELMORA_IDLE_NO_PICTURES") == "1")
                host.Runtime.Ui.DrawsToTextures = false;
            // For a comparison: every drawn frame drawn whole, as on a window that does not keep its picture.
            if (Environment.GetEnvironmentVariable("QUELMORA_IDLE_WHOLE_FRAMES") == "1")
                host.DrawsDamageOnly = false;
            var script = new Script(host, toMenu);
            host.Run(script.Frame);
        }
        finally
        {
            if (servers != null)
                Task.Run(() => servers.DisposeAsync().AsTask()).GetAwaiter().GetResult();
        }
        return 0;
    }

    /// <summary>Drives the application to its screen, frame by frame, then reports what the still screen costs.</summary>
    private sealed class Script(WindowHost host, bool toMenu)
    {
        private readonly Stopwatch _clock = Stopwatch.StartNew();
        private int _step;
        private double _stepAt;
        private double _reportAt;
        private long _framesAtReport;
        private long _frames;

        public bool Frame()
        {
            double now = _clock.Elapsed.TotalSeconds;
            var runtime = host.Runtime;
            _frames++;
            switch (_step)
            {
                case 0 when runtime.ActiveSceneName == SceneNames.Title:
                    Next(now);
                    break;
                case 1 when now - _stepAt > 1.5:
                    if (!toMenu)
                    {
                        Ready(now);
                        break;
                    }
                    Press("TitleCanvas/GuestStartButton");
                    Next(now);
                    break;
                case 2 when now - _stepAt > 0.5:
                    Press("FirstAssentWindow/Panel/AgreeButton");
                    Next(now);
                    break;
                case 3 when runtime.ActiveSceneName == SceneNames.Game && ContentsSwitcher.instance is { nowTransitioning: false }:
                    Next(now);
                    break;
                case 4 when now - _stepAt > 1:
                    Ready(now);
                    break;
                case 5 when now >= _reportAt:
                    Report(now);
                    break;
            }
            return false;
        }

        private void Next(double now)
        {
            _step++;
            _stepAt = now;
        }

        private void Press(string path) =>
            (host.Runtime.Find(path) ?? throw new InvalidOperationException("not found: " + path)).GetRequiredComponent<Button>().Press();

        private void Ready(double now)
        {
            _step = 5;
            Console.WriteLine(ReadyLine);
            _reportAt = now + 2;
            _framesAtReport = host.FramesDrawn;
            _frames = 0;
        }

        // Drawn frames and loop turns per second over the last two seconds, and the size of what the last drawn frame
        // handed the renderer (the whole frame, or only the mended places).
        private void Report(double now)
        {
            var list = host.LastRenderedList;
            string mended = host.LastDamage is { } damage ? $", {damage.Count} places mended" : ", drawn whole";
            var (w, h) = host.Backend.OutputSize;
            double drawn = (host.FramesDrawn - _framesAtReport) / 2.0;
            Console.WriteLine(DetailPrefix + string.Create(CultureInfo.InvariantCulture,
                $"{drawn:0.0} drawn/s, {_frames / 2.0:0.0} ticks/s, {list.Indices.Length / 3} triangles covering {DrawCoverage.Of(list, w, h):0.00}x the window, {list.Passes.Count} pictures redrawn{mended}"));
            _framesAtReport = host.FramesDrawn;
            _frames = 0;
            _reportAt = now + 2;
        }
    }
}
