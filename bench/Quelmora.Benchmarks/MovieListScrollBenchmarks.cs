using BenchmarkDotNet.Attributes;

namespace Quelmora.Benchmarks;

/// <summary>
/// One frame of a scrolling movie list (ticks, layout, draw pass): 10,000 rows against 10, and a frame of the long
/// list standing still. The memory column shows what a steady frame allocates: nothing.
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public class MovieListScrollBenchmarks
{
    private MovieListScroll? _small;
    private MovieListScroll? _large;

    // One list per process: a second run scope on the thread would make each frame switch the ambient run, which
    // allocates and is no part of the application (it holds one run).
    [GlobalSetup(Target = nameof(Scroll10Rows))]
    public void SetupSmall() => _small = new MovieListScroll(10);

    [GlobalSetup(Targets = [nameof(Scroll10000Rows), nameof(Still10000Rows)])]
    public void SetupLarge() => _large = new MovieListScroll(10_000);

    [GlobalCleanup]
    public void Cleanup()
    {
        _small?.Dispose();
        _large?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void Scroll10Rows() => _small!.Frame();

    [Benchmark]
    public void Scroll10000Rows() => _large!.Frame();

    [Benchmark]
    public void Still10000Rows() => _large!.StillFrame();
}
