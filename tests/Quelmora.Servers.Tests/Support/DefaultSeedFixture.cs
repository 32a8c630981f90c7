using Quelmora.Servers.Seed;

namespace Quelmora.Servers.Tests.Support;

/// <summary>Servers on the default seed, shared by the tests that change nothing.</summary>
public sealed class DefaultSeedFixture : IAsyncLifetime
{
    private TestServers? _servers;

    internal TestServers Servers => _servers ?? throw new InvalidOperationException("Not started.");

    public async Task InitializeAsync() => _servers = await TestServers.StartAsync(SeedLoader.LoadDefault());

    public async Task DisposeAsync()
    {
        if (_servers is not null)
        {
            await _servers.DisposeAsync();
        }
    }
}
