using System.Globalization;
using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Device;
using Quelmora.Library.Frame.Alerts;
using Quelmora.Library.ListView.Pictures;
using Quelmora.Library.Movies.Downloads;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Movies.Confirm;

/// <summary>
/// The download confirmation window over the movie list: one movie in full (dates, cast, size, pictures, the eight
/// players and the match result). Agreeing lets the user choose the storage when an SD card is present, checks the
/// write permission and that the storage keeps its safety margin after this movie and every running download, and
/// only then asks the download manager to start. The window stays open after a refusal so the user may try again.
/// </summary>
public sealed partial class MovieConfirm : Component
{
    /// <summary>Players of one match.</summary>
    public const int PlayerCount = 8;

    // Texts from the in-store server are bounded before they reach a label.
    internal const int NameLength = 40;

    private IMovieStorage _parent = null!;
    private Label _date = null!;
    private Label _castName = null!;
    private Label _fileSize = null!;
    private Image _castImage = null!;
    private Image _modeImage = null!;
    private Image _winLoseImage = null!;
    private Texture[] _winLoseSprite = [];
    private CastInfoUI[] _castInfo = [];
    private Button _buttonYes = null!;
    private Button _buttonNo = null!;
    private GameObject _storageWindow = null!;
    private MovieFileData? _targetMovieData;
    private Request _request;
    private bool _bound;

    /// <summary>The record shown, or null before the first known id.</summary>
    public MovieFileData? targetMovieData => _targetMovieData;

    /// <summary>Hands over the window's parts from the code that builds it; called once, before it is first shown.</summary>
    public void Bind(IMovieStorage parent, Label date, Label castName, Label fileSize, Image castImage, Image modeImage,
        Image winLoseImage, IReadOnlyList<Texture> winLoseSprite, IReadOnlyList<CastInfoUI> castInfo, Button buttonYes,
        Button buttonNo, GameObject storageWindow)
    {
        SceneBinding.RequireFirstBind(this, _bound);
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(date);
        ArgumentNullException.ThrowIfNull(castName);
        ArgumentNullException.ThrowIfNull(fileSize);
        ArgumentNullException.ThrowIfNull(castImage);
        ArgumentNullException.ThrowIfNull(modeImage);
        ArgumentNullException.ThrowIfNull(winLoseImage);
        ArgumentNullException.ThrowIfNull(winLoseSprite);
        ArgumentNullException.ThrowIfNull(castInfo);
        ArgumentNullException.ThrowIfNull(buttonYes);
        ArgumentNullException.ThrowIfNull(buttonNo);
        ArgumentNullException.ThrowIfNull(storageWindow);
        if (winLoseSprite.Count != 2)
            throw new ArgumentException("Two result pictures are needed, one per winning team.", nameof(winLoseSprite));
        if (castInfo.Count != PlayerCount)
            throw new ArgumentException($"{PlayerCount} player entries are needed.", nameof(castInfo));
        _parent = parent;
        _date = date;
        _castName = castName;
        _fileSize = fileSize;
        _castImage = castImage;
        _modeImage = modeImage;
        _winLoseImage = winLoseImage;
        _winLoseSprite = [.. winLoseSprite];
        _castInfo = [.. castInfo];
        _buttonYes = buttonYes;
        _buttonNo = buttonNo;
        _storageWindow = storageWindow;
        _bound = true;
    }

    /// <summary>Shows the record with <paramref name="id"/>; an unknown id leaves the window as it was.</summary>
    public void SetTargetData(long id)
    {
        var target = MovieLoader.instance?.GetMovieFileData(id);
        if (target == null)
            return;
        _targetMovieData = target;
        var images = ImageLoader.instance;
        _date.Text = MovieDateLine.FileDateString(target);
        if (images != null)
        {
            _castImage.Texture = images.GetTexture(target.castImageURL1);
            _modeImage.Texture = images.GetTexture(target.gameModeImageURL);
        }
        _castName.Text = OutsideText.Cut(target.cast, NameLength);
        _fileSize.Text = Tool.BytesToMBytes(target.fileSize).ToString(CultureInfo.InvariantCulture) + "MB";
        RequestPicture(images, target.castImageURL1);
        RequestPicture(images, target.gameModeImageURL);
        for (int i = 0; i < PlayerCount; i++)
        {
            var player = PlayerAt(target, i);
            if (images != null)
            {
                images.SetPreloadTexture(_castInfo[i].image);
                images.CheckSet(_castInfo[i].image, player?.castImageURL);
            }
            _castInfo[i].name.Text = OutsideText.Cut(player?.playerName ?? string.Empty, NameLength);
        }
        // Any other result keeps the picture the window showed before.
        if (target.winTeam is 0 or 1)
            _winLoseImage.Texture = _winLoseSprite[target.winTeam];
    }

