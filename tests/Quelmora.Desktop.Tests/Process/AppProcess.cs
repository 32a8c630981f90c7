using System.Diagnostics;
using System.Globalization;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Authentication;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text.RegularExpressions;
using OsProcess = System.Diagnostics.Process;

namespace Quelmora.Desktop.Tests.Process;

/// <summary>
/// The built application started as its own process (<c>dotnet Quelmora.Desktop.dll</c>) with a temporary data
/// folder, no audio and scene reports on standard output. Its servers take free ports, held from the start, which
/// the start line names.
/// </summary>
internal sealed class AppProcess : IDisposable
{
    private readonly OsProcess _process;
    private readonly Stopwatch _clock;
    private readonly List<(TimeSpan At, string Line)> _lines = [];
    private readonly List<string> _errors = [];

    private static readonly Regex StartLinePorts = new(@"店内 http://[^、]+:(\d+)、メンバーサイト https://[^）]+:(\d+)）", RegexOptions.CultureInvariant);

    private AppProcess(OsProcess process, Stopwatch clock, string dataFolder)
    {
        _process = process;
        _clock = clock;
        DataFolder = dataFolder;
    }

    public string DataFolder { get; }

    /// <summary>The in-store server's port as the start line names it (written before the first scene's line).</summary>
    public int StorePort => NamedPorts().Store;

    /// <summary>The member site's port as the start line names it.</summary>
    public int MemberPort => NamedPorts().Member;

    public int Id => _process.Id;

    /// <summary>
    /// How long a quit (a signal, the window ended) may take before the process counts as hung. Generous: the tests
    /// are about ending cleanly, and on a loaded machine saving and stopping the bundled servers takes seconds.
    /// </summary>
    public static TimeSpan ExitBound { get; } = TimeSpan.FromSeconds(30);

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

    /// <summary>The window's longest frame step: a slower frame advances the application's clock by this much only.</summary>
    public const double MaxFrameSeconds = 0.1;

    /// <summary>
    /// Seconds of the application's own clock in <paramref name="lines"/> (with "--report-frames=true"): each frame
    /// advances it by the frame's length, at most <see cref="MaxFrameSeconds"/>, so a busy machine does not change it.
    /// </summary>
    public static double AppSeconds(IEnumerable<string> lines) => FrameSeconds(lines).Sum(s => Math.Min(s, MaxFrameSeconds));

    /// <summary>The lengths, in seconds, of the frames reported in <paramref name="lines"/>.</summary>
    public static IEnumerable<double> FrameSeconds(IEnumerable<string> lines) => lines
        .Where(l => l.StartsWith(FrameReporter.LinePrefix, StringComparison.Ordinal) && l != FrameReporter.FirstLine)
        .Select(l => double.Parse(l[FrameReporter.LinePrefix.Length..], System.Globalization.CultureInfo.InvariantCulture) / 1000);

    /// <summary>Waits until <paramref name="seconds"/> of the application's clock have run after the first <paramref name="fromLine"/> lines.</summary>
    public async Task WaitForAppSecondsAsync(int fromLine, double seconds, TimeSpan timeout)
    {
        var until = _clock.Elapsed + timeout;
        while (AppSeconds(Lines.Skip(fromLine)) < seconds)
        {
            Assert.False(_process.HasExited, $"the application ended (status {(_process.HasExited ? _process.ExitCode : 0)}); stderr: {Errors}");
            Assert.True(_clock.Elapsed < until, $"{seconds} s of the application's clock did not pass within {timeout.TotalSeconds} s; stderr: {Errors}");
            await Task.Delay(20);
        }
    }

    /// <summary>
    /// Waits until both bundled servers answer; they start in the background, after the window, on ports held from
    /// the start (so a port that accepts a connection is not yet a server that answers).
    /// </summary>
    public async Task WaitForServersAsync(TimeSpan timeout)
    {
        var until = _clock.Elapsed + timeout;
        while (!(await StoreAnswersAsync(StorePort, TimeSpan.FromSeconds(2)) && await MemberPinAsync(MemberPort, TimeSpan.FromSeconds(2)) != null))
        {
            Assert.False(_process.HasExited, $"the application ended (status {(_process.HasExited ? _process.ExitCode : 0)}); stderr: {Errors}");
            Assert.True(_clock.Elapsed < until, $"the servers did not answer within {timeout.TotalSeconds} s; stderr: {Errors}");
            await Task.Delay(100);
        }
    }

    /// <summary>
    /// Starts the application in <paramref name="dataFolder"/> with servers on free ports of their own (port 0);
    /// <paramref name="extra"/> adds settings.
    /// </summary>
    public static AppProcess Start(string dataFolder, params string[] extra) => StartWithout([], dataFolder, extra);

