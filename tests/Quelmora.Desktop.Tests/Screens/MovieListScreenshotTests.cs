using Quelmora.Engine.Automation;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Rendering.Sdl;
using Quelmora.Engine.Ui;
using Quelmora.Library.ListView.MovieList;
using Quelmora.Library.Movies;
using Quelmora.Testing.ListView;
using Quelmora.Testing.Screenshots;
using static Quelmora.Testing.Pixels.PixelCheck;

namespace Quelmora.Desktop.Tests.Screens;

/// <summary>The movie list inside a page: cells in each download state, and far down a list of 10,000.</summary>
[Collection(DesktopCollection.Name)]
public sealed class MovieListScreenshotTests
{
    private static readonly Color[] CastColors =
        [Color.FromHex("#c0504d"), Color.FromHex("#4f81bd"), Color.FromHex("#9bbb59"), Color.FromHex("#8064a2"), Color.FromHex("#f79646"), Color.FromHex("#2c9c9c")];

    private static MovieListFixture OpenPage()
    {
        var backend = SdlRenderBackend.Create(new SdlWindowOptions("Quelmora movie list screenshot", 720, 1280, Resizable: false));
        var host = new HeadlessHost(new InjectingBackend(backend), new RuntimeOptions { ErrorWriter = new StringWriter() });
        return new MovieListFixture(host);
    }

    [WindowFact]
    public void Cells_show_each_download_state_with_its_button_gauge_and_rest_time()
    {
        using var page = OpenPage();
        var movies = MovieRecords.Movies(6);
        movies[1].state = MovieFileData.State.Loading;
        movies[1].loadedSize = movies[1].fileSize * 2 / 5;
        movies[1].loadSpeedBytesPerSec = 1_150_000;
        movies[2].state = MovieFileData.State.Loaded;
        movies[2].loadedSize = movies[2].fileSize;
        movies[3].state = MovieFileData.State.Loading;
        movies[3].loadedSize = movies[3].fileSize / 10;
        movies[4].cast = "とても長いキャストの名前がサーバーから届いたときの表示";
        movies[4].teamPlayerData![3].playerName = "ずっと続くプレイヤーの名前ずっと続くプレイヤーの名前";
        movies[5].gameModeImageURL = "http://127.0.0.1:8081/mode/missing.png";
        page.Show(movies);
        ArriveAll(page, except: movies[5]);
        page.Pictures.Fail(movies[5].gameModeImageURL);
        page.Driver.Step(3);

        var image = Shoot(page, "movie-list-states.png");
        var loading = page.CellOf(movies[1]);
        Assert.True(InkPixels(image, loading.GameObject.Find("ReplayMovieBase/RestDownloadTime")!.Rect!) > 30, "no rest time on the running download");
        Assert.True(InkPixels(image, loading.GameObject.Find("ReplayMovieBase/TextColumn/ReplayCastText")!.Rect!) > 30, "no cast text");
        var (l, t, r, b) = PixelBox(page.CellOf(movies[2]).saveBarTrans);
        Assert.True(Count(image, l, t, r, b, Library.Ui.Theme.Primary) > (r - l) * (b - t) / 2, "the stored movie's gauge is not full");
        Assert.Empty(page.Host.Runtime.Errors);
    }

    [WindowFact]
    public void Far_down_a_long_list_the_recycled_cells_show_their_own_movies()
    {
        using var page = OpenPage();
        var movies = page.Show(MovieRecords.Movies(10_000));
        page.Driver.PressKey(Key.Tab);
        for (int i = 0; i < 40; i++)
            page.Driver.PressKey(Key.PageDown);
        page.Driver.Step(2);
        ArriveAll(page, except: null);
        page.Driver.Step(2);

        Shoot(page, "movie-list-far-down.png");
        var shown = page.Cells.Where(c => c.GameObject.ActiveSelf).ToArray();
        Assert.All(shown, c => Assert.Same(movies[c.dataIndex], c.fileData));
        Assert.Contains(shown, c => c.dataIndex > 150);
        Assert.InRange(page.Table.CellCount, 1, 8);
    }

    private static PixelImage Shoot(MovieListFixture page, string name)
    {
        Assert.True(page.Driver.Screenshot(ScreenshotFolder.PathFor(name)));
        return page.Host.LastCapture!;
    }

    private static int Count(PixelImage image, int l, int t, int r, int b, Color color)
    {
        int[] want = [(int)(color.R * 255), (int)(color.G * 255), (int)(color.B * 255)];
        int n = 0;
        for (int y = Math.Max(0, t); y < Math.Min(image.Height, b); y++)
        {
            for (int x = Math.Max(0, l); x < Math.Min(image.Width, r); x++)
            {
                if (Distance(Pixel(image, x, y), want) < 40)
                    n++;
            }
        }
        return n;
    }

    // Cast portraits as silhouettes in distinct colours and game-mode emblems, for every address asked for so far.
    private static void ArriveAll(MovieListFixture page, MovieFileData? except)
    {
        foreach (var url in page.Pictures.Requests.ToArray())
        {
            if (except != null && (url == except.castImageURL1 || url == except.gameModeImageURL))
                continue;
            // ".../cast/3/1.png" and ".../mode/2.png": the cast's or the mode's number picks the colour.
            var parts = url.Split('/');
            int key = int.TryParse(parts[^2], out int cast) ? cast : parts[^1][0];
            page.Pictures.Arrive(url, url.Contains("/mode/", StringComparison.Ordinal) ? Emblem(url, key) : Portrait(url, key));
        }
    }

    private static Texture Portrait(string name, int key)
    {
        const int size = 480;
        var c = CastColors[key % CastColors.Length];
        return Paint(size, name, (x, y) =>
        {
            float cx = x - (size / 2f), head = (cx * cx) + ((y - 180f) * (y - 180f));
            float shoulders = ((cx / 190f) * (cx / 190f)) + (((y - 480f) / 170f) * ((y - 480f) / 170f));
            if (head < 95 * 95 || shoulders < 1)
                return new Color(c.R * 0.35f, c.G * 0.35f, c.B * 0.35f);
            float t = y / (float)size;
            return new Color(c.R + ((1 - c.R) * 0.5f * (1 - t)), c.G + ((1 - c.G) * 0.5f * (1 - t)), c.B + ((1 - c.B) * 0.5f * (1 - t)));
        });
    }

    private static Texture Emblem(string name, int key)
    {
        const int size = 192;
        var c = CastColors[(key + 3) % CastColors.Length];
        return Paint(size, name, (x, y) =>
        {
            float dx = Math.Abs(x - 96f), dy = Math.Abs(y - 96f);
            if (dx + dy < 80)
                return dx + dy < 56 ? Color.White : c;
            return dx * dx + dy * dy < 92 * 92 ? new Color(0.1f, 0.12f, 0.2f) : Color.Transparent;
        });
    }

    private static Texture Paint(int size, string name, Func<int, int, Color> at)
    {
        var rgba = new byte[size * size * 4];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                var c = at(x, y);
                int i = ((y * size) + x) * 4;
                rgba[i] = (byte)(Math.Clamp(c.R, 0, 1) * 255);
                rgba[i + 1] = (byte)(Math.Clamp(c.G, 0, 1) * 255);
                rgba[i + 2] = (byte)(Math.Clamp(c.B, 0, 1) * 255);
                rgba[i + 3] = (byte)(Math.Clamp(c.A, 0, 1) * 255);
            }
        }
        return new Texture(size, size, rgba, name);
    }
}