    /// <summary>Shows the window; agreeing will do <paramref name="request"/>.</summary>
    public void Reset(Request request)
    {
        _request = request;
        GameObject.SetActive(true);
    }

    /// <summary>Agree: the storage choice first when an SD card is present, else the check for the device storage.</summary>
    public void onClickButtonYes()
    {
        if (_parent.hasSDCard)
            _storageWindow.SetActive(true);
        else
            CheckAndDownloadRequest(false);
    }

    /// <summary>The storage choice's SD card button.</summary>
    public void onClickSDCardButton()
    {
        _storageWindow.SetActive(false);
        CheckAndDownloadRequest(true);
    }

    /// <summary>The storage choice's device storage button.</summary>
    public void onClickInnerStorageButton()
    {
        _storageWindow.SetActive(false);
        CheckAndDownloadRequest(false);
    }

    /// <summary>Decline: the window hides.</summary>
    public void onClickButtonNo() => GameObject.SetActive(false);

    /// <summary>Asks the download manager to start the target's download; false when the device side refused it.</summary>
    public bool StartDownload(bool is_sd_card) =>
        _targetMovieData != null && RequireLoader().RequestStartDownload(_targetMovieData.id, is_sd_card) != -999;

    /// <summary>Asks the download manager to cancel the target's running download.</summary>
    public void CancelDownload()
    {
        if (_targetMovieData != null)
            RequireLoader().QuitDownload(_targetMovieData.id);
    }

    /// <summary>Whether <paramref name="free"/> bytes keep the margin after <paramref name="rest"/> and <paramref name="fileSize"/> more.</summary>
    internal static bool HasRoom(long free, long rest, long fileSize, bool is_sd_card)
    {
        long margin = is_sd_card ? Setting.Download_StorageNeedSizeLimitForSDCard : Setting.Download_StorageNeedSizeLimit;
        // Wide arithmetic: sizes from a server or a device never wrap around into a pass.
        return (Int128)free - rest - fileSize >= margin;
    }

    protected override void OnCreated()
    {
        SceneBinding.RequireBound(this, _bound);
        _buttonYes.OnClick.Add(onClickButtonYes);
        _buttonNo.OnClick.Add(onClickButtonNo);
        _storageWindow.SetActive(false);
    }

    protected override void OnTick(float deltaTime)
    {
        var target = _targetMovieData;
        var images = ImageLoader.instance;
        if (target == null || images == null)
            return;
        images.CheckSet(_castImage, target.castImageURL1);
        images.CheckSet(_modeImage, target.gameModeImageURL);
        for (int i = 0; i < PlayerCount; i++)
            images.CheckSet(_castInfo[i].image, PlayerAt(target, i)?.castImageURL);
    }

    private void CheckAndDownloadRequest(bool is_sd_card)
    {
        var target = _targetMovieData;
        if (target == null)
            return;
        int permission = NativePlugin.instance.PermitsWriteAlubum();
        // The device is still asking the user; the window waits for the next press.
        if (permission == -2)
            return;
        if (permission == 0)
        {
            var denied = AlertWindow.Open(AlertWindow.WindowType.Warning_Btn2);
            denied.SetMessage(Setting.Text.AlbumWritePermissionErrorText);
            denied.autoClose = true;
            denied.yesAction = () => NativePlugin.instance.GotoNotificationSetting();
            return;
        }

        long free = _parent.GetFreeStorageSize(is_sd_card);
        long rest = RequireLoader().GetRestDownloadSize();
        if (!HasRoom(free, rest, target.fileSize, is_sd_card))
        {
            OpenNotice(Setting.Text.Download_NoEnoughStorage);
            return;
        }
        switch (_request)
        {
            case Request.StartLoad:
                if (!StartDownload(is_sd_card))
                {
                    OpenNotice(Setting.Text.CantWriteSDError);
                    return;
                }
                break;
            case Request.CancelLoading:
                CancelDownload();
                break;
            default:
                break;
        }
        GameObject.SetActive(false);
    }

    // A record without an address has no picture to fetch.
    private static void RequestPicture(ImageLoader? images, string url)
    {
        if (images != null && !string.IsNullOrEmpty(url))
            images.Request(url);
    }

    private static void OpenNotice(string message)
    {
        var window = AlertWindow.Open(AlertWindow.WindowType.Warning_Btn1);
        window.SetMessage(message);
        window.autoClose = true;
    }

    // The server lists eight players; a shorter or missing list shows empty places.
    private static MovieFileData.TeampPlayerData? PlayerAt(MovieFileData target, int index)
    {
        var players = target.teamPlayerData;
        return players != null && index < players.Length ? players[index] : null;
    }

    private static MovieLoader RequireLoader() =>
        MovieLoader.instance ?? throw new InvalidOperationException("The download manager is not running.");
}
