using System.Diagnostics;
using System.Globalization;

namespace Quelmora.Benchmarks.Idle;

/// <summary>
/// "idle": the CPU a still window costs. Starts, one after the other, a bare SDL window (clearing one colour at
/// vsync), the application on its title screen and the application on its main menu, each as a child process of
/// this one, lets each settle, then reads its CPU time from /proc over a measured span and prints the share of one
/// core and the ratio to the bare window. With <c>--rounds=N</c> the cases take turns N times, so a load that comes and
/// goes on a shared machine falls on all of them, and the ratios are given as the median and range over the rounds
/// (each round's case against that round's bare window). <c>--threads</c> also tells where each case's time went, by
/// thread name. Needs a display (run it under xvfb-run).
/// </summary>
internal static class IdleCostCommand
{
    private static readonly string[] Cases = ["bare", "title", "menu"];

    public static async Task<int> RunAsync(IReadOnlyList<string> args)
    {
        double seconds = Option(args, "--seconds", 10);
        double settle = Option(args, "--settle", 3);
        int rounds = (int)Option(args, "--rounds", 1);
        bool threads = args.Contains("--threads");
        string[] only = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        if (!OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("idle reads /proc and runs on Linux only.");
            return 2;
        }
        string[] names = only.Length > 0 ? only : Cases;
        foreach (string name in names.Where(n => !Cases.Contains(n)))
        {
            Console.Error.WriteLine($"unknown case '{name}'; cases: {string.Join(", ", Cases)}");
            return 2;
        }
        var ratios = names.Where(n => n != "bare").ToDictionary(n => n, _ => new List<double>());
        for (int round = 1; round <= rounds; round++)
        {
            if (rounds > 1)
                Console.WriteLine($"round {round}");
            var results = new List<(string Case, double Cpu)>();
            foreach (string name in names)
            {
                var m = await MeasureAsync(name, seconds, settle);
                results.Add((name, m.Cpu));
                Console.WriteLine(FormattableString.Invariant($"{name,-6} {m.Cpu,7:0.0} % of one core  {m.RssMb,4:0} MB  {m.Detail}"));
                if (threads)
                {
                    foreach (var (thread, cpu) in m.Threads.OrderByDescending(t => t.Value).Where(t => t.Value >= 0.05))
                        Console.WriteLine(FormattableString.Invariant($"         {cpu,6:0.0} %  {thread}"));
                }
            }
            double bare = results.FirstOrDefault(r => r.Case == "bare").Cpu;
            if (bare <= 0)
                continue;
            foreach (var r in results.Where(r => r.Case != "bare"))
            {
                ratios[r.Case].Add(r.Cpu / bare);
                Console.WriteLine(FormattableString.Invariant($"{r.Case} / bare: {r.Cpu / bare:0.00}x"));
            }
        }
        if (rounds > 1)
        {
            foreach (var (name, list) in ratios.Where(r => r.Value.Count > 0))
            {
                list.Sort();
                double median = list.Count % 2 == 1 ? list[list.Count / 2] : (list[(list.Count / 2) - 1] + list[list.Count / 2]) / 2;
                Console.WriteLine(FormattableString.Invariant(
                    $"{name} / bare over {list.Count} rounds: median {median:0.00}x, range {list[0]:0.00}x to {list[^1]:0.00}x"));
            }
        }
        return 0;
    }

    private sealed record Measurement(double Cpu, double RssMb, string Detail, IReadOnlyDictionary<string, double> Threads);

