using System.Numerics;
using Quelmora.Engine.Automation;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Ui;
using Quelmora.Library.ListView.TableView;

namespace Quelmora.Testing.ListView;

/// <summary>
/// A host (headless unless one is given) with a 1080×1920 canvas and one text list "List" over it, 200 units in
/// from the top and the bottom, driven through the input path.
/// </summary>
public sealed class TableViewFixture : IDisposable
{
    public static readonly TableViewPadding DefaultPadding = new(0, 0, 10, 10);
    public static readonly TableViewPadding DefaultBandPadding = new(0, 0, 100, 100);

    public TableViewFixture(HeadlessHost? host = null, TableViewPadding? padding = null, TableViewPadding? bandPadding = null)
    {
        Host = host ?? new HeadlessHost(new RuntimeOptions { ErrorWriter = new StringWriter() });
        Host.Runtime.Ui.ReferenceSize = new Vector2(1080, 1920);
        var canvas = new GameObject(Host.Runtime, "Canvas");
        canvas.AddComponent<RectTransform>();
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>().MatchWidthOrHeight = 0.5f;
        Table = TextTableView.Build(canvas, "List", padding ?? DefaultPadding, bandPadding ?? DefaultBandPadding, top: 200, bottom: 200);
        Driver = new AppDriver(Host);
        Host.Step();
    }

    public HeadlessHost Host { get; }

    public AppDriver Driver { get; }

    public TextRowTable Table { get; }

    public ScrollRect Scroll => Table.scrollRect;

    /// <summary>Rows "行 0", "行 1", … of the given count.</summary>
    public static List<string> Rows(int count) => [.. Enumerable.Range(0, count).Select(i => "行 " + i)];

    /// <summary>The pool in display order: index, shown text, top and bottom edge, and whether the cell is shown.</summary>
    public IReadOnlyList<(int Index, string Text, float Top, float Bottom, bool Active)> Pool() =>
        [.. Table.Cells.Cast<TextRowCell>().Select(c => (c.dataIndex, c.Text, c.top.Y, c.bottom.Y, c.GameObject.ActiveSelf))];

    public void Dispose() => Host.Dispose();
}
