using Quelmora.Engine.Core;
using Quelmora.Engine.Ui;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Frame.TextPages;

/// <summary>
/// A text page: the common text of its prefix followed by the device's own addition, in a scroll view that
/// opens at the top each time the page is shown.
/// </summary>
public sealed class DeviceDependentedInfo : MainContentsBase
{
    public const string CommonSuffix = "_Common";
    public const string DevicePrefix = "Android/";
    public const string DeviceSuffix = "_Android";

    /// <summary>The scroll view that holds the text.</summary>
    private ScrollRect _scrollRect = null!;

    /// <summary>The text element.</summary>
    private Label _displayText = null!;

    /// <summary>The resource name prefix of the page's texts.</summary>
    private string _textPrefixPath = string.Empty;

    /// <summary>The common text; loaded by name when not supplied.</summary>
    private string? _textCommon;

    /// <summary>The device's addition; loaded by name when not supplied.</summary>
    private string? _textDeviceDependented;

    private int _counter;
    private bool _bound;

    /// <summary>
    /// Hands over the page's parts from the view that holds them; called once, before the page is first shown.
    /// Texts not supplied are loaded by name from <paramref name="textPrefixPath"/> when the page starts.
    /// </summary>
    public void Bind(ScrollRect scrollRect, Label displayText, string textPrefixPath, string? textCommon = null, string? textDeviceDependented = null)
    {
        SceneBinding.RequireFirstBind(this, _bound);
        ArgumentNullException.ThrowIfNull(scrollRect);
        ArgumentNullException.ThrowIfNull(displayText);
        ArgumentNullException.ThrowIfNull(textPrefixPath);
        _scrollRect = scrollRect;
        _displayText = displayText;
        _textPrefixPath = textPrefixPath;
        _textCommon = textCommon;
        _textDeviceDependented = textDeviceDependented;
        _bound = true;
    }

    protected override void OnCreated() => SceneBinding.RequireBound(this, _bound);

    /// <summary>
    /// The text a page of <paramref name="textPrefixPath"/> shows: the common text followed by the device's addition.
    /// The terms window on first launch shows the same text, so what is agreed to is what the page shows.
    /// </summary>
    public static string ComposeText(ResourceRegistry resources, string textPrefixPath)
    {
        ArgumentNullException.ThrowIfNull(resources);
        ArgumentNullException.ThrowIfNull(textPrefixPath);
        return (resources.LoadText(textPrefixPath + CommonSuffix) ?? string.Empty)
            + (resources.LoadText(DevicePrefix + textPrefixPath + DeviceSuffix) ?? string.Empty);
    }

    protected override void OnStart()
    {
        _textCommon ??= Runtime.Resources.LoadText(_textPrefixPath + CommonSuffix);
        _textDeviceDependented ??= Runtime.Resources.LoadText(DevicePrefix + _textPrefixPath + DeviceSuffix);
        _displayText.Text = (_textCommon ?? string.Empty) + (_textDeviceDependented ?? string.Empty);
    }

    protected override void OnEnabled() => _counter = 0;

    // The first two ticks after a showing hold the view at the top while the text's layout settles.
    protected override void OnTick(float deltaTime)
    {
        if (_counter is 0 or 1)
            _scrollRect.VerticalNormalizedPosition = 1.0f;
        if (_counter != int.MaxValue)
            _counter++;
    }
}
