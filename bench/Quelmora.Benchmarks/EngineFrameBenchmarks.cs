using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Ui;

namespace Quelmora.Benchmarks;

/// <summary>
/// One frame of a scene with N UI elements: the ticks, the layout and the draw pass into the draw list (what the
/// window hands to the renderer), and for comparison the ticks and layout alone (the headless host's frame).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class EngineFrameBenchmarks
{
    private readonly DrawList _draw = new();
    private HeadlessHost _host = null!;

    [Params(100, 2_000, 10_000, 50_000)]
    public int Elements { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new RuntimeOptions { ErrorWriter = TextWriter.Null });
        var rt = _host.Runtime;
        var canvas = new GameObject(rt, "Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var scroll = new GameObject(rt, "Scroll", canvas);
        scroll.AddComponent<RectTransform>().Stretch(48, 48, 200, 200);
        scroll.AddComponent<RectMask>();
        var content = new GameObject(rt, "Content", scroll);
        var contentRect = content.AddComponent<RectTransform>();
        contentRect.Place(new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(984, 0));
        scroll.AddComponent<ScrollRect>().Content = contentRect;

        // Rows of two elements each: a button with its background, and its text.
        int rows = Math.Max(1, Elements / 2);
        for (int i = 0; i < rows; i++)
        {
            var row = new GameObject(rt, "Row" + i, content);
            // Rows sit 160 apart and are 144 high, which leaves a gap of 16: row 2 is placed at
            // -320.
            row.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0, -i * 160), new Vector2(984, 144));
            row.AddComponent<Image>().CornerRadius = 28;
            row.AddComponent<Button>();
            var text = new GameObject(rt, "Text", row);
            text.AddComponent<RectTransform>().Stretch();
            text.AddComponent<Label>().Text = "行 " + i;
        }
        // One 160 pitch per row, so 50 rows make the content 8000 high.
        contentRect.SetHeight(rows * 160);
        // Runs the first frame here, so that its one-time work stays out of the measurements.
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark(Baseline = true)]
    public void TickAndLayout() => _host.Step();

    [Benchmark]
    public int TickLayoutAndDraw()
    {
        _host.Step();
        _draw.Clear();
        _host.Runtime.Ui.Draw(_draw);
        return _draw.Vertices.Length;
    }
}
