using Quelmora.Engine.Core;
using Quelmora.Engine.Ui;

namespace Quelmora.Library.Scenes;

/// <summary>Keeps a scroll view's content as tall as the text it holds, plus its insets, when the text or its width changes.</summary>
public sealed class ScrollContentFit : Component
{
    private Label? _text;
    private float _insets;
    private string? _fittedText;
    private float _fittedWidth = float.NaN;

    /// <summary>Fits the content to <paramref name="text"/>, which lies inside it with <paramref name="insets"/> above and below in all.</summary>
    internal void Configure(Label text, float insets)
    {
        _text = text;
        _insets = insets;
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
        rect.SetHeight(height + _insets);
    }
}
