using System.ComponentModel;
using System.Diagnostics;

namespace Quelmora.Device.Desktop.Common;

/// <summary>Starts real programs: found on the PATH, started without a shell, never waited on.</summary>
public sealed class SystemProcessLauncher : IProcessLauncher
{
    private readonly string? _pathValue;

    /// <summary>Finds programs on this process's PATH.</summary>
    public SystemProcessLauncher()
    {
    }

    /// <summary>Finds programs in the folders of <paramref name="pathValue"/> instead of this process's PATH (Unix).</summary>
    public SystemProcessLauncher(string pathValue)
    {
        ArgumentNullException.ThrowIfNull(pathValue);
        _pathValue = pathValue;
    }

    /// <inheritdoc />
    public string? Locate(string program) => _pathValue == null
        ? ExecutableSearch.FindOnThisMachine(program)
        : ExecutableSearch.Find(program, _pathValue, [], p => File.Exists(p));

    /// <inheritdoc />
    public bool Start(string path, IReadOnlyList<string> arguments)
    {
        ArgumentNullException.ThrowIfNull(path);
        ArgumentNullException.ThrowIfNull(arguments);
        var psi = new ProcessStartInfo(path) { UseShellExecute = false };
        foreach (var argument in arguments)
            psi.ArgumentList.Add(argument);
        try
        {
            // Not waited on: openers and settings programs may run until the user closes them.
            using var process = Process.Start(psi);
            return process != null;
        }
        catch (Win32Exception)
        {
            return false;
        }
        catch (InvalidOperationException)
        {
            return false;
        }
    }
}
