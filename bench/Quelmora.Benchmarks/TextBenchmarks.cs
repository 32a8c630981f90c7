/*
 * Measures three text costs: drawing 100 cached labels, laying them out without the cache, and
 * drawing one huge cached label. Setup builds the texts and draws them once, so the two drawing
 * benchmarks start with their layouts and glyphs in place. All three share the text system, the
 * settings and the labels, and the drawing ones also reuse a single draw list.
 */
using System.Text;
using BenchmarkDotNet.Attributes;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Text;

namespace Quelmora.Benchmarks;

/// <summary>
/// A screen's worth of Japanese labels: drawn every frame from cached layouts and a warm atlas,
/// and laid out from scratch (what a list page costs when its texts change).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class TextBenchmarks
{
    private const int LabelCount = 100;
    private const float FontSize = 40;

    private readonly string[] _words =
    [
        "動画", "ダウンロード", "済み", "空き容量", "本体", "ゲスト", "会員", "カード", "保存先", "再生",
        "削除", "通信中", "しばらく", "お待ちください", "第", "話", "残り", "時間", "容量不足", "更新",
    ];

    private readonly DrawList _list = new();
    private readonly LineBreaker _breaker = new();
    private TextSystem _text = null!;
    private string[] _labels = [];
    private string _huge = string.Empty;
    private TextSettings _settings;

    /// <summary>
    /// Setup runs again for each scale, so the warm-up draws at the scale that is then measured.
    /// </summary>
    [Params(0.5f, 1f)]
    public float Scale { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _text = TextSystem.CreateDefault();
        _settings = new TextSettings(FontSize, 600, 120, TextAnchor.MiddleLeft);
        // The fixed seed gives the same labels for every run and scale, which keeps results
        // comparable.
        var random = new Random(1234);
        _labels = new string[LabelCount];
        var sb = new StringBuilder();
        for (int i = 0; i < LabelCount; i++)
        {
            sb.Clear();
            // The upper bound is exclusive, so lengths are 15 to 30. Words are appended until the
            // builder is at least that long, then the text is cut to the exact length.
            int length = random.Next(15, 31);
            while (sb.Length < length)
            {
                sb.Append(_words[random.Next(_words.Length)]);
                if (random.Next(3) == 0)
                    sb.Append(random.Next(1, 12000)).Append("MB ");
            }
            _labels[i] = sb.ToString(0, length);
        }
        // Fills 1 << 20 = 1,048,576 characters by cycling through the words; Math.Min cuts the
        // last word so that the copy ends exactly at the end of the span.
        _huge = string.Create(1 << 20, _words, (span, words) =>
        {
            for (int at = 0, w = 0; at < span.Length; w++)
            {
                var word = words[w % words.Length].AsSpan();
                int n = Math.Min(word.Length, span.Length - at);
                word[..n].CopyTo(span[at..]);
                at += n;
            }
        });
        // Warm the cache and the atlas, as after the first frame of a screen.
        DrawLabels();
        DrawHugeLabel();
    }

    [GlobalCleanup]
    public void Cleanup() => _text.Dispose();

    [Benchmark(Description = "draw 100 cached labels")]
    public int DrawLabels()
    {
        // Without the clear, the list would grow with each call and the vertex count would include
        // earlier ones.
        _list.Clear();
        for (int i = 0; i < _labels.Length; i++)
        {
            var layout = _text.Layout(_labels[i], _settings);
            // Labels repeat over 16 rows, 120 units apart before scaling, so label 16 lands on
            // label 0. At scale 0.5, label 17 is at (24, 60).
            var box = new Affine2D(Scale, 0, 0, Scale, 48 * Scale, (i % 16) * 120 * Scale);
            _text.Draw(_list, layout, box, Scale, Color.White);
        }
        return _list.Vertices.Length;
    }

    [Benchmark(Description = "lay out 100 labels cold")]
    public int LayOutLabels()
    {
        int lines = 0;
        // TextLayout.Create is called directly, not through _text.Layout, so that each label is
        // laid out anew every time. The summed line count is returned so that the work has a used
        // result.
        for (int i = 0; i < _labels.Length; i++)
            lines += TextLayout.Create(_text.Face, _labels[i], _settings, _breaker).Lines.Length;
        return lines;
    }

    [Benchmark(Description = "draw a cached label of a million characters")]
    public int DrawHugeLabel()
    {
        _list.Clear();
        var layout = _text.Layout(_huge, new TextSettings(FontSize, 900, 400));
        _text.Draw(_list, layout, new Affine2D(Scale, 0, 0, Scale, 0, 0), Scale, Color.White);
        return _list.Vertices.Length;
    }
}
