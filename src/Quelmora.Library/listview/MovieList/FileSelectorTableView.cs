using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Text;
using Quelmora.Engine.Ui;
using Quelmora.Library.Frame;
using Quelmora.Library.ListView.Pictures;
using Quelmora.Library.ListView.TableView;
using Quelmora.Library.Ui;

namespace Quelmora.Library.ListView.MovieList;

/// <summary>
/// Builds the movie list inside a page: a masked scroll view holding the list view, its content and the cell
/// template. Cells are 984 × 300 cards: the cast picture on the left with the game mode as a badge, the date line,
/// cast, players and size to its right, the button of the movie's state at the right edge, the gauges along the
/// bottom edge.
/// </summary>
public static class FileSelectorTableView
{
    public const float CellWidth = 984;
    public const float CellHeight = 300;
    public const float CellSpacing = 24;

    /// <summary>The template's name under the list's content; every cell keeps it.</summary>
    public const string CellName = "FileSelectorTableViewCell";

    private const float Inset = 24;
    private const float Picture = 240;
    private const float TextLeft = Inset + Picture + 24;
    private const float ButtonWidth = 200;
    private const float TextRight = CellWidth - Inset - ButtonWidth - 16;
    private const float Gauge = 12;

    private static readonly Color TrackColor = Color.FromHex("#d9dde6");
    private static readonly Color CancelInk = Color.FromHex("#b8322e");

    /// <summary>
    /// A movie list named <paramref name="name"/> stretched over <paramref name="parent"/> with insets, its cells
    /// centred in the width. Presses go to <paramref name="movieSelector"/>, pictures come from
    /// <paramref name="pictures"/>. The screen shows its records with <see cref="FileSelectorTableViewController.CreateTable"/>.
    /// </summary>
    public static FileSelectorTableViewController Build(GameObject parent, string name, IMovieCellTarget movieSelector, IPictureCache pictures,
        float left = 0, float right = 0, float top = 0, float bottom = 0)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(movieSelector);
        ArgumentNullException.ThrowIfNull(pictures);
        var runtime = parent.Runtime;
        // Everything is bound before its first hook runs.
        using var batch = runtime.BeginBatch();
        var view = UiKit.Stretched(parent, name, left, right, top, bottom);
        view.AddComponent<Image>().Invisible = true;
        view.AddComponent<RectMask>();
        var scroll = view.AddComponent<ScrollRect>();
        view.AddComponent<TableViewKeyboard>().FocusRadius = 0;

        var content = UiKit.Node(view, "Content");
        content.Rect!.AnchorMin = new Vector2(0, 1);
        content.Rect.AnchorMax = new Vector2(1, 1);
        content.Rect.Pivot = new Vector2(0.5f, 1);
        content.Rect.SizeDelta = Vector2.Zero;
        scroll.Content = content.Rect;
        ScrollIndicator.Add(view, scroll, 12, Theme.TextOnDarkSecondary.WithAlpha(0.25f), Theme.TextOnDarkSecondary);

