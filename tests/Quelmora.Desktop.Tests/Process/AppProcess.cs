using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using OsProcess = System.Diagnostics.Process;

namespace Quelmora.Desktop.Tests.Process;

/// <summary>
/// The built application started as its own process (<c>dotnet Quelmora.Desktop.dll</c>) with a temporary data
/// folder, free ports, no audio and scene reports on standard output.
/// </summary>
internal sealed class AppProcess : IDisposable
{
    private readonly OsProcess _process;
    private readonly Stopwatch _clock;
    private readonly List<(TimeSpan At, string Line)> _lines = [];
    private readonly List<string> _errors = [];

    private AppProcess(OsProcess process, Stopwatch clock, string dataFolder, int storePort, int memberPort)
    {
        _process = process;
        _clock = clock;
        DataFolder = dataFolder;
        StorePort = storePort;
        MemberPort = memberPort;
    }

    public string DataFolder { get; }

    public int StorePort { get; }

    public int MemberPort { get; }

    public int Id => _process.Id;

    /// <summary>Time since the process was started.</summary>
    public TimeSpan Elapsed => _clock.Elapsed;

    /// <summary>Everything written on standard error so far.</summary>
    public string Errors
    {
        get
        {
            lock (_errors)
                return string.Join('\n', _errors);
        }
    }

    /// <summary>Every line written on standard output so far, in order.</summary>
    public IReadOnlyList<string> Lines
    {
        get
        {
            lock (_lines)
                return [.. _lines.Select(l => l.Line)];
        }
    }

    /// <summary>Starts the application in <paramref name="dataFolder"/>; <paramref name="extra"/> adds settings.</summary>
    public static AppProcess Start(string dataFolder, params string[] extra) => StartWithout([], dataFolder, extra);

    /// <summary>As <see cref="Start"/>, with the environment variables <paramref name="unset"/> removed.</summary>
    public static AppProcess StartWithout(IReadOnlyList<string> unset, string dataFolder, params string[] extra) =>
        StartIn(unset, new Dictionary<string, string>(), dataFolder, extra);

    /// <summary>As <see cref="Start"/>, on the X display <paramref name="display"/> (":N") instead of the tests' own.</summary>
    public static AppProcess StartOn(string display, string dataFolder, params string[] extra) =>
        StartIn([], new Dictionary<string, string> { ["DISPLAY"] = display }, dataFolder, extra);

    private static AppProcess StartIn(IReadOnlyList<string> unset, IReadOnlyDictionary<string, string> set, string dataFolder, string[] extra)
    {
        int storePort = FreePort();
        int memberPort = FreePort();
        string dll = Path.Combine(AppContext.BaseDirectory, "Quelmora.Desktop.dll");
        Assert.True(File.Exists(dll), "the application was not built beside the tests: " + dll);
        // env resets the signals to their defaults: a test run started in the background would hand down an ignored SIGINT.
        var start = new ProcessStartInfo("env")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        foreach (string name in unset)
            start.ArgumentList.Add("--unset=" + name);
        foreach (var (name, value) in set)
            start.Environment[name] = value;
        foreach (string a in (string[])["--default-signal=INT,TERM", DotnetHost(), dll,
                     "--data-folder=" + dataFolder, "--storage-root=" + Path.Combine(dataFolder, "storage"), "--audio=false",
                     "--report-scenes=true",
                     "--store-port=" + storePort, "--member-host=localhost:" + memberPort, .. extra])
            start.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        var process = OsProcess.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        var app = new AppProcess(process, clock, dataFolder, storePort, memberPort);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data != null)
                lock (app._lines)
                    app._lines.Add((clock.Elapsed, e.Data));
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null)
                lock (app._errors)
                    app._errors.Add(e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return app;
    }

    /// <summary>When (since the start) <paramref name="line"/> was written; fails after <paramref name="timeout"/> or an early exit.</summary>
    public async Task<TimeSpan> WaitForLineAsync(string line, TimeSpan timeout)
    {
        var until = _clock.Elapsed + timeout;
        while (true)
        {
            lock (_lines)
            {
                foreach (var (at, text) in _lines)
                {
                    if (text == line)
                        return at;
                }
            }
            Assert.False(_process.HasExited, $"the application ended (status {(_process.HasExited ? _process.ExitCode : 0)}) before writing '{line}': {Errors}");
            Assert.True(_clock.Elapsed < until, $"no '{line}' within {timeout.TotalSeconds} s; stderr: {Errors}");
            await Task.Delay(20);
        }
    }

    /// <summary>Sends <paramref name="signal"/> ("INT", "TERM") to the application's process.</summary>
    public async Task SignalAsync(string signal)
    {
        using var kill = OsProcess.Start("kill", ["-" + signal, Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]);
        await kill.WaitForExitAsync();
        Assert.Equal(0, kill.ExitCode);
    }

    /// <summary>The exit status, or null when the process is still running after <paramref name="timeout"/>.</summary>
    public async Task<int?> WaitForExitAsync(TimeSpan timeout)
    {
        using var cts = new CancellationTokenSource(timeout);
        try
        {
            await _process.WaitForExitAsync(cts.Token);
        }
        catch (OperationCanceledException)
        {
            return null;
        }
        return _process.ExitCode;
    }

    /// <summary>True when something accepts connections on <paramref name="port"/> of the loopback address.</summary>
    public static bool Listening(IPAddress address, int port)
    {
        using var client = new TcpClient(address.AddressFamily);
        try
        {
            client.Connect(address, port);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    public static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, program)));

    public void Dispose()
    {
        if (!_process.HasExited)
            _process.Kill(entireProcessTree: true);
        _process.Dispose();
    }

    // The tests run under "dotnet test", whose host runs the application too.
    private static string DotnetHost() =>
        Environment.ProcessPath is { } path && Path.GetFileNameWithoutExtension(path) == "dotnet" ? path : "dotnet";

    private static int FreePort()
    {
        using var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        return ((IPEndPoint)listener.LocalEndpoint).Port;
    }
}
