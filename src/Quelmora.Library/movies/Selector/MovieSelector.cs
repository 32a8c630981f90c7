using System.Globalization;
using Quelmora.Engine.Core;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Device;
using Quelmora.Library.Frame;
using Quelmora.Library.Frame.Alerts;
using Quelmora.Library.Frame.Boot;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Frame.Sound;
using Quelmora.Library.ListView.MovieList;
using Quelmora.Library.Movies.Confirm;
using Quelmora.Library.Movies.Downloads;
using Quelmora.Library.Movies.InStore;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Movies.Selector;

/// <summary>
/// The replay movie list. Each showing loads the current card's movies from the in-store server behind a waiting
/// window, shows them newest first, takes over the downloads the device side is still running, and then waits:
/// a tap opens the confirmation (a movie to download) or the cancel window (a running download), holding the list
/// pulled down loads it again, and a failed load leads to the arcade Wi-Fi page. The free space of the device's
/// storage (and the SD card) is shown on every frame. A guest gets the sample set instead of a list.
/// </summary>
public sealed partial class MovieSelector : MainContentsBase, IMovieStorage, IMovieCellTarget
{
    /// <summary>How far (UI units) the list must be pulled down past its top to reload.</summary>
    public const int ReloadTrigerPullScrollPageY = 200;

    /// <summary>Seconds the list must stay pulled past the reload distance (strictly more).</summary>
    public const float ReloadHoldSeconds = 0.5f;

    /// <summary>Degrees per second the loading mark turns while the list loads (negative: clockwise).</summary>
    public const float LoadingTurnRate = -600;

    /// <summary>From this many free bytes on (11 × 2^30) the free space is shown in gigabytes.</summary>
    public const long GigabyteTextFrom = 11L << 30;

    private StateMachine<State>? _stateMachine;
    private ContentsSwitcher _contentSwitcher = null!;
    private MovieConfirm _movieConfirm = null!;
    private MovieCancel _movieCancel = null!;
    private FileSelectorTableViewController _tableView = null!;
    private RectTransform _pageScrollContentRectTrans = null!;
    private string _nowMovieListLoadingMessage = string.Empty;
    private RectTransform _loadingLoopObjTrans = null!;
    private Label _FreeStorageSize = null!;
    private GameObject _noMovieText = null!;
    private GameObject _replayMovieSetForGuest = null!;
    private Button _movieButtonView = null!;
    private GameObject _replayMovieConfirmForGuest = null!;
    private float _pullTimer;
    private bool _pullReset;
    private AlertWindow? _nowLoadingWindow;
    private bool _VoiceRequestedEachEnter;
    private InStoreMovieList? _movieList;
    private bool _hasSDCard;
    private string _Device0StorageRootDir = string.Empty;
    private string _Device1StorageRootDir = string.Empty;
    private bool _bound;

    /// <summary>Whether an SD card was present when the list was last shown.</summary>
    public bool hasSDCard => _hasSDCard;

    /// <summary>The step the list is in; null while it is not shown.</summary>
    public State? currentState => _stateMachine?.State;

    /// <summary>The value of the last ping reply.</summary>
    public int pingValue => _movieList?.pingValue ?? 0;

    /// <summary>The page number of the last list index; -1 until one was read.</summary>
    public int fileIndex => _movieList?.fileIndex ?? -1;

    /// <summary>The download manager's list after a successful load; null while loading and after a failure.</summary>
    public IReadOnlyList<MovieFileData>? fileData => _movieList?.fileData;

    /// <summary>Set when the ping, the list index or the page request failed, or there is no list.</summary>
    public bool loadingError => _movieList?.loadingError ?? false;

    /// <summary>The waiting window shown while the list loads, or null.</summary>
    internal AlertWindow? nowLoadingWindow => _nowLoadingWindow;

