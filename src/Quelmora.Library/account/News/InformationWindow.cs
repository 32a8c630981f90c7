using System.Globalization;
using System.Text.Json;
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
    /// entirely leaves the panel as it was (and is read again when it arrives again).
    /// </summary>
    public void UpdateNews(string json_txt)
    {
        if (json_txt == null || string.Equals(json_txt, _oldJsonText, StringComparison.Ordinal))
            return;
        try
        {
            using var document = JsonDocument.Parse(json_txt);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("status", out var status)
                || status.ValueKind != JsonValueKind.String
                || status.GetString() != "OK")
            {
                return;
            }
            if (!root.TryGetProperty(NewsKey, out var entries) || entries.ValueKind != JsonValueKind.Array)
                return;
            _newsList = [];
            foreach (var entry in entries.EnumerateArray())
            {
                if (ReadEntry(entry) is not { } item)
                    return;
                _newsList.Add(item);
            }
            _news = [.. _newsList];
            if (_news.Length == 0)
                return;
            ShowNews(0);
            _curNewsNo = 0;
            _oldJsonText = json_txt;
        }
        catch (JsonException)
        {
            // Not JSON: the update fails silently and the panel keeps what it shows.
        }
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

    // One entry with all five keys; null when any is missing or of the wrong kind.
    private static News? ReadEntry(JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object
            || !entry.TryGetProperty("type", out var type)
            || !entry.TryGetProperty("start", out var start)
            || !entry.TryGetProperty("end", out var end)
            || !entry.TryGetProperty("title", out var title)
            || !entry.TryGetProperty("link", out var link))
        {
            return null;
        }
        // An icon number is a 32-bit integer written without a decimal point or exponent ("1.0" is refused).
        if (type.ValueKind != JsonValueKind.Number || !type.TryGetInt32(out int iconNo))
            return null;
        if (!TryReadDate(start, out var date) || !TryReadDate(end, out var limitTime))
            return null;
        string text = title.ValueKind == JsonValueKind.String ? title.GetString()! : string.Empty;
        string? linkURL = link.ValueKind == JsonValueKind.String ? link.GetString() : null;
        return new News(iconNo, date, text, linkURL, limitTime);
    }

    private static bool TryReadDate(JsonElement value, out DateTime date)
    {
        date = default;
        return value.ValueKind == JsonValueKind.String && News.TryParseDate(value.GetString()!, out date);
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
    }
}
