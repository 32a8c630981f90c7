using Quelmora.Engine.Ui;
using Quelmora.Library.Frame.Navigation;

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

    /// <summary>The scroll view that holds the text; supplied with the scene.</summary>
    internal ScrollRect? _scrollRect;

    /// <summary>The text element; supplied with the scene.</summary>
    internal Label? _displayText;

    /// <summary>The resource name prefix of the page's texts; set per page with the scene.</summary>
    internal string _textPrefixPath = string.Empty;

    /// <summary>The common text; loaded by name when not supplied.</summary>
    internal string? _textCommon;

    /// <summary>The device's addition; loaded by name when not supplied.</summary>
    internal string? _textDeviceDependented;

    private int _counter;

    protected override void OnStart()
    {
        _textCommon ??= Runtime.Resources.LoadText(_textPrefixPath + CommonSuffix);
        _textDeviceDependented ??= Runtime.Resources.LoadText(DevicePrefix + _textPrefixPath + DeviceSuffix);
        if (_displayText != null)
            _displayText.Text = (_textCommon ?? string.Empty) + (_textDeviceDependented ?? string.Empty);
    }

    protected override void OnEnabled() => _counter = 0;

    // The first two ticks after a showing hold the view at the top while the text's layout settles.
    protected override void OnTick(float deltaTime)
    {
        if (_counter is 0 or 1 && _scrollRect != null)
            _scrollRect.VerticalNormalizedPosition = 1.0f;
        if (_counter != int.MaxValue)
            _counter++;
    }
}
