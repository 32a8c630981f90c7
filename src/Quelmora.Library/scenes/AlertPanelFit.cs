/*
 * Sets the height of the panel it sits on from the laid-out height of a label. Configure hands
 * over the label and the fixed space above and below it and fits at once; each tick then measures
 * again only when the text has changed.
 */
using Quelmora.Engine.Core;
using Quelmora.Engine.Ui;

namespace Quelmora.Library.Scenes;

/// <summary>Grows or shrinks an alert panel to its message, so short notices stay compact and long ones fit.</summary>
public sealed class AlertPanelFit : Component
{
    private const float MinTextHeight = 160;
    private const float MaxTextHeight = 1100;
    private const float Padding = 48;

    private Label? _message;
    private float _above;
    private float _below;
    private string? _fittedText;

    internal void Configure(Label message, float above, float below)
    {
        _message = message;
        _above = above;
        _below = below;
        Fit();
    }

    protected override void OnTick(float deltaTime) => Fit();

    private void Fit()
    {
        if (_message == null || _message.Text == _fittedText || GameObject.Rect is not { } rect)
            return;
        // Remembered only after a rectangle was found, so a panel without one is tried again next
        // tick.
        _fittedText = _message.Text;
        // A layout height of 40 gives 64, which is raised to 160.
        float textHeight = Math.Clamp(_message.GetLayout().Height + 24, MinTextHeight, MaxTextHeight);
        rect.SizeDelta = new(rect.SizeDelta.X, _above + textHeight + _below + Padding);
    }
}
