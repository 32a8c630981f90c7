namespace Quelmora.Engine.Tests.Audio;

/// <summary>
/// Tests that start SDL audio: SDL's hints and its audio subsystem belong to the whole process, so these
/// run one at a time and after every test that may run in parallel.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class SdlAudioCollection
{
    public const string Name = "SDL audio";
}
