using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Ui;

namespace Quelmora.Benchmarks;

/// <summary>
/// The draw pass (layout, then the frame's geometry) of a scroll view holding N elements of which about ten rows
/// show: time, allocations per frame, and the vertices emitted.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class DrawPassBenchmarks
{
    private HeadlessHost _host = null!;
    private readonly DrawList _list = new();

    [Params(100, 2000)]
    public int Elements { get; set; }

    /// <summary>Vertices of the last frame, to print beside the timings.</summary>
    public int Vertices => _list.Vertices.Length;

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
            row.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0, -i * 160), new Vector2(984, 144));
            row.AddComponent<Image>().CornerRadius = 28;
            row.AddComponent<Button>();
            var text = new GameObject(rt, "Text", row);
            text.AddComponent<RectTransform>().Stretch();
            text.AddComponent<Label>().Text = "行 " + i;
        }
        contentRect.SetHeight(rows * 160);
        _host.Step();
        Draw();
        Console.WriteLine($"// {Elements} elements: {Vertices} vertices per frame");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Draw()
    {
        _host.Runtime.Ui.UpdateLayout();
        _list.Clear();
        _host.Runtime.Ui.Draw(_list);
    }
}
