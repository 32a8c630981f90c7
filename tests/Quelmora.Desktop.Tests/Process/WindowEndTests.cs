using System.Net;
using Quelmora.Device.Desktop;
using Quelmora.Library.Scenes;
using OsProcess = System.Diagnostics.Process;

namespace Quelmora.Desktop.Tests.Process;

/// <summary>
/// The window ended from outside (destroyed by another client, this client killed off the X server, or the X server
/// itself ending) quits as the close button does.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class WindowEndTests : IDisposable
{
    private readonly string _data = Directory.CreateTempSubdirectory("quelmora-window-end-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    // windowclose destroys the window (XDestroyWindow); windowkill closes the application's display connection (XKillClient).
    [ProcessFact(RequiresXdotool = true)]
    public Task A_window_destroyed_by_another_client_ends_the_application_with_status_zero() => EndsCleanly("windowclose");

    [ProcessFact(RequiresXdotool = true)]
    public Task A_display_connection_killed_from_outside_ends_the_application_with_status_zero() => EndsCleanly("windowkill");

    // The application's other display connections (SDL keeps one to wake its wait from other threads) break too.
    // Where the frame loop is at that moment varies (drawing, or waiting for events), so the end is met three times.
    [ProcessFact(RequiresXvfb = true)]
    public async Task The_display_server_ending_ends_the_application_with_status_zero()
    {
        for (int round = 0; round < 3; round++)
        {
            using var display = await OwnDisplay.StartAsync();
            using var app = AppProcess.StartOn(display.Name, _data, "--real-movies=false");
            await EndsCleanly(app, "the X server's end", async _ =>
            {
                await Task.Delay(TimeSpan.FromSeconds(2));
                await display.EndAsync();
            });
        }
    }

    // A session ending takes the display away and sends quit signals; the second one ends the process at once, which
    // must not wait on the display that is gone.
    [ProcessFact(RequiresXvfb = true)]
    public async Task Two_quit_signals_as_the_display_server_ends_end_the_application_at_once()
    {
        for (int round = 0; round < 3; round++)
        {
            using var display = await OwnDisplay.StartAsync();
            using var app = AppProcess.StartOn(display.Name, _data, "--real-movies=false");
            await app.WaitForLineAsync("scene: " + SceneNames.Title, TimeSpan.FromSeconds(60));

            await display.EndAsync();
            await app.SignalAsync("TERM");
            await app.SignalAsync("TERM");
            int? status = await app.WaitForExitAsync(AppProcess.ExitBound);

            Assert.True(status is 0 or 143, $"exit status {status?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "(still running)"}; stderr: {app.Errors}");
        }
    }

    // From the moment the window exists, while its renderer is still being made. SDL may replace its first X window
    // then, so whatever window the process shows is ended again until it is gone.
    [ProcessFact(RequiresXdotool = true)]
    public Task A_display_connection_killed_while_the_window_opens_ends_the_application_with_status_zero() => EndsWhileOpening("windowkill");

    [ProcessFact(RequiresXdotool = true)]
    public Task A_window_destroyed_while_it_opens_ends_the_application_with_status_zero() => EndsWhileOpening("windowclose");

    private async Task EndsWhileOpening(string action)
    {
        using var app = AppProcess.Start(_data, "--real-movies=false");
        var clock = System.Diagnostics.Stopwatch.StartNew();
        int? status = null;
        while (status == null && clock.Elapsed < TimeSpan.FromSeconds(60))
        {
            string? window = await FirstWindowAsync(app.Id);
            if (window != null)
                await XdotoolAsync(action, window);
            status = await app.WaitForExitAsync(window != null ? TimeSpan.FromSeconds(1) : TimeSpan.FromMilliseconds(5));
        }

        // The servers' ports are named by the start line, which an end this early comes before.
        Assert.True(status == 0, $"exit status {status?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "(still running)"} after {action}; stderr: {app.Errors}");
        Assert.DoesNotContain("XIO", app.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled", app.Errors, StringComparison.Ordinal);
    }

    private async Task EndsCleanly(string action)
    {
        using var app = AppProcess.Start(_data, "--real-movies=false");
        await EndsCleanly(app, action, async a => Assert.Equal(0, await XdotoolAsync(action, await WindowOfAsync(a.Id))));
    }

    private async Task EndsCleanly(AppProcess app, string action, Func<AppProcess, Task> end)
    {
        await app.WaitForLineAsync("scene: " + SceneNames.Title, TimeSpan.FromSeconds(60));
        string userData = Path.Combine(_data, "user.dat");
        byte[] before = File.ReadAllBytes(userData);

        await end(app);
        int? status = await app.WaitForExitAsync(AppProcess.ExitBound);

        Assert.True(status != null, $"still running {AppProcess.ExitBound.TotalSeconds} s after {action}; stderr: {app.Errors}");
        Assert.True(status == 0, $"exit status {status} after {action}; stderr: {app.Errors}");
        Assert.Equal(before, File.ReadAllBytes(userData));
        Assert.True(File.Exists(Path.Combine(_data, DesktopDevice.DownloadTableFileName)), "the download table was not kept");
        Assert.False(AppProcess.Listening(IPAddress.Loopback, app.StorePort), "the in-store server still listens");
        Assert.DoesNotContain("X Error", app.Errors, StringComparison.Ordinal);
        Assert.DoesNotContain("Unhandled", app.Errors, StringComparison.Ordinal);
    }

    private static async Task<string> WindowOfAsync(int pid)
    {
        for (int attempt = 0; attempt < 50; attempt++)
        {
            if (await FirstWindowAsync(pid) is { } first)
                return first;
            await Task.Delay(100);
        }
        throw new InvalidOperationException("The application's window was not found.");
    }

    private static async Task<string?> FirstWindowAsync(int pid)
    {
        using var search = OsProcess.Start(new System.Diagnostics.ProcessStartInfo("xdotool", ["search", "--pid", pid.ToString(System.Globalization.CultureInfo.InvariantCulture)])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        })!;
        string found = await search.StandardOutput.ReadToEndAsync();
        await search.WaitForExitAsync();
        return found.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries).FirstOrDefault();
    }

    private static async Task<int> XdotoolAsync(string action, string window)
    {
        using var run = OsProcess.Start("xdotool", [action, window]);
        await run.WaitForExitAsync();
        return run.ExitCode;
    }
}
