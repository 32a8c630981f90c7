using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Text;
using Quelmora.Engine.Ui;
using Quelmora.Library.ListView.TableView;

namespace Quelmora.Testing.ListView;

/// <summary>Builds a list the way a screen does: a masked scroll view with the table view, its content and a cell template.</summary>
public static class TextTableView
{
    public const float RowHeight = 144;

    /// <summary>
    /// A list named <paramref name="name"/> stretched over <paramref name="parent"/> with insets; cells stretch over
    /// the content's width less 24 units a side. The template is "Content/Cell"; every cell keeps that name.
    /// </summary>
    public static TextRowTable Build(GameObject parent, string name, TableViewPadding padding, TableViewPadding visibleRectPadding,
        float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        ArgumentNullException.ThrowIfNull(parent);
        var runtime = parent.Runtime;
        // The table is bound before its first hook runs.
        using var batch = runtime.BeginBatch();
        var view = new GameObject(runtime, name, parent);
        view.AddComponent<RectTransform>().Stretch(left, right, top, bottom);
        var backdrop = view.AddComponent<Image>();
        backdrop.Color = Color.FromHex("#101a33");
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollRect>();
        view.AddComponent<TableViewKeyboard>().FocusRadius = 0;

        var content = new GameObject(runtime, "Content", view);
        var contentRect = content.AddComponent<RectTransform>();
        contentRect.AnchorMin = new Vector2(0, 1);
        contentRect.AnchorMax = new Vector2(1, 1);
        contentRect.Pivot = new Vector2(0.5f, 1);
        contentRect.SizeDelta = Vector2.Zero;
        scroll.Content = contentRect;

        var cell = CellTemplate.Instantiate(runtime, content);
        var table = view.AddComponent<TextRowTable>();
        table.Bind(cell, scroll, padding, visibleRectPadding);
        return table;
    }

    // Anchored to the content's top, centred pivot, so reading and writing an edge goes through the pivot offset.
    private static readonly Template CellTemplate = new("TextRowCell", (runtime, parent) =>
    {
        var cell = new GameObject(runtime, "Cell", parent);
        var rect = cell.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 0.5f);
        rect.SizeDelta = new Vector2(-48, RowHeight);
        var band = cell.AddComponent<Image>();
        band.CornerRadius = 20;
        band.RaycastTarget = false;
        cell.AddComponent<TextRowCell>();
        var text = new GameObject(runtime, "Text", cell);
        text.AddComponent<RectTransform>().Stretch(40, 40, 0, 0);
        var label = text.AddComponent<Label>();
        label.FontSize = 48;
        label.Color = Color.FromHex("#1b1f2a");
        label.Alignment = TextAnchor.MiddleLeft;
        return cell;
    });
}
