namespace Quelmora.Library.Tests;

/// <summary>Tests that boot the application share its process-wide instances, so they run one at a time.</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class AppStaticsCollection
{
    public const string Name = "application instances";
}
