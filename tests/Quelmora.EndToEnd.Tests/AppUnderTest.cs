using Quelmora.Desktop;
using Quelmora.Engine.Hosting;
using Quelmora.Library.Frame.TitleScreen;
using Quelmora.Library.Scenes;
using Quelmora.Servers;
using Quelmora.Testing.Audio;

namespace Quelmora.EndToEnd.Tests;

/// <summary>
/// The real application, composed headless exactly as the executable does, against the bundled servers on free
/// loopback ports, with its data and storage in a temporary folder.
/// </summary>
/// <remarks>
/// Made in two steps so that the run is composed on the test's own flow, where the application's static entry
/// points then answer from it: <c>new AppUnderTest(await AppUnderTest.StartServersAsync())</c>. A run composed
/// inside an async helper would not be current in the test that awaited it.
/// </remarks>
internal sealed class AppUnderTest : IAsyncDisposable
{
    public AppUnderTest(Prepared prepared)
    {
        ArgumentNullException.ThrowIfNull(prepared);
        Root = prepared.Root;
        Servers = prepared.Servers;
        Settings = prepared.Settings;
        Host = DesktopApp.CreateHeadless(Settings, audio: Cues);
    }

    public DirectoryInfo Root { get; }

    public BundledServers Servers { get; }

    public AppSettings Settings { get; }

    public HeadlessHost Host { get; private set; }

    /// <summary>The cues the current run asked for.</summary>
    public RecordingCuePlayer Cues { get; private set; } = new();

    public string StorageRoot => Path.Combine(Root.FullName, "storage");

    /// <summary>The servers, folders and settings of one application under test, before it is composed.</summary>
    internal sealed record Prepared(DirectoryInfo Root, BundledServers Servers, AppSettings Settings);

    public static async Task<Prepared> StartServersAsync()
    {
        var root = Directory.CreateTempSubdirectory("quelmora-e2e-");
        Directory.CreateDirectory(Path.Combine(root.FullName, "storage"));
        var servers = await BundledServers.StartAsync(new ServerOptions
        {
            DataFolder = Path.Combine(root.FullName, "servers"),
            StorePort = 0,
            MemberPort = 0,
            EnableControl = true,
            UseFfmpeg = false,
        });
        var settings = AppSettings.Load(
        [
            "--data-folder=" + Path.Combine(root.FullName, "data"),
            "--storage-root=" + Path.Combine(root.FullName, "storage"),
            "--audio=false",
        ], new Dictionary<string, string?>());
        BundledServerStarter.PointAt(settings, servers);
        return new Prepared(root, servers, settings);
    }

    /// <summary>Runs frames of 1/60 s (with a short real pause each, for the network) until <paramref name="condition"/> holds.</summary>
    public async Task RunUntilAsync(Func<bool> condition, string what, TimeSpan? limit = null)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Generous: a loaded machine runs these frames slowly, and a time-out of the application counts frames.
        var most = limit ?? TimeSpan.FromSeconds(60);
        while (!condition())
        {
            if (clock.Elapsed > most)
                throw new TimeoutException($"Still waiting for {what}. Errors: {string.Join("; ", Host.Runtime.Errors)}");
            Host.Step();
            await Task.Delay(5);
        }
    }

    public async Task BootToTitleAsync() =>
        await RunUntilAsync(() => Host.Runtime.ActiveSceneName == SceneNames.Title, "the title scene");

    /// <summary>Ends the application (mid-work, whatever it is doing) and starts it again on the same data.</summary>
    public void Restart()
    {
        Host.Dispose();
        Cues = new RecordingCuePlayer();
        Host = DesktopApp.CreateHeadless(Settings, audio: Cues);
    }

    public async ValueTask DisposeAsync()
    {
        Host.Dispose();
        await Servers.DisposeAsync();
        Root.Delete(recursive: true);
    }
}
