using System.Diagnostics;
using OsProcess = System.Diagnostics.Process;

namespace Quelmora.Desktop.Tests.Process;

/// <summary>A virtual X display server of the test's own (Xvfb on a free display number), so the test may end it.</summary>
internal sealed class OwnDisplay : IDisposable
{
    private readonly OsProcess _server;

    private OwnDisplay(OsProcess server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>The display's name for DISPLAY, e.g. ":12".</summary>
    public string Name { get; }

    /// <summary>Starts Xvfb, which picks a free display number and writes it on its standard output once it accepts clients.</summary>
    public static async Task<OwnDisplay> StartAsync()
    {
        var start = new ProcessStartInfo("Xvfb")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string a in (string[])["-displayfd", "1", "-screen", "0", "1280x1024x24", "-nolisten", "tcp"])
            start.ArgumentList.Add(a);
        var server = OsProcess.Start(start) ?? throw new InvalidOperationException("Xvfb did not start");
        server.BeginErrorReadLine();
        using var cts = new CancellationTokenSource(TimeSpan.FromSeconds(30));
        string? number = await server.StandardOutput.ReadLineAsync(cts.Token);
        if (string.IsNullOrWhiteSpace(number))
        {
            server.Kill();
            server.Dispose();
            throw new InvalidOperationException("Xvfb named no display.");
        }
        return new OwnDisplay(server, ":" + number.Trim());
    }

    /// <summary>Ends the display server (SIGTERM, as at a logout): every client loses its connection at once.</summary>
    public async Task EndAsync()
    {
        using var kill = OsProcess.Start("kill", ["-TERM", _server.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)])!;
        await kill.WaitForExitAsync();
        await _server.WaitForExitAsync();
    }

    public void Dispose()
    {
        if (!_server.HasExited)
            _server.Kill();
        _server.Dispose();
    }
}
