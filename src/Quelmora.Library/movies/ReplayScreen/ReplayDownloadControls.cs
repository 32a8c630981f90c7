using System.Globalization;
using Quelmora.Engine.Core;
using Quelmora.Engine.Ui;
using Quelmora.Library.ListView.Pictures;
using Quelmora.Library.Movies.Confirm;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Movies.ReplayScreen;

/// <summary>
/// The replay download screen's controls: the download button asks through the confirmation window (storage,
/// permission and room checks), the sub-window follows the record once the download runs or stops, the progress
/// bar shows the running download with its percentage and rest time, and the movie's picture appears once loaded.
/// </summary>
public sealed class ReplayDownloadControls : Component
{
    public const string RestPrefix = "残り ";
    public const string RestUnknown = "残り時間を計算しています";

    private ReplayDownload _screen = null!;
    private MovieConfirm _confirm = null!;
    private StorageRoots _storage = null!;
    private LoadingBar _loadingBar = null!;
    private Label _percent = null!;
    private Label _restTime = null!;
    private Image _icon = null!;
    private MovieFileData? _pictureFor;
    private bool _bound;

    /// <summary>Hands over the screen and its parts; called once by the page's builder.</summary>
    public void Bind(ReplayDownload screen, MovieConfirm confirm, StorageRoots storage, LoadingBar loadingBar, Label percent, Label restTime, Image icon)
    {
        SceneBinding.RequireFirstBind(this, _bound);
        ArgumentNullException.ThrowIfNull(screen);
        ArgumentNullException.ThrowIfNull(confirm);
        ArgumentNullException.ThrowIfNull(storage);
        ArgumentNullException.ThrowIfNull(loadingBar);
        ArgumentNullException.ThrowIfNull(percent);
        ArgumentNullException.ThrowIfNull(restTime);
        ArgumentNullException.ThrowIfNull(icon);
        _screen = screen;
        _confirm = confirm;
        _storage = storage;
        _loadingBar = loadingBar;
        _percent = percent;
        _restTime = restTime;
        _icon = icon;
        _bound = true;
    }

    /// <summary>The download button: reads the storage roots and opens the confirmation for the movie shown.</summary>
    public void onClickDownload()
    {
        if (_screen.targetMovieData is not { } target)
            return;
        _storage.Refresh();
        _confirm.SetTargetData(target.id);
        _confirm.Reset(MovieConfirm.Request.StartLoad);
    }

    protected override void OnCreated() => SceneBinding.RequireBound(this, _bound);

    protected override void OnTick(float deltaTime)
    {
        if (_screen.targetMovieData is not { } target)
            return;
        ShowPicture(target);
        var mode = _screen.currentSubMode;
        if (mode == ReplayDownload.SubMode.DownloadYesNo && target.state == MovieFileData.State.Loading)
            _screen.StartCurrentReplayDownload();
        else if (mode == ReplayDownload.SubMode.NowDownloading && target.state == MovieFileData.State.Init)
            // Cancelled elsewhere, or the device reported a failure (its alert tells the user): back to the question.
            _screen.ResetSubMode();
        if (_screen.currentSubMode != ReplayDownload.SubMode.NowDownloading)
        {
            _loadingBar.ChangeState(LoadingBar.State.Cancel);
            return;
        }
        _loadingBar.ChangeState(LoadingBar.State.Loading);
        float fraction = LoadingBar.Fraction(target.loadedSize, target.fileSize);
        _percent.Text = ((int)(fraction * 100)).ToString(CultureInfo.InvariantCulture) + "%";
        _restTime.Text = RestTimeText.Format(target) is { } rest ? RestPrefix + rest : RestUnknown;
    }

    // The picture is asked for once per movie and replaces the waiting picture when it arrives.
    private void ShowPicture(MovieFileData target)
    {
        if (ImageLoader.instance is not { } images)
            return;
        if (_pictureFor != target)
        {
            _pictureFor = target;
            if (!string.IsNullOrEmpty(target.castImageURL0))
                images.Request(target.castImageURL0);
        }
        images.CheckSet(_icon, target.castImageURL0);
    }
}
