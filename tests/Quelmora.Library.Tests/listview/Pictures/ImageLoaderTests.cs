using Quelmora.Engine.Rendering;
using Quelmora.Engine.Ui;
using Quelmora.Library.ListView.Pictures;
using Quelmora.Testing.Net;

namespace Quelmora.Library.Tests.ListView.Pictures;

public sealed class ImageLoaderTests : IAsyncDisposable
{
    private readonly LoopbackRun _run = new();
    private readonly LoopbackHttpServer _server;

    public ImageLoaderTests() => _server = new LoopbackHttpServer(AnswerAsync);

    private ImageLoader Loader => _run.Pictures;

    public async ValueTask DisposeAsync()
    {
        _run.Dispose();
        await _server.DisposeAsync();
    }

    // "/png/W/H/R" answers a W×H picture of red level R; "/bytes/..." answers text; any other path is 404.
    private static Task AnswerAsync(LoopbackExchange x)
    {
        var parts = x.Request.Target.Split('?')[0].Split('/', StringSplitOptions.RemoveEmptyEntries);
        return parts switch
        {
            ["png", var w, var h, var r] => x.RespondAsync(200, Png(int.Parse(w), int.Parse(h), byte.Parse(r)), "image/png"),
            ["bytes", ..] => x.RespondAsync(200, "this is not a picture", "image/png"),
            _ => x.RespondAsync(404, "missing"),
        };
    }

    private static byte[] Png(int width, int height, byte red)
    {
        var rgba = new byte[width * height * 4];
        for (int i = 0; i < rgba.Length; i += 4)
        {
            rgba[i] = red;
            rgba[i + 3] = 255;
        }
        return PngWriter.Encode(new PixelImage(width, height, rgba));
    }

    private string Url(string path) => _server.Url(path);

    private Task<int> LoadedAsync(params string[] urls) => _run.RunUntilAsync(() => urls.All(Loader.LoadedTexture), "the pictures to load");

    [Fact]
    public void Absent_address_is_not_loaded_and_shows_the_waiting_picture()
    {
        var waiting = Loader.GetTexture(Url("/png/4/4/1"));

        Assert.False(Loader.LoadedTexture(Url("/png/4/4/1")));
        Assert.False(Loader.LoadedTexture(null));
        Assert.False(Loader.LoadedTexture(""));
        Assert.Same(waiting, Loader.GetTexture(null));
        var image = new Image();
        Loader.SetPreloadTexture(image);
        Assert.Same(waiting, image.Texture);
        Assert.Empty(_server.Requests);
    }

    [Fact]
    public async Task Each_address_is_fetched_once_per_run_and_every_image_shares_its_picture()
    {
        string url = Url("/png/8/6/200");
        var waiting = Loader.GetTexture(url);

        Assert.True(Loader.Request(url));
        Assert.True(Loader.Request(url));
        Assert.Equal(ImageLoader.State.LoadStart, Loader.GetLoadRequest(url)!.state);
        Assert.Same(waiting, Loader.GetTexture(url));
        await LoadedAsync(url);
        Assert.True(Loader.Request(url));
        _run.Step();

        var picture = Loader.GetTexture(url);
        Assert.NotSame(waiting, picture);
        Assert.Same(picture, Loader.GetTexture(url));
        Assert.Equal((8, 6), (picture.Width, picture.Height));
        Assert.Equal(200, picture.Pixels[0]);
        var entry = Loader.GetLoadRequest(url)!;
        Assert.Equal(ImageLoader.State.Loaded, entry.state);
        Assert.Null(entry.www!.Error);
        Assert.Single(_server.Requests);
        Assert.Equal("QuelmoraLibraryApp/1.1", _server.Requests[0].Header("User-Agent"));
    }

    [Fact]
    public async Task Addresses_compare_exactly()
    {
        string lower = Url("/png/2/2/10"), upper = Url("/png/2/2/10?X"), other = Url("/png/2/2/10?x");
        Loader.Request(lower);
        Loader.Request(upper);
        Loader.Request(other);

        await LoadedAsync(lower, upper, other);

        Assert.Equal(3, _server.Requests.Count);
        Assert.Equal(3, Loader.requestCount);
        Assert.NotSame(Loader.GetTexture(upper), Loader.GetTexture(other));
    }

    [Fact]
    public async Task CheckSet_swaps_only_an_empty_image_or_one_showing_the_waiting_picture()
    {
        string url = Url("/png/3/3/50");
        var empty = new Image();
        var waiting = new Image();
        Loader.SetPreloadTexture(waiting);
        using var own = new Texture(1, 1);
        var showingOther = new Image { Texture = own };
        Loader.Request(url);

        Loader.CheckSet(empty, url);
        Loader.CheckSet(waiting, url);
        Assert.Null(empty.Texture);
        Assert.Same(Loader.GetTexture(null), waiting.Texture);

        await LoadedAsync(url);
        foreach (var image in new[] { empty, waiting, showingOther })
            Loader.CheckSet(image, url);

        var picture = Loader.GetTexture(url);
        Assert.Same(picture, empty.Texture);
        Assert.Same(picture, waiting.Texture);
        Assert.Same(own, showingOther.Texture);
    }

