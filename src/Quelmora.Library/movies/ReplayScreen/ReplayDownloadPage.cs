/*
 * Assembles the replay download page as a tree of nodes and wires its components together. Build
 * creates the screen and its controls first, because button handlers point at their methods, then
 * the four sub-windows that lie over one another in a single card, and last hands the finished
 * parts to both through Bind. Node names matter here: the screen and the progress bar look their
 * children up by name at run time. After building, the page is driven by the ticks of those
 * components and by button presses.
 */
using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Text;
using Quelmora.Engine.Ui;
using Quelmora.Library.Frame.Alerts;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Movies.Confirm;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Movies.ReplayScreen;

/// <summary>
/// Builds the replay download page: the title band, the movie panel ("TargetMovieInfo" with "Icon", "Text_Date",
/// "Text_Size", "Text_Character") and the card that holds the four sub-windows, the running one with the
/// progress bar, its percentage and rest time; the confirmation window opens over the page.
/// </summary>
internal static class ReplayDownloadPage
{
    public const string Title = "リプレイ動画のダウンロード";
    public const string QuestionText = "このリプレイ動画はまだ保存されていません。\nダウンロードしますか？";
    public const string RunningTitle = "ダウンロード中";
    public const string RunningHint = "OrbiskWi-Fiに接続したまま、\nしばらくお待ちください。";
    public const string CompletedTitle = "ダウンロードが完了しました";
    public const string CompletedText = "「動画を見る」から再生できます。";
    public const string ErrorTitle = "ダウンロードできませんでした";
    public const string ErrorText = "OrbiskWi-Fiへの接続を確認して、\nもう一度お試しください。";

    private const float InfoTop = GamePage.BodyTop + 24;
    private const float InfoHeight = 336;
    private const float IconSize = 240;
    /// <summary>
    /// The vertical layout is a chain from BodyTop: the panel starts at +24 and is 336 high, so the
    /// card starts at 24 + 336 + 48 = +408 and ends at +1168. Changing InfoHeight moves the card
    /// with it.
    /// </summary>
    private const float WindowTop = InfoTop + InfoHeight + 48;
    private const float WindowHeight = 760;
    /// <summary>
    /// The card's usable width, with one margin taken off each side; the bar and the buttons are
    /// sized from it.
    /// </summary>
    private const float Inner = Theme.ContentWidth - (2 * Theme.Margin);
    private const float GaugeHeight = 36;

    private static readonly Color Track = Color.FromHex("#e3dccb");
    private static readonly Color Saved = Color.FromHex("#3f9f86");

    public static GameObject Build(GameObject contents, ContentsSwitcher switcher)
    {
        var (content, moveBase) = GamePage.Content(contents, MainContentsID.ReplayDownload);
        // One shared way back to the movie list, used by the title band and by the leave buttons
        // of the question, completed and failed windows. It leaves a running download alone,
        // unlike the cancel button.
        void ToList() => switcher.ChangeContents((int)MainContentsID.MovieSelector);
        GamePage.TitleBand(moveBase, Title, switcher, ToList);

        var (info, icon) = MoviePanel(moveBase);
        var card = GamePage.Card(moveBase, "SubModeWindows", WindowTop, WindowHeight);
        // Both components are added before the sub-windows since the buttons below capture their
        // methods; they stay unbound until the end of Build, and their OnCreated demands that Bind
        // has already run.
        var screen = content.AddComponent<ReplayDownload>();
        var controls = content.AddComponent<ReplayDownloadControls>();

        var question = SubWindow(card, nameof(ReplayDownload.SubMode.DownloadYesNo));
        Caption(question, "Text", QuestionText, 96, 200, Theme.BodySize, Theme.TextOnLight, bold: false);
        // Pressing the download button opens the confirmation and does not switch windows. The
        // running window appears on a later tick, when the controls see the record in Loading.
        PairButtons(question, "戻る", ToList, "ダウンロード", controls.onClickDownload);

        var (running, bar, percent, rest) = RunningWindow(card, screen);

        var completed = SubWindow(card, nameof(ReplayDownload.SubMode.DownloadCompleted));
        var tick = UiKit.Node(completed, "CheckMark");
        tick.Rect!.Place(new Vector2(0.5f, 1), new Vector2(0, -56), new Vector2(144, 144));
        var tickImage = tick.AddComponent<Image>();
        tickImage.Texture = contents.Runtime.Resources.LoadPicture(MoviePictures.Completed);
        tickImage.RaycastTarget = false;
        Caption(completed, "Title", CompletedTitle, 232, 72, Theme.ButtonSize, Theme.TextOnLight, bold: true);
        Caption(completed, "Text", CompletedText, 320, 64, Theme.BodySize, Theme.TextOnLightSecondary, bold: false);
        // PlayCurrentMovie checks the record again and does nothing unless its state is Loaded.
        PairButtons(completed, "一覧に戻る", ToList, "動画を見る", screen.PlayCurrentMovie);

        var failed = SubWindow(card, nameof(ReplayDownload.SubMode.DownloadError));
        Mark(failed, "WarningMark", "!", Theme.Warning);
        Caption(failed, "Title", ErrorTitle, 232, 72, Theme.ButtonSize, Theme.Warning, bold: true);
        Caption(failed, "Text", ErrorText, 320, 128, Theme.BodySize, Theme.TextOnLightSecondary, bold: false);
        var back = UiKit.Button(failed, "BackButton", "一覧に戻る", primary: false);
        back.GameObject.Rect!.Place(new Vector2(0.5f, 0), new Vector2(0, Theme.Margin), new Vector2(Inner, Theme.ButtonHeight));
        back.OnClick.Add(ToList);

        // The confirmation and the controls must share this one instance: the controls refresh it
        // on each press, just before the confirmation is opened.
        var storage = new StorageRoots();
        var confirm = MovieConfirmView.Build(content, storage);
        // The array order must follow the SubMode values, because the screen indexes it with the
        // enum. Bind checks the count and that index 1 carries NowDownloading, so swapping the
        // completed and failed windows would pass unnoticed and show the wrong one.
        screen.Bind(targetMovieInfo: info, subModeWindow: [question, running, completed, failed]);
        controls.Bind(screen, confirm, storage, bar, percent, rest, icon);
        return content;
    }

