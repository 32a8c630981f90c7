/*
 * Times the desktop web view from the main loop's side, against a small site served on loopback.
 * Each page is one flat colour, so a single pixel of the view's surface tells which page, or which
 * answer to a tap, has been drawn. Every timing follows the same path: restart the clock, send a
 * load or a pointer event, then step the host until that pixel changes as expected. The rounds
 * collect load and tap times, which are printed as medians and 90th percentiles.
 */
using System.Diagnostics;
using System.Globalization;
using Quelmora.Device.Desktop;
using Quelmora.Device.Desktop.WebView;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Platform.Java;
using Quelmora.Testing.Net;

namespace Quelmora.Benchmarks;

/// <summary>
/// "web-view [rounds]": the desktop web view against the installed browser and a loopback site, measured as a
/// player sees it, on the main loop: browser start to first page picture, a page load to its first picture,
/// and a tap to the picture that shows the page's answer. Prints medians and 90th percentiles in milliseconds.
/// </summary>
internal static class WebViewLatency
{
    /// <summary>
    /// COLOR is replaced for each request. A press turns the page blue, or yellow if it is already
    /// blue; the served pages are red or green, so the first press after a load changes the colour.
    /// </summary>
    private const string Page =
        "<!DOCTYPE html><html><head><meta charset=utf-8><style>html,body{margin:0;height:100%;background:#COLOR}</style></head>" +
        "<body onmousedown=\"document.body.style.background=document.body.style.background==='rgb(0, 0, 255)'?'#ffff00':'#0000ff'\"></body></html>";

    public static async Task<int> RunAsync(string[] args)
    {
        int rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 10;
        if (BrowserExecutable.FindOnThisMachine(null) == null)
        {
            Console.Error.WriteLine("No Chromium-family browser is installed (apt package chromium).");
            return 1;
        }
        await using var site = new LoopbackHttpServer(e => e.RespondAsync(200,
            Page.Replace("COLOR", e.Request.Path == "/red" ? "ff0000" : "00ff00", StringComparison.Ordinal), "text/html; charset=utf-8"));
        var data = Directory.CreateTempSubdirectory("quelmora-webview-bench-");
        var bridge = new ManagedJavaBridge();
        using var host = new HeadlessHost(new RuntimeOptions { JavaBridge = bridge, ErrorWriter = TextWriter.Null });
        using (var device = DesktopDevice.Register(bridge, host.Runtime, new DesktopDeviceOptions { DataFolder = data.FullName, StorageRoot = data.FullName }))
        {
            var cls = bridge.FindClass(WebViewPluginClass.JavaName);
            var view = bridge.NewObject(cls);
            void Call(string method, params JavaValue[] a) => bridge.Call(view, method, JavaValueKind.Void, a);
            // Started before Init, so the first figure covers setting up the view as well as
            // loading the page.
            var clock = Stopwatch.StartNew();
            Call("Init", "WebViewObject", false, "QuelmoraLibraryApp/1.1");
            Call("addWhiteURL", "127.0.0.1:" + site.Port);
            Call("SetMargins", 0, 30, 0, 120);
            Call("SetVisibility", true);
            Call("LoadURL", site.Url("/red"));
            var surface = device.WebViewPlugin.Views.Single().Surface!;
            await UntilAsync(host, () => Pixel(surface) == (255, 0, 0));
            double start = clock.Elapsed.TotalMilliseconds;

            var loads = new List<double>();
            var taps = new List<double>();
            for (int i = 0; i < rounds; i++)
            {
                // Even rounds load green and odd ones red. The screen is red before the first
                // round and blue after a tap, so the awaited colour is not already there when the
                // clock starts.
                string path = i % 2 == 0 ? "/green" : "/red";
                (byte, byte, byte) colour = i % 2 == 0 ? ((byte)0, (byte)255, (byte)0) : ((byte)255, (byte)0, (byte)0);
                clock.Restart();
                Call("LoadURL", site.Url(path));
                await UntilAsync(host, () => Pixel(surface) == colour);
                loads.Add(clock.Elapsed.TotalMilliseconds);
                // Keeps the load and the tap apart; it falls after one time is taken and before
                // the clock restarts, so it counts in neither.
                await Task.Delay(100);

                var before = Pixel(surface);
                clock.Restart();
                host.Injector!.Inject(InputEvent.PointerDown(270, 400));
                host.Injector.Inject(InputEvent.PointerUp(270, 400));
                // Waits for any change from the colour read just before the press, not for a
                // particular one.
                await UntilAsync(host, () => Pixel(surface) != before);
                taps.Add(clock.Elapsed.TotalMilliseconds);
            }
            Console.WriteLine($"browser start to first page picture: {start:F0} ms");
            Console.WriteLine($"page load to first picture ({rounds} loads): median {Median(loads):F0} ms, p90 {P90(loads):F0} ms");
            Console.WriteLine($"tap to answering picture ({rounds} taps): median {Median(taps):F0} ms, p90 {P90(taps):F0} ms");
        }
        data.Delete(recursive: true);
        return 0;
    }

    /// <summary>
    /// Null until the surface has its first picture, which equals no colour, so the waits simply go
    /// on.
    /// </summary>
    private static (byte, byte, byte)? Pixel(WebViewSurface surface)
    {
        var t = surface.Picture;
        if (t == null)
            return null;
        // The pixel at column 100, row 100, with four bytes to a pixel: at a width of 540 the
        // index is (54000 + 100) * 4 = 216400.
        int i = ((100 * t.Width) + 100) * 4;
        // JPEG pictures are close to the page's colours, not exact: round to full or none.
        static byte Snap(byte v) => v > 200 ? (byte)255 : v < 60 ? (byte)0 : v;
        // A pixel of (254, 3, 1) becomes (255, 0, 0) and matches red exactly; values from 60 to
        // 200 stay as they are and match no full colour.
        return (Snap(t.Pixels[i]), Snap(t.Pixels[i + 1]), Snap(t.Pixels[i + 2]));
    }

    /// <summary>
    /// The condition is tested before each step, so one that already holds returns without
    /// stepping. The 1 ms delay between steps limits how finely times can be told apart.
    /// </summary>
    private static async Task UntilAsync(HeadlessHost host, Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed.TotalSeconds > 30)
                throw new TimeoutException("The web view did not answer within 30 s.");
            host.Step();
            await Task.Delay(1);
        }
    }

    /// <summary>
    /// Needs at least one value. With an even count it takes the upper of the two middle ones: for
    /// 10 values, index 5, the sixth smallest.
    /// </summary>
    private static double Median(List<double> v) => v.Order().ElementAt(v.Count / 2);

    /// <summary>
    /// Nearest rank: 10 values give ceiling(9) - 1 = 8, the ninth smallest, and a single value
    /// gives index 0.
    /// </summary>
    private static double P90(List<double> v) => v.Order().ElementAt(Math.Min(v.Count - 1, (int)Math.Ceiling(v.Count * 0.9) - 1));
}
