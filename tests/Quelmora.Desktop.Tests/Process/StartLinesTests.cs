using Quelmora.Library.Scenes;
using Quelmora.Servers;

namespace Quelmora.Desktop.Tests.Process;

/// <summary>What a newcomer's terminal shows as the application starts: its own lines, none from the libraries underneath.</summary>
[Collection(DesktopCollection.Name)]
public sealed class StartLinesTests : IDisposable
{
    private const string NoSound = "音声デバイスが見つからないため、音なしで動作します";

    private readonly string _data = Directory.CreateTempSubdirectory("quelmora-start-lines-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    // No XDG_RUNTIME_DIR and no Wayland, sound wanted: the usual start under a bare X server.
    [ProcessFact]
    public async Task A_start_says_where_the_data_is_and_which_bundled_servers_answer_and_nothing_else()
    {
        using var app = AppProcess.StartWithout(["XDG_RUNTIME_DIR", "WAYLAND_DISPLAY"], _data, "--audio=true", "--real-movies=false");
        await app.WaitForLineAsync("scene: " + SceneNames.Title, TimeSpan.FromSeconds(60));
        var own = app.Lines.TakeWhile(l => !l.StartsWith("scene: ", StringComparison.Ordinal)).ToList();

        Assert.InRange(own.Count, 1, 2);
        Assert.StartsWith("Quelmora LIBRARY ", own[0], StringComparison.Ordinal);
        Assert.Contains("データ " + Path.GetFullPath(_data), own[0], StringComparison.Ordinal);
        Assert.Contains($"内蔵サーバー（店内 http://127.0.0.1:{app.StorePort}、メンバーサイト https://localhost:{app.MemberPort}）", own[0], StringComparison.Ordinal);
        // The addresses named are the servers of this copy: they answer, the member site with this copy's certificate.
        Assert.True(await AppProcess.StoreAnswersAsync(app.StorePort, TimeSpan.FromSeconds(10)), "the named in-store server does not answer");
        Assert.Equal(app.OwnMemberPin(), await AppProcess.MemberPinAsync(app.MemberPort, TimeSpan.FromSeconds(10)));
        // Silent only where this machine has no sound device; then one line says so, with the reason.
        if (own.Count == 2)
            Assert.StartsWith(NoSound, own[1], StringComparison.Ordinal);
        Assert.Equal(string.Empty, app.Errors);

        await app.SignalAsync("INT");
        Assert.Equal(0, await app.WaitForExitAsync(TimeSpan.FromSeconds(5)));
    }

    [ProcessFact]
    public async Task Without_the_bundled_servers_the_start_names_the_configured_hosts()
    {
        using var app = AppProcess.StartOnUsualPorts(_data, "--bundled-servers=false", "--store-address=127.0.0.9");
        await app.WaitForLineAsync("scene: " + SceneNames.Title, TimeSpan.FromSeconds(60));

        Assert.Contains($"設定されたサーバー（店内 http://127.0.0.9:{ServerPorts.Store}、メンバーサイト https://localhost:{ServerPorts.Member}）", app.Lines[0], StringComparison.Ordinal);
        Assert.DoesNotContain(app.Lines, l => l.StartsWith(NoSound, StringComparison.Ordinal));
        await app.SignalAsync("INT");
        Assert.Equal(0, await app.WaitForExitAsync(TimeSpan.FromSeconds(5)));
    }
}
