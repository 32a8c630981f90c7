using Quelmora.Device.Desktop.Common;

namespace Quelmora.Desktop.Tests.Contract;

/// <summary>A launcher that finds every program under a fake folder and records what would be started, starting nothing.</summary>
internal sealed class CapturingLauncher : IProcessLauncher
{
    public const string FakeFolder = "/opt/quelmora-contract/bin/";

    /// <summary>What would have been started, oldest first: "program arg1 arg2".</summary>
    public List<string> Started { get; } = [];

    public string? Locate(string program) => FakeFolder + program;

    public bool Start(string path, IReadOnlyList<string> arguments)
    {
        Started.Add(string.Join(' ', new[] { Path.GetFileName(path) }.Concat(arguments)));
        return true;
    }
}