    // The movie panel: the cast picture on the left, the file name, mode and size, and the cast on the right.
    private static (GameObject Info, Image Icon) MoviePanel(GameObject moveBase)
    {
        // The screen fills this panel by finding "Icon" and the "Text_" children by name, and
        // skips a child it can't find. A renamed node therefore raises no error; its text just
        // stays empty.
        var info = GamePage.Card(moveBase, "TargetMovieInfo", InfoTop, InfoHeight);
        var iconObj = UiKit.Node(info, "Icon");
        iconObj.Rect!.Place(new Vector2(0, 0.5f), new Vector2(Theme.Margin, 0), new Vector2(IconSize, IconSize));
        var icon = iconObj.AddComponent<Image>();
        icon.Fill = ImageFill.PreserveAspect;
        icon.CornerRadius = 24;
        icon.RaycastTarget = false;
        // The text column begins 40 to the right of the picture.
        float left = Theme.Margin + IconSize + 40;
        // The file name, stage and cast come from the store server: bounded to their boxes, cut with "…".
        var date = GamePage.CardText(info, "Text_Date", string.Empty, 48, 88, Theme.CaptionSize, Theme.TextOnLightSecondary, left: left);
        date.Alignment = TextAnchor.UpperLeft;
        date.MaxLines = 2;
        // The rows are spaced by hand: the file name takes 48 to 136, the size row 148 to 212 and
        // the cast row 224 to 288, which leaves 12 between rows and 48 below within the height of
        // 336.
        foreach (var (name, top, bold) in (ReadOnlySpan<(string, float, bool)>)[("Text_Size", 148, false), ("Text_Character", 224, true)])
        {
            var line = GamePage.CardText(info, name, string.Empty, top, 64, Theme.BodySize, Theme.TextOnLight, bold: bold, left: left);
            line.Wrap = false;
            line.Ellipsis = true;
        }
        return (info, icon);
    }

