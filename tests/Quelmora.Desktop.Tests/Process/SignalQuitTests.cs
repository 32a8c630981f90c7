using System.Net;
using Quelmora.Device.Desktop;
using Quelmora.Library.Scenes;

namespace Quelmora.Desktop.Tests.Process;

/// <summary>The built application, run as a process, quits on Ctrl+C and SIGTERM the way closing its window does.</summary>
[Collection(DesktopCollection.Name)]
public sealed class SignalQuitTests : IDisposable
{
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
        using var app = AppProcess.Start(_data, "--report-frames=true");
        var boot = await app.WaitForLineAsync("scene: " + SceneNames.FirstBoot, TimeSpan.FromSeconds(60));
        var title = await app.WaitForLineAsync("scene: " + SceneNames.Title, TimeSpan.FromSeconds(60));

        // The boot scene's own clock: each frame advances it by the frame's length, at most a tenth of a second, so
        // it counts the same on a busy machine. The title follows as that second runs out, not when ffmpeg is done.
        var lines = app.Lines.ToList();
        int shown = lines.IndexOf("scene: " + SceneNames.FirstBoot), left = lines.IndexOf("scene: " + SceneNames.Title);
        var inBoot = lines.Skip(shown + 1).Take(left - shown - 1).ToList();
        var frames = AppProcess.FrameSeconds(inBoot).ToList();
        double bootClock = AppProcess.AppSeconds(inBoot);
        Assert.True(bootClock > BootSceneSeconds - 0.2 && bootClock < BootSceneSeconds + 0.5,
            $"the title showed after {bootClock:0.00} s of the boot scene's clock ({frames.Count} frames)");
        // On the wall clock only a hold-up fails (the start once waited for ffmpeg to make the bundled movies);
        // how fast a start is, is the start-up harness's measure, not a test's.
        Assert.True(boot < TimeSpan.FromSeconds(30), $"the first screen showed {boot.TotalSeconds:0.0} s after the start");
        Assert.True(frames.Count == 0 || frames.Max() < 5, $"a boot-scene frame took {frames.DefaultIfEmpty().Max():0.0} s");
        Assert.True((title - boot).TotalSeconds < BootSceneSeconds + 10, $"the title showed {(title - boot).TotalSeconds:0.0} s after the boot scene");
        await app.SignalAsync("INT");
        Assert.Equal(0, await app.WaitForExitAsync(AppProcess.ExitBound));
    }

    private async Task QuitsCleanlyOn(string signal)
    {
        using var app = AppProcess.Start(_data, "--real-movies=false");
        await app.WaitForLineAsync("scene: " + SceneNames.Title, TimeSpan.FromSeconds(60));
        string userData = Path.Combine(_data, "user.dat");
        string downloads = Path.Combine(_data, DesktopDevice.DownloadTableFileName);
        byte[] before = File.ReadAllBytes(userData);
        // The servers start in the background while the boot scene shows; on a busy machine they may follow the title.
        await app.WaitForServersAsync(TimeSpan.FromSeconds(60));

        await app.SignalAsync(signal);
        int? status = await app.WaitForExitAsync(AppProcess.ExitBound);

        Assert.True(status != null, $"still running {AppProcess.ExitBound.TotalSeconds} s after SIG{signal}; stderr: {app.Errors}");
        Assert.Equal(0, status);
        Assert.Equal(before, File.ReadAllBytes(userData));
        Assert.True(File.Exists(downloads), "the download table was removed");
        Assert.False(AppProcess.Listening(IPAddress.Loopback, app.StorePort), "the in-store server still listens");
        Assert.False(AppProcess.Listening(IPAddress.Loopback, app.MemberPort), "the member site still listens");
        Assert.False(AppProcess.Listening(IPAddress.IPv6Loopback, app.MemberPort), "the member site still listens on ::1");
        Assert.DoesNotContain("Unhandled", app.Errors, StringComparison.Ordinal);
    }
}
