/*
 * Builds one movie card under the list's content and keeps the widgets whose look depends on the
 * item. The constructor lays out the fixed parts, sets the file name and ends with Refresh, which
 * fills in the rest. Refresh derives everything from the item's current values, so it can be
 * called again after any change to it. The buttons hand the card's item to the callbacks given by
 * the caller.
 */
using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Text;
using Quelmora.Engine.Ui;

namespace Quelmora.Device.Desktop.Viewer.Ui;

/// <summary>One movie's card in the library: thumbnail, name, date, length and size, its state in words, and its buttons.</summary>
internal sealed class LibraryRow
{
    public const float Width = 984;
    /// <summary>
    /// LibraryPage.Show also uses this to size the scrolled content, so card placement and content
    /// height change together.
    /// </summary>
    public const float Height = 300;
    private const float Thumb = 240;

    private readonly Image _thumbnail;
    private readonly Label _details;
    private readonly Label _state;
    private readonly Button _play;
    private readonly Button _delete;

    public LibraryRow(GameObject parent, MovieItem item, int index, Action<MovieItem> play, Action<MovieItem> delete, Action<MovieItem> reveal)
    {
        Item = item;
        var card = ViewerKit.Node(parent, "Movie" + index);
        // Cards are placed by hand from the top, one card height plus 24 apart: index 0 sits at 0,
        // index 2 at -648.
        card.Rect!.Place(new Vector2(0.5f, 1), new Vector2(0, -index * (Height + 24)), new Vector2(Width, Height));
        var bg = ViewerKit.Fill(card, ViewerKit.Surface, 24);
        bg.BorderColor = ViewerKit.SurfaceBorder;
        bg.BorderWidth = 2;
        Root = card;

        var thumbBox = ViewerKit.Node(card, "ThumbBox");
        thumbBox.Rect!.Place(new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(Thumb, Thumb));
        // The dark box stays visible where the picture leaves space, since the picture keeps its
        // aspect ratio, and when there is no picture.
        ViewerKit.Fill(thumbBox, new Quelmora.Engine.Rendering.Color(0.1f, 0.12f, 0.18f), 16).RaycastTarget = false;
        var pic = ViewerKit.Node(thumbBox, "Thumbnail");
        pic.Rect!.Stretch();
        _thumbnail = pic.AddComponent<Image>();
        _thumbnail.Fill = ImageFill.PreserveAspect;
        _thumbnail.RaycastTarget = false;
        _thumbnail.Color = Quelmora.Engine.Rendering.Color.White;

        var texts = ViewerKit.Node(card, "Texts");
        // Starts at 300, which is the thumbnail's 30 inset, its 240 width and another 30. It ends
        // at 730, 30 short of the button column's left edge at 760.
        texts.Rect!.Place(new Vector2(0, 1), new Vector2(300, -28), new Vector2(430, 244));
        var name = ViewerKit.Label(texts, "Name", item.FileName, 40, ViewerKit.TextOnLight, TextAnchor.UpperLeft, bold: true);
        name.Wrap = false;
        // The name stays on one line and is shortened when too wide, because the details begin 66
        // below the top of this box.
        name.Ellipsis = true;
        name.GameObject.Rect!.Place(new Vector2(0, 1), Vector2.Zero, new Vector2(430, 56));
        _details = ViewerKit.Label(texts, "Details", string.Empty, 32, ViewerKit.TextOnLightSecondary, TextAnchor.UpperLeft);
        _details.GameObject.Rect!.Place(new Vector2(0, 1), new Vector2(0, -66), new Vector2(430, 100));
        _state = ViewerKit.Label(texts, "State", string.Empty, 32, ViewerKit.Warning, TextAnchor.UpperLeft, bold: true);
        _state.GameObject.Rect!.Place(new Vector2(0, 1), new Vector2(0, -176), new Vector2(430, 56));
        _state.Ellipsis = true;

        var buttons = ViewerKit.Node(card, "Buttons");
        // Three buttons of 80 in a height of 272, pinned to top, middle and bottom, leave gaps of
        // 16.
        buttons.Rect!.Place(new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(200, 272));
        _play = ViewerKit.Button(buttons, "Play", ViewerTexts.Play, new Vector2(200, 80), primary: true, () => play(Item), 36);
        _play.GameObject.Rect!.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(200, 80));
        _delete = ViewerKit.Button(buttons, "Delete", ViewerTexts.Delete, new Vector2(200, 80), primary: false, () => delete(Item), 36);
        _delete.GameObject.Rect!.Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 80));
        var folder = ViewerKit.Button(buttons, "Reveal", ViewerTexts.Reveal, new Vector2(200, 80), primary: false, () => reveal(Item), 36);
        folder.GameObject.Rect!.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(200, 80));
        // Comes last because it writes to the labels, thumbnail and buttons created above.
        Refresh();
    }

    public MovieItem Item { get; }

    public GameObject Root { get; }

    /// <summary>Shows the item's facts as they are now (after probing, a thumbnail).</summary>
    public void Refresh()
    {
        var item = Item;
        // A positive duration wins whatever the state. Without one, an item in the Unknown state
        // shows a dash, and other states show no length at all.
        string length = item.Info is { Duration: > 0 } info ? "長さ " + ViewerKit.Clock(info.Duration) : item.State == MovieItemState.Unknown ? "長さ —" : string.Empty;
        string size = item.State == MovieItemState.Downloading ? ViewerKit.Size(item.Size) + " 受信済み" : ViewerKit.Size(item.Size);
        // The separator goes with the length, so an item without a length shows the bare size on
        // its second line instead of starting with a dot.
        _details.Text = ViewerKit.Date(item.ModifiedUtc) + "\n" + (length.Length > 0 ? length + "・" : string.Empty) + size;
        (_state.Text, _state.Color) = item.State switch
        {
            MovieItemState.Downloading => ("▼ " + ViewerTexts.Downloading, ViewerKit.Secondary),
            MovieItemState.Unreadable => ("※ " + ViewerTexts.UnreadableShort, ViewerKit.Warning),
            MovieItemState.Empty => ("※ " + ViewerTexts.ZeroBytes, ViewerKit.Warning),
            _ => (string.Empty, ViewerKit.Warning),
        };
        // Assigned even when null, so a thumbnail that is gone from the item also leaves the card.
        _thumbnail.Texture = item.Thumbnail;
        // No picture yet (or none to be had): the dark box shows, not a white shape.
        _thumbnail.Color = item.Thumbnail != null ? Quelmora.Engine.Rendering.Color.White : Quelmora.Engine.Rendering.Color.Transparent;
        // Play follows the item's own CanPlay, while delete is blocked just during a download. An
        // unreadable or empty movie can therefore still be deleted.
        _play.Interactable = item.CanPlay;
        _delete.Interactable = item.State != MovieItemState.Downloading;
        // The dimming is set by hand to match Interactable. Both branches assign a colour, so a
        // button regains full strength when a later Refresh finds it usable.
        _play.GetComponent<Image>()!.Color = item.CanPlay ? ViewerKit.Primary : ViewerKit.Primary.WithAlpha(0.4f);
        _delete.GetComponent<Image>()!.Color = item.State != MovieItemState.Downloading ? ViewerKit.Secondary : ViewerKit.Secondary.WithAlpha(0.4f);
    }
}
