using BenchmarkDotNet.Attributes;
using Quelmora.Engine.Core;
using Quelmora.Engine.Text;
using Quelmora.Library.Frame.TextPages;
using Quelmora.Library.Ui;

namespace Quelmora.Benchmarks;

/// <summary>
/// Laying out the application's texts from scratch (no layout cache): every paragraph of the terms and the licence
/// in the terms window's box, and the menu descriptions and toasts in theirs. "unwrapped" lays out the same texts
/// on one line each, which needs no break analysis: the difference is what line breaking costs.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class LineBreakBenchmarks
{
    private static readonly string[] Short =
    [
        "メンバーサイトでプレイの記録やお知らせを確認できます",
        "店内のOrbiskWi-Fiからリプレイ動画をダウンロードできます",
        "TARVO IDやRavikカード、プッシュ通知の設定ができます",
        "利用規約やライセンス情報、OrbiskWi-Fiの案内を確認できます",
        "ストレージへの書き込みができないためリプレイ動画を保存できません。設定で変更してください。",
        "オフラインのため、接続ができませんでした。通信状態をご確認ください。",
        "タイトルに戻るには、戻るキーをもう一度押してください。",
    ];

    private readonly LineBreaker _breaker = new();
    private FontFace _face = null!;
    private string[] _paragraphs = [];

    [GlobalSetup]
    public void Setup()
    {
        _face = FontFace.LoadDefault();
        using var resources = new ResourceRegistry();
        TextResources.Register(resources);
        _paragraphs =
        [
            .. (DeviceDependentedInfo.ComposeText(resources, "AcceptableUsePolicy")
                + DeviceDependentedInfo.ComposeText(resources, "LicenceInfo")).Split('\n').Where(p => p.Length > 0),
        ];
        // Loads ICU's rules once, as the first wrapped text of a run does.
        Terms();
    }

    [GlobalCleanup]
    public void Cleanup() => _face.Dispose();

    [Benchmark(Description = "terms and licence paragraphs, wrapped")]
    public int Terms() => Lay(_paragraphs, 30, 25 * 30, wrap: true);

    [Benchmark(Description = "terms and licence paragraphs, unwrapped")]
    public int TermsUnwrapped() => Lay(_paragraphs, 30, 25 * 30, wrap: false);

    [Benchmark(Description = "menu descriptions and toasts, wrapped")]
    public int Labels() => Lay(Short, 32, 500, wrap: true);

    [Benchmark(Description = "menu descriptions and toasts, unwrapped")]
    public int LabelsUnwrapped() => Lay(Short, 32, 500, wrap: false);

    private int Lay(string[] texts, float size, float width, bool wrap)
    {
        int lines = 0;
        var settings = new TextSettings(size, width, 0, Wrap: wrap);
        foreach (string text in texts)
            lines += TextLayout.Create(_face, text, settings, _breaker).Lines.Length;
        return lines;
    }
}
