using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Ui;
using Quelmora.Library.Frame;
using Quelmora.Library.Ui;

namespace Quelmora.Library.ListView.TableView;

/// <summary>
/// A long vertical list on a scroll view that holds only the cells covering the visible band. While the list
/// scrolls, cells that leave the band at one end move to the other end and show the next record; cells are made
/// from one template on demand and never destroyed, so their number stays at what the tallest band needed.
/// Positions are in the content's frame: its top edge is y = 0 and the cells lie below, at negative y.
/// The controller sits on the scroll view's object; that object's rectangle is the viewport.
/// </summary>
public abstract class TableViewController<T> : ViewBase
{
    /// <summary>The records; a subclass points it at its owner's list (shared, not copied).</summary>
    protected List<T> _tableData = [];

    /// <summary>Top and bottom are added to the content height; top is also the gap above the first cell.</summary>
    protected TableViewPadding _padding;

    /// <summary>The vertical gap between two cells.</summary>
    protected float _spacingHeight = 4;

    /// <summary>The content is never shorter than this.</summary>
    protected float _minimumHeight = 1200;

    protected ScrollRect? _scrollRect;

    /// <summary>The cell template; its parent (the content) is every cell's parent.</summary>
    protected GameObject _cellBase = null!;

    /// <summary>The template's rectangle, taken at start.</summary>
    protected RectTransform? _cellBaseRectTrans;

    /// <summary>The live cells in display order, top to bottom.</summary>
    protected readonly LinkedList<TableViewCell<T>> _cells = new();

    /// <summary>The visible band in the content's frame (y is its bottom, height its height).</summary>
    protected RectF _visibleRect;

    /// <summary>Top and bottom widen the band above and below the viewport.</summary>
    protected TableViewPadding _visibleRectPadding;

    /// <summary>The last scroll position received.</summary>
    protected Vector2 _prevScrollPos;

    private bool _bound;
    private ScrollRect? _subscribed;

    /// <summary>The scroll view: the one handed over, else the one on the controller's own object.</summary>
    public ScrollRect scrollRect => _scrollRect ??= GetComponent<ScrollRect>()
        ?? throw new InvalidOperationException($"The table view '{GameObject.Path}' has no scroll view.");

    /// <summary>The number of cell objects made so far (live and inactive ones).</summary>
    public int CellCount => _cells.Count;

    /// <summary>The cells in display order.</summary>
    public IEnumerable<TableViewCell<T>> Cells => _cells;

    /// <summary>
    /// Hands over the scene parts: the cell template (a template instance under the scroll view's content), the
    /// scroll view (null: the one on this object), the paddings and optionally another spacing and minimum height.
    /// </summary>
    public void Bind(GameObject cellBase, ScrollRect? scrollRect, TableViewPadding padding, TableViewPadding visibleRectPadding,
        float spacingHeight = 4, float minimumHeight = 1200)
    {
        SceneBinding.RequireFirstBind(this, _bound);
        ArgumentNullException.ThrowIfNull(cellBase);
        if (cellBase.Origin == null)
            throw new ArgumentException("The cell template must be made from a template so that cells can be cloned.", nameof(cellBase));
        _cellBase = cellBase;
        _scrollRect = scrollRect;
        _padding = padding;
        _visibleRectPadding = visibleRectPadding;
        _spacingHeight = spacingHeight;
        _minimumHeight = minimumHeight;
        _bound = true;
    }

    /// <summary>The height of the cell of record <paramref name="index"/>; every subclass overrides it.</summary>
    protected virtual float CellHeightAtIndex(int index) => 0;

    protected override void OnCreated() => SceneBinding.RequireBound(this, _bound);

    /// <summary>Takes the template's rectangle, hides the template and follows the scroll view's position.</summary>
    protected override void OnStart()
    {
        _cellBaseRectTrans = _cellBase.Rect;
        _cellBase.SetActive(false);
        _subscribed = scrollRect;
        _subscribed.ValueChanged += OnScrollPosChanged;
    }

    protected override void OnDestroyed()
    {
        if (_subscribed != null)
            _subscribed.ValueChanged -= OnScrollPosChanged;
        _subscribed = null;
    }

    /// <summary>Sets the content height from the records' heights, the spacing and the paddings, at least the minimum.</summary>
    protected void UpdateContentSize()
    {
        int n = _tableData.Count;
        float total = _padding.Top + _padding.Bottom;
        for (int i = 0; i < n; i++)
            total += CellHeightAtIndex(i);
        if (n > 1)
            total += _spacingHeight * (n - 1);
        Content.SetHeight(total < _minimumHeight ? _minimumHeight : total);
    }

    /// <summary>Lays the cells out after the records changed: the first cell keeps its record and place, the rest follow it.</summary>
    protected void UpdateContents()
    {
        UpdateContentSize();
        UpdateVisibleRect();
        if (_cells.Count == 0)
        {
            var pos = new Vector2(0, -_padding.Top);
            for (int index = 0; index < _tableData.Count; index++)
            {
                float bottomY = pos.Y - CellHeightAtIndex(index);
                if (InBand(pos.Y) || InBand(bottomY))
                {
                    CreateCell(index).top = pos;
                    break;
                }
                pos.Y = bottomY - _spacingHeight;
            }
        }
        else
        {
            var first = _cells.First!;
            UpdateCellForIndex(first.Value, first.Value.dataIndex);
            for (var node = first.Next; node != null; node = node.Next)
            {
                var previous = node.Previous!.Value;
                UpdateCellForIndex(node.Value, previous.dataIndex + 1);
                node.Value.top = previous.bottom - new Vector2(0, _spacingHeight);
            }
        }
        FillVisibleRectWithCells();
    }

