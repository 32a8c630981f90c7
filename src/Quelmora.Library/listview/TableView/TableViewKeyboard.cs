using Quelmora.Engine.Hosting;
using Quelmora.Engine.Ui;

namespace Quelmora.Library.ListView.TableView;

/// <summary>
/// Keyboard scrolling for a list that has the focus (a click on it, or Tab): arrows move by one wheel notch,
/// Page Up and Page Down by a viewport less one notch, Home and End to either end. Sits on the scroll view's object.
/// </summary>
public sealed class TableViewKeyboard : Selectable, IKeyboardInput
{
    private ScrollRect? _scroll;

    private ScrollRect Scroll => _scroll ??= GetComponent<ScrollRect>()
        ?? throw new InvalidOperationException($"'{GameObject.Path}' has no scroll view to move with the keys.");

    public void OnText(string text)
    {
    }

    public bool OnKey(Key key, KeyModifiers modifiers)
    {
        var scroll = Scroll;
        float step = scroll.ScrollSensitivity;
        float page = Math.Max(step, (scroll.Viewport ?? GameObject.Rect)!.Height - step);
        float? target = key switch
        {
            Key.Up => scroll.Offset - step,
            Key.Down => scroll.Offset + step,
            Key.PageUp => scroll.Offset - page,
            Key.PageDown => scroll.Offset + page,
            Key.Home => 0,
            Key.End => scroll.MaxOffset,
            _ => null,
        };
        if (target is not { } offset)
            return false;
        float max = scroll.MaxOffset;
        // Setting the normalised position also stops a flick that is still running.
        scroll.VerticalNormalizedPosition = max <= 0 ? 1 : 1 - Math.Clamp(offset, 0, max) / max;
        return true;
    }
}
