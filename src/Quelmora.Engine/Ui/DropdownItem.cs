using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Rendering;

namespace Quelmora.Engine.Ui;

/// <summary>One row of an open drop-down list; while selected it is the highlighted row and takes the list's keys.</summary>
internal sealed class DropdownItem : Selectable, IPointerClickHandler, IKeyboardInput
{
    private static readonly Color Plain = Color.FromHex("#ffffff");
    private static readonly Color Current = Color.FromHex("#f3e2b3");
    private static readonly Color Highlighted = Color.FromHex("#bcd8ff");

    private DropdownList? _list;
    private Image? _background;

    public int Index { get; private set; }

    public void Attach(DropdownList list, int index, Image background)
    {
        _list = list;
        Index = index;
        _background = background;
        Paint(false);
    }

    public void OnPointerClick(in PointerEvent e) => _list?.Choose(Index, viaKeyboard: false);

    public override void OnSubmit() => _list?.Choose(Index, viaKeyboard: true);

    public void OnText(string text)
    {
        // Rows take no text; a Space that chose one arrives here as text too.
    }

    public bool OnKey(Key key, KeyModifiers modifiers)
    {
        if (_list == null)
            return false;
        switch (key)
        {
            case Key.Up:
                _list.Highlight(Index - 1);
                return true;
            case Key.Down:
                _list.Highlight(Index + 1);
                return true;
            case Key.PageUp:
                _list.Highlight(Index - _list.PageRows);
                return true;
            case Key.PageDown:
                _list.Highlight(Index + _list.PageRows);
                return true;
            case Key.Home:
                _list.Highlight(0);
                return true;
            case Key.End:
                _list.Highlight(_list.Items.Count - 1);
                return true;
            case Key.Space:
                _list.Choose(Index, viaKeyboard: true);
                return true;
            case Key.Escape:
                // Closing the list is all Escape does here: it is not also the back key.
                Runtime.Input.Consume(Key.Escape);
                _list.Cancel(viaKeyboard: true);
                return true;
            case Key.Left:
            case Key.Right:
                return true;
            default:
                return false;
        }
    }

    protected internal override void OnSelectionChanged(bool selected)
    {
        Paint(selected);
        if (selected)
            _list?.Reveal(Index);
    }

    private void Paint(bool highlighted)
    {
        if (_background != null)
            _background.Color = highlighted ? Highlighted : Index == _list?.OpenedValue ? Current : Plain;
    }
}
