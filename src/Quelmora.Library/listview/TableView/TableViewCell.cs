using System.Numerics;
using Quelmora.Library.Frame;

namespace Quelmora.Library.ListView.TableView;

/// <summary>
/// Base of a table view's cell: which record it shows and where its top and bottom edges lie in the content.
/// Subclasses fill their texts and pictures in <see cref="UpdateContent"/>.
/// </summary>
public class TableViewCell<T> : ViewBase
{
    /// <summary>Index of the shown record; outside the list the cell is inactive.</summary>
    public int dataIndex;

    // Moved by a recycling pass and still to show its record (the controller binds it at the end of the pass).
    internal bool bindPending;

    /// <summary>The height of the cell's rectangle; writing keeps the width.</summary>
    public float height
    {
        get => Rect.Height;
        set => Rect.SetHeight(value);
    }

    /// <summary>The middle of the cell's top edge in the content (x is the anchored x).</summary>
    public Vector2 top
    {
        get => Rect.AnchoredPosition + new Vector2(0, TopOffset);
        set => Rect.AnchoredPosition = value - new Vector2(0, TopOffset);
    }

    /// <summary>The same for the bottom edge.</summary>
    public Vector2 bottom
    {
        get => Rect.AnchoredPosition + new Vector2(0, BottomOffset);
        set => Rect.AnchoredPosition = value - new Vector2(0, BottomOffset);
    }

    /// <summary>Shows one record; the base shows nothing.</summary>
    public virtual void UpdateContent(T data)
    {
    }

    private Engine.Ui.RectTransform Rect =>
        layoutRect ?? throw new InvalidOperationException($"The table view cell '{GameObject.Path}' has no rectangle.");

    // From the pivot up to the top edge, and down to the bottom edge (negative).
    private float TopOffset => (1 - Rect.Pivot.Y) * Rect.Height;

    private float BottomOffset => -Rect.Pivot.Y * Rect.Height;
}
