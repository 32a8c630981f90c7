namespace Quelmora.EndToEnd.Tests;

/// <summary>Whole-application runs share the process-wide instances of a run, so they go one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class EndToEndCollection
{
    public const string Name = "End to end";
}
