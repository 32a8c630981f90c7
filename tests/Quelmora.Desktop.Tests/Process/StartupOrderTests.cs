using System.Net;
using Quelmora.Library.Scenes;

namespace Quelmora.Desktop.Tests.Process;

/// <summary>The built application opens its window and draws before its bundled servers have finished starting.</summary>
[Collection(DesktopCollection.Name)]
public sealed class StartupOrderTests : IDisposable
{
    // Far longer than the window takes to show its first frame, even on a busy machine.
    private const string SlowStart = "--server-start-delay=8";

    private readonly string _data = Directory.CreateTempSubdirectory("quelmora-startup-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [ProcessFact]
    public async Task The_first_frame_and_the_boot_scene_show_while_the_servers_are_still_starting_and_the_servers_follow()
    {
        using var app = AppProcess.Start(_data, "--real-movies=false", "--report-frames=true", SlowStart);

        await app.WaitForLineAsync("scene: " + SceneNames.FirstBoot, TimeSpan.FromSeconds(60));
        await app.WaitForLineAsync(FrameReporter.FirstLine, TimeSpan.FromSeconds(60));
        // The ports are held from the start (a connection waits in their queue), but nothing answers yet.
        Assert.True(AppProcess.Listening(IPAddress.Loopback, app.StorePort), "the in-store server's port was not held before the first frame");
        Assert.False(await AppProcess.StoreAnswersAsync(app.StorePort, TimeSpan.FromSeconds(0.5)), "the in-store server answered before the first frame");
        Assert.Null(await AppProcess.MemberPinAsync(app.MemberPort, TimeSpan.FromSeconds(0.5)));

        await app.WaitForLineAsync("scene: " + SceneNames.Title, TimeSpan.FromSeconds(60));
        var until = DateTime.UtcNow.AddSeconds(60);
        while (!(await AppProcess.StoreAnswersAsync(app.StorePort, TimeSpan.FromSeconds(2)) && await AppProcess.MemberPinAsync(app.MemberPort, TimeSpan.FromSeconds(2)) != null))
        {
            Assert.True(DateTime.UtcNow < until, "the servers did not answer within 60 s of their slow start");
            await Task.Delay(100);
        }

        await app.SignalAsync("INT");
        Assert.Equal(0, await app.WaitForExitAsync(TimeSpan.FromSeconds(5)));
        Assert.DoesNotContain("内蔵サーバー", app.Errors, StringComparison.Ordinal);
    }
}
