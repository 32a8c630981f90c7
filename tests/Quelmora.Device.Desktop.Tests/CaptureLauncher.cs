using Quelmora.Device.Desktop.Common;

namespace Quelmora.Device.Desktop.Tests;

/// <summary>A launcher that starts nothing: it knows which programs "are installed" and records what would run.</summary>
internal sealed class CaptureLauncher : IProcessLauncher
{
    private readonly HashSet<string> _installed;
    private readonly HashSet<string> _failing = new(StringComparer.Ordinal);

    public CaptureLauncher(params string[] installed) => _installed = new HashSet<string>(installed, StringComparer.Ordinal);

    /// <summary>What was started, oldest first: the located path and the arguments.</summary>
    public List<(string Path, IReadOnlyList<string> Arguments)> Started { get; } = [];

    /// <summary>Programs that are found but fail to start.</summary>
    public CaptureLauncher Failing(params string[] programs)
    {
        foreach (var p in programs)
            _failing.Add(p);
        return this;
    }

    public string? Locate(string program) => _installed.Contains(program) ? "/opt/fake/bin/" + program : null;

    public bool Start(string path, IReadOnlyList<string> arguments)
    {
        if (_failing.Contains(Path.GetFileName(path)))
            return false;
        Started.Add((path, arguments.ToArray()));
        return true;
    }

    /// <summary>The started programs as "name arg1 arg2".</summary>
    public IEnumerable<string> StartedCommands =>
        Started.Select(s => string.Join(' ', new[] { Path.GetFileName(s.Path) }.Concat(s.Arguments)));
}
