using System.Net;
using Quelmora.Device.Desktop;
using Quelmora.Library.Scenes;

namespace Quelmora.Desktop.Tests.Process;

/// <summary>The built application, run as a process, quits on Ctrl+C and SIGTERM the way closing its window does.</summary>
[Collection(DesktopCollection.Name)]
public sealed class SignalQuitTests : IDisposable
{
    // From the signal to the process's end: the user data is already on disk, the servers stop within it.
    private static readonly TimeSpan ExitBound = TimeSpan.FromSeconds(2);

    // The boot scene stays a little over this long before the title.
    private const double BootSceneSeconds = 1.0;

    private readonly string _data = Directory.CreateTempSubdirectory("quelmora-process-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    [ProcessFact]
    public Task Ctrl_C_quits_with_status_zero_keeping_user_data_and_stopping_the_servers() => QuitsCleanlyOn("INT");

    [ProcessFact]
    public Task SIGTERM_quits_with_status_zero_keeping_user_data_and_stopping_the_servers() => QuitsCleanlyOn("TERM");

    [ProcessFact(RequiresFfmpeg = true)]
    public async Task A_first_start_with_ffmpeg_shows_the_title_within_the_boot_scene_and_one_second()
    {
        using var app = AppProcess.Start(_data);
        var boot = await app.WaitForLineAsync("scene: " + SceneNames.FirstBoot, TimeSpan.FromSeconds(60));
        var title = await app.WaitForLineAsync("scene: " + SceneNames.Title, TimeSpan.FromSeconds(60));

        // Starting the runtime, the servers and the window is allowed a few seconds of its own (about 2 s here).
        Assert.True(boot < TimeSpan.FromSeconds(4), $"the first screen showed {boot.TotalSeconds:0.0} s after the start");
        Assert.True((title - boot).TotalSeconds < BootSceneSeconds + 1, $"the title showed {(title - boot).TotalSeconds:0.0} s after the boot scene");
        await app.SignalAsync("INT");
        Assert.Equal(0, await app.WaitForExitAsync(ExitBound));
    }

    private async Task QuitsCleanlyOn(string signal)
    {
        using var app = AppProcess.Start(_data, "--real-movies=false");
        await app.WaitForLineAsync("scene: " + SceneNames.Title, TimeSpan.FromSeconds(60));
        string userData = Path.Combine(_data, "user.dat");
        string downloads = Path.Combine(_data, DesktopDevice.DownloadTableFileName);
        byte[] before = File.ReadAllBytes(userData);
        Assert.True(AppProcess.Listening(IPAddress.Loopback, app.StorePort), "the in-store server was not listening");
        Assert.True(AppProcess.Listening(IPAddress.Loopback, app.MemberPort), "the member site was not listening");

        await app.SignalAsync(signal);
        int? status = await app.WaitForExitAsync(ExitBound);

        Assert.True(status != null, $"still running {ExitBound.TotalSeconds} s after SIG{signal}; stderr: {app.Errors}");
        Assert.Equal(0, status);
        Assert.Equal(before, File.ReadAllBytes(userData));
        Assert.True(File.Exists(downloads), "the download table was removed");
        Assert.False(AppProcess.Listening(IPAddress.Loopback, app.StorePort), "the in-store server still listens");
        Assert.False(AppProcess.Listening(IPAddress.Loopback, app.MemberPort), "the member site still listens");
        Assert.False(AppProcess.Listening(IPAddress.IPv6Loopback, app.MemberPort), "the member site still listens on ::1");
        Assert.DoesNotContain("Unhandled", app.Errors, StringComparison.Ordinal);
    }
}
