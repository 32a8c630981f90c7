using System.Diagnostics;
using System.Text;

namespace Quelmora.Device.Desktop.Viewer.Media;

/// <summary>
/// One run of ffmpeg or ffprobe, started without a shell with its arguments one by one: the standard output to
/// read, the end of its error output kept for a message. Disposing kills it if it still runs.
/// </summary>
internal sealed class ToolProcess : IDisposable
{
    private const int ErrorTextLimit = 2000;

    private readonly Process _process;
    private readonly StringBuilder _errors = new();
    private readonly Lock _gate = new();
    private bool _disposed;

    private ToolProcess(Process process)
    {
        _process = process;
    }

    /// <summary>The program's standard output.</summary>
    public Stream Output => _process.StandardOutput.BaseStream;

    /// <summary>The last part of what the program wrote to its error output.</summary>
    public string ErrorText
    {
        get
        {
            lock (_gate)
                return _errors.ToString().Trim();
        }
    }

    /// <summary>Starts <paramref name="program"/>; throws <see cref="System.ComponentModel.Win32Exception"/> when it cannot start.</summary>
    public static ToolProcess Start(string program, IEnumerable<string> arguments)
    {
        var info = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        foreach (var a in arguments)
            info.ArgumentList.Add(a);
        var process = new Process { StartInfo = info };
        var tool = new ToolProcess(process);
        process.ErrorDataReceived += (_, e) => tool.KeepError(e.Data);
        process.Start();
        process.BeginErrorReadLine();
        return tool;
    }

    /// <summary>Waits for the program to end after its output was read; the exit code, or null when it was killed or timed out.</summary>
    public async Task<int?> WaitAsync(TimeSpan timeout, CancellationToken cancel)
    {
        using var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        limit.CancelAfter(timeout);
        try
        {
            await _process.WaitForExitAsync(limit.Token).ConfigureAwait(false);
            return _process.ExitCode;
        }
        catch (OperationCanceledException)
        {
            Kill();
            return null;
        }
    }

    /// <summary>True once the program has ended.</summary>
    public bool HasExited
    {
        get
        {
            try
            {
                return _process.HasExited;
            }
            catch (InvalidOperationException)
            {
                return true;
            }
        }
    }

    /// <summary>The exit code once ended, else null.</summary>
    public int? ExitCode => HasExited ? SafeExitCode() : null;

    /// <summary>The program's process id (tests end it to play a crash).</summary>
    public int Id => _process.Id;

    public void Kill()
    {
        try
        {
            if (!_process.HasExited)
                _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // Best effort: it ended meanwhile.
        }
        catch (System.ComponentModel.Win32Exception)
        {
            // Best effort: it ended meanwhile or cannot be signalled; nothing more to do.
        }
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        Kill();
        _process.Dispose();
    }

    private int? SafeExitCode()
    {
        try
        {
            return _process.ExitCode;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    private void KeepError(string? line)
    {
        if (line == null)
            return;
        lock (_gate)
        {
            _errors.AppendLine(line);
            if (_errors.Length > ErrorTextLimit)
                _errors.Remove(0, _errors.Length - ErrorTextLimit);
        }
    }
}