    [Fact]
    public async Task CheckSet_leaves_an_image_showing_another_address_picture()
    {
        string first = Url("/png/2/2/1"), second = Url("/png/2/2/2");
        Loader.Request(first);
        Loader.Request(second);
        await LoadedAsync(first, second);
        var image = new Image { Texture = Loader.GetTexture(first) };

        Loader.CheckSet(image, second);

        Assert.Same(Loader.GetTexture(first), image.Texture);
    }

    [Theory]
    [InlineData("/missing.png")]
    [InlineData("/bytes/text.png")]
    [InlineData("/png/2100/2100/0")]
    [InlineData("/png/16385/1/0")]
    public async Task Failed_download_shows_the_error_picture_for_the_rest_of_the_run(string path)
    {
        string url = Url(path);
        var early = new Image();
        Loader.SetPreloadTexture(early);
        Loader.Request(url);

        await LoadedAsync(url);
        Loader.CheckSet(early, url);
        var later = new Image();
        Loader.CheckSet(later, url);
        Loader.Request(url);
        _run.Step();

        var error = Loader.GetTexture(url);
        Assert.NotSame(Loader.GetTexture(null), error);
        Assert.Same(error, early.Texture);
        Assert.Same(error, later.Texture);
        Assert.NotNull(Loader.GetLoadRequest(url)!.www!.Error);
        Assert.Single(_server.Requests);
    }

    [Fact]
    public async Task Server_that_is_not_there_gives_the_error_picture()
    {
        var closed = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        closed.Start();
        int port = ((System.Net.IPEndPoint)closed.LocalEndpoint).Port;
        closed.Stop();
        string url = $"http://127.0.0.1:{port}/png/2/2/0";
        Loader.Request(url);

        await LoadedAsync(url);

        Assert.NotSame(Loader.GetTexture(null), Loader.GetTexture(url));
        Assert.NotNull(Loader.GetLoadRequest(url)!.www!.Error);
    }

    [Fact]
    public async Task Many_pictures_arriving_together_become_textures_over_several_frames()
    {
        const int count = ImageLoader.PicturesPerFrame * 3 + 5;
        var urls = Enumerable.Range(0, count).Select(i => Url($"/png/4/4/{i}")).ToArray();
        foreach (string url in urls)
            Loader.Request(url);
        // Let every download end without stepping frames, so they all wait for the same frame.
        await Poll.UntilAsync(() => urls.All(u => Loader.GetLoadRequest(u)!.Transfer.IsDone), "the downloads to end", 60);

        var loadedPerFrame = new List<int>();
        for (int frame = 0; frame < 50 && !urls.All(Loader.LoadedTexture); frame++)
        {
            int before = urls.Count(Loader.LoadedTexture);
            _run.Step();
            loadedPerFrame.Add(urls.Count(Loader.LoadedTexture) - before);
        }

        Assert.All(loadedPerFrame, n => Assert.InRange(n, 1, ImageLoader.PicturesPerFrame));
        Assert.Equal(4, loadedPerFrame.Count);
        Assert.Equal(count, urls.Select(Loader.GetTexture).Distinct().Count());
    }

    [Fact]
    public async Task Large_pictures_share_frames_by_pixel_count()
    {
        // 1024×1024 each: two fill the per-frame pixel budget, so four take two frames.
        var urls = Enumerable.Range(0, 4).Select(i => Url($"/png/1024/1024/{i}")).ToArray();
        foreach (string url in urls)
            Loader.Request(url);
        await Poll.UntilAsync(() => urls.All(u => Loader.GetLoadRequest(u)!.Transfer.IsDone), "the downloads to end", 60);

        _run.Step();
        Assert.Equal(2, urls.Count(Loader.LoadedTexture));
        _run.Step();
        Assert.Equal(4, urls.Count(Loader.LoadedTexture));
    }

    [Fact]
    public async Task Destroying_the_loader_releases_its_pictures_and_its_registration()
    {
        string url = Url("/png/2/2/9");
        Loader.Request(url);
        await LoadedAsync(url);
        var picture = Loader.GetTexture(url);
        Assert.Same(Loader, ImageLoader.instance);

        Loader.GameObject.Destroy();
        _run.Step();

        Assert.True(picture.IsDisposed);
        Assert.Null(ImageLoader.instance);
    }

    [Fact]
    public void Newest_loader_is_the_instance()
    {
        var second = _run.AddPictureCache();

        Assert.Same(second, ImageLoader.instance);
    }
}
