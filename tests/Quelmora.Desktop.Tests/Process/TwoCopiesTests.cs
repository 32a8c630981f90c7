using Quelmora.Library.Scenes;

namespace Quelmora.Desktop.Tests.Process;

/// <summary>Two copies of the application started at the same moment each start and use servers of their own.</summary>
[Collection(DesktopCollection.Name)]
public sealed class TwoCopiesTests : IDisposable
{
    private readonly string _first = Directory.CreateTempSubdirectory("quelmora-copy-a-").FullName;
    private readonly string _second = Directory.CreateTempSubdirectory("quelmora-copy-b-").FullName;

    public void Dispose()
    {
        Directory.Delete(_first, recursive: true);
        Directory.Delete(_second, recursive: true);
    }

    // Neither names a port: both want the usual ones, one gives way to free ones.
    [ProcessFact]
    public async Task Two_copies_started_at_once_each_reach_the_title_on_servers_of_their_own()
    {
        using var first = AppProcess.StartOnUsualPorts(_first, "--real-movies=false");
        using var second = AppProcess.StartOnUsualPorts(_second, "--real-movies=false");

        await Task.WhenAll(
            first.WaitForLineAsync("scene: " + SceneNames.Title, TimeSpan.FromSeconds(60)),
            second.WaitForLineAsync("scene: " + SceneNames.Title, TimeSpan.FromSeconds(60)));

        int[] ports = [first.StorePort, first.MemberPort, second.StorePort, second.MemberPort];
        Assert.Equal(4, ports.Distinct().Count());
        foreach (var app in new[] { first, second })
        {
            Assert.True(await AppProcess.StoreAnswersAsync(app.StorePort, TimeSpan.FromSeconds(10)), "a copy's in-store server does not answer");
            // The member site a copy names presents the certificate that copy pins, so its requests reach its own servers.
            Assert.Equal(app.OwnMemberPin(), await AppProcess.MemberPinAsync(app.MemberPort, TimeSpan.FromSeconds(10)));
            Assert.Equal(string.Empty, app.Errors);
        }
        Assert.NotEqual(first.OwnMemberPin(), second.OwnMemberPin());

        await first.SignalAsync("INT");
        await second.SignalAsync("INT");
        Assert.Equal(0, await first.WaitForExitAsync(TimeSpan.FromSeconds(10)));
        Assert.Equal(0, await second.WaitForExitAsync(TimeSpan.FromSeconds(10)));
    }
}
