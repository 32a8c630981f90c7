using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Text;

namespace Quelmora.Engine.Ui;

/// <summary>
/// The open list of a <see cref="Dropdown"/>: a modal canvas above every content with a transparent
/// click catcher over the screen and a scrolling panel of rows beside the control. Only the rows in view
/// exist: a few row objects are rebound to the options as the list scrolls, so a list of any length opens
/// and scrolls at the same cost. The list keeps the highlighted option; a row is selected so keys reach it.
/// A list longer than its view has a scroll bar beside the rows.
/// </summary>
internal sealed class DropdownList : Component, IPointerClickHandler
{
    private const float Padding = 8;
    private static readonly Color PanelColor = Color.FromHex("#f6f3ea");
    private static readonly Color PanelBorder = Color.FromHex("#b9a66c");

    private readonly List<DropdownItem> _rows = [];
    private Dropdown? _owner;
    private GameObject? _panel;
    private ScrollRect? _scroll;
    private DropdownScrollBar? _bar;
    private float _rowHeight;
    private int _firstShown = -1;

    /// <summary>The row objects that exist; they show the options from <see cref="FirstShown"/> on.</summary>
    public IReadOnlyList<DropdownItem> Rows => _rows;

    /// <summary>Number of options in the list.</summary>
    public int Count { get; private set; }

    /// <summary>The option the keys act on.</summary>
    public int HighlightIndex { get; private set; }

    /// <summary>The option shown by the first row object.</summary>
    public int FirstShown => Math.Max(0, _firstShown);

    /// <summary>Rows a page key moves.</summary>
    public int PageRows { get; private set; } = 1;

    /// <summary>The scroll bar; null when every option is in view.</summary>
    public DropdownScrollBar? ScrollBar => _bar;

    /// <summary>The control's value when the list opened (its row is marked).</summary>
    public int OpenedValue { get; private set; }

    public static GameObject Build(Dropdown owner, bool viaKeyboard)
    {
        var runtime = owner.Runtime;
        var root = new GameObject(runtime, "DropdownList");
        root.AddComponent<RectTransform>();
        var canvas = root.AddComponent<Canvas>();
        canvas.Layer = CanvasLayer.Windows;
        canvas.SortOrder = 10_000;
        canvas.Modal = true;
        var scaler = root.AddComponent<CanvasScaler>();
        if (RootOf(owner.GameObject).GetComponent<CanvasScaler>() is { } own)
        {
            scaler.ReferenceResolution = own.ReferenceResolution;
            scaler.MatchWidthOrHeight = own.MatchWidthOrHeight;
        }
        var list = root.AddComponent<DropdownList>();
        list.Fill(owner, canvas, viaKeyboard);
        return root;
    }

    public void OnPointerClick(in PointerEvent e)
    {
        // Clicks between the rows stay in the list; anywhere else closes it.
        if (_owner == null || (_panel != null && IsWithin(Runtime.Ui.HitTest(e.Position)?.GameObject, _panel)))
            return;
        _owner.Cancel(viaKeyboard: false);
    }

    public void Choose(int index, bool viaKeyboard) => _owner?.Choose(index, viaKeyboard);

    public void Cancel(bool viaKeyboard) => _owner?.Cancel(viaKeyboard);

    /// <summary>Highlights option <paramref name="index"/> (clamped), scrolls it into view and selects its row.</summary>
    public void Highlight(int index)
    {
        if (Count == 0)
            return;
        HighlightIndex = Math.Clamp(index, 0, Count - 1);
        Reveal(HighlightIndex);
        SelectHighlightedRow(Runtime.Ui.KeyboardFocusVisible);
    }

    /// <summary>The list's keys, whichever row has the selection.</summary>
    public bool OnKey(Key key)
    {
        switch (key)
        {
            case Key.Up:
                Highlight(HighlightIndex - 1);
                return true;
            case Key.Down:
                Highlight(HighlightIndex + 1);
                return true;
            case Key.PageUp:
                Highlight(HighlightIndex - PageRows);
                return true;
            case Key.PageDown:
                Highlight(HighlightIndex + PageRows);
                return true;
            case Key.Home:
                Highlight(0);
                return true;
            case Key.End:
                Highlight(Count - 1);
                return true;
            case Key.Space:
                Choose(HighlightIndex, viaKeyboard: true);
                return true;
            case Key.Escape:
                // Closing the list is all Escape does here: it is not also the back key.
                Runtime.Input.Consume(Key.Escape);
                Cancel(viaKeyboard: true);
                return true;
            case Key.Left:
            case Key.Right:
                return true;
            default:
                return false;
        }
    }

