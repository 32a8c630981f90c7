using System.Numerics;
using BenchmarkDotNet.Attributes;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Ui;

namespace Quelmora.Benchmarks;

/// <summary>
/// Opening a drop-down of N options, one frame with it open at its far end, and closing it again; and one still
/// frame (ticks, layout and the draw pass) while the list stands open with its scroll bar, which should allocate nothing.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class DropdownBenchmarks
{
    private readonly DrawList _draw = new();
    private HeadlessHost _host = null!;
    private Dropdown _dropdown = null!;

    [Params(10, 10_000)]
    public int Options { get; set; }

    [GlobalSetup(Target = nameof(OpenFrameClose))]
    public void Setup()
    {
        _host = new HeadlessHost(new RuntimeOptions { ErrorWriter = TextWriter.Null });
        var rt = _host.Runtime;
        rt.Ui.ReferenceSize = new Vector2(1080, 1920);
        var canvas = new GameObject(rt, "Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        var field = new GameObject(rt, "Cards", canvas);
        field.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1f), new Vector2(0, -300), new Vector2(984, 136));
        field.AddComponent<Image>();
        _dropdown = field.AddComponent<Dropdown>();
        var caption = new GameObject(rt, "Caption", field);
        caption.AddComponent<RectTransform>().Stretch(40, 120, 0, 0);
        _dropdown.Caption = caption.AddComponent<Label>();
        _dropdown.SetOptions(Enumerable.Range(0, Options).Select(i => "プレイヤー" + i));
        _dropdown.Value = Options - 1;
        _host.Step();
    }

    [GlobalSetup(Target = nameof(StillFrameWithTheListOpen))]
    public void SetupOpen()
    {
        Setup();
        _dropdown.Show();
        for (int i = 0; i < 3; i++)
            StillFrameWithTheListOpen();
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void OpenFrameClose()
    {
        _dropdown.Show();
        _host.Step();
        _dropdown.Hide();
        _host.Step();
    }

    [Benchmark]
    public int StillFrameWithTheListOpen()
    {
        _host.Step();
        _draw.Clear();
        _host.Runtime.Ui.Draw(_draw);
        return _draw.Vertices.Length;
    }
}
