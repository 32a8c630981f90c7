/*
 * Sizes its own rect from the bound label's text: each tick it counts the line breaks and, when
 * the count changed, sets the height and keeps the width.
 */
using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Ui;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Movies.Selector;

/// <summary>The plate behind the free space: as tall as its lines (one, or three with an SD card).</summary>
internal sealed class FreeStoragePlate : Component
{
    public const float Padding = 56;
    public const float LineHeight = 52;

    private Label _text = null!;
    private int _lines;
    private bool _bound;

    public void Bind(Label text)
    {
        SceneBinding.RequireFirstBind(this, _bound);
        ArgumentNullException.ThrowIfNull(text);
        _text = text;
        _bound = true;
    }

    protected override void OnCreated() => SceneBinding.RequireBound(this, _bound);

    protected override void OnTick(float deltaTime)
    {
        int lines = 1 + _text.Text.Count(c => c == '\n');
        // The count is at least 1 while _lines starts at 0, so the first tick sizes the plate: 56
        // + 52 = 108 for one line, 212 for three.
        if (lines == _lines)
            return;
        _lines = lines;
        var rect = GameObject.Rect!;
        rect.SizeDelta = new Vector2(rect.SizeDelta.X, Padding + (LineHeight * lines));
    }
}
