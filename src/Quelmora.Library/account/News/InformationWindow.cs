using System.Globalization;
using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Account.News;

/// <summary>
/// The news panel of the main menu: shows one entry of the member site's news list at a time (icon, date, title),
/// moves on every 5 seconds, and opens the shown entry's link in the member site browser when pressed. The main
/// menu hands it each news reply; a reply identical to the last one taken is ignored.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708:Identifiers should differ by more than case",
    Justification = "The entry type News and the entry list news are designed names.")]
public sealed partial class InformationWindow : Component
{
    /// <summary>Seconds each entry stays before the next one is shown.</summary>
    public const float RotationSeconds = 5f;

    private const string DateDisplayFormat = "yyyy'/'M'/'d";
    private const string NewsKey = "news";

    /// <summary>The main menu; its animation receives the trigger "Exit" when a link is opened.</summary>
    private GameObject _mainMenuObj = null!;

    /// <summary>Shows the entry's icon.</summary>
    private Image _iconUI = null!;

    /// <summary>Shows the entry's date.</summary>
    private Label _dateUI = null!;

    /// <summary>Shows the entry's title.</summary>
    private Label _messageUI = null!;

    /// <summary>The icons, indexed by <see cref="News.iconNo"/>.</summary>
    private Texture?[] _iconSprites = [];

    /// <summary>Shown for an icon number outside <see cref="_iconSprites"/>.</summary>
    private Texture? _otherIconSprite;

    private bool _bound;
    private List<News> _newsList = [];
    private News[]? _news;
    private string? _oldJsonText;
    private float _timer;
    private int _curNewsNo;
    private bool _showsEntry;

    /// <summary>The entries read by the last update that got as far as its news array; a failed update may leave it partly read.</summary>
    public IReadOnlyList<News> news => _newsList;

    /// <summary>The device's time zone, in which dates are shown; replaceable for tests.</summary>
    internal TimeZoneInfo LocalTimeZone { get; set; } = TimeZoneInfo.Local;

    /// <summary>The entries shown, or null before the first successful update.</summary>
    internal IReadOnlyList<News>? ShownNews => _news;

    /// <summary>The index of the entry shown.</summary>
    internal int CurrentNewsNo => _curNewsNo;

    /// <summary>Hands over the panel's parts from the view that holds them; called once, before the panel is first shown.</summary>
    public void Bind(GameObject mainMenuObj, Image iconUI, Label dateUI, Label messageUI, IReadOnlyList<Texture> iconSprites, Texture otherIconSprite)
    {
        SceneBinding.RequireFirstBind(this, _bound);
        ArgumentNullException.ThrowIfNull(mainMenuObj);
        ArgumentNullException.ThrowIfNull(iconUI);
        ArgumentNullException.ThrowIfNull(dateUI);
        ArgumentNullException.ThrowIfNull(messageUI);
        ArgumentNullException.ThrowIfNull(iconSprites);
        ArgumentNullException.ThrowIfNull(otherIconSprite);
        _mainMenuObj = mainMenuObj;
        _iconUI = iconUI;
        _dateUI = dateUI;
        _messageUI = messageUI;
        _iconSprites = [.. iconSprites];
        _otherIconSprite = otherIconSprite;
        _bound = true;
    }

    /// <summary>
    /// Takes a news list reply. A text equal to the last one taken is ignored; a reply that cannot be read
    /// entirely, for whatever reason, leaves the panel as it was (and is read again when it arrives again).
    /// </summary>
    public void UpdateNews(string json_txt)
    {
        if (json_txt == null || string.Equals(json_txt, _oldJsonText, StringComparison.Ordinal))
            return;
        var entries = ReadReply(json_txt, out bool complete);
        if (entries == null)
            return;
        _newsList = entries;
        if (!complete)
            return;
        _news = [.. entries];
        if (_news.Length == 0)
            return;
        ShowNews(0);
        _curNewsNo = 0;
        _oldJsonText = json_txt;
    }

    /// <summary>A news request has started: the waiting text shows until an entry has been shown once.</summary>
    internal void NewsRequestStarted()
    {
        if (!_showsEntry && _messageUI != null)
            _messageUI.Text = InformationWindowView.LoadingText;
    }

    /// <summary>
    /// A news request has ended, read or not: a panel that never showed an entry says plainly that there is no
    /// news to show; entries once shown stay until a different reply replaces them.
    /// </summary>
    internal void NewsRequestEnded()
    {
        if (!_showsEntry && _messageUI != null)
            _messageUI.Text = Setting.Text.NewsUnavailable;
    }

    /// <summary>The panel's press: opens the shown entry's link in the member site browser when its host is white-listed.</summary>
    public void ClickNews()
    {
        var switcher = ContentsSwitcher.instance;
        if (switcher == null || !switcher.ConnectNetworkDialogCheck())
            return;
        if (_news == null || _curNewsNo >= _news.Length)
            return;
        switcher.ClickSound(0);
        string? link = _news[_curNewsNo].linkURL;
        if (link == null || !Setting.isWhiteURL(link))
            return;
        switcher.GotoURL(link, null);
        _mainMenuObj?.GetComponent<Animator>()?.SetTrigger("Exit");
    }

    protected override void OnCreated() => SceneBinding.RequireBound(this, _bound);

    protected override void OnTick(float deltaTime)
    {
        if (_news is { Length: > 0 } shown && _timer > RotationSeconds)
        {
            _curNewsNo = (_curNewsNo + 1) % shown.Length;
            ShowNews(_curNewsNo);
            _timer = 0;
        }
        _timer += deltaTime;
    }

    private void ShowNews(int n)
    {
        var entry = _news![n];
        if (_iconUI != null)
        {
            _iconUI.Texture = entry.iconNo >= 0 && entry.iconNo < _iconSprites.Length
                ? _iconSprites[entry.iconNo]
                : _otherIconSprite;
        }
        if (_dateUI != null)
        {
            if (entry.date == DateTime.MinValue)
            {
                _dateUI.GameObject.SetActive(false);
            }
            else
            {
                _dateUI.GameObject.SetActive(true);
                var local = TimeZoneInfo.ConvertTimeFromUtc(DateTime.SpecifyKind(entry.date, DateTimeKind.Utc), LocalTimeZone);
                _dateUI.Text = local.ToString(DateDisplayFormat, CultureInfo.InvariantCulture);
            }
        }
        if (_messageUI != null)
            _messageUI.Text = entry.text;
        _showsEntry = true;
    }
}