    // The running download: the title with a turning mark, the bar, its percentage and rest time, the hint, and Cancel.
    private static (GameObject Window, LoadingBar Bar, Label Percent, Label RestTime) RunningWindow(GameObject card, ReplayDownload screen)
    {
        var window = SubWindow(card, nameof(ReplayDownload.SubMode.NowDownloading));
        var spinner = UiKit.Node(window, "LoadingMark");
        spinner.Rect!.Place(new Vector2(0.5f, 1), new Vector2(0, -56), new Vector2(120, 120));
        spinner.AddComponent<LoadingMark>().DotColor = Theme.Secondary;
        Caption(window, "Title", RunningTitle, 196, 72, Theme.ButtonSize, Theme.TextOnLight, bold: true);

        var barObj = UiKit.TopCentered(window, "LoadingBar", 300, new Vector2(Inner, GaugeHeight));
        // This name and the two gauge names below form the paths LoadingBar searches from its own
        // node, such as "ReplayMovieBase/MovieDownloadGauge"; a mismatch makes it throw when it
        // first looks for its gauges. The track is not looked up, so it stays visible behind a
        // partly filled gauge.
        var movieBase = UiKit.Stretched(barObj, "ReplayMovieBase");
        Gauge(movieBase, "GaugeTrack", Track);
        Gauge(movieBase, "MovieDownloadGauge", Theme.Primary);
        Gauge(movieBase, "MovieSavingGauge", Saved);
        var bar = barObj.AddComponent<LoadingBar>();
        // NowDownloading has to sit on the sub-window itself, not on the bar, as the screen
        // fetches it from there in Bind and on ticks.
        window.AddComponent<NowDownloading>().Bind(bar);

        var percent = Caption(window, "PercentText", string.Empty, 352, 56, Theme.BodySize, Theme.TextOnLight, bold: true);
        percent.Alignment = TextAnchor.MiddleLeft;
        // Shares the percentage's box; the two stay apart by being aligned to opposite ends, which
        // replaces the centring Caption sets.
        var rest = Caption(window, "RestTimeText", string.Empty, 352, 56, Theme.CaptionSize, Theme.TextOnLightSecondary, bold: false);
        rest.Alignment = TextAnchor.MiddleRight;
        Caption(window, "Hint", RunningHint, 432, 112, Theme.CaptionSize, Theme.TextOnLightSecondary, bold: false);

        var cancel = UiKit.Button(window, "CancelButton", "中止する", primary: false);
        cancel.GameObject.Rect!.Place(new Vector2(0.5f, 0), new Vector2(0, Theme.Margin), new Vector2(Inner, Theme.ButtonHeight));
        cancel.OnClick.Add(screen.CancelDownload);
        return (window, bar, percent, rest);
    }

    // A gauge is a bar over the whole track that grows from its left end as its horizontal scale grows.
    private static void Gauge(GameObject movieBase, string name, Color color)
    {
        var gauge = UiKit.Node(movieBase, name);
        var rect = gauge.Rect!;
        // Anchors at opposite corners with a zero size delta make the gauge as large as its
        // parent. With the pivot at x = 0, a scale of 0.25 covers the left quarter; a centred
        // pivot would fill from the middle.
        rect.AnchorMin = new Vector2(0, 0);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0, 0.5f);
        rect.SizeDelta = Vector2.Zero;
        rect.AnchoredPosition = Vector2.Zero;
        var image = gauge.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = GaugeHeight / 2;
        image.RaycastTarget = false;
    }

    /// <summary>
    /// Each sub-window fills the same card, so they overlap until the screen's SetSubModeWindow
    /// hides them and shows one.
    /// </summary>
    private static GameObject SubWindow(GameObject card, string name) => UiKit.Stretched(card, name);

    private static Label Caption(GameObject window, string name, string text, float top, float height, float size, Color color, bool bold)
    {
        var label = GamePage.CardText(window, name, text, top, height, size, color, bold);
        label.Alignment = TextAnchor.MiddleCenter;
        label.BalanceLines = true;
        return label;
    }

    // A round mark with a sign, so the outcome is told by a shape and a word, not colour alone.
    private static void Mark(GameObject window, string name, string sign, Color color)
    {
        var mark = UiKit.Node(window, name);
        mark.Rect!.Place(new Vector2(0.5f, 1), new Vector2(0, -56), new Vector2(144, 144));
        var image = mark.AddComponent<Image>();
        image.Color = color;
        // Half of the side of 144, which turns the square into a circle; change both together.
        image.CornerRadius = 72;
        image.RaycastTarget = false;
        UiKit.Label(mark, "Sign", sign, 88, Color.White, TextAnchor.MiddleCenter, bold: true);
    }

    private static void PairButtons(GameObject window, string no, Action onNo, string yes, Action onYes)
    {
        // Two buttons and a gap of 32 fill the inner width exactly: an Inner of 800 would give 384
        // + 32 + 384. They hang from opposite bottom corners, hence the negative margin on the
        // right one.
        float width = (Inner - 32) / 2;
        var noButton = UiKit.Button(window, "ButtonNo", no, primary: false);
        noButton.GameObject.Rect!.Place(new Vector2(0, 0), new Vector2(Theme.Margin, Theme.Margin), new Vector2(width, Theme.ButtonHeight));
        noButton.OnClick.Add(onNo);
        var yesButton = UiKit.Button(window, "ButtonYes", yes, primary: true);
        yesButton.GameObject.Rect!.Place(new Vector2(1, 0), new Vector2(-Theme.Margin, Theme.Margin), new Vector2(width, Theme.ButtonHeight));
        yesButton.OnClick.Add(onYes);
    }
}
