using System.Globalization;
using System.Text;
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Library.Movies;
using Quelmora.Library.Movies.InStore;
using Quelmora.Library.Scenes;

namespace Quelmora.Benchmarks;

/// <summary>
/// Reading an in-store list page of 10,000 movies of the current card, against <see cref="JsonDocument.Parse(string, JsonDocumentOptions)"/>
/// of the same text (the baseline). <see cref="ReadPage"/> is the part that runs on the thread pool;
/// <see cref="ReadAndApply"/> also makes the 10,000 records in a fresh store, as the frame thread does after it
/// (<see cref="InStoreMovieList.DeserializeMovieList"/>).
/// </summary>
[MemoryDiagnoser]
[MedianColumn]
public partial class MovieListPageBenchmarks
{
    private const int Movies = 10_000;

    private HeadlessHost _host = null!;
    private string _page = string.Empty;
    private ListPage? _read;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new RuntimeOptions { ErrorWriter = TextWriter.Null });
        AppComposition.Compose(_host.Runtime, new AppInfo("bench"));
        _page = BuildPage();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _read?.Dispose();
        _host.Dispose();
    }


    [GlobalSetup(Target = nameof(ApplyReadPage))]
    public void SetupRead()
    {
        Setup();
        _read = ListPageReader.Parse(_page, "http://127.0.0.1:8081/KVRT/", "http://127.0.0.1:8081/KVRT/Data/")!;
        _read.Prebuild(1001, 0);
    }

    [Benchmark(Baseline = true)]
    public int JsonDocumentParse()
    {
        using var document = JsonDocument.Parse(_page);
        return document.RootElement.GetProperty("root").GetProperty("FileData").GetArrayLength();
    }

    [Benchmark]
    public int ReadPage()
    {
        using var page = ListPageReader.Parse(_page, "http://127.0.0.1:8081/KVRT/", "http://127.0.0.1:8081/KVRT/Data/")!;
        return page.Count;
    }

    [Benchmark]
    public int ReadAndApply()
    {
        // A fresh store each time, so every movie becomes a new record.
        var reader = new InStoreMovieList(new BenchStore(), _ => { }, () => { }) { CurrentRavikID = () => 1001 };
        return reader.DeserializeMovieList(_page)!.Count;
    }

    /// <summary>What the frame thread does once the page has been read (and its records built) on the thread pool.</summary>
    [Benchmark]
    public int ApplyReadPage()
    {
        var reader = new InStoreMovieList(new BenchStore(), _ => { }, () => { }) { CurrentRavikID = () => 1001 };
        return reader.ApplyMovieList(_read)!.Count;
    }

    internal static string BuildPage()
    {
        var page = new StringBuilder("{\"root\":{\"FileData\":[");
        for (int i = 0; i < Movies; i++)
        {
            if (i > 0)
                page.Append(',');
            string n = i.ToString(CultureInfo.InvariantCulture);
            page.Append(CultureInfo.InvariantCulture,
                $"{{\"RavikId\":1001,\"LimitDateTime\":4000000000,\"FileName\":\"QW_{n}.mp4\",\"WinTeam\":{i % 2},\"FileNameOrg\":\"QW_{n}_org.mp4\",\"FileSize\":{104857600 + i},");
            page.Append(CultureInfo.InvariantCulture, $"\"CastFile0\":\"cast_{i % 40}_0.png\",\"CastFile1\":\"cast_{i % 40}_1.png\",\"ModeFile\":\"mode_{i % 6}.png\",\"PlayerData\":[");
            for (int p = 0; p < 8; p++)
            {
                if (p > 0)
                    page.Append(',');
                page.Append(CultureInfo.InvariantCulture, $"{{\"PlCastFile0\":\"cast_{(i + p) % 40}_0.png\",\"PlCast\":\"キャスト{(i + p) % 40}\",\"PlName\":\"プレイヤー{p}\"}}");
            }
            page.Append(CultureInfo.InvariantCulture,
                $"],\"MakeDateTime\":{1700000000 + i},\"PlayDateTime\":{1699999000 + i},\"Mode\":\"チーム戦\",\"Cast\":\"キャスト{i % 40}\"}}");
        }
        return page.Append("]}}").ToString();
    }
}
