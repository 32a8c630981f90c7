using System.Diagnostics;
using Quelmora.Engine.Text;

namespace Quelmora.Benchmarks;

/// <summary>
/// What the first wrapped text of a process costs (ICU loads its line-break rules then), against the next one.
/// Run in a fresh process: `line-break-startup`.
/// </summary>
internal static class LineBreakStartup
{
    private const string Text = "ダウンロードしたリプレイ動画は、設定で指定された保存先のフォルダーに保存されます。";

    public static int Run()
    {
        using var face = FontFace.LoadDefault();
        var settings = new TextSettings(40, 400, 0);
        var clock = Stopwatch.StartNew();
        TextLayout.Create(face, Text, settings, new LineBreaker());
        double first = clock.Elapsed.TotalMilliseconds;
        clock.Restart();
        TextLayout.Create(face, Text, settings, new LineBreaker());
        double secondBreaker = clock.Elapsed.TotalMilliseconds;
        var breaker = new LineBreaker();
        TextLayout.Create(face, Text, settings, breaker);
        clock.Restart();
        const int Rounds = 1000;
        for (int i = 0; i < Rounds; i++)
            TextLayout.Create(face, Text, settings, breaker);
        double warm = clock.Elapsed.TotalMilliseconds / Rounds;
        Console.WriteLine($"first wrapped layout of the process: {first:F1} ms");
        Console.WriteLine($"with a new breaker (rules loaded): {secondBreaker:F2} ms");
        Console.WriteLine($"warm, same breaker: {warm * 1000:F1} µs per layout");
        return 0;
    }
}
