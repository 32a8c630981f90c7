using System.Diagnostics;
using System.Globalization;

namespace Quelmora.Benchmarks.Idle;

/// <summary>
/// "idle": the CPU a still window costs. Starts, one after the other, a bare SDL window (clearing one colour at
/// vsync), the application on its title screen and the application on its main menu, each as a child process of
/// this one, lets each settle, then reads its CPU time from /proc over a measured span and prints the share of one
/// core and the ratio to the bare window. Needs a display (run it under xvfb-run).
/// </summary>
internal static class IdleCostCommand
{
    private static readonly string[] Cases = ["bare", "title", "menu"];

    public static async Task<int> RunAsync(IReadOnlyList<string> args)
    {
        double seconds = Option(args, "--seconds", 10);
        double settle = Option(args, "--settle", 3);
        string[] only = args.Where(a => !a.StartsWith("--", StringComparison.Ordinal)).ToArray();
        if (!OperatingSystem.IsLinux())
        {
            Console.Error.WriteLine("idle reads /proc and runs on Linux only.");
            return 2;
        }
        var results = new List<(string Case, double Cpu, string Detail)>();
        foreach (string name in only.Length > 0 ? only : Cases)
        {
            if (!Cases.Contains(name))
            {
                Console.Error.WriteLine($"unknown case '{name}'; cases: {string.Join(", ", Cases)}");
                return 2;
            }
            var (cpu, detail) = await MeasureAsync(name, seconds, settle);
            results.Add((name, cpu, detail));
            Console.WriteLine(FormattableString.Invariant($"{name,-6} {cpu,7:0.0} % of one core  {detail}"));
        }
        double bare = results.FirstOrDefault(r => r.Case == "bare").Cpu;
        if (bare > 0)
        {
            foreach (var r in results.Where(r => r.Case != "bare"))
                Console.WriteLine(FormattableString.Invariant($"{r.Case} / bare: {r.Cpu / bare:0.00}x"));
        }
        return 0;
    }

    // One child: started, awaited until it says it is ready, settled, measured, ended.
    private static async Task<(double Cpu, string Detail)> MeasureAsync(string name, double seconds, double settle)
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
            var clock = Stopwatch.StartNew();
            await Task.Delay(TimeSpan.FromSeconds(seconds));
            long ticks1 = CpuTicks(child.Id);
            double wall = clock.Elapsed.TotalSeconds;
            return (100.0 * (ticks1 - ticks0) / ClockTicksPerSecond / wall, detail);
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
