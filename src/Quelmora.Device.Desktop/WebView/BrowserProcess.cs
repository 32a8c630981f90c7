using PuppeteerSharp;
using Quelmora.Engine.Net;

namespace Quelmora.Device.Desktop.WebView;

/// <summary>
/// The browser process behind every web view of a run: started once, lazily, when the first view asks for it;
/// started again after it died when a view next needs it; closed (and its process tree ended) with the run. It
/// runs headless over a pipe (no DevTools port), in its own per-user profile folder (mode 0700), trusting the
/// system's certificates plus exactly the pinned key of the member site.
/// </summary>
internal sealed class BrowserProcess : IDisposable
{
    private static readonly string[] Flags =
    [
        "--disable-gpu", "--disable-quic", "--no-first-run", "--disable-background-networking", "--disable-component-update",
        "--disable-sync", "--disable-default-apps", "--no-default-browser-check", "--disable-features=Translate,MediaRouter",
        "--autoplay-policy=no-user-gesture-required", "--lang=ja",
    ];

    private static readonly TimeSpan ProbeLimit = TimeSpan.FromSeconds(10);
    private static readonly TimeSpan LaunchLimit = TimeSpan.FromSeconds(30);

    private readonly string _profileFolder;
    private readonly PublicKeyPin? _pin;
    private readonly Lock _gate = new();
    private Task<IBrowser>? _starting;
    private IBrowser? _browser;
    private bool _disposed;
    private int _launches;

    public BrowserProcess(string? executable, string profileFolder, PublicKeyPin? pin)
    {
        ArgumentException.ThrowIfNullOrEmpty(profileFolder);
        Executable = executable;
        _profileFolder = profileFolder;
        _pin = pin;
    }

    /// <summary>The browser program; null when none is installed.</summary>
    public string? Executable { get; }

    /// <summary>How many times the browser was started in this run.</summary>
    public int Launches => Volatile.Read(ref _launches);

    /// <summary>True while a started browser is connected.</summary>
    public bool IsRunning
    {
        get
        {
            lock (_gate)
                return _browser is { IsConnected: true };
        }
    }

    /// <summary>The process id of the running browser, or null.</summary>
    public int? ProcessId
    {
        get
        {
            lock (_gate)
                return _browser is { IsConnected: true } b ? b.Process?.Id : null;
        }
    }

    /// <summary>
    /// The running browser, starting it when there is none (or the last one died). Fails when no browser is
    /// installed, when it cannot start, or after <see cref="Dispose"/>.
    /// </summary>
    public Task<IBrowser> GetAsync()
    {
        lock (_gate)
        {
            ObjectDisposedException.ThrowIf(_disposed, this);
            if (Executable == null)
                return Task.FromException<IBrowser>(new FileNotFoundException("No Chromium-family browser is installed."));
            if (_browser is { IsConnected: true } running)
                return Task.FromResult(running);
            if (_starting is { IsCompleted: false } pending)
                return pending;
            _browser = null;
            _starting = LaunchAsync(Executable);
            return _starting;
        }
    }

    /// <summary>Closes the browser and ends its processes; nothing outlives the run.</summary>
    public void Dispose()
    {
        IBrowser? browser;
        Task<IBrowser>? starting;
        lock (_gate)
        {
            if (_disposed)
                return;
            _disposed = true;
            browser = _browser;
            starting = _starting;
            _browser = null;
        }
        if (browser != null)
            End(browser);
        // A browser still starting is ended as soon as it is up.
        else if (starting is { IsCompleted: false })
            _ = EndWhenStarted(starting);
    }

    internal LaunchOptions Options(string executable)
    {
        var args = new List<string>(Flags);
        if (_pin != null)
            args.Add("--ignore-certificate-errors-spki-list=" + _pin.Base64);
        if (OperatingSystem.IsLinux() && Environment.UserName == "root")
            args.Add("--no-sandbox");
        return new LaunchOptions
        {
            ExecutablePath = executable,
            Browser = SupportedBrowser.Chromium,
            Headless = true,
            HeadlessMode = HeadlessMode.True,
            Pipe = true,
            UserDataDir = _profileFolder,
            DefaultViewport = null,
            Args = [.. args],
            IgnoredDefaultArgs = ["--enable-automation", "--hide-scrollbars"],
            Timeout = 30_000,
            ProtocolTimeout = 30_000,
        };
    }

    private async Task<IBrowser> LaunchAsync(string executable)
    {
        PrepareProfileFolder(_profileFolder);
        // A program that is no browser would leave the pipe waiting: it must first answer "--version".
        await ProbeAsync(executable).ConfigureAwait(false);
        var launching = Puppeteer.LaunchAsync(Options(executable));
        IBrowser browser;
        try
        {
            browser = await launching.WaitAsync(LaunchLimit).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            _ = EndWhenStarted(launching);
            throw;
        }
        Interlocked.Increment(ref _launches);
        bool keep;
        lock (_gate)
        {
            keep = !_disposed;
            if (keep)
                _browser = browser;
        }
        if (!keep)
        {
            End(browser);
            throw new ObjectDisposedException(nameof(BrowserProcess));
        }
        return browser;
    }

    /// <summary>Runs <paramref name="executable"/> with "--version" (no shell); fails unless it answers in time with status 0.</summary>
    internal static async Task ProbeAsync(string executable)
    {
        var start = new System.Diagnostics.ProcessStartInfo(executable)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("--version");
        using var process = System.Diagnostics.Process.Start(start)
            ?? throw new InvalidOperationException(executable + " did not start.");
        using var limit = new CancellationTokenSource(ProbeLimit);
        var output = process.StandardOutput.ReadToEndAsync(limit.Token);
        _ = process.StandardError.ReadToEndAsync(limit.Token);
        try
        {
            await process.WaitForExitAsync(limit.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            Kill(process);
            throw new TimeoutException(executable + " did not answer --version in time.");
        }
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"{executable} --version ended with status {process.ExitCode}.");
        _ = await output.ConfigureAwait(false);
    }

    /// <summary>Creates the profile folder readable by its owner only, and narrows an existing one.</summary>
    internal static void PrepareProfileFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
            return;
        }
        const UnixFileMode ownerOnly = UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute;
        Directory.CreateDirectory(folder, ownerOnly);
        if (File.GetUnixFileMode(folder) != ownerOnly)
            File.SetUnixFileMode(folder, ownerOnly);
    }

    private static async Task EndWhenStarted(Task<IBrowser> starting)
    {
        try
        {
            End(await starting.ConfigureAwait(false));
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            // Best effort: a browser that failed to start, or ended itself on seeing the disposal, needs no ending.
        }
    }

    // Ends the browser's whole process tree at once: the run is ending or the browser is no longer wanted, and
    // a renderer left behind would outlive the application.
    private static void End(IBrowser browser) => Kill(browser.Process);

    private static void Kill(System.Diagnostics.Process? process)
    {
        if (process == null)
            return;
        try
        {
            if (!process.HasExited)
                process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // Best effort: the process has gone already.
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Best effort: the process is ending and can no longer be signalled.
        }
    }
}