    // One child: started, awaited until it says it is ready, settled, measured, ended.
    private static async Task<Measurement> MeasureAsync(string name, double seconds, double settle)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet")
            start.ArgumentList.Add(typeof(IdleCostCommand).Assembly.Location);
        start.ArgumentList.Add(IdleChild.Command);
        start.ArgumentList.Add(name);
        // The child is ended from here and cannot clean up after itself: its data folder is made and removed here.
        var data = Directory.CreateTempSubdirectory("quelmora-idle-");
        start.ArgumentList.Add(data.FullName);
        try
        {
            return await MeasureChildAsync(start, name, seconds, settle);
        }
        finally
        {
            data.Delete(recursive: true);
        }
    }

    private static async Task<Measurement> MeasureChildAsync(ProcessStartInfo start, string name, double seconds, double settle)
    {
        using var child = Process.Start(start) ?? throw new InvalidOperationException("the child did not start");
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        string detail = string.Empty;
        child.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null)
                return;
            if (e.Data == IdleChild.ReadyLine)
                ready.TrySetResult();
            else if (e.Data.StartsWith(IdleChild.DetailPrefix, StringComparison.Ordinal))
                detail = e.Data[IdleChild.DetailPrefix.Length..];
        };
        child.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
                Console.Error.WriteLine($"[{name}] {e.Data}");
        };
        child.BeginOutputReadLine();
        child.BeginErrorReadLine();
        try
        {
            try
            {
                await ready.Task.WaitAsync(TimeSpan.FromSeconds(60));
            }
            catch (TimeoutException)
            {
                throw new InvalidOperationException($"'{name}' did not get ready within a minute");
            }
            if (child.HasExited)
                throw new InvalidOperationException($"'{name}' ended before it was measured");
            await Task.Delay(TimeSpan.FromSeconds(settle));
            long ticks0 = CpuTicks(child.Id);
            var threads0 = ThreadTicks(child.Id);
            var clock = Stopwatch.StartNew();
            await Task.Delay(TimeSpan.FromSeconds(seconds));
            long ticks1 = CpuTicks(child.Id);
            var threads1 = ThreadTicks(child.Id);
            double wall = clock.Elapsed.TotalSeconds;
            double Share(long ticks) => 100.0 * ticks / ClockTicksPerSecond / wall;
            // Threads by name, their numbers dropped (llvmpipe-0, llvmpipe-1 … count as one), ended ones left out.
            var byName = new Dictionary<string, double>();
            foreach (var (tid, (thread, ticks)) in threads1)
            {
                long before = threads0.TryGetValue(tid, out var t0) ? t0.Ticks : 0;
                string group = thread.TrimEnd('0', '1', '2', '3', '4', '5', '6', '7', '8', '9', '-', ' ');
                byName[group] = byName.GetValueOrDefault(group) + Share(ticks - before);
            }
            return new Measurement(Share(ticks1 - ticks0), RssMb(child.Id), detail, byName);
        }
        finally
        {
            if (!child.HasExited)
                child.Kill(entireProcessTree: true);
            await child.WaitForExitAsync();
        }
    }

    // User plus system time of every thread of the process, in clock ticks (fields 14 and 15 of /proc/PID/stat).
    private static long CpuTicks(int pid)
    {
        string stat = File.ReadAllText($"/proc/{pid.ToString(CultureInfo.InvariantCulture)}/stat");
        // The command name may hold spaces: fields are counted after its closing parenthesis.
        string[] fields = stat[(stat.LastIndexOf(')') + 2)..].Split(' ');
        return long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture);
    }

    // Every thread's name and user plus system time, by thread id.
    private static Dictionary<int, (string Name, long Ticks)> ThreadTicks(int pid)
    {
        var threads = new Dictionary<int, (string, long)>();
        foreach (string dir in Directory.EnumerateDirectories($"/proc/{pid.ToString(CultureInfo.InvariantCulture)}/task"))
        {
            try
            {
                string stat = File.ReadAllText(Path.Combine(dir, "stat"));
                int open = stat.IndexOf('(', StringComparison.Ordinal), close = stat.LastIndexOf(')');
                string[] fields = stat[(close + 2)..].Split(' ');
                threads[int.Parse(Path.GetFileName(dir), CultureInfo.InvariantCulture)] = (stat[(open + 1)..close],
                    long.Parse(fields[11], CultureInfo.InvariantCulture) + long.Parse(fields[12], CultureInfo.InvariantCulture));
            }
            catch (IOException)
            {
                // The thread ended while the list was read.
            }
        }
        return threads;
    }

    // Resident memory of the process in MB (VmRSS of /proc/PID/status).
    private static double RssMb(int pid)
    {
        foreach (string line in File.ReadLines($"/proc/{pid.ToString(CultureInfo.InvariantCulture)}/status"))
        {
            if (line.StartsWith("VmRSS:", StringComparison.Ordinal))
                return long.Parse(line["VmRSS:".Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024.0;
        }
        return 0;
    }

    // USER_HZ: 100 on every Linux build this runs on.
    private const double ClockTicksPerSecond = 100;

    private static double Option(IReadOnlyList<string> args, string name, double fallback)
    {
        foreach (string a in args)
        {
            if (a.StartsWith(name + "=", StringComparison.Ordinal)
                && double.TryParse(a[(name.Length + 1)..], NumberStyles.Float, CultureInfo.InvariantCulture, out double v) && v > 0)
                return v;
        }
        return fallback;
    }
}
