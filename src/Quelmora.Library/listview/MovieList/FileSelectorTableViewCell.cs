using System.Globalization;
using System.Numerics;
using System.Text;
using Quelmora.Engine.Core;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Device;
using Quelmora.Library.Frame;
using Quelmora.Library.Frame.Sound;
using Quelmora.Library.ListView.Pictures;
using Quelmora.Library.ListView.TableView;
using Quelmora.Library.Movies;
using Quelmora.Library.Ui;

namespace Quelmora.Library.ListView.MovieList;

/// <summary>
/// One movie of the list: its dates, cast, players and size, the button that fits its download (download, cancel or
/// view), a turning mark, the download gauge and the rest time while it downloads, the saving gauge once stored.
/// It reacts to a change of the record's state once, on the frame tick that sees the record's UI flag, and plays
/// the completion or error cue then.
/// </summary>
public sealed partial class FileSelectorTableViewCell : TableViewCell<MovieFileData>
{
    // Where the parts sit in the template; the base's direct children keep the designed names.
    internal const string MovieBasePath = "ReplayMovieBase";
    internal const string CastImagePath = "ReplayCastImage";
    internal const string GameModePath = "ReplayGameMode";
    internal const string DatePath = "TextColumn/ReplayDateText";
    internal const string CastPath = "TextColumn/ReplayCastText";
    internal const string PlayersPath = "TextColumn/ReplayPlayerText";
    internal const string SizePath = "ReplaySizeText";
    internal const string CancelPath = "ButtonSet/MovieButtonCancel";
    internal const string DownloadPath = "ButtonSet/MovieButtonDownload";
    internal const string ViewPath = "ButtonSet/MovieButtonView";
    internal const string LoadingLoopPath = "LoadingLoop";
    internal const string RestTimePath = "RestDownloadTime";
    internal const string SavedCaptionPath = "SavedCaption";
    internal const string DownloadGaugePath = "ReplayMovieBase/MovieDownloadGauge";
    internal const string SavingGaugePath = "ReplayMovieBase/MovieSavingGauge";
    internal const string GaugeTrackPath = "ReplayMovieBase/MovieGaugeTrack";

    /// <summary>Characters of a cast or player name shown at most; the line is clipped to its column as well.</summary>
    public const int NameLength = 32;

    /// <summary>Degrees per second the loading mark turns (negative: clockwise).</summary>
    public const float LoadingTurnRate = -300;

    /// <summary>From this many seconds on the rest time reads 99:99.</summary>
    public const long RestSecondsCap = 6000;

    // 9999-12-30 00:00:00 UTC; the same span before the epoch stays after 0001-01-01 as well.
    private const long LastUnixSecond = 253_402_128_000;

    private IMovieCellTarget _movieSelector = null!;
    private IPictureCache _pictures = null!;
    private MovieCellTexts _texts = null!;
    private long _restShown = -1;
    private bool _bound;
    private bool _partsFound;

    private MovieFileData? _fileData;
    private GameObject _movieBase = null!;
    private Image _replayCastImage = null!;
    private Image _replayGameModeImage = null!;
    private string _replayCastImageURL = string.Empty;
    private string _replayGameModeImageURL = string.Empty;
    private Label _dateText = null!;
    private Label _replayCastText = null!;
    private Label _replayPlayerText = null!;
    private Label _replaySizeText = null!;
    private GameObject _movieButtonCancel = null!;
    private GameObject _movieButtonDownload = null!;
    private GameObject _movieButtonView = null!;
    private RectTransform _loadingLoopObjTrans = null!;
    private GameObject _restTimeObj = null!;
    private Label _restTimeText = null!;
    private GameObject _gaugeTrack = null!;
    private GameObject _savedCaption = null!;
    private ButtonMode _buttonMode;

    /// <summary>The download gauge (its horizontal scale is the downloaded fraction).</summary>
    public GameObject downloadBarObject { get; private set; } = null!;

    public RectTransform downloadBarTrans { get; private set; } = null!;

    /// <summary>The gauge of a stored movie.</summary>
    public GameObject saveBarObject { get; private set; } = null!;

    public RectTransform saveBarTrans { get; private set; } = null!;

    /// <summary>The downloaded fraction the download gauge shows, 0 to 1.</summary>
    public float barRate { get; private set; }

    /// <summary>The record shown; null until the first binding.</summary>
    public MovieFileData? fileData => _fileData;

    /// <summary>The button shown now.</summary>
    public ButtonMode shownButton => _buttonMode;

    /// <summary>
    /// Names the screen that takes the presses, the picture cache and the list's shared texts; called once by the
    /// template's builder.
    /// </summary>
    public void Bind(IMovieCellTarget movieSelector, IPictureCache pictures, MovieCellTexts texts)
    {
        SceneBinding.RequireFirstBind(this, _bound);
        ArgumentNullException.ThrowIfNull(movieSelector);
        ArgumentNullException.ThrowIfNull(pictures);
        ArgumentNullException.ThrowIfNull(texts);
        _movieSelector = movieSelector;
        _pictures = pictures;
        _texts = texts;
        _bound = true;
    }

