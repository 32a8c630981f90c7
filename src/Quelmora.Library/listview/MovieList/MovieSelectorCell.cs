using System.Globalization;
using Quelmora.Engine.Core;
using Quelmora.Engine.Ui;
using Quelmora.Library.ListView.Pictures;
using Quelmora.Library.Movies;
using Quelmora.Library.Movies.ReplayDownload;
using Quelmora.Library.Ui;

namespace Quelmora.Library.ListView.MovieList;

/// <summary>
/// A simple movie cell outside any table: the file name and making time, a thumbnail, a two-gauge bar and one
/// download icon that hands the record's id to the screen.
/// </summary>
public sealed class MovieSelectorCell : Component
{
    internal const string FileNamePath = "FileName";
    internal const string DownloadIconPath = "Icon/DownloadIcon";

    private IMovieCellTarget _movieSelector = null!;
    private IPictureCache _pictures = null!;
    private Image _thumbnailImage = null!;
    private LoadingBar _loadingBar = null!;
    private bool _bound;
    private MovieFileData? _fileData;
    private string _thumbnailURL = string.Empty;
    private Label? _fileName;

    /// <summary>The record shown, or null.</summary>
    public MovieFileData? fileData => _fileData;

    /// <summary>Names the screen, the picture cache, the thumbnail image and the bar; called once by the builder.</summary>
    public void Bind(IMovieCellTarget movieSelector, IPictureCache pictures, Image thumbnailImage, LoadingBar loadingBar)
    {
        SceneBinding.RequireFirstBind(this, _bound);
        ArgumentNullException.ThrowIfNull(movieSelector);
        ArgumentNullException.ThrowIfNull(pictures);
        ArgumentNullException.ThrowIfNull(thumbnailImage);
        ArgumentNullException.ThrowIfNull(loadingBar);
        _movieSelector = movieSelector;
        _pictures = pictures;
        _thumbnailImage = thumbnailImage;
        _loadingBar = loadingBar;
        _bound = true;
    }

    /// <summary>Shows <paramref name="data"/>: its file name, a line feed and its making time in Unix seconds; keeps its first cast picture's address.</summary>
    public void SetMovieFileData(MovieFileData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        _fileData = data;
        FileName.Text = data.fileName + "\n" + data.makeDateTime.ToString(CultureInfo.InvariantCulture);
        _thumbnailURL = data.castImageURL0;
    }

    /// <summary>Hands the record's id to the screen.</summary>
    public void onClickButton()
    {
        if (_fileData != null)
            _movieSelector.onMovieCell(_fileData.id);
    }

    protected override void OnCreated()
    {
        SceneBinding.RequireBound(this, _bound);
        _ = FileName;
    }

    protected override void OnStart()
    {
        var icon = GameObject.Find(DownloadIconPath)
            ?? throw new InvalidOperationException($"The movie cell '{GameObject.Path}' has no '{DownloadIconPath}'.");
        icon.GetRequiredComponent<Button>().OnClick.Add(onClickButton);
    }

    protected override void OnTick(float deltaTime)
    {
        if (_thumbnailImage.Texture == null && _pictures.LoadedTexture(_thumbnailURL))
            _thumbnailImage.Texture = _pictures.GetTexture(_thumbnailURL);
        if (_fileData != null)
            _loadingBar._rate = DownloadFraction.Of(_fileData.loadedSize, _fileData.fileSize);
    }

    private Label FileName => _fileName ??= (GameObject.Find(FileNamePath)
        ?? throw new InvalidOperationException($"The movie cell '{GameObject.Path}' has no '{FileNamePath}'.")).GetRequiredComponent<Label>();
}
