using System.Collections;
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Frame.Boot;
using Quelmora.Library.ListView.MovieList;
using Quelmora.Library.Movies;
using Quelmora.Library.Movies.InStore;
using Quelmora.Library.Scenes;
using Quelmora.Library.Ui;
using Quelmora.Testing.ListView;
using Quelmora.Testing.Net;

namespace Quelmora.Benchmarks;

/// <summary>
/// The longest frame while the movie list loads a page of 10,000 movies of the current card from a loopback
/// in-store server (ping, list index, page): headless frames run back to back, each as long as the real time since the last and each timed, while the page is read
/// on the thread pool and then applied to the record store and shown in the list on the frame thread.
/// Usage: list-load [--rounds N]
/// </summary>
internal static class ListPageLoadHarness
{
    private const uint Card = 1001;

    public static int Run(string[] args)
    {
        int at = Array.IndexOf(args, "--rounds");
        int rounds = at >= 0 && at + 1 < args.Length ? int.Parse(args[at + 1], CultureInfo.InvariantCulture) : 5;
        string page = MovieListPageBenchmarks.BuildPage();
        byte[] body = System.Text.Encoding.UTF8.GetBytes(page);
        using var serve = new LoopbackServing(body);
        var parse = Stopwatch.StartNew();
        using (JsonDocument.Parse(page))
            parse.Stop();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"a page of 10,000 movies ({body.Length / 1024} KiB) loaded by the movie list, headless; JsonDocument.Parse of it once: {parse.Elapsed.TotalMilliseconds:0.0} ms"));
        for (int round = 0; round < rounds; round++)
            Round(serve.Port, round);
        return 0;
    }

    private static void Round(int port, int round)
    {
        using var host = new HeadlessHost(new RuntimeOptions { ErrorWriter = TextWriter.Null });
        var rt = host.Runtime;
        AppComposition.Compose(rt, new AppInfo("bench")
        {
            Settings = new Dictionary<string, string> { [SettingHosts.StoreAddressKey] = "127.0.0.1", [SettingHosts.StorePortKey] = port.ToString(CultureInfo.InvariantCulture) },
        });
        PageLoader loader;
        using (rt.BeginBatch())
        {
            // The requests' owner, as at boot.
            new GameObject(rt, "QuelmoraLibraryApp").AddComponent<QuelmoraLibraryApp>();
            var canvas = UiKit.Canvas(rt, "GameCanvas");
            UiKit.Background(canvas);
            var table = FileSelectorTableView.Build(canvas, "MovieList", new RecordingMovieTarget(), new FakePictureCache(), top: 200, bottom: 120);
            loader = canvas.AddComponent<PageLoader>();
            loader.Bind(new InStoreMovieList(new MovieListPageBenchmarks.BenchStore(), _ => { }, () => { }) { CurrentRavikID = () => Card }, table);
        }
        for (int i = 0; i < 10; i++)
            host.Step(1f / 60);

        var frames = new List<double>();
        int appliedAt = -1;
        var clock = new Stopwatch();
        var deadline = Stopwatch.StartNew();
        loader.Begin();
        double last = 0;
        // Until the list shows, then ten frames more (the first frames of the filled list are in the figure too).
        while (appliedAt < 0 || frames.Count < appliedAt + 10)
        {
            if (deadline.Elapsed > TimeSpan.FromSeconds(60))
                throw new TimeoutException($"The page never loaded (error {loader.List.loadingError}, index {loader.List.fileIndex}): {string.Join("; ", rt.Errors)}");
            // Each frame as long as the real time since the last, so the requests' timeouts run on the wall clock.
            double now = deadline.Elapsed.TotalSeconds;
            clock.Restart();
            host.Step((float)Math.Clamp(now - last, 1e-4, 0.1));
            last = now;
            frames.Add(clock.Elapsed.TotalMilliseconds);
            if (appliedAt < 0 && loader.Shown)
                appliedAt = frames.Count - 1;
        }
        if (loader.List.fileData is not { Count: 10_000 })
            throw new InvalidOperationException($"The list holds {loader.List.fileData?.Count} movies, not 10,000.");
        double longest = frames.Max();
        var others = frames.Where((_, i) => i != appliedAt).ToList();
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"round {round + 1}: {frames.Count} frames in {deadline.Elapsed.TotalMilliseconds:0} ms; longest {longest:0.00} ms (frame {frames.IndexOf(longest) + 1}); the frame that applied and showed the page {frames[appliedAt]:0.00} ms (frame {appliedAt + 1}); longest other {others.Max():0.00} ms; median {Median(frames):0.00} ms"));
    }

    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        return sorted[sorted.Count / 2];
    }

    /// <summary>The in-store server's three answers on loopback: ping "0", list index 0, the page.</summary>
    private sealed class LoopbackServing : IDisposable
    {
        private readonly LoopbackHttpServer _server;

        public LoopbackServing(byte[] page) =>
            _server = new LoopbackHttpServer(x =>
            {
                string path = x.Request.Target.Split('?')[0];
                return path switch
                {
                    "/orbisk201/ping.txt" => x.RespondAsync(200, "0"),
                    "/KVRT/movielist_idx.json" => x.RespondAsync(200, "{\"root\":{\"Index\":0}}", "application/json"),
                    "/KVRT/movielist0.json" => x.RespondAsync(200, page, "application/json"),
                    _ => x.RespondAsync(404, "not here"),
                };
            });

        public int Port => _server.Port;

        public void Dispose() => _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }

    /// <summary>Runs the list's loading routine on the frame ticks and shows the list once loaded, as the movie list screen does.</summary>
    private sealed class PageLoader : Component
    {
        private FileSelectorTableViewController _table = null!;
        private bool _waiting;

        public InStoreMovieList List { get; private set; } = null!;

        public bool Shown { get; private set; }

        public void Bind(InStoreMovieList list, FileSelectorTableViewController table)
        {
            List = list;
            _table = table;
        }

        public void Begin()
        {
            _waiting = true;
            StartCoroutine(Load());
        }

        private IEnumerator Load()
        {
            var routine = List.LoadRoutine();
            while (routine.MoveNext())
                yield return routine.Current;
        }

        protected override void OnTick(float deltaTime)
        {
            if (!_waiting)
                return;
            if (List.loadingError)
                throw new InvalidOperationException("The in-store server's answers did not load.");
            if (List.fileData is not { } movies)
                return;
            _waiting = false;
            _table.CreateTable(movies);
            Shown = true;
        }
    }
}