    /// <summary>Scrolls as little as needed for option <paramref name="index"/> to show whole.</summary>
    public void Reveal(int index)
    {
        if (_scroll?.Viewport is not { } viewport)
            return;
        float view = viewport.Height, top = index * _rowHeight, bottom = top + _rowHeight;
        float offset = _scroll.Offset;
        if (top < offset)
            offset = top;
        else if (bottom > offset + view)
            offset = bottom - view;
        _scroll.Offset = Math.Clamp(offset, 0, _scroll.MaxOffset);
        Rebind();
    }

    /// <summary>The scroll bar moved the list: the rows and the thumb follow now.</summary>
    public void Follow() => Rebind();

    /// <summary>Gives the selection back to a row (the highlighted one when shown) so the keys keep reaching the list.</summary>
    public void KeepKeys()
    {
        if (Runtime.Ui.Selected is DropdownItem selected && _rows.Contains(selected))
            return;
        SelectHighlightedRow(false);
        if (Runtime.Ui.Selected is not DropdownItem && _rows.Count > 0)
            Runtime.Ui.SetSelected(_rows[0], false);
    }

    protected override void OnTick(float deltaTime) => Rebind();

    // Points the row objects at the options in view; the selection follows the highlighted option while it shows.
    private void Rebind()
    {
        _bar?.Refresh();
        if (_scroll == null || _rows.Count == 0)
            return;
        int first = Math.Clamp((int)MathF.Floor(Math.Max(0, _scroll.Offset) / _rowHeight), 0, Math.Max(0, Count - _rows.Count));
        if (first == _firstShown)
            return;
        _firstShown = first;
        var selected = Runtime.Ui.Selected as DropdownItem;
        bool selectionOnRow = selected != null && _rows.Contains(selected);
        for (int k = 0; k < _rows.Count; k++)
            Bind(_rows[k], first + k);
        if (selectionOnRow)
            SelectHighlightedRow(Runtime.Ui.KeyboardFocusVisible);
    }

    private void Bind(DropdownItem row, int index)
    {
        var obj = row.GameObject;
        obj.Name = "Item" + index;
        obj.Rect!.AnchoredPosition = new Vector2(0, -index * _rowHeight);
        var label = obj.Children[0].GetComponent<Label>()!;
        label.Text = _owner!.Options[index];
        label.Bold = index == OpenedValue;
        row.Show(index);
    }

    // The row of the highlighted option takes the selection when it exists; else the selection stays where it is.
    private void SelectHighlightedRow(bool viaKeyboard)
    {
        foreach (var row in _rows)
        {
            if (row.Index == HighlightIndex)
            {
                if (Runtime.Ui.Selected != row)
                    Runtime.Ui.SetSelected(row, viaKeyboard);
                return;
            }
        }
    }