    /// <summary>Hands over the screen's parts from the page that holds them; called once, before it is first shown.</summary>
    public void Bind(ContentsSwitcher contentSwitcher, MovieConfirm movieConfirm, MovieCancel movieCancel,
        FileSelectorTableViewController tableView, RectTransform pageScrollContentRectTrans, string nowMovieListLoadingMessage,
        RectTransform loadingLoopObjTrans, Label freeStorageSize, GameObject noMovieText, GameObject replayMovieSetForGuest,
        Button movieButtonView, GameObject replayMovieConfirmForGuest)
    {
        SceneBinding.RequireFirstBind(this, _bound);
        ArgumentNullException.ThrowIfNull(contentSwitcher);
        ArgumentNullException.ThrowIfNull(movieConfirm);
        ArgumentNullException.ThrowIfNull(movieCancel);
        ArgumentNullException.ThrowIfNull(tableView);
        ArgumentNullException.ThrowIfNull(pageScrollContentRectTrans);
        ArgumentNullException.ThrowIfNull(nowMovieListLoadingMessage);
        ArgumentNullException.ThrowIfNull(loadingLoopObjTrans);
        ArgumentNullException.ThrowIfNull(freeStorageSize);
        ArgumentNullException.ThrowIfNull(noMovieText);
        ArgumentNullException.ThrowIfNull(replayMovieSetForGuest);
        ArgumentNullException.ThrowIfNull(movieButtonView);
        ArgumentNullException.ThrowIfNull(replayMovieConfirmForGuest);
        _contentSwitcher = contentSwitcher;
        _movieConfirm = movieConfirm;
        _movieCancel = movieCancel;
        _tableView = tableView;
        _pageScrollContentRectTrans = pageScrollContentRectTrans;
        _nowMovieListLoadingMessage = nowMovieListLoadingMessage;
        _loadingLoopObjTrans = loadingLoopObjTrans;
        _FreeStorageSize = freeStorageSize;
        _noMovieText = noMovieText;
        _replayMovieSetForGuest = replayMovieSetForGuest;
        _movieButtonView = movieButtonView;
        _replayMovieConfirmForGuest = replayMovieConfirmForGuest;
        _bound = true;
    }

    /// <summary>Free bytes of the SD card (<paramref name="is_sdcard"/>) or of the device's own storage.</summary>
    public long GetFreeStorageSize(bool is_sdcard) =>
        NativePlugin.instance.GetFreeSotrageSize(is_sdcard ? _Device1StorageRootDir : _Device0StorageRootDir);

    /// <summary>The free space of one storage: whole gigabytes from 11 × 2^30 bytes on, else whole megabytes.</summary>
    public string CalcFreeStorageSizeText(bool is_sd_card) => FreeSizeText(GetFreeStorageSize(is_sd_card));

    internal static string FreeSizeText(long size) => size > GigabyteTextFrom - 1
        ? (size >> 30).ToString(CultureInfo.InvariantCulture) + "GB"
        : Tool.BytesToMBytes(size).ToString(CultureInfo.InvariantCulture) + "MB";

    /// <summary>Shows the list just read in the list view; nothing when there is none.</summary>
    public void RecreateTable()
    {
        if (_movieList?.fileData is { } list)
            _tableView.CreateTable(list);
    }

    /// <summary>
    /// A cell was pressed: a running download asks whether to cancel it, a movie not yet downloaded opens the
    /// confirmation; a stored movie opens nothing.
    /// </summary>
    public void onMovieCell(long id)
    {
        var dat = MovieLoader.instance?.GetMovieFileData(id);
        if (dat == null)
            return;
        _movieCancel.SetTargetData(id);
        _movieConfirm.SetTargetData(id);
        switch (dat.state)
        {
            case MovieFileData.State.Loading:
                _contentSwitcher.ClickSound(2);
                _movieCancel.Reset();
                break;
            case MovieFileData.State.Init:
                _contentSwitcher.ClickSound(0);
                _movieConfirm.Reset(MovieConfirm.Request.StartLoad);
                break;
            default:
                break;
        }
    }

    /// <summary>Opens the device's movie viewer on a stored movie.</summary>
    public static void PlayCurrentMovie(MovieFileData dat)
    {
        ArgumentNullException.ThrowIfNull(dat);
        if (dat.state == MovieFileData.State.Loaded)
            NativePlugin.instance.GotoMovieViewer(dat.downloadFilePath);
    }

    /// <summary>Opens the device's movie viewer on the movie folder.</summary>
    public void GotoMovieFolder() => NativePlugin.instance.GotoMovieViewer(string.Empty);

    /// <summary>The guest's sample set was pressed: the question whether to watch the samples.</summary>
    public void OnReplayMovieSetForGuest() => _replayMovieConfirmForGuest.SetActive(true);

    /// <summary>The list's greeting voice.</summary>
    public void Voice03() => SoundManager.SoundRequest(SoundManager.VOICE_MAME_03);

    protected override void OnCreated() => SceneBinding.RequireBound(this, _bound);

