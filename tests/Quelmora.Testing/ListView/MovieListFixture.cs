using Quelmora.Engine.Automation;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Library.Frame.Sound;
using Quelmora.Library.ListView.MovieList;
using Quelmora.Library.Movies;
using Quelmora.Library.Scenes;
using Quelmora.Library.Ui;
using Quelmora.Testing.Audio;

namespace Quelmora.Testing.ListView;

/// <summary>
/// A run of the application (headless unless a host is given) with a sound manager that records its cues and one
/// page holding the movie list "GameCanvas/MovieList", 200 units below the top and 120 above the bottom.
/// </summary>
public sealed class MovieListFixture : IDisposable
{
    public const string ListPath = "GameCanvas/MovieList";

    public MovieListFixture(HeadlessHost? host = null)
    {
        Host = host ?? new HeadlessHost(new RuntimeOptions { ErrorWriter = new StringWriter(), Audio = Cues });
        Run = AppComposition.Compose(Host.Runtime, new AppInfo("1.0.0"));
        using (Host.Runtime.BeginBatch())
        {
            var sound = new GameObject(Host.Runtime, "Sound");
            sound.AddComponent<SoundManager>().Bind(Cues);
            var canvas = UiKit.Canvas(Host.Runtime, "GameCanvas");
            UiKit.Background(canvas);
            Table = FileSelectorTableView.Build(canvas, "MovieList", Target, Pictures, top: 200, bottom: 120);
        }
        Driver = new AppDriver(Host);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public AppRun Run { get; }

    public AppDriver Driver { get; }

    public RecordingCuePlayer Cues { get; } = new();

    public FakePictureCache Pictures { get; } = new();

    public RecordingMovieTarget Target { get; } = new();

    public FileSelectorTableViewController Table { get; }

    /// <summary>The live cells in display order.</summary>
    public IEnumerable<FileSelectorTableViewCell> Cells => Table.Cells.Cast<FileSelectorTableViewCell>();

    /// <summary>Shows <paramref name="movies"/> and runs a frame.</summary>
    public List<MovieFileData> Show(List<MovieFileData> movies)
    {
        Table.CreateTable(movies);
        Host.Step();
        return movies;
    }

    /// <summary>The cell that shows <paramref name="data"/> now.</summary>
    public FileSelectorTableViewCell CellOf(MovieFileData data) =>
        Cells.Single(c => c.GameObject.ActiveSelf && ReferenceEquals(c.fileData, data));

    public void Dispose() => Host.Dispose();
}
