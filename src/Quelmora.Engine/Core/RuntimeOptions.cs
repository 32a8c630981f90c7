using Quelmora.Engine.Audio;
using Quelmora.Engine.Net;
using Quelmora.Engine.Platform;
using Quelmora.Engine.Platform.Java;

namespace Quelmora.Engine.Core;

/// <summary>The services a runtime is built with; every one has a safe default for tests.</summary>
public sealed class RuntimeOptions
{
    /// <summary>The sound cue player; silent by default.</summary>
    public ICuePlayer? Audio { get; init; }

    /// <summary>Reachability and URL opening; the desktop's by default.</summary>
    public IPlatformServices? Platform { get; init; }

    /// <summary>The Java bridge the device plug-in is reached through; an empty managed bridge (no classes) by default.</summary>
    public IJavaBridge? JavaBridge { get; init; }

    /// <summary>How the run's HTTP service is set up (the pinned certificate among others); the defaults by default.</summary>
    public HttpServiceOptions? Http { get; init; }

    /// <summary>Where contained exceptions are written; standard error by default.</summary>
    public TextWriter? ErrorWriter { get; init; }
}
