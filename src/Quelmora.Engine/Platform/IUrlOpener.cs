namespace Quelmora.Engine.Platform;

/// <summary>
/// Hands a web address to the system's browser. The executable supplies it from the device side, which owns
/// starting processes; the engine never starts one itself.
/// </summary>
public interface IUrlOpener
{
    /// <summary>Opens the absolute http or https <paramref name="url"/> without waiting; false when it could not start.</summary>
    bool Open(string url);
}
