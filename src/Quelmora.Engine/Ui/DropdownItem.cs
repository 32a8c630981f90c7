using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Rendering;

namespace Quelmora.Engine.Ui;

/// <summary>
/// One row object of an open drop-down list, showing the option <see cref="Index"/> until the list rebinds it.
/// Its keys are the list's; while it shows the highlighted option it draws the highlight and the focus outline.
/// </summary>
internal sealed class DropdownItem : Selectable, IPointerClickHandler, IKeyboardInput
{
    private static readonly Color Plain = Color.FromHex("#ffffff");
    private static readonly Color Current = Color.FromHex("#f3e2b3");
    private static readonly Color Highlighted = Color.FromHex("#bcd8ff");

    private DropdownList? _list;
    private Image? _background;

    public int Index { get; private set; } = -1;

    private bool IsHighlight => _list != null && Index == _list.HighlightIndex;

    public void Attach(DropdownList list, Image background)
    {
        _list = list;
        _background = background;
    }

    /// <summary>Shows option <paramref name="index"/>.</summary>
    public void Show(int index)
    {
        Index = index;
        Paint();
    }

    public void OnPointerClick(in PointerEvent e) => _list?.Choose(Index, viaKeyboard: false);

    // Enter chooses the highlighted option, also when the selection rests on a row scrolled to another one.
    public override void OnSubmit() => _list?.Choose(_list.HighlightIndex, viaKeyboard: true);

    public void OnText(string text)
    {
        // Rows take no text; a Space that chose one arrives here as text too.
    }

    public bool OnKey(Key key, KeyModifiers modifiers) => _list != null && _list.OnKey(key);

    public override void PostDraw(in DrawContext ctx)
    {
        if (IsHighlight)
            base.PostDraw(ctx);
    }

    protected override void OnTick(float deltaTime) => Paint();

    protected internal override void OnSelectionChanged(bool selected) => Paint();

    private void Paint()
    {
        if (_background != null)
            _background.Color = IsHighlight ? Highlighted : Index == _list?.OpenedValue ? Current : Plain;
    }
}
