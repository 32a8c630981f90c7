using Quelmora.Library.ListView.TableView;

namespace Quelmora.Testing.ListView;

/// <summary>A table view of text rows whose heights come from a function of the row index.</summary>
public sealed class TextRowTable : TableViewController<string>
{
    private Func<int, float> _heights = _ => TextTableView.RowHeight;

    /// <summary>The height of each row; every row is <see cref="TextTableView.RowHeight"/> unless set.</summary>
    public Func<int, float> Heights
    {
        get => _heights;
        set => _heights = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>The visible band as the table last computed it: (bottom, top) in the content's frame.</summary>
    public (float Bottom, float Top) Band => (_visibleRect.YMin, _visibleRect.YMax);

    /// <summary>Makes <paramref name="rows"/> the table's records (shared, not copied) and lays the cells out.</summary>
    public void CreateTable(List<string> rows)
    {
        _tableData = rows ?? throw new ArgumentNullException(nameof(rows));
        UpdateContentSize();
        UpdateContents();
    }

    /// <summary>Lays the cells out again after the shared list changed in place.</summary>
    public void Reload()
    {
        UpdateContentSize();
        UpdateContents();
    }

    protected override float CellHeightAtIndex(int index) => _heights(index);
}
