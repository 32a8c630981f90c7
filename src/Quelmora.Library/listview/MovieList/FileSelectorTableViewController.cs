using Quelmora.Library.ListView.TableView;
using Quelmora.Library.Movies;

namespace Quelmora.Library.ListView.MovieList;

/// <summary>The movie list view: the screen's records in cells of one height, the template's.</summary>
public sealed class FileSelectorTableViewController : TableViewController<MovieFileData>
{
    /// <summary>Shows <paramref name="list"/> (the screen keeps owning it; the view reads it, never copies it).</summary>
    public void CreateTable(List<MovieFileData> list)
    {
        _tableData = list ?? throw new ArgumentNullException(nameof(list));
        UpdateContentSize();
        UpdateContents();
    }

    /// <summary>Every cell is as tall as the template.</summary>
    protected override float CellHeightAtIndex(int index) =>
        (_cellBaseRectTrans ?? _cellBase.Rect ?? throw new InvalidOperationException("The movie cell template has no rectangle.")).Height;
}
