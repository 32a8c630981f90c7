/*
 * Measures two downloaders on the same data and checks what each one stored. RunAsync writes a
 * source file into a temporary folder, hashes it and serves it over loopback, then calls
 * TimeCurlAsync and TimeServiceAsync in turn and compares their medians. Both timing methods
 * follow one pattern: time the transfer, stop the clock, check length and SHA-256, then delete the
 * copy. A failed Check throws, which ends the whole run, so a printed rate belongs to a download
 * whose bytes matched.
 */
using System.Security.Cryptography;
using System.Diagnostics;
using System.Globalization;
using Quelmora.Benchmarks.Downloads;
using Quelmora.Device.Desktop.Downloads;

namespace Quelmora.Benchmarks;

/// <summary>
/// Throughput of one 1 GiB download over loopback by the movie download service (its stored size polled
/// every 16 ms, as the app's frame tick does) against `curl -o` on the same file from the same server,
/// alternating in one run. Prints each round and the ratio of the medians. Run with
/// `dotnet run -c Release --project bench/Quelmora.Benchmarks -- download [rounds]`.
/// </summary>
internal static class DownloadThroughput
{
    /// <summary>
    /// 1,073,741,824 bytes, exactly 256 of WriteSource's 4 MiB blocks. It writes whole blocks, so a
    /// size that is no multiple of 4 MiB would give a longer file and fail the length checks.
    /// </summary>
    private const long Size = 1L << 30;

    public static async Task<int> RunAsync(string[] args)
    {
        // At least one round is needed, since Median cannot take an empty list.
        int rounds = args.Length > 0 ? int.Parse(args[0], CultureInfo.InvariantCulture) : 5;
        var folder = Directory.CreateTempSubdirectory("quelmora-download-bench-").FullName;
        try
        {
            string source = Path.Combine(folder, "source.bin");
            WriteSource(source);
            byte[] expected = Sha256Of(source);
            string storage = Directory.CreateDirectory(Path.Combine(folder, "storage")).FullName;
            await using var server = new LoopbackFileServer(source);

            // One unmeasured run of each warms the page cache, the JIT and the connection code.
            await TimeCurlAsync(server.Url, Path.Combine(storage, "warm-curl.bin"), expected);
            await TimeServiceAsync(server.Url, storage, "warm-service.bin", expected);

            var curl = new List<double>();
            var service = new List<double>();
            Console.WriteLine("round   curl MB/s   service MB/s   ratio");
            for (int round = 1; round <= rounds; round++)
            {
                // Both are timed within each round, so a slow change in the machine's load touches
                // both lists.
                double c = Rate(await TimeCurlAsync(server.Url, Path.Combine(storage, "curl.bin"), expected));
                double s = Rate(await TimeServiceAsync(server.Url, storage, "service.bin", expected));
                curl.Add(c);
                service.Add(s);
                Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"{round,5}   {c,9:F0}   {s,12:F0}   {s / c,5:P1}"));
            }
            // This is the ratio of the two medians, not the median of the printed round ratios.
            // The target is only printed: a lower ratio still returns 0.
            double ratio = Median(service) / Median(curl);
            Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"median: curl {Median(curl):F0} MB/s, service {Median(service):F0} MB/s, ratio {ratio:P1} (target 90 %)"));
            return 0;
        }
        finally
        {
            // The server is declared inside the try block, so it is disposed before this removes
            // the file it serves.
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void WriteSource(string path)
    {
        // The fixed seed gives the same bytes on every run with the same runtime.
        var block = new byte[4 << 20];
        new Random(1).NextBytes(block);
        // Buffer size 0 turns off the stream's own buffering, as the blocks are already large.
        using var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.None, 0);
        for (long written = 0; written < Size; written += block.Length)
        {
            // The byte wraps after 256 steps, so each of the 256 blocks starts with a different
            // value, and blocks stored in the wrong order change the hash.
            block[0]++;
            stream.Write(block);
        }
    }

    // The bytes, not only the length: a download that stored the right size of wrong data fails the run.
    private static byte[] Sha256Of(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read, 1 << 20);
        return SHA256.HashData(stream);
    }

    private static async Task<TimeSpan> TimeCurlAsync(string url, string destination, byte[] expected)
    {
        var start = new ProcessStartInfo("curl") { UseShellExecute = false };
        foreach (string arg in new[] { "-s", "-S", "-o", destination, url })
            start.ArgumentList.Add(arg);
        // Started before the process is, so curl's start-up counts in its time.
        var clock = Stopwatch.StartNew();
        using var curl = Process.Start(start) ?? throw new InvalidOperationException("curl did not start.");
        await curl.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(5));
        // Stopped before the checks, as hashing 1 GiB would otherwise count as download time.
        clock.Stop();
        Check(curl.ExitCode == 0, $"curl exited with {curl.ExitCode}.");
        Check(new FileInfo(destination).Length == Size, "curl stored a wrong length.");
        Check(Sha256Of(destination).AsSpan().SequenceEqual(expected), "curl stored other bytes (SHA-256 differs).");
        File.Delete(destination);
        return clock.Elapsed;
    }

    private static async Task<TimeSpan> TimeServiceAsync(string url, string storage, string name, byte[] expected)
    {
        // The poster's result completes only once, so each download needs a new one.
        var poster = new CompletionPoster();
        string destination = Path.Combine(storage, name);
        // The table file goes beside the storage folder, in the run's temporary folder, and is
        // removed with it.
        var options = new MovieDownloadOptions([storage], Path.Combine(Path.GetDirectoryName(storage)!, "table-" + name + ".json"));
        await using var service = new MovieDownloadService(options, poster) { ResultMessagesEnabled = true };
        using var poll = new PeriodicTimer(TimeSpan.FromMilliseconds(16));
        long polled = 0;
        var clock = Stopwatch.StartNew();
        long id = service.RequestDownload(url, destination, "title", "description", wifiOnly: false);
        Check(id > 0, "The service refused the download.");
        // The result is looked at once per tick, so the measured time can run past the completion
        // by up to about one 16 ms period.
        while (!poster.Result.IsCompleted)
        {
            await poll.WaitForNextTickAsync();
            polled = service.QueryDownloadedSize(id);
        }
        clock.Stop();
        string result = await poster.Result;
        // An error result ends the wait too and fails here, with its text in the exception. The id
        // ties the success to this request.
        Check(result == $"Type=Success,RequestID={id}", "The service reported " + result);
        Check(new FileInfo(destination).Length == Size && polled <= Size, "The service stored a wrong length.");
        Check(Sha256Of(destination).AsSpan().SequenceEqual(expected), "The service stored other bytes (SHA-256 differs).");
        File.Delete(destination);
        return clock.Elapsed;
    }

    /// <summary>
    /// Decimal megabytes: 1 GiB is about 1073.7 MB, so 2 s gives about 537 MB/s.
    /// </summary>
    private static double Rate(TimeSpan elapsed) => Size / 1e6 / elapsed.TotalSeconds;

    /// <summary>
    /// Sorts a copy, leaving the rounds in order. An even count averages the middle two: 400, 500,
    /// 600 and 900 give 550.
    /// </summary>
    private static double Median(List<double> values)
    {
        var sorted = values.Order().ToList();
        int mid = sorted.Count / 2;
        return sorted.Count % 2 == 1 ? sorted[mid] : (sorted[mid - 1] + sorted[mid]) / 2;
    }

    private static void Check(bool condition, string failure)
    {
        if (!condition)
            throw new InvalidOperationException(failure);
    }
}
