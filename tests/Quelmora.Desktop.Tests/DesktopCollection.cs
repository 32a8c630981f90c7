namespace Quelmora.Desktop.Tests;

/// <summary>
/// Tests that open windows run one at a time: they share the process's one SDL video subsystem and the one
/// display. The application's state is per run, so this is not needed for runs themselves.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class DesktopCollection
{
    public const string Name = "desktop windows";
}
