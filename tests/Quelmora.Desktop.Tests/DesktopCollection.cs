namespace Quelmora.Desktop.Tests;

/// <summary>Tests that boot the application or open windows run one at a time (process-wide instances, one display).</summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DesktopCollection
{
    public const string Name = "desktop application";
}
