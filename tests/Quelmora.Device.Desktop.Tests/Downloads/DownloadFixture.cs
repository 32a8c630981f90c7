using Quelmora.Device.Desktop.Downloads;
using Quelmora.Testing.Net;

namespace Quelmora.Device.Desktop.Tests.Downloads;

/// <summary>
/// A temporary folder with two storage roots and a user data folder, a loopback server, and a download
/// service with short stall and retry times. Everything is removed on dispose.
/// </summary>
internal sealed class DownloadFixture : IAsyncDisposable
{
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public DownloadFixture(Func<MovieDownloadOptions, MovieDownloadOptions>? adjust = null, bool enableMessages = true)
    {
        Folder = Directory.CreateTempSubdirectory("quelmora-downloads-").FullName;
        DeviceRoot = Directory.CreateDirectory(Path.Combine(Folder, "storage0")).FullName;
        CardRoot = Directory.CreateDirectory(Path.Combine(Folder, "storage1")).FullName;
        var options = new MovieDownloadOptions([DeviceRoot, CardRoot], Path.Combine(Folder, "userdata", "downloads.json"))
        {
            StallTimeout = TimeSpan.FromSeconds(2),
            RetryDelay = TimeSpan.FromMilliseconds(10),
            MaxRetryDelay = TimeSpan.FromMilliseconds(50),
            MaxRetries = 3,
        };
        Options = adjust?.Invoke(options) ?? options;
        Service = NewService();
        Service.ResultMessagesEnabled = enableMessages;
    }

    public string Folder { get; }

    public string DeviceRoot { get; }

    public string CardRoot { get; }

    public MovieDownloadOptions Options { get; }

    public LoopbackFileServer Server { get; } = new();

    public RecordingPoster Poster { get; private set; } = new();

    public MovieDownloadService Service { get; private set; }

    /// <summary>The destination the app computes: root + "/" + movie folder + "/QuelmoraWars/" + name.</summary>
    public string Destination(string name, bool card = false) => (card ? CardRoot : DeviceRoot) + "/Movies/QuelmoraWars/" + name;

    public long Request(string url, string destination) =>
        Service.RequestDownload(url, destination, "title", "description", wifiOnly: false);

    /// <summary>Stops the service as the application does when it ends, and starts a new one on the same table.</summary>
    public async Task RestartAsync(bool enableMessages = true)
    {
        await Service.DisposeAsync();
        Poster = new RecordingPoster();
        Service = NewService();
        Service.ResultMessagesEnabled = enableMessages;
    }

    /// <summary>Waits (bounded) until <paramref name="condition"/> holds.</summary>
    public static async Task EventuallyAsync(Func<bool> condition, string what)
    {
        var deadline = DateTime.UtcNow + Patience;
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, $"Timed out waiting for {what}.");
            await Task.Delay(5);
        }
    }

    public async ValueTask DisposeAsync()
    {
        await Service.DisposeAsync();
        await Server.DisposeAsync();
        Directory.Delete(Folder, recursive: true);
    }

    private MovieDownloadService NewService() => new(Options, Poster);
}
