namespace Quelmora.Servers.Tests.Support;

/// <summary>One set of test servers shared by the tests of a class; tests that change state start their own.</summary>
public sealed class ServersFixture : IAsyncLifetime
{
    private TestServers? _servers;

    internal TestServers Servers => _servers ?? throw new InvalidOperationException("Not started.");

    public async Task InitializeAsync() => _servers = await TestServers.StartAsync();

    public async Task DisposeAsync()
    {
        if (_servers is not null)
        {
            await _servers.DisposeAsync();
        }
    }
}
