/*
 * Builds the node tree of the replay movie page and connects it to one MovieSelector. Build adds
 * the selector first, because the list, the guest's card and the confirmation take it as an
 * argument, then makes the parts and hands them over in a single Bind call at the end. From then
 * on the selector drives them: it writes the free space label, turns the loading ring and switches
 * the notice and the guest's card, which both start inactive. Presses run the other way, from the
 * buttons into the selector or the switcher.
 */
using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Text;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Frame.Alerts;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.ListView.MovieList;
using Quelmora.Library.Movies.Confirm;
using Quelmora.Library.Ui;
using Quelmora.Library.Ui.Art;
using Quelmora.Library.Web.Guest;

namespace Quelmora.Library.Movies.Selector;

/// <summary>
/// The replay movie list page: the title band with the free space plate beside it, the movie list with the pull
/// hint above it, the no-movie notice, the guest's sample set, the button to the movie viewer, and the three
/// windows opened over the list.
/// </summary>
public static class MovieSelectorPage
{
    public const string Title = "リプレイ動画";
    public const string LoadingMessage = "リプレイ動画の一覧を読み込んでいます\nしばらくお待ちください";
    public const string NoMovieTitle = "リプレイ動画がありません";
    public const string NoMovieCaption = "このRavikカードのリプレイ動画は、\nいまこの店舗にはありません。\n下に引っ張ると読み込み直します。";
    public const string ViewButtonCaption = "動画を見る";
    public const string GuestSetTitle = "サンプル動画";
    public const string GuestSetButton = "サンプル動画を見る";
    public const string GuestSetLead = "Quelmora LIBRARYで作成できる動画の\nサンプルを閲覧できます";

    /// <summary>Where the list's frame starts below the screen's top, and ends above its bottom.</summary>
    public const float ListTop = GamePage.BodyTop;
    /// <summary>
    /// Keeps the list clear of the viewer button: the margin below the button, the button's height
    /// and a gap of 32.
    /// </summary>
    public const float ListBottom = Theme.Margin + Theme.ButtonHeight + 32;

    private const float PlateWidth = 420;
    /// <summary>
    /// The height for one line, 56 + 52 = 108; FreeStoragePlate sets it anew from the label's text
    /// once it ticks.
    /// </summary>
    private const float PlateHeight = FreeStoragePlate.Padding + FreeStoragePlate.LineHeight;
    private static readonly Color PlateColor = new(1, 1, 1, 0.08f);

