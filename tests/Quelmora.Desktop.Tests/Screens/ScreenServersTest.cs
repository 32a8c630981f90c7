using Quelmora.Servers;

namespace Quelmora.Desktop.Tests.Screens;

/// <summary>
/// A screen test class's bundled servers on free loopback ports, with a temporary folder for their data and the
/// application runs of its tests; started before the first test and removed after the last.
/// </summary>
public abstract class ScreenServersTest(string folderPrefix) : IAsyncLifetime
{
    private BundledServers? _servers;

    /// <summary>The class's temporary folder; the servers keep their data in "servers" under it.</summary>
    protected string Root { get; } = Directory.CreateTempSubdirectory(folderPrefix).FullName;

    protected BundledServers Servers => _servers ?? throw new InvalidOperationException("The servers have not started.");

    public async Task InitializeAsync() =>
        _servers = await BundledServers.StartAsync(new ServerOptions
        {
            DataFolder = Path.Combine(Root, "servers"),
            StorePort = 0,
            MemberPort = 0,
            UseFfmpeg = false,
        });

    public async Task DisposeAsync()
    {
        if (_servers != null)
            await _servers.DisposeAsync();
        Directory.Delete(Root, recursive: true);
    }
}
