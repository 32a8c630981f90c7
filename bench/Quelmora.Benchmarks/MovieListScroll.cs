using Quelmora.Engine.Rendering;
using Quelmora.Testing.ListView;

namespace Quelmora.Benchmarks;

/// <summary>
/// A movie list page of some length scrolled frame by frame over the same 1600 units (down, then back up): each
/// frame runs the ticks, the layout and the draw pass. Used by <see cref="MovieListScrollBenchmarks"/> and by the
/// "list-scroll" harness, which prints the per-frame cost of 10,000 rows as a ratio of that of 10.
/// </summary>
public sealed class MovieListScroll : IDisposable
{
    private const float Range = 1600;
    private const float Step = 37;

    private readonly MovieListFixture _page = new();
    private readonly DrawList _draw = new();
    private float _direction = 1;

    public MovieListScroll(int rows)
    {
        var movies = MovieRecords.Movies(rows);
        // A few downloads in the list, so gauges and rest times update while it scrolls.
        for (int i = 0; i < rows; i += 7)
        {
            movies[i].state = Library.Movies.MovieFileData.State.Loading;
            movies[i].loadedSize = movies[i].fileSize / 3;
            movies[i].loadSpeedBytesPerSec = 1_000_000;
        }
        _page.Show(movies);
        foreach (var url in _page.Pictures.Requests.ToArray())
            _page.Pictures.Arrive(url, FakePictureCache.Flat(0.3f, 0.5f, 0.8f, url));
        _page.Host.Step();
    }

    /// <summary>Cell objects made so far.</summary>
    public int Pool => _page.Table.CellCount;

    /// <summary>One frame with the list moved by one step.</summary>
    public void Frame()
    {
        var scroll = _page.Table.scrollRect;
        float next = scroll.Offset + (Step * _direction);
        if (next > Range || next < 0)
        {
            _direction = -_direction;
            next = scroll.Offset + (Step * _direction);
        }
        scroll.Offset = next;
        _page.Host.Step();
        _draw.Clear();
        _page.Host.Runtime.Ui.Draw(_draw);
    }

    /// <summary>One frame of the list standing still (downloads still tick).</summary>
    public void StillFrame()
    {
        _page.Host.Step();
        _draw.Clear();
        _page.Host.Runtime.Ui.Draw(_draw);
    }

    public void Dispose() => _page.Dispose();

    /// <summary>Times both lists over the same frames, several rounds, and prints the ratio of the medians.</summary>
    public static int RunHarness(string[] args)
    {
        int frames = args.Length > 0 ? int.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 2000;
        using var small = new MovieListScroll(10);
        using var large = new MovieListScroll(10_000);
        for (int i = 0; i < 300; i++)
        {
            small.Frame();
            large.Frame();
        }
        var smallTimes = new List<double>();
        var largeTimes = new List<double>();
        for (int round = 0; round < 7; round++)
        {
            smallTimes.Add(Time(small, frames));
            largeTimes.Add(Time(large, frames));
        }
        double s = Median(smallTimes), l = Median(largeTimes);
        Console.WriteLine($"frame while scrolling: 10 rows {s:F1} µs, 10,000 rows {l:F1} µs, ratio {l / s:F3}");
        Console.WriteLine($"cell objects: 10 rows {small.Pool}, 10,000 rows {large.Pool}");
        return 0;
    }

    private static double Time(MovieListScroll list, int frames)
    {
        long start = System.Diagnostics.Stopwatch.GetTimestamp();
        for (int i = 0; i < frames; i++)
            list.Frame();
        return System.Diagnostics.Stopwatch.GetElapsedTime(start).TotalMicroseconds / frames;
    }

    private static double Median(List<double> values)
    {
        values.Sort();
        return values[values.Count / 2];
    }
}
