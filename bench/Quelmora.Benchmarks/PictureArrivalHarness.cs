/*
 * Measures how long frames take while a wall of pictures swaps its waiting texture for downloaded
 * ones. RunAsync encodes the PNGs once, serves them from a loopback server and runs the rounds one
 * after another, each with a new runtime, loader and wall. A round times frames in three phases:
 * waiting, arrival and settled. The host is not stepped while the downloads run, so their results
 * pile up for the first arrival frame. Each PictureWall tick then offers its images to the loader,
 * whose per-frame budget is printed in the heading.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Rendering.Sdl;
using Quelmora.Engine.Ui;
using Quelmora.Library.ListView.Pictures;
using Quelmora.Library.Scenes;
using Quelmora.Testing.Net;

namespace Quelmora.Benchmarks;

/// <summary>
/// 1,000 distinct pictures (128 × 128 PNGs from a loopback server) whose downloads have all ended before the next
/// frame: the frames that follow, until every image shows its picture, are timed one by one. With "--window" the
/// frames are drawn through SDL (run under a display, e.g. xvfb-run), so texture uploads are in the figure.
/// Usage: pictures [--window] [--count N] [--rounds N]
/// </summary>
internal static class PictureArrivalHarness
{
    public static async Task<int> RunAsync(string[] args)
    {
        bool window = args.Contains("--window");
        int count = Option(args, "--count", 1000);
        int rounds = Option(args, "--rounds", 5);
        // All pictures are encoded before the server starts, so the handler only looks up finished
        // bytes and no encoding falls inside a timed frame.
        var pngs = Enumerable.Range(0, count).Select(Png).ToArray();
        await using var server = new LoopbackHttpServer(x =>
        {
            // The picture number is the file name of the last path segment: "/r2/17.png" gives
            // "17.png", then 17. The round part is ignored, so the same index returns the same
            // bytes in every round.
            int n = int.Parse(x.Request.Target.Split('/')[^1].Split('.')[0], CultureInfo.InvariantCulture);
            return x.RespondAsync(200, pngs[n], "image/png");
        });
        Console.WriteLine($"{count} pictures of 128×128 arriving together, {(window ? "drawn through SDL" : "headless")}; ImageLoader budget {ImageLoader.PicturesPerFrame} pictures / {ImageLoader.PixelsPerFrame} pixels per frame");
        for (int round = 0; round < rounds; round++)
            await RoundAsync(server, count, window, round);
        return 0;
    }

    private static async Task RoundAsync(LoopbackHttpServer server, int count, bool window, int round)
    {
        IRenderBackend backend = window
            ? SdlRenderBackend.Create(new SdlWindowOptions("pictures", 540, 960, Resizable: false, VSync: false))
            : new HeadlessBackend(540, 960);
        using var host = new HeadlessHost(backend, new RuntimeOptions { ErrorWriter = TextWriter.Null });
        var rt = host.Runtime;
        AppComposition.Compose(rt, new AppInfo("bench"));
        ImageLoader loader;
        PictureWall wall;
        // The loader and the whole wall are built inside one batch, which ends before the first
        // step.
        using (rt.BeginBatch())
        {
            loader = new GameObject(rt, "ImageLoader").AddComponent<ImageLoader>();
            loader.BindDefaultPictures();
            wall = BuildWall(rt, count, loader, server, round);
        }
        var clock = new Stopwatch();
        // Five untimed steps keep the first-frame costs of a new runtime out of the baseline.
        for (int i = 0; i < 5; i++)
            host.Step();
        // The same wall of waiting pictures before anything arrives: what a frame costs anyway.
        var before = new List<double>();
        for (int i = 0; i < 30; i++)
        {
            clock.Restart();
            host.Step();
            before.Add(clock.Elapsed.TotalMilliseconds);
        }

        // The requests start only after the baseline is taken, so no download overlaps those 30
        // frames.
        foreach (var (_, url) in wall.Images)
            loader.Request(url);
        var deadline = Stopwatch.StartNew();
        // Only the transfers are polled here, with no host step in between. All addresses share
        // one limit of 60 seconds; when it runs out, the round goes on with whatever has ended.
        while (!wall.Images.All(w => loader.GetLoadRequest(w.Url)!.Transfer.IsDone) && deadline.Elapsed < TimeSpan.FromSeconds(60))
            await Task.Delay(5);

        var frames = new List<double>();
        int gcs = GC.CollectionCount(0);
        // An image counts as waiting while it has the texture that GetTexture(null) returns. The
        // cap of 1,000 frames ends the loop even if some image never changes.
        while (wall.Images.Any(w => w.Image.Texture == loader.GetTexture(null)) && frames.Count < 1000)
        {
            clock.Restart();
            host.Step();
            frames.Add(clock.Elapsed.TotalMilliseconds);
        }
        // Two more frames: the last pictures are drawn for the first time there.
        for (int i = 0; i < 2; i++)
        {
            clock.Restart();
            host.Step();
            frames.Add(clock.Elapsed.TotalMilliseconds);
        }
        // And once every picture shows: what drawing 1,000 distinct textures costs on its own.
        var after = new List<double>();
        for (int i = 0; i < 30; i++)
        {
            clock.Restart();
            host.Step();
            after.Add(clock.Elapsed.TotalMilliseconds);
        }
        // GetLoadRequest must still know every address here, after the last frame. A request
        // without a www object counts as not failed.
        int failed = wall.Images.Count(w => loader.GetLoadRequest(w.Url)!.www?.Error != null);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"round {round + 1}: before arrival longest {before.Max():0.00} ms, mean {before.Average():0.00} ms; arrival {frames.Count} frames, longest {frames.Max():0.00} ms (frame {frames.IndexOf(frames.Max()) + 1}), mean {frames.Average():0.00} ms, {GC.CollectionCount(0) - gcs} collections; after arrival longest {after.Max():0.00} ms, mean {after.Average():0.00} ms; failed {failed}"));
    }

    private static PictureWall BuildWall(Runtime rt, int count, ImageLoader loader, LoopbackHttpServer server, int round)
    {
        var canvas = new GameObject(rt, "Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var wall = canvas.AddComponent<PictureWall>();
        // Picks columns for a grid of about 9:16. For 1,000 pictures, 1000 × 9 / 16 = 562.5, whose
        // root 23.7 rounds up to 24 columns and so 42 rows.
        int columns = (int)Math.Ceiling(Math.Sqrt(count * 9.0 / 16));
        // A cell is 1080 / 34, about 31.8 units, whatever the count, so 34 columns span 1080
        // units.
        const float Cell = 1080f / 34;
        for (int i = 0; i < count; i++)
        {
            var go = new GameObject(rt, "Picture" + i, canvas);
            // Rows run downwards, hence the negative y, and half a cell is added to reach the
            // cell's centre. With 24 columns, picture 25 is in column 1 of row 1, at about (47.6,
            // -47.6). The size is 2 units less than the cell, which leaves a gap between
            // neighbours.
            go.AddComponent<RectTransform>().Place(new Vector2(0, 1), new Vector2((i % columns) * Cell + Cell / 2, -(i / columns) * Cell - Cell / 2), new Vector2(Cell - 2, Cell - 2));
            var image = go.AddComponent<Image>();
            // Gives the image its waiting texture, which the arrival loop later compares against.
            loader.SetPreloadTexture(image);
            // A fresh address per round: every round downloads anew.
            wall.Images.Add((image, server.Url($"/r{round}/{i}.png")));
        }
        return wall;
    }

    private static byte[] Png(int n)
    {
        const int Side = 128;
        var rgba = new byte[Side * Side * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            int p = i / 4;
            // Red wraps at 256 and blue changes every fourth picture, so together they tell
            // pictures 0 to 1023 apart: 0 and 256 share red 0, but have blue 0 and 64. From 1024
            // on the colours repeat. Green is a ramp from 0 to 254 across each row.
            rgba[i] = (byte)(n * 37);
            rgba[i + 1] = (byte)(p % Side * 2);
            rgba[i + 2] = (byte)(n >> 2);
            rgba[i + 3] = 255;
        }
        return PngWriter.Encode(new PixelImage(Side, Side, rgba));
    }

    private static int Option(string[] args, string name, int fallback)
    {
        int at = Array.IndexOf(args, name);
        // A name that is absent, or is the last argument with no value after it, gives the
        // fallback. A value that is not a whole number throws from int.Parse.
        return at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : fallback;
    }
}