    /// <summary>As <see cref="Start"/>, with the environment variables <paramref name="unset"/> removed.</summary>
    public static AppProcess StartWithout(IReadOnlyList<string> unset, string dataFolder, params string[] extra) =>
        Launch(unset, new Dictionary<string, string>(), dataFolder, ["--store-port=0", "--member-host=localhost:0", .. extra]);

    /// <summary>As <see cref="Start"/>, on the X display <paramref name="display"/> (":N") instead of the tests' own.</summary>
    public static AppProcess StartOn(string display, string dataFolder, params string[] extra) =>
        Launch([], new Dictionary<string, string> { ["DISPLAY"] = display }, dataFolder, ["--store-port=0", "--member-host=localhost:0", .. extra]);

    /// <summary>As <see cref="Start"/>, leaving the servers' ports to their defaults, as a player's start does.</summary>
    public static AppProcess StartOnUsualPorts(string dataFolder, params string[] extra) =>
        Launch([], new Dictionary<string, string>(), dataFolder, extra);

    private static AppProcess Launch(IReadOnlyList<string> unset, IReadOnlyDictionary<string, string> set, string dataFolder, string[] extra)
    {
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
                     "--report-scenes=true", .. extra])
            start.ArgumentList.Add(a);
        var clock = Stopwatch.StartNew();
        var process = OsProcess.Start(start) ?? throw new InvalidOperationException("dotnet did not start");
        var app = new AppProcess(process, clock, dataFolder);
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

    /// <summary>True when the in-store server on <paramref name="port"/> answers an HTTP request within <paramref name="wait"/>.</summary>
    public static async Task<bool> StoreAnswersAsync(int port, TimeSpan wait)
    {
        using var cut = new CancellationTokenSource(wait);
        using var client = new TcpClient(AddressFamily.InterNetwork);
        try
        {
            await client.ConnectAsync(IPAddress.Loopback, port, cut.Token);
            var stream = client.GetStream();
            await stream.WriteAsync("GET /orbisk201/ping.txt HTTP/1.1\r\nHost: 127.0.0.1\r\nConnection: close\r\n\r\n"u8.ToArray(), cut.Token);
            return await stream.ReadAsync(new byte[1], cut.Token) > 0;
        }
        catch (Exception ex) when (ex is OperationCanceledException or SocketException or IOException)
        {
            return false;
        }
    }

    /// <summary>
    /// The pin (base64 SHA-256 of the SubjectPublicKeyInfo) of the certificate the member site on
    /// <paramref name="port"/> presents within <paramref name="wait"/>, or null when it does not answer. The
    /// handshake is refused after the certificate is read: nothing is sent to a server not known.
    /// </summary>
    public static async Task<string?> MemberPinAsync(int port, TimeSpan wait)
    {
        using var cut = new CancellationTokenSource(wait);
        using var client = new TcpClient(AddressFamily.InterNetwork);
        string? pin = null;
        try
        {
            await client.ConnectAsync(IPAddress.Loopback, port, cut.Token);
            using var tls = new SslStream(client.GetStream(), leaveInnerStreamOpen: false, (_, certificate, _, _) =>
            {
                if (certificate is X509Certificate2 presented)
                    pin = Convert.ToBase64String(SHA256.HashData(presented.PublicKey.ExportSubjectPublicKeyInfo()));
                return false;
            });
            await tls.AuthenticateAsClientAsync(new SslClientAuthenticationOptions { TargetHost = "localhost" }, cut.Token);
        }
        catch (Exception ex) when (ex is OperationCanceledException or SocketException or IOException or AuthenticationException)
        {
            // Refused on purpose once the certificate was read, or no answer.
        }
        return pin;
    }

    /// <summary>The pin of the member site certificate this copy keeps in its data folder.</summary>
    public string OwnMemberPin()
    {
        using var certificate = X509Certificate2.CreateFromPem(File.ReadAllText(Path.Combine(DataFolder, "servers", "member-site.crt")));
        return Convert.ToBase64String(SHA256.HashData(certificate.PublicKey.ExportSubjectPublicKeyInfo()));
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

    private (int Store, int Member) NamedPorts()
    {
        lock (_lines)
        {
            foreach (var (_, text) in _lines)
            {
                var found = StartLinePorts.Match(text);
                if (found.Success)
                    return (int.Parse(found.Groups[1].Value, CultureInfo.InvariantCulture), int.Parse(found.Groups[2].Value, CultureInfo.InvariantCulture));
            }
        }
        throw new InvalidOperationException("The application has not written its start line yet: " + Errors);
    }
}
