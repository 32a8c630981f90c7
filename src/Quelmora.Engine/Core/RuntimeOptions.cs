using Quelmora.Engine.Audio;
using Quelmora.Engine.Platform;

namespace Quelmora.Engine.Core;

/// <summary>The services a runtime is built with; every one has a safe default for tests.</summary>
public sealed class RuntimeOptions
{
    /// <summary>The sound cue player; silent by default.</summary>
    public ICuePlayer? Audio { get; init; }

    /// <summary>Reachability and URL opening; the desktop's by default.</summary>
    public IPlatformServices? Platform { get; init; }

    /// <summary>Where contained exceptions are written; standard error by default.</summary>
    public TextWriter? ErrorWriter { get; init; }
}