    private void Fill(Dropdown owner, Canvas canvas, bool viaKeyboard)
    {
        _owner = owner;
        OpenedValue = owner.Value;
        var root = GameObject;
        var ui = Runtime.Ui;

        var blocker = new GameObject(Runtime, "Blocker", root);
        blocker.AddComponent<RectTransform>().Stretch();
        blocker.AddComponent<Image>().Invisible = true;

        // The control's box in this canvas's units (centre origin, y up), from the last layout.
        var (left, right, bottom, top) = CanvasBox(owner.GameObject.Rect!, ui.ScaleOf(canvas));
        _rowHeight = owner.ItemHeight > 0 ? owner.ItemHeight : Math.Max(48, top - bottom);
        int count = owner.Options.Count;
        Count = count;
        float half = ui.CanvasSizeOf(canvas).Y / 2;
        float below = bottom + half - Padding, above = half - top - Padding;
        float wanted = Math.Min(count, Math.Max(1, owner.MaxVisibleItems)) * _rowHeight + 2 * Padding;
        bool downward = wanted <= below || below >= above;
        float height = Math.Max(_rowHeight + 2 * Padding, Math.Min(wanted, downward ? below : above));
        PageRows = Math.Max(1, (int)((height - 2 * Padding) / _rowHeight) - 1);

        _panel = new GameObject(Runtime, "Panel", root);
        var panelRect = _panel.AddComponent<RectTransform>();
        panelRect.AnchorMin = panelRect.AnchorMax = new Vector2(0.5f, 0.5f);
        panelRect.Pivot = new Vector2(0, downward ? 1 : 0);
        panelRect.AnchoredPosition = new Vector2(left, downward ? bottom - 4 : top + 4);
        panelRect.SizeDelta = new Vector2(right - left, height);
        var panelImage = _panel.AddComponent<Image>();
        panelImage.Color = PanelColor;
        panelImage.CornerRadius = 16;
        panelImage.BorderColor = PanelBorder;
        panelImage.BorderWidth = 2;

        // A list longer than its view keeps a strip on the right for its scroll bar.
        bool scrolls = count * _rowHeight > height - 2 * Padding + 0.5f;
        var viewport = new GameObject(Runtime, "Viewport", _panel);
        var viewportRect = viewport.AddComponent<RectTransform>().Stretch(Padding, scrolls ? Padding + DropdownScrollBar.HitWidth : Padding, Padding, Padding);
        viewport.AddComponent<RectMask>();
        _scroll = viewport.AddComponent<ScrollRect>();
        _scroll.Viewport = viewportRect;
        _scroll.Elastic = false;
        _scroll.Inertia = false;
        _scroll.ScrollSensitivity = _rowHeight * 3;

        var content = new GameObject(Runtime, "Content", viewport);
        var contentRect = content.AddComponent<RectTransform>();
        contentRect.AnchorMin = new Vector2(0, 1);
        contentRect.AnchorMax = new Vector2(1, 1);
        contentRect.Pivot = new Vector2(0.5f, 1);
        contentRect.SizeDelta = new Vector2(0, count * _rowHeight);
        _scroll.Content = contentRect;

        // Enough row objects for a full view with a part row at both edges.
        int rowObjects = Math.Min(count, (int)MathF.Ceiling(viewportRect.Height / _rowHeight) + 1);
        float fontSize = owner.Caption?.FontSize ?? 40;
        for (int k = 0; k < rowObjects; k++)
            _rows.Add(AddRow(content, fontSize));

        // Open with the chosen row highlighted near the middle of the view, whole rows at its edges.
        HighlightIndex = OpenedValue;
        float centred = MathF.Round((OpenedValue * _rowHeight - (viewportRect.Height - _rowHeight) / 2) / _rowHeight) * _rowHeight;
        _scroll.Offset = Math.Clamp(centred, 0, _scroll.MaxOffset);
        _scroll.ValueChanged += _ => Rebind();
        if (scrolls)
            _bar = DropdownScrollBar.Add(_panel, Padding, this, _scroll);
        Rebind();
        SelectHighlightedRow(viaKeyboard);
    }

    private DropdownItem AddRow(GameObject content, float fontSize)
    {
        var row = new GameObject(Runtime, "Item", content);
        var rect = row.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = new Vector2(0, _rowHeight);
        var background = row.AddComponent<Image>();
        background.CornerRadius = 10;
        var item = row.AddComponent<DropdownItem>();
        item.FocusRadius = 10;

        var text = new GameObject(Runtime, "Text", row);
        text.AddComponent<RectTransform>().Stretch(24, 24, 0, 0);
        var label = text.AddComponent<Label>();
        label.FontSize = fontSize;
        label.Wrap = false;
        label.Ellipsis = true;
        label.Alignment = TextAnchor.MiddleLeft;
        label.Color = Color.FromHex("#1b1f2a");

        item.Attach(this, background);
        return item;
    }

    private static (float Left, float Right, float Bottom, float Top) CanvasBox(RectTransform rect, float scale)
    {
        var r = rect.LaidOutRect;
        var m = rect.LocalToPixel;
        var (x0, y0) = m.Apply(r.XMin, r.YMin);
        var (x1, y1) = m.Apply(r.XMax, r.YMax);
        var vp = rect.Runtime.Ui.Viewport;
        float cx = vp.X + vp.Width / 2f, cy = vp.Y + vp.Height / 2f;
        float left = (Math.Min(x0, x1) - cx) / scale, right = (Math.Max(x0, x1) - cx) / scale;
        float top = (cy - Math.Min(y0, y1)) / scale, bottom = (cy - Math.Max(y0, y1)) / scale;
        return (left, right, bottom, top);
    }

    private static GameObject RootOf(GameObject obj)
    {
        var root = obj;
        while (root.Parent != null)
            root = root.Parent;
        return root;
    }

    private static bool IsWithin(GameObject? obj, GameObject ancestor)
    {
        for (var o = obj; o != null; o = o.Parent)
        {
            if (o == ancestor)
                return true;
        }
        return false;
    }
}