    protected override void OnEnabled()
    {
        var plugin = NativePlugin.instance;
        _Device0StorageRootDir = plugin.getStorageDirectoryPath(0) ?? string.Empty;
        _hasSDCard = plugin.hasSDCard();
        if (_hasSDCard)
            _Device1StorageRootDir = plugin.getStorageDirectoryPath(1) ?? string.Empty;
        _VoiceRequestedEachEnter = true;
        _stateMachine = new StateMachine<State>(this, "State");
    }

    // The loading routine stops with the screen (its request is released); a waiting window it left open would
    // otherwise stay over every other page.
    protected override void OnDisabled()
    {
        _stateMachine = null;
        CloseLoadingWindow();
    }

    protected override void OnTick(float deltaTime)
    {
        _stateMachine?.Update(deltaTime);
        string text = _hasSDCard
            ? Setting.Text.FreeStorageSizePrefixText + "\n" + Setting.Text.FreeStorageSize0Text + CalcFreeStorageSizeText(false)
                + "\n" + Setting.Text.FreeStorageSize1Text + CalcFreeStorageSizeText(true)
            : Setting.Text.FreeStorageSizePrefixText + CalcFreeStorageSizeText(false);
        if (_FreeStorageSize.Text != text)
            _FreeStorageSize.Text = text;
    }

    private void ExecuteStateInit()
    {
        if (QuelmoraLibraryApp.instance?.guestplay ?? false)
        {
            _noMovieText.SetActive(false);
            _replayMovieSetForGuest.SetActive(true);
            _loadingLoopObjTrans.GameObject.SetActive(false);
            _movieButtonView.Interactable = false;
            Machine.GoNext(State.GuestPlayMovieList);
            return;
        }
        _replayMovieSetForGuest.SetActive(false);
        _nowLoadingWindow = AlertWindow.Open(AlertWindow.WindowType.Normal_Btn0);
        _nowLoadingWindow.SetMessage(_nowMovieListLoadingMessage);
        StartCoroutine(MovieList.LoadRoutine());
        Machine.GoNext(State.WaitListLoading);
    }

    private void ExecuteStateWaitListLoading()
    {
        _loadingLoopObjTrans.Rotation += Runtime.Clock.DeltaTime * LoadingTurnRate;
        var movieList = MovieList;
        if (movieList.loadingError)
        {
            Machine.GoNext(State.MovieListLoadError);
            return;
        }
        if (movieList.fileData == null)
            return;
        CloseLoadingWindow();
        RecreateTable();
        Machine.GoNext(State.WaitDownloaderInfo);
    }

    private void EnterStateWaitDownloaderInfo() => NativePlugin.instance.RepairDownloaderRequest();

    private void ExecuteStateWaitDownloaderInfo()
    {
        NativePlugin.instance.RepairDownload(MovieList.fileData ?? []);
        Machine.GoNext(State.WaitInput);
    }

    private void ExecuteStateWaitInput()
    {
        if (_VoiceRequestedEachEnter)
        {
            Invoke(Voice03, 0);
            _VoiceRequestedEachEnter = false;
        }
        float y = _pageScrollContentRectTrans.AnchoredPosition.Y;
        if (y >= -ReloadTrigerPullScrollPageY)
        {
            _pullTimer = 0;
            _pullReset = true;
        }
        else if (_pullReset)
        {
            _pullTimer += Runtime.Clock.DeltaTime;
            if (_pullTimer > ReloadHoldSeconds)
            {
                Machine.GoNext(State.Init);
                _pullReset = false;
            }
        }
    }

    private void EnterStateMovieListLoadError()
    {
        CloseLoadingWindow();
        _contentSwitcher.ChangeContents(MainContentsID.OrbiskWifiInfo, true);
    }

    private void ExecuteStateMovieListLoadError()
    {
    }

    private void ExecuteStateGuestPlayMovieList()
    {
    }

    // Made on the first load: the game scene may be built before the boot scene has made the download manager.
    private InStoreMovieList MovieList => _movieList ??= new InStoreMovieList(
        MovieLoader.instance ?? throw new InvalidOperationException("The download manager is not running: the boot scene makes it."),
        show => _noMovieText.SetActive(show),
        () => _stateMachine?.GoNext(State.MovieListLoadError));

    private StateMachine<State> Machine => _stateMachine ?? throw new InvalidOperationException("The movie list is not shown.");

    private void CloseLoadingWindow()
    {
        if (_nowLoadingWindow == null)
            return;
        if (_nowLoadingWindow.Stage != LifeStage.Destroyed)
            _nowLoadingWindow.Close();
        _nowLoadingWindow = null;
    }
}