        var texts = new MovieCellTexts();
        var template = new Template(CellName, (rt, under) => Cell(rt, under, movieSelector, pictures, texts));
        var cellBase = template.Instantiate(runtime, content);
        // The template is never shown (the list view hides it again at start); its clones are.
        cellBase.SetActive(false);
        var table = view.AddComponent<FileSelectorTableViewController>();
        table.Bind(cellBase, scroll, new TableViewPadding(0, 0, 24, 48), new TableViewPadding(0, 0, 200, 200), spacingHeight: CellSpacing);
        return table;
    }

    private static GameObject Cell(Runtime runtime, GameObject? parent, IMovieCellTarget movieSelector, IPictureCache pictures, MovieCellTexts texts)
    {
        var cell = new GameObject(runtime, CellName, parent);
        cell.AddComponent<RectTransform>().Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(CellWidth, CellHeight));
        var movieBase = UiKit.Stretched(cell, FileSelectorTableViewCell.MovieBasePath);
        UiKit.Surface(movieBase, 24);
        movieBase.AddComponent<Button>().FocusRadius = 24;

        var cast = TopLeft(movieBase, FileSelectorTableViewCell.CastImagePath, Inset, Inset, Picture, Picture).AddComponent<Image>();
        cast.Fill = ImageFill.PreserveAspect;
        cast.RaycastTarget = false;
        var mode = TopLeft(movieBase, FileSelectorTableViewCell.GameModePath, Inset + Picture - 84, Inset + Picture - 84, 96, 96).AddComponent<Image>();
        mode.Fill = ImageFill.PreserveAspect;
        mode.RaycastTarget = false;

        // Texts that come from the server are cut to a length and clipped to their column.
        var column = TopLeft(movieBase, "TextColumn", TextLeft, 0, TextRight - TextLeft, CellHeight - Inset);
        column.AddComponent<RectMask>();
        var date = Text(column, "ReplayDateText", 12, 88, Theme.CaptionSize, Theme.TextOnLight, bold: true);
        date.BalanceLines = true;
        var castText = Text(column, "ReplayCastText", 102, 56, Theme.BodySize, Theme.TextOnLight, bold: true);
        castText.Wrap = false;
        castText.Ellipsis = true;
        // Two rows of four names; longer names wrap and what passes the second line is cut with "…".
        var players = Text(column, "ReplayPlayerText", 160, 76, 28, Theme.TextOnLightSecondary);
        players.MaxLines = 2;

        var size = TopLeft(movieBase, FileSelectorTableViewCell.SizePath, TextLeft, 236, 180, 44).AddComponent<Label>();
        Style(size, Theme.CaptionSize, Theme.TextOnLightSecondary, TextAnchor.MiddleLeft, bold: true);
        LoadingLoop(TopLeft(movieBase, FileSelectorTableViewCell.LoadingLoopPath, TextLeft + 180, 236, 44, 44));
        var saved = TopLeft(movieBase, FileSelectorTableViewCell.SavedCaptionPath, TextLeft + 180, 236, 160, 44).AddComponent<Label>();
        Style(saved, 28, Theme.Primary.Shade(-0.45f), TextAnchor.MiddleLeft, bold: true).Text = "保存済み";
        var rest = TopLeft(movieBase, FileSelectorTableViewCell.RestTimePath, TextLeft + 300, 236, TextRight - TextLeft - 300, 44);
        Style(rest.AddComponent<Label>(), Theme.CaptionSize, Theme.Secondary.Shade(-0.3f), TextAnchor.MiddleLeft, bold: true);
        var restCaption = TopLeft(rest, "Caption", -60, 0, 56, 44);
        Style(restCaption.AddComponent<Label>(), 28, Theme.TextOnLightSecondary, TextAnchor.MiddleLeft).Text = "残り";

        var buttons = TopLeft(movieBase, "ButtonSet", CellWidth - Inset - ButtonWidth, 44, ButtonWidth, 196);
        CellButton(buttons, "MovieButtonDownload", "ダウンロード", MovieCellArt.Download, Theme.Primary, Theme.OnPrimary, null);
        CellButton(buttons, "MovieButtonCancel", "キャンセル", MovieCellArt.Cancel, Theme.Surface, CancelInk, CancelInk);
        CellButton(buttons, "MovieButtonView", "再生", MovieCellArt.View, Theme.Secondary, Theme.OnSecondary, null);

        // The track under the download gauge; the gauges grow from the left edge.
        Bar(movieBase, "MovieGaugeTrack", TrackColor);
        Bar(movieBase, "MovieDownloadGauge", Theme.Secondary);
        Bar(movieBase, "MovieSavingGauge", Theme.Primary);

        cell.AddComponent<FileSelectorTableViewCell>().Bind(movieSelector, pictures, texts);
        return cell;
    }

    private static GameObject TopLeft(GameObject parent, string name, float x, float y, float width, float height)
    {
        var obj = UiKit.Node(parent, name);
        obj.Rect!.Place(new Vector2(0, 1), new Vector2(x, -y), new Vector2(width, height));
        return obj;
    }

    private static Label Text(GameObject column, string name, float y, float height, float size, Color color, bool bold = false)
    {
        var obj = UiKit.Node(column, name);
        obj.Rect!.AnchorMin = new Vector2(0, 1);
        obj.Rect.AnchorMax = new Vector2(1, 1);
        obj.Rect.Pivot = new Vector2(0, 1);
        obj.Rect.SizeDelta = new Vector2(0, height);
        obj.Rect.AnchoredPosition = new Vector2(0, -y);
        return Style(obj.AddComponent<Label>(), size, color, TextAnchor.UpperLeft, bold);
    }

    private static Label Style(Label label, float size, Color color, TextAnchor alignment, bool bold = false)
    {
        label.FontSize = size;
        label.Color = color;
        label.Alignment = alignment;
        label.Bold = bold;
        return label;
    }

    private static void CellButton(GameObject set, string name, string caption, string icon, Color fill, Color ink, Color? border)
    {
        var obj = UiKit.Stretched(set, name);
        var face = obj.AddComponent<Image>();
        face.Color = fill;
        face.CornerRadius = Theme.ButtonRadius;
        if (border is { } b)
        {
            face.BorderColor = b;
            face.BorderWidth = 3;
        }
        obj.AddComponent<PointerDownGUIEvent>();
        obj.AddComponent<PressOnlyTarget>();
        var image = UiKit.TopCentered(obj, "Icon", 28, new Vector2(72, 72)).AddComponent<Image>();
        image.Texture = MovieCellArt.Picture(obj.Runtime, icon);
        image.Color = ink;
        image.RaycastTarget = false;
        var label = UiKit.TopCentered(obj, "Label", 112, new Vector2(ButtonWidth - 8, 48)).AddComponent<Label>();
        Style(label, 28, ink, TextAnchor.MiddleCenter, bold: true).Text = caption;
    }

    private static void Bar(GameObject movieBase, string name, Color color)
    {
        var bar = UiKit.Node(movieBase, name);
        bar.Rect!.AnchorMin = new Vector2(0, 0);
        bar.Rect.AnchorMax = new Vector2(1, 0);
        bar.Rect.Pivot = new Vector2(0, 0.5f);
        bar.Rect.SizeDelta = new Vector2(-2 * Inset, Gauge);
        bar.Rect.AnchoredPosition = new Vector2(Inset, 14);
        var image = bar.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = Gauge / 2;
        image.RaycastTarget = false;
    }

    // Twelve dots fading round the ring; the cell turns the whole ring while the movie downloads.
    private static void LoadingLoop(GameObject ring)
    {
        const int dots = 12;
        for (int i = 0; i < dots; i++)
        {
            var dot = UiKit.Node(ring, "Dot" + i);
            float a = (MathF.PI / 2) + (i * 2 * MathF.PI / dots);
            dot.Rect!.SizeDelta = new Vector2(10, 10);
            dot.Rect.AnchoredPosition = new Vector2(MathF.Cos(a) * 16, MathF.Sin(a) * 16);
            var image = dot.AddComponent<Image>();
            image.CornerRadius = 5;
            image.Color = Theme.Secondary.Shade(-0.2f).WithAlpha(1f - (i * 0.07f));
            image.RaycastTarget = false;
        }
    }
}
