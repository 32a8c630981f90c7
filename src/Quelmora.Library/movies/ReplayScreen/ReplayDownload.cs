using System.Globalization;
using Quelmora.Engine.Core;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Device;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.ListView.Pictures;
using Quelmora.Library.Movies.Downloads;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Movies.ReplayScreen;

/// <summary>
/// The replay download screen: one movie and four sub-windows for its download (the question, the running download
/// with its progress bar, the completed download, a failed one). The operations are public for the screen's
/// controls; the download itself is run by the download manager.
/// </summary>
public sealed partial class ReplayDownload : MainContentsBase
{
    public const string MoviePathRoot = "/sdcard/Movies/";

    // Texts from the in-store server are bounded before they reach a label.
    internal const int TextLength = 80;

    private GameObject _targetMovieInfo = null!;
    private GameObject[] _subModeWindow = [];
    private SubMode _subMode = SubMode.DownloadYesNo;
    private MovieFileData? _targetMovieData;
    private bool _bound;

    /// <summary>The sub-window shown.</summary>
    public SubMode currentSubMode => _subMode;

    /// <summary>The movie shown, or null.</summary>
    public MovieFileData? targetMovieData => _targetMovieData;

    /// <summary>
    /// Hands over the movie panel (with its children "Text_Date", "Text_Size", "Text_Character" and "Icon") and the
    /// four sub-windows in <see cref="SubMode"/> order, the second carrying a <see cref="NowDownloading"/>; called once.
    /// </summary>
    public void Bind(GameObject targetMovieInfo, IReadOnlyList<GameObject> subModeWindow)
    {
        SceneBinding.RequireFirstBind(this, _bound);
        ArgumentNullException.ThrowIfNull(targetMovieInfo);
        ArgumentNullException.ThrowIfNull(subModeWindow);
        if (subModeWindow.Count != 4)
            throw new ArgumentException("One sub-window per sub-mode is needed.", nameof(subModeWindow));
        if (subModeWindow[(int)SubMode.NowDownloading].GetComponent<NowDownloading>() == null)
            throw new ArgumentException("The running-download sub-window carries the NowDownloading component.", nameof(subModeWindow));
        _targetMovieInfo = targetMovieInfo;
        _subModeWindow = [.. subModeWindow];
        _bound = true;
    }

    /// <summary>Hides every sub-window, then shows the one of the current sub-mode.</summary>
    public void SetSubModeWindow()
    {
        foreach (var window in _subModeWindow)
            window.SetActive(false);
        _subModeWindow[(int)_subMode].SetActive(true);
    }

    /// <summary>Follows the target's state (Init: the question, Loading, Loaded, Error); a target in None keeps the sub-window.</summary>
    public void ResetSubMode()
    {
        if (_targetMovieData != null)
        {
            int mode = (int)_targetMovieData.state - 1;
            if (mode is >= 0 and <= 3)
                _subMode = (SubMode)mode;
        }
        SetSubModeWindow();
    }

    /// <summary>Shows the running-download sub-window; the download itself is requested through the confirmation.</summary>
    public void StartCurrentReplayDownload()
    {
        _subMode = SubMode.NowDownloading;
        SetSubModeWindow();
    }

    /// <summary>Cancels the target's download and returns to the question.</summary>
    public void CancelDownload()
    {
        if (_targetMovieData != null)
            MovieLoader.instance?.QuitDownload(_targetMovieData.id);
        _subMode = SubMode.DownloadYesNo;
        SetSubModeWindow();
    }

    /// <summary>Shows the record with <paramref name="id"/>; an unknown id changes nothing.</summary>
    public void SetTargetData(long id)
    {
        var target = MovieLoader.instance?.GetMovieFileData(id);
        if (target == null)
            return;
        _targetMovieData = target;
        SetText("Text_Date", OutsideText.Cut(target.fileName, TextLength));
        SetText("Text_Size", "【" + OutsideText.Cut(target.stage, TextLength) + "】【"
            + Tool.BytesToMBytes(target.fileSize).ToString(CultureInfo.InvariantCulture) + "MB】");
        SetText("Text_Character", "【使用キャスト:" + OutsideText.Cut(target.cast, TextLength) + "】");
        var icon = _targetMovieInfo.FindChild("Icon")?.GetComponent<Image>();
        if (icon != null && ImageLoader.instance is { } images)
            icon.Texture = images.GetTexture(target.castImageURL0);
    }

    /// <summary>Opens the device's movie viewer once the target is complete.</summary>
    public void PlayCurrentMovie()
    {
        if (_targetMovieData is { state: MovieFileData.State.Loaded } target)
            NativePlugin.instance.GotoMovieViewer(MoviePathRoot + target.fileName);
    }

    protected override void OnCreated()
    {
        SceneBinding.RequireBound(this, _bound);
        SetSubModeWindow();
    }

    protected override void OnTick(float deltaTime)
    {
        var target = _targetMovieData;
        if (target == null)
            return;
        if (_subMode == SubMode.NowDownloading)
        {
            var running = _subModeWindow[(int)SubMode.NowDownloading].GetRequiredComponent<NowDownloading>();
            running.loadingBar._rate = LoadingBar.Fraction(target.loadedSize, target.fileSize);
        }
        if (target.state == MovieFileData.State.Loaded)
            ResetSubMode();
    }

    private void SetText(string child, string text)
    {
        var label = _targetMovieInfo.FindChild(child)?.GetComponent<Label>();
        if (label != null)
            label.Text = text;
    }
}