    /// <summary>The date line: "【作成】MM/dd HH:mm 【期限】MM/dd HH:mm" in the device's local time.</summary>
    public static string FileDateString(MovieFileData data) => FileDateString(data, TimeZoneInfo.Local);

    internal static string FileDateString(MovieFileData data, TimeZoneInfo zone)
    {
        ArgumentNullException.ThrowIfNull(data);
        return "【作成】" + LocalTime(data.makeDateTime, zone) + " " + "【期限】" + LocalTime(data.limitDateTime, zone);
    }

    /// <summary>
    /// The rest time "mm:ss" of a download at <paramref name="speed"/> bytes per second (positive), cut to whole
    /// seconds; 99:99 from <see cref="RestSecondsCap"/> seconds on. A stored size past the whole counts as done.
    /// </summary>
    internal static string RestTimeText(long fileSize, long loadedSize, long speed) => RestTimeText(RestSeconds(fileSize, loadedSize, speed));

    // Whole seconds left, or RestSecondsCap for 99:99.
    internal static long RestSeconds(long fileSize, long loadedSize, long speed)
    {
        double restSeconds = (fileSize - Math.Max(loadedSize, 0)) / (double)speed;
        return restSeconds < RestSecondsCap ? Math.Max((long)restSeconds, 0) : RestSecondsCap;
    }

    internal static string RestTimeText(long rest)
    {
        long minutes = rest >= RestSecondsCap ? 99 : rest / 60, seconds = rest >= RestSecondsCap ? 99 : rest % 60;
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", minutes, seconds);
    }

    /// <summary>The eight players in two lines of four, in the server's order; names cut to <see cref="NameLength"/>.</summary>
    internal static string PlayerLines(MovieFileData data)
    {
        var players = data.teamPlayerData;
        if (players == null)
            return string.Empty;
        var text = new StringBuilder();
        for (int i = 0; i < players.Length; i++)
        {
            if (i == 4)
                text.Append('\n');
            else if (i > 0)
                text.Append(" / ");
            text.Append(OutsideText.Cut(players[i]?.playerName ?? string.Empty, NameLength));
        }
        return text.ToString();
    }

    /// <summary>Binds the cell to <paramref name="data"/>: texts, pictures, gauges and the button of its state, at once.</summary>
    public override void UpdateContent(MovieFileData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        FindParts();
        _fileData = data;
        var texts = _texts.For(data);
        _dateText.Text = texts.Date;

        _replayCastImageURL = data.castImageURL1;
        _replayGameModeImageURL = data.gameModeImageURL;
        _replayCastImage.Texture = _pictures.GetTexture(_replayCastImageURL);
        _replayGameModeImage.Texture = _pictures.GetTexture(_replayGameModeImageURL);

        _replayCastText.Text = texts.Cast;
        _replayPlayerText.Text = texts.Players;
        _replaySizeText.Text = texts.Size;

        _pictures.Request(_replayCastImageURL);
        _pictures.Request(_replayGameModeImageURL);

        barRate = DownloadFraction.Of(data.loadedSize, data.fileSize);
        ChangeGaugeState(data.state);

        _restTimeObj.SetActive(false);
        if (data.state == MovieFileData.State.Loading)
        {
            _loadingLoopObjTrans.GameObject.SetActive(true);
            SetButtonMode(ButtonMode.Cancel);
        }
        else
        {
            _loadingLoopObjTrans.GameObject.SetActive(false);
            SetButtonMode(data.state == MovieFileData.State.Loaded ? ButtonMode.View : ButtonMode.Download);
        }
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
        FindParts();
    }

    protected override void OnStart()
    {
        _movieBase.GetRequiredComponent<Button>().OnClick.Add(onClickButton);
        foreach (var button in new[] { _movieButtonCancel, _movieButtonDownload, _movieButtonView })
            button.GetRequiredComponent<PointerDownGUIEvent>().eventPointerDown.Add(onClickButton);
    }

    protected override void OnTick(float deltaTime)
    {
        _pictures.CheckSet(_replayCastImage, _replayCastImageURL);
        _pictures.CheckSet(_replayGameModeImage, _replayGameModeImageURL);
        var data = _fileData;
        if (data == null)
            return;

        var state = data.state;
        if (data.isStateChangeFlag_UI)
        {
            ShowStateChange(state);
            data.isStateChangeFlag_UI = false;
            ChangeGaugeState(state);
        }

        if (state != MovieFileData.State.Loading)
            return;
        _loadingLoopObjTrans.Rotation = (_loadingLoopObjTrans.Rotation + (LoadingTurnRate * deltaTime)) % 360;
        barRate = DownloadFraction.Of(data.loadedSize, data.fileSize);
        if (data.loadSpeedBytesPerSec <= 0)
        {
            _restTimeObj.SetActive(false);
        }
        else
        {
            _restTimeObj.SetActive(true);
            // The text changes once a second at most: it is made only then.
            long rest = RestSeconds(data.fileSize, data.loadedSize, data.loadSpeedBytesPerSec);
            if (rest != _restShown)
            {
                _restShown = rest;
                _restTimeText.Text = _texts.RestTime(rest);
            }
        }
        downloadBarTrans.LocalScale = new Vector2(barRate, 1);
    }

