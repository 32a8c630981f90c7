/*
 * Starts a program and records each line of its standard output with the milliseconds since the
 * start. The output callback adds lines on another thread while callers read copies through Lines,
 * so the list is the shared state and also its own lock. WaitForAsync polls those copies, and
 * Dispose kills a process that is still running.
 */
using System.Diagnostics;
using System.Globalization;

namespace Quelmora.Benchmarks.Startup;

/// <summary>A process of the harness whose standard output lines are kept with the time they arrived.</summary>
internal sealed class ChildProcess : IDisposable
{
    private readonly Process _process;
    private readonly Stopwatch _clock;
    private readonly List<(double Ms, string Line)> _lines = [];

    public ChildProcess(string program, IEnumerable<string> args)
    {
        var start = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (string a in args)
            start.ArgumentList.Add(a);
        // The clock starts before the process does, so every time includes the cost of creating
        // the process.
        _clock = Stopwatch.StartNew();
        _process = Process.Start(start) ?? throw new InvalidOperationException(program + " did not start");
        _process.OutputDataReceived += (_, e) =>
        {
            // A null Data marks the end of the stream, not a line.
            if (e.Data != null)
                lock (_lines)
                    _lines.Add((_clock.Elapsed.TotalMilliseconds, e.Data));
        };
        // Standard error is read and dropped, because a full pipe that nobody reads would block
        // the child.
        _process.ErrorDataReceived += (_, _) => { };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public double NowMs => _clock.Elapsed.TotalMilliseconds;

    public bool Exited => _process.HasExited;

    public (double Ms, string Line)[] Lines
    {
        get
        {
            lock (_lines)
                return [.. _lines];
        }
    }

    /// <summary>When <paramref name="line"/> arrived (ms since the start), waiting at most <paramref name="timeoutMs"/>; null when it did not.</summary>
    public async Task<double?> WaitForAsync(string line, double timeoutMs)
    {
        // The limit counts from the process start, not from this call. A caller that wants 10 more
        // seconds passes NowMs + 10,000.
        while (NowMs < timeoutMs && !_process.HasExited)
        {
            foreach (var (ms, text) in Lines)
            {
                if (text == line)
                    return ms;
            }
            await Task.Delay(5);
        }
        // Looks once more for a line that came after the last scan, just before the exit or the
        // limit. The cast makes a missing line null instead of 0.
        return Lines.Where(l => l.Line == line).Select(l => (double?)l.Ms).FirstOrDefault();
    }

    /// <summary>Resident and peak resident memory in MiB (Linux).</summary>
    public (double Rss, double Peak) Memory()
    {
        string path = $"/proc/{_process.Id}/status";
        if (!File.Exists(path))
            return (double.NaN, double.NaN);
        // The kernel reports kB: "VmRSS: 204800 kB" becomes 204800 / 1024 = 200 MiB. A missing key
        // gives NaN.
        double Read(string key) => File.ReadLines(path).Where(l => l.StartsWith(key, StringComparison.Ordinal))
            .Select(l => double.Parse(l[key.Length..].Trim().Split(' ')[0], CultureInfo.InvariantCulture) / 1024).FirstOrDefault(double.NaN);
        return (Read("VmRSS:"), Read("VmHWM:"));
    }

    public async Task WaitForExitAsync(TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            await _process.WaitForExitAsync(cts.Token);
        }
        catch (OperationCanceledException)
        {
            // On timeout the children of the process are killed with it.
            _process.Kill(entireProcessTree: true);
        }
    }

    public void Dispose()
    {
        if (!_process.HasExited)
            _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }
}