    /// <summary>Follows the scroll view: a falling position (toward the end) recycles forward, anything else backward.</summary>
    public void OnScrollPosChanged(Vector2 scroll_pos)
    {
        UpdateVisibleRect();
        ReuseCells(scroll_pos.Y < _prevScrollPos.Y ? 1 : -1);
        _prevScrollPos = scroll_pos;
    }

    private RectTransform Content => scrollRect.Content
        ?? throw new InvalidOperationException($"The scroll view of the table view '{GameObject.Path}' has no content.");

    private float ViewportHeight => (layoutRect ?? throw new InvalidOperationException($"The table view '{GameObject.Path}' has no rectangle.")).Height;

    private bool InBand(float y) => y >= _visibleRect.YMin && y <= _visibleRect.YMax;

    private void UpdateVisibleRect()
    {
        float bandTop = _visibleRectPadding.Top - Content.AnchoredPosition.Y;
        float bandHeight = ViewportHeight + _visibleRectPadding.Top + _visibleRectPadding.Bottom;
        _visibleRect = new RectF(_visibleRectPadding.Left, bandTop - bandHeight, Content.Width - _visibleRectPadding.Left - _visibleRectPadding.Right, bandHeight);
    }

    private void ReuseCells(int scrollDirection)
    {
        if (_cells.Count == 0)
            return;
        if (scrollDirection > 0)
        {
            // The first cell lies wholly above the band: it becomes the one after the last.
            while (_cells.First!.Value.bottom.Y > _visibleRect.YMax)
            {
                var cell = _cells.First.Value;
                var last = _cells.Last!.Value;
                MoveCellToIndex(cell, last.dataIndex + 1);
                cell.top = last.bottom - new Vector2(0, _spacingHeight);
                // The node moves with its cell: recycling allocates nothing.
                var node = _cells.First;
                _cells.RemoveFirst();
                _cells.AddLast(node);
            }
            ShowMovedCells();
            FillVisibleRectWithCells();
        }
        else
        {
            // The last cell lies wholly below the band, or past the end: it becomes the one before the first.
            while (_cells.Last!.Value.top.Y < _visibleRect.YMin || _cells.Last.Value.dataIndex >= _tableData.Count)
            {
                var cell = _cells.Last.Value;
                var first = _cells.First!.Value;
                MoveCellToIndex(cell, first.dataIndex - 1);
                cell.bottom = first.top + new Vector2(0, _spacingHeight);
                var node = _cells.Last;
                _cells.RemoveLast();
                _cells.AddFirst(node);
            }
            ShowMovedCells();
        }
    }

    // While recycling, a cell that a long jump moves several times is given its records' indices and heights only;
    // it shows its record once, when the pass has placed it for good. A jump across a long list so costs one
    // binding per cell, not one per row passed.
    private void MoveCellToIndex(TableViewCell<T> cell, int index)
    {
        cell.dataIndex = index;
        bool inList = index >= 0 && index < _tableData.Count;
        cell.GameObject.SetActive(inList);
        if (inList)
            cell.height = CellHeightAtIndex(index);
        cell.bindPending = inList;
    }

    private void ShowMovedCells()
    {
        foreach (var cell in _cells)
        {
            if (!cell.bindPending)
                continue;
            cell.bindPending = false;
            cell.UpdateContent(_tableData[cell.dataIndex]);
        }
    }

    private void FillVisibleRectWithCells()
    {
        if (_cells.Count == 0)
            return;
        var cell = _cells.Last!.Value;
        while (true)
        {
            var nextTop = cell.bottom - new Vector2(0, _spacingHeight);
            if (cell.dataIndex + 1 >= _tableData.Count || nextTop.Y < _visibleRect.YMin)
                return;
            var next = CreateCell(cell.dataIndex + 1);
            next.top = nextTop;
            cell = next;
        }
    }

    private TableViewCell<T> CreateCell(int index)
    {
        var obj = _cellBase.Clone(_cellBase.Parent);
        obj.SetActive(true);
        var cell = obj.GetComponent<TableViewCell<T>>()
            ?? throw new InvalidOperationException($"The cell template '{_cellBase.Path}' has no {typeof(TableViewCell<T>).Name}.");
        UpdateCellForIndex(cell, index);
        _cells.AddLast(cell);
        return cell;
    }

    private void UpdateCellForIndex(TableViewCell<T> cell, int index)
    {
        cell.dataIndex = index;
        cell.bindPending = false;
        if (index >= 0 && index < _tableData.Count)
        {
            cell.GameObject.SetActive(true);
            cell.UpdateContent(_tableData[index]);
            cell.height = CellHeightAtIndex(index);
        }
        else
        {
            cell.GameObject.SetActive(false);
        }
    }
}
