using Quelmora.Engine.Core;
using Quelmora.Engine.Ui;
using Quelmora.Library.ListView.MovieList;
using Quelmora.Library.Movies.ReplayDownload;
using Quelmora.Library.Tests.Movies.ReplayDownload;
using Quelmora.Library.Ui;
using Quelmora.Testing.ListView;

namespace Quelmora.Library.Tests.ListView.MovieList;

public sealed class MovieSelectorCellTests : IDisposable
{
    private readonly MovieListFixture _page = new();
    private readonly MovieSelectorCell _cell;
    private readonly Image _thumbnail;
    private readonly LoadingBar _bar;

    public MovieSelectorCellTests()
    {
        var runtime = _page.Host.Runtime;
        using (runtime.BeginBatch())
        {
            var obj = UiKit.TopCentered(_page.Driver.Find("GameCanvas"), "SimpleCell", 40, new System.Numerics.Vector2(900, 160));
            UiKit.Label(obj, "FileName", string.Empty, 32, Theme.TextOnDark);
            var icon = UiKit.Node(UiKit.Node(obj, "Icon"), "DownloadIcon");
            icon.Rect!.SizeDelta = new System.Numerics.Vector2(120, 120);
            icon.AddComponent<Image>();
            icon.AddComponent<Button>();
            _thumbnail = UiKit.Node(obj, "Thumbnail").AddComponent<Image>();
            _thumbnail.RaycastTarget = false;
            _bar = LoadingBarTests.Make(obj);
            _cell = obj.AddComponent<MovieSelectorCell>();
            _cell.Bind(_page.Target, _page.Pictures, _thumbnail, _bar);
        }
        _page.Host.Step();
    }

    public void Dispose() => _page.Dispose();

    [Fact]
    public void A_bound_record_shows_its_name_and_making_time_its_rate_and_its_thumbnail_once_loaded()
    {
        var data = MovieRecords.Movie(2);
        data.loadedSize = data.fileSize / 2;
        _cell.SetMovieFileData(data);
        _page.Pictures.Request(data.castImageURL0);
        _page.Host.Step();

        Assert.Equal("replay_00002.mp4\n" + data.makeDateTime, _page.Driver.ReadText("GameCanvas/SimpleCell/FileName"));
        Assert.Equal(0.5f, _bar._rate, 4);
        Assert.Null(_thumbnail.Texture);

        var picture = FakePictureCache.Flat(0.1f, 0.6f, 0.3f, "thumb");
        _page.Pictures.Arrive(data.castImageURL0, picture);
        _page.Host.Step();
        Assert.Same(picture, _thumbnail.Texture);
    }

    [Fact]
    public void The_download_icon_hands_over_the_id_and_does_nothing_before_a_record_is_bound()
    {
        _page.Driver.Click("GameCanvas/SimpleCell/Icon/DownloadIcon");
        Assert.Empty(_page.Target.Pressed);

        _cell.SetMovieFileData(MovieRecords.Movie(4));
        _page.Driver.Click("GameCanvas/SimpleCell/Icon/DownloadIcon");
        Assert.Equal([1004L], _page.Target.Pressed);
    }
}