    /// <summary>
    /// Returns the page's content node. The selector checks in OnCreated that it was bound, so Bind
    /// must have run before the selector is created.
    /// </summary>
    public static GameObject Build(GameObject contents, ContentsSwitcher switcher)
    {
        ArgumentNullException.ThrowIfNull(contents);
        ArgumentNullException.ThrowIfNull(switcher);
        var pictures = new RunPictureCache();
        var (content, moveBase) = GamePage.Content(contents, MainContentsID.MovieSelector);
        var selector = content.AddComponent<MovieSelector>();
        GamePage.TitleBand(moveBase, Title, switcher, () => switcher.ChangeContents((int)MainContentsID.TopMenu));
        var freeSize = FreeStorage(moveBase);

        // The hint lies under the list: a pull uncovers it above the first movie.
        var hint = UiKit.TopCentered(moveBase, "PullHint", ListTop + 16, new Vector2(Theme.ContentWidth, 160));
        // MovieSelector rotates this node while the list loads and hides it for a guest. It takes
        // the top 88 units of the hint; the text starts at 100 and ends at 156, inside the hint's
        // 160.
        var ring = UiKit.TopCentered(hint, "LoadingLoop", 0, new Vector2(88, 88));
        ring.AddComponent<LoadingMark>().DotColor = Theme.Primary;
        var hintText = UiKit.TopCentered(hint, "Text", 100, new Vector2(Theme.ContentWidth, 56));
        var hintLabel = UiKit.Label(hintText, "Text", MovieListPullHint.PullText, Theme.CaptionSize, Theme.TextOnDarkSecondary, bold: true);
        hintLabel.Wrap = false;

        var table = FileSelectorTableView.Build(moveBase, "MovieList", selector, pictures, top: ListTop, bottom: ListBottom);
        // The hint and the selector both get this same transform, so the fade, the change of
        // wording and the reload timer all measure one pull.
        var scrollContent = table.scrollRect.Content ?? throw new InvalidOperationException("The movie list has no scroll content.");
        // The group sits on the hint's own node, so one alpha fades the ring and the text
        // together.
        hint.AddComponent<MovieListPullHint>().Bind(scrollContent, hint.AddComponent<CanvasGroup>(), hintLabel);

        var noMovie = NoMovieNotice(moveBase);
        var guestSet = GuestSampleSet(moveBase, selector);

        // Stands in the strip that ListBottom leaves free under the list. The selector makes it
        // unpressable for a guest.
        var view = UiKit.Button(moveBase, "MovieButtonView", ViewButtonCaption, primary: false);
        view.GameObject.Rect!.Place(new Vector2(0.5f, 0), new Vector2(0, Theme.Margin), new Vector2(Theme.ContentWidth, Theme.ButtonHeight));
        view.OnClick.Add(() =>
        {
            switcher.ClickSound(0);
            selector.GotoMovieFolder();
        });

        // The windows are added after the list and the buttons so that they lie over them, just as
        // the hint is added before the list to lie under it.
        var confirm = MovieConfirmView.Build(moveBase, selector);
        var cancel = MovieCancelView.Build(moveBase);
        var guestConfirm = MovieConfirmForGuestView.Build(moveBase);

        // The names guard against swaps the compiler would accept: noMovie, guestSet and
        // guestConfirm.GameObject are all plain GameObjects. Bind rejects a null part and a second
        // call.
        selector.Bind(contentSwitcher: switcher, movieConfirm: confirm, movieCancel: cancel, tableView: table,
            pageScrollContentRectTrans: scrollContent, nowMovieListLoadingMessage: LoadingMessage, loadingLoopObjTrans: ring.Rect!,
            freeStorageSize: freeSize, noMovieText: noMovie, replayMovieSetForGuest: guestSet, movieButtonView: view,
            replayMovieConfirmForGuest: guestConfirm.GameObject);
        return content;
    }

    // The free space sits at the top right, beside the back button, one line or three with an SD card.
    private static Label FreeStorage(GameObject moveBase)
    {
        var plate = UiKit.Node(moveBase, "FreeStorage");
        plate.Rect!.Place(new Vector2(1, 1), new Vector2(-Theme.Margin, -48), new Vector2(PlateWidth, PlateHeight));
        var image = plate.AddComponent<Image>();
        image.Color = PlateColor;
        image.CornerRadius = 28;
        image.BorderColor = Theme.Primary.WithAlpha(0.6f);
        image.BorderWidth = 2;
        image.RaycastTarget = false;
        var text = UiKit.Stretched(plate, "FreeStorageSize", 32, 24, 16, 16);
        var label = text.AddComponent<Label>();
        label.FontSize = 36;
        label.Bold = true;
        label.Color = Theme.TextOnDark;
        label.Alignment = TextAnchor.MiddleLeft;
        // FreeStoragePlate counts only line breaks, so a wrapped line would go uncounted and the
        // plate would stay too short for it.
        label.Wrap = false;
        label.LineSpacing = 1.1f;
        // Only the prefix for now; the selector's tick replaces it with the text that includes the
        // sizes.
        label.Text = Setting.Text.FreeStorageSizePrefixText;
        plate.AddComponent<FreeStoragePlate>().Bind(label);
        return label;
    }