    private void ShowStateChange(MovieFileData.State state)
    {
        switch (state)
        {
            case MovieFileData.State.Init:
                _loadingLoopObjTrans.GameObject.SetActive(false);
                _restTimeObj.SetActive(false);
                SetButtonMode(ButtonMode.Download);
                break;
            case MovieFileData.State.Loading:
                _loadingLoopObjTrans.GameObject.SetActive(true);
                _restTimeObj.SetActive(false);
                SetButtonMode(ButtonMode.Cancel);
                break;
            case MovieFileData.State.Loaded:
                SoundManager.SoundRequest(SoundManager.SE_DL_COMPLETE);
                _loadingLoopObjTrans.GameObject.SetActive(false);
                _restTimeObj.SetActive(false);
                SetButtonMode(ButtonMode.View);
                break;
            case MovieFileData.State.Error:
                SoundManager.SoundRequest(SoundManager.SE_DL_ERROR);
                _loadingLoopObjTrans.GameObject.SetActive(false);
                _restTimeObj.SetActive(false);
                break;
        }
    }

    private void SetButtonMode(ButtonMode mode)
    {
        _buttonMode = mode;
        _movieButtonCancel.SetActive(mode == ButtonMode.Cancel);
        _movieButtonDownload.SetActive(mode == ButtonMode.Download);
        _movieButtonView.SetActive(mode == ButtonMode.View);
        // A stored movie also says so in words, beside its full gauge.
        _savedCaption.SetActive(mode == ButtonMode.View);
    }

    // Both gauges empty, then the one of the state shown; the download gauge ends at the current fraction.
    private void ChangeGaugeState(MovieFileData.State state)
    {
        downloadBarTrans.LocalScale = new Vector2(0, 1);
        saveBarTrans.LocalScale = new Vector2(state == MovieFileData.State.Loaded ? 1 : 0, 1);
        bool loading = state == MovieFileData.State.Loading;
        downloadBarObject.SetActive(loading);
        _gaugeTrack.SetActive(loading);
        saveBarObject.SetActive(state == MovieFileData.State.Loaded);
        downloadBarTrans.LocalScale = new Vector2(barRate, 1);
    }

    // A time the server sent outside what a date can hold (a day's margin for any zone) shows as blanks.
    private static string LocalTime(long unixSeconds, TimeZoneInfo zone)
    {
        if (unixSeconds < -LastUnixSecond || unixSeconds > LastUnixSecond)
            return "--/-- --:--";
        var utc = Tool.UnixEpoch.AddSeconds(unixSeconds);
        return TimeZoneInfo.ConvertTimeFromUtc(utc, zone).ToString("MM/dd HH:mm", CultureInfo.InvariantCulture);
    }

    // The parts are looked up once, when the clone is created or first bound, whichever comes first.
    private void FindParts()
    {
        if (_partsFound)
            return;
        _movieBase = Part(GameObject, MovieBasePath);
        _replayCastImage = Part(_movieBase, CastImagePath).GetRequiredComponent<Image>();
        _replayGameModeImage = Part(_movieBase, GameModePath).GetRequiredComponent<Image>();
        _dateText = Part(_movieBase, DatePath).GetRequiredComponent<Label>();
        _replayCastText = Part(_movieBase, CastPath).GetRequiredComponent<Label>();
        _replayPlayerText = Part(_movieBase, PlayersPath).GetRequiredComponent<Label>();
        _replaySizeText = Part(_movieBase, SizePath).GetRequiredComponent<Label>();
        _movieButtonCancel = Part(_movieBase, CancelPath);
        _movieButtonDownload = Part(_movieBase, DownloadPath);
        _movieButtonView = Part(_movieBase, ViewPath);
        _loadingLoopObjTrans = Part(_movieBase, LoadingLoopPath).GetRequiredComponent<RectTransform>();
        _restTimeObj = Part(_movieBase, RestTimePath);
        _restTimeText = _restTimeObj.GetRequiredComponent<Label>();
        downloadBarObject = Part(GameObject, DownloadGaugePath);
        downloadBarTrans = downloadBarObject.GetRequiredComponent<RectTransform>();
        saveBarObject = Part(GameObject, SavingGaugePath);
        saveBarTrans = saveBarObject.GetRequiredComponent<RectTransform>();
        _gaugeTrack = Part(GameObject, GaugeTrackPath);
        _savedCaption = Part(_movieBase, SavedCaptionPath);
        _partsFound = true;

        _movieButtonCancel.SetActive(false);
        _movieButtonDownload.SetActive(false);
        _movieButtonView.SetActive(false);
        saveBarTrans.LocalScale = new Vector2(1, 1);
        downloadBarObject.SetActive(false);
        saveBarObject.SetActive(false);
        _gaugeTrack.SetActive(false);
        SetButtonMode(ButtonMode.Download);
    }

    private static GameObject Part(GameObject from, string path) =>
        from.Find(path) ?? throw new InvalidOperationException($"The movie cell '{from.Path}' has no part '{path}'.");
}
