using Quelmora.Engine.Core;
using Quelmora.Engine.Ui;

namespace Quelmora.Library.Ui;

/// <summary>
/// Keeps a rectangle as tall as the text it holds plus fixed insets (a scroll view's content, an alert panel),
/// refitting when the text or its width changes. The text's share may be held between a least and a most height.
/// </summary>
public sealed class TextHeightFit : Component
{
    private Label? _text;
    private float _insets;
    private float _minTextHeight;
    private float _maxTextHeight = float.PositiveInfinity;
    private string? _fittedText;
    private float _fittedWidth = float.NaN;

    /// <summary>Fits to <paramref name="text"/>, which lies inside with <paramref name="insets"/> above and below in all.</summary>
    internal void Configure(Label text, float insets, float minTextHeight = 0, float maxTextHeight = float.PositiveInfinity)
    {
        _text = text;
        _insets = insets;
        _minTextHeight = minTextHeight;
        _maxTextHeight = maxTextHeight;
        _fittedText = null;
        Fit();
    }

    protected override void OnCreated() => Fit();

    protected override void OnTick(float deltaTime) => Fit();

    private void Fit()
    {
        if (_text == null || GameObject.Rect is not { } rect || _text.GameObject.Rect is not { } textRect)
            return;
        float width = textRect.Width;
        if (_text.Text == _fittedText && width == _fittedWidth)
            return;
        _fittedText = _text.Text;
        _fittedWidth = width;
        float height = _text.Text.Length == 0 ? 0 : _text.GetLayout().Height;
        rect.SetHeight(Math.Clamp(height, _minTextHeight, _maxTextHeight) + _insets);
    }
}
