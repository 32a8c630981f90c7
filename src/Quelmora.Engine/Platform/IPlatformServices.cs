namespace Quelmora.Engine.Platform;

/// <summary>What the engine asks of the operating system beyond the window.</summary>
public interface IPlatformServices
{
    /// <summary>The network reachability now.</summary>
    NetworkReachability Reachability { get; }

    /// <summary>Hands an http or https address to the system browser without waiting; false when refused or it could not start.</summary>
    bool OpenUrl(string url);
}
