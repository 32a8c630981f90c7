/*
 * Builds the library screen once in the constructor and replaces its cards on later calls. Show
 * destroys the previous LibraryRow cards, creates one per item in list order and sizes the
 * scrolled content to fit. Refresh redraws the row of one item in place, so a changed state or
 * thumbnail needs no rebuild. The row list is what ties the two together.
 */
using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Text;
using Quelmora.Engine.Ui;

namespace Quelmora.Device.Desktop.Viewer.Ui;

/// <summary>The library's screen: title and close button, a notice line, and the scrolling list of movie cards.</summary>
internal sealed class LibraryPage
{
    /// <summary>
    /// Distance from the page top to the list. The notice starts at 180 and is 110 high, so it ends
    /// at 290 and leaves a gap of 10.
    /// </summary>
    private const float ListTop = 300;

    private readonly GameObject _content;
    private readonly List<LibraryRow> _rows = [];

    public LibraryPage(GameObject parent, Action close)
    {
        Root = ViewerKit.Node(parent, "Library");
        Root.Rect!.Stretch();
        var header = ViewerKit.Node(Root, "Header");
        header.Rect!.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(1080, 180));
        var title = ViewerKit.Label(header, "Title", ViewerTexts.LibraryTitle, 64, ViewerKit.TextOnDark, bold: true);
        title.GameObject.Rect!.Place(new Vector2(0, 0.5f), new Vector2(48, -10), new Vector2(700, 100));
        Close = ViewerKit.Button(header, "CloseButton", ViewerTexts.Close, new Vector2(220, 112), primary: false, close, 40);
        Close.GameObject.Rect!.Place(new Vector2(1, 0.5f), new Vector2(-48, -10), new Vector2(220, 112));

        Notice = ViewerKit.Label(Root, "Notice", string.Empty, 32, ViewerKit.TextOnDarkSecondary, TextAnchor.UpperLeft);
        Notice.Wrap = true;
        Notice.GameObject.Rect!.Place(new Vector2(0.5f, 1), new Vector2(0, -180), new Vector2(984, 110));

        var view = ViewerKit.Node(Root, "List");
        view.Rect!.Stretch(0, 0, ListTop, 24);
        view.AddComponent<RectMask>();
        Scroll = view.AddComponent<ScrollRect>();
        // Draws nothing, but gives the list area a raycast target, so the gaps between cards can
        // take the pointer too.
        view.AddComponent<Image>().Invisible = true;
        _content = ViewerKit.Node(view, "Content");
        var rect = _content.Rect!;
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        // Anchored and pivoted at the top edge, so a larger height extends the content downwards
        // and the first card stays at the top.
        rect.Pivot = new Vector2(0.5f, 1);
        rect.AnchoredPosition = Vector2.Zero;
        rect.SizeDelta = Vector2.Zero;
        Scroll.Content = rect;

        Empty = ViewerKit.Label(Root, "EmptyText", ViewerTexts.Empty, 40, ViewerKit.TextOnDarkSecondary, TextAnchor.MiddleCenter);
        Empty.Wrap = true;
        Empty.GameObject.Rect!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(900, 400));
    }

    public GameObject Root { get; }
    public Button Close { get; }
    public Label Notice { get; }
    public Label Empty { get; }
    public ScrollRect Scroll { get; }
    public IReadOnlyList<LibraryRow> Rows => _rows;

    /// <summary>Rebuilds the cards for <paramref name="items"/>.</summary>
    public void Show(IReadOnlyList<MovieItem> items, Action<MovieItem> play, Action<MovieItem> delete, Action<MovieItem> reveal)
    {
        foreach (var row in _rows)
            Root.Runtime.Destroy(row.Root);
        // Must follow the destroy loop: a row left here would have Refresh write to destroyed
        // objects.
        _rows.Clear();
        for (int i = 0; i < items.Count; i++)
            _rows.Add(new LibraryRow(_content, items[i], i, play, delete, reveal));
        // Must use the same step as LibraryRow's own placement, height plus 24. Three items give 3
        // × 324 = 972, including a gap below the last card; an empty list gives 0.
        _content.Rect!.SizeDelta = new Vector2(0, Math.Max(0, items.Count * (LibraryRow.Height + 24)));
        Empty.GameObject.SetActive(items.Count == 0);
    }

    public void Refresh(MovieItem item)
    {
        foreach (var row in _rows)
        {
            // An item without a row is ignored.
            if (row.Item == item)
                row.Refresh();
        }
    }
}