    private static GameObject NoMovieNotice(GameObject moveBase)
    {
        var notice = UiKit.TopCentered(moveBase, "NoMovieText", ListTop + 160, new Vector2(Theme.ContentWidth, 560));
        // Hidden until the list loader reports through the selector's callback whether to show it.
        notice.SetActive(false);
        var icon = UiKit.TopCentered(notice, "Icon", 0, new Vector2(200, 200)).AddComponent<Image>();
        icon.Texture = notice.Runtime.Resources.LoadPicture(Pictures.MenuMovieDownload);
        icon.Color = Theme.TextOnDarkSecondary.WithAlpha(0.7f);
        icon.Fill = ImageFill.PreserveAspect;
        // The notice is added over the list and its caption asks for a pull, so the picture must
        // not catch the touch meant for the list.
        icon.RaycastTarget = false;
        var title = UiKit.TopCentered(notice, "Title", 232, new Vector2(Theme.ContentWidth, 72));
        UiKit.Label(title, "Text", NoMovieTitle, Theme.ButtonSize, Theme.TextOnDark, bold: true).Wrap = false;
        var caption = UiKit.TopCentered(notice, "Caption", 328, new Vector2(Theme.ContentWidth, 180));
        UiKit.Label(caption, "Text", NoMovieCaption, Theme.CaptionSize, Theme.TextOnDarkSecondary).LineSpacing = 1.35f;
        return notice;
    }

    // The guest's sample set: a card with three sample tiles and the button that asks whether to watch them.
    private static GameObject GuestSampleSet(GameObject moveBase, MovieSelector selector)
    {
        const float height = 900;
        var card = GamePage.Card(moveBase, "ReplayMovieSetForGuest", ListTop + 24, height);
        // Stays hidden until the selector's Init step finds guest play; for a card holder that
        // step switches it off again.
        card.SetActive(false);
        GamePage.CardText(card, "Title", GuestSetTitle, 48, 72, Theme.ButtonSize, Theme.TextOnLight, bold: true).Wrap = false;
        var lead = GamePage.CardText(card, "Lead", GuestSetLead, 128, 112, Theme.BodySize, Theme.TextOnLightSecondary);
        lead.Alignment = TextAnchor.UpperLeft;

        Color[] tiles = [Color.FromHex("#4f8fe0"), Color.FromHex("#d9933c"), Color.FromHex("#3f9f86")];
        const float tile = 272, gap = 24;
        // Half of what three tiles and two gaps (3 × 272 + 2 × 24 = 864) leave of the content
        // width, which centres the row; a width of 960 would give 48.
        float left = (Theme.ContentWidth - (3 * tile) - (2 * gap)) / 2;
        // Fetched once, before the loop, and shared by the three marks.
        var play = MovieCellArt.Picture(card.Runtime, MovieCellArt.View);
        for (int i = 0; i < tiles.Length; i++)
        {
            var obj = UiKit.Node(card, "Sample" + i.ToString(System.Globalization.CultureInfo.InvariantCulture));
            // Tiles step by 272 + 24 = 296, so they start at left, left + 296 and left + 592. Each
            // is 340 tall, and the offset of 272 clears the lead text, which ends at 128 + 112 =
            // 240.
            obj.Rect!.Place(new Vector2(0, 1), new Vector2(left + (i * (tile + gap)), -272), new Vector2(tile, tile * 1.25f));
            var face = obj.AddComponent<Image>();
            face.Color = tiles[i];
            face.GradientBottom = tiles[i].Shade(0.35f);
            face.CornerRadius = 24;
            // Tiles and marks are decoration and take no touches; only the button below them
            // reacts.
            face.RaycastTarget = false;
            var mark = UiKit.Node(obj, "Play");
            mark.Rect!.SizeDelta = new Vector2(112, 112);
            var markImage = mark.AddComponent<Image>();
            markImage.Texture = play;
            markImage.Color = Color.White.WithAlpha(0.92f);
            markImage.RaycastTarget = false;
        }

        // The handler activates the guest's question window, which the selector knows only after
        // Bind; passing the method here is fine because it runs at a press.
        var button = GamePage.CardButton(card, "SampleButton", GuestSetButton, primary: true, selector.OnReplayMovieSetForGuest);
        // The switcher is not passed to this helper, so it is looked up at each press; with none
        // running, the press makes no sound but still opens the question.
        button.OnClick.Add(() => ContentsSwitcher.instance?.ClickSound(0));
        return card;
    }
}
