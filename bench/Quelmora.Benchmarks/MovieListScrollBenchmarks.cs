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
    private MovieListScroll _small = null!;
    private MovieListScroll _large = null!;

    [GlobalSetup]
    public void Setup()
    {
        _small = new MovieListScroll(10);
        _large = new MovieListScroll(10_000);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _small.Dispose();
        _large.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void Scroll10Rows() => _small.Frame();

    [Benchmark]
    public void Scroll10000Rows() => _large.Frame();

    [Benchmark]
    public void Still10000Rows() => _large.StillFrame();
}
