/*
 * Lays out the download confirmation in fixed panel coordinates and connects it to the
 * MovieConfirm component that runs it. Build creates the hidden window, adds the component, places
 * labels, pictures and eight player plates, then builds the nested storage choice and the No and
 * Yes buttons, and finally passes the parts to Bind. That call has to come before the window is
 * first shown, because the component checks for it when it is created. No movie data is read here;
 * SetTargetData fills the labels and pictures later.
 */
using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Text;
using Quelmora.Engine.Ui;
using Quelmora.Library.Ui;
using static Quelmora.Library.Movies.Confirm.MovieWindowParts;

namespace Quelmora.Library.Movies.Confirm;

/// <summary>
/// Builds the download confirmation window: the movie (cast picture, dates, cast, game mode picture, size), the two
/// teams of four players with the result plate between their headings, the question, No and Yes, and the storage
/// choice that opens over it when an SD card is present.
/// </summary>
public static class MovieConfirmView
{
    public const string ObjectName = "MovieConfirm";
    public const string Title = "リプレイ動画のダウンロード";
    public const string Question = "このリプレイ動画をダウンロードしますか？";
    public const string PlayersCaption = "対戦メンバー";
    public const string Team0Caption = "チーム1";
    public const string Team1Caption = "チーム2";
    public const string StorageTitle = "保存先の選択";
    public const string StorageQuestion = "リプレイ動画の保存先を選んでください。";
    public const string InnerStorageCaption = "本体に保存";
    public const string SDCardCaption = "SDカードに保存";

    /// <summary>
    /// Must hold the stacked content plus the buttons anchored to the bottom: the question ends at
    /// 556 + 384 + 24 + 64 = 1028 and the buttons start at 1256 - 48 - 136 = 1072, which leaves 44.
    /// Adding a row or moving a block down means raising this too.
    /// </summary>
    private const float PanelHeight = 1256;
    private const float MovieTop = 160;
    private const float CastPicture = 216;
    private const float InfoLeft = Padding + CastPicture + 32;
    /// <summary>
    /// 864 - 296 - 48 = 520, so the texts beside the cast picture end at the panel's right padding.
    /// </summary>
    private const float InfoWidth = PanelWidth - InfoLeft - Padding;
    private const float TeamTop = MovieTop + CastPicture + 40;
    /// <summary>
    /// The team headings start 60 below TeamTop and are 72 high, so 140 leaves 8 before the first
    /// plate.
    /// </summary>
    private const float PlayerTop = TeamTop + 140;
    private const float PlayerRow = 96;
    private const float PlayerPicture = 80;
    /// <summary>
    /// (768 - 24) / 2 = 372. The gap of 24 is written out again where the right column is placed,
    /// so the places must change together.
    /// </summary>
    private const float ColumnWidth = (InnerWidth - 24) / 2;

    private static readonly Color PlayerPlate = Color.FromHex("#ebe5d5");

    /// <summary>
    /// Builds the hidden window over <paramref name="parent"/> (the list screen's content); <paramref name="storage"/>
    /// answers for SD card presence and free space.
    /// </summary>
    public static MovieConfirm Build(GameObject parent, IMovieStorage storage)
    {
        ArgumentNullException.ThrowIfNull(parent);
        ArgumentNullException.ThrowIfNull(storage);
        var runtime = parent.Runtime;
        var (window, panel) = Window(parent, ObjectName, PanelHeight);
        // The window is still inactive, so the component's OnCreated has not run and its fields
        // may stay unset until Bind below.
        var confirm = window.AddComponent<MovieConfirm>();
        Heading(panel, Title);

        var castImage = Picture(panel, "CastImage", Padding, MovieTop, new Vector2(CastPicture, CastPicture), 24);
        var date = Text(panel, "DateText", InfoLeft, MovieTop, new Vector2(InfoWidth, 88), Theme.CaptionSize,
            Theme.TextOnLightSecondary, TextAnchor.UpperLeft, wrap: true);
        date.BalanceLines = true;
        var cast = Text(panel, "CastNameText", InfoLeft, MovieTop + 92, new Vector2(InfoWidth, 60), Theme.BodySize, Theme.TextOnLight, bold: true);
        // Names come from the store server: one line for the cast, the plate's lines for a player, cut with "…".
        cast.Ellipsis = true;
        // This row ends at 160 + 160 + 56 = 376, level with the bottom of the cast picture (160 +
        // 216).
        var mode = Picture(panel, "ModeImage", InfoLeft, MovieTop + 160, new Vector2(112, 56), 12);
        var size = Text(panel, "FileSizeText", InfoLeft + 136, MovieTop + 160, new Vector2(InfoWidth - 136, 56), Theme.CaptionSize,
            Theme.TextOnLightSecondary);

        Text(panel, "PlayersCaption", Padding, TeamTop, new Vector2(InnerWidth, 44), Theme.CaptionSize, Theme.TextOnLightSecondary,
            TextAnchor.MiddleCenter).Text = PlayersCaption;
        Text(panel, "Team0Caption", Padding, TeamTop + 60, new Vector2(ColumnWidth, 72), Theme.BodySize, Theme.TextOnLight,
            TextAnchor.MiddleLeft, bold: true).Text = Team0Caption;
        Text(panel, "Team1Caption", Padding + ColumnWidth + 24, TeamTop + 60, new Vector2(ColumnWidth, 72), Theme.BodySize, Theme.TextOnLight,
            TextAnchor.MiddleRight, bold: true).Text = Team1Caption;
        // Centred at x 332 to 532, this overlaps the inner ends of both heading boxes; the
        // headings stay apart from it by being aligned to the outer edges.
        var result = Picture(panel, "WinLoseImage", (PanelWidth - 200) / 2, TeamTop + 60, new Vector2(200, 72), 0);

        var players = new MovieConfirm.CastInfoUI[MovieConfirm.PlayerCount];
        for (int i = 0; i < players.Length; i++)
            players[i] = Player(panel, i);

        Text(panel, "QuestionText", Padding, PlayerTop + (4 * PlayerRow) + 24, new Vector2(InnerWidth, 64), Theme.BodySize, Theme.TextOnLight,
            TextAnchor.MiddleCenter).Text = Question;

        // Built before the buttons because NoYes takes it as the fence that keeps Escape from
        // pressing No while the choice is shown.
        var storageWindow = StorageWindow(window, confirm);
        var (no, yes) = NoYes(panel, "いいえ", "ダウンロード", fence: storageWindow);

        // The order matters: MovieConfirm indexes this array with winTeam, and Bind accepts
        // exactly two entries. An unregistered picture fails here, while building, instead of when
        // a result is shown.
        Texture[] results =
        [
            runtime.Resources.LoadPicture(MoviePictures.ResultTeam0) ?? throw Missing(MoviePictures.ResultTeam0),
            runtime.Resources.LoadPicture(MoviePictures.ResultTeam1) ?? throw Missing(MoviePictures.ResultTeam1),
        ];
        confirm.Bind(parent: storage, date: date, castName: cast, fileSize: size, castImage: castImage, modeImage: mode,
            winLoseImage: result, winLoseSprite: results, castInfo: players, buttonYes: yes, buttonNo: no, storageWindow: storageWindow);
        return confirm;
    }

    // Team 1 (players 0 to 3) in the left column, team 2 (4 to 7) in the right, one plate per player.
    private static MovieConfirm.CastInfoUI Player(GameObject panel, int index)
    {
        // Index 5 gives column 1 and row 1: x = 48 + 396 = 444 and top = 556 + 96 = 652. An index
        // of 8 or more would start a third column at 840, running past the panel's width of 864.
        int column = index / 4;
        float x = Padding + (column * (ColumnWidth + 24));
        float top = PlayerTop + ((index % 4) * PlayerRow);
        var plate = UiKit.Node(panel, "Player" + index.ToString(System.Globalization.CultureInfo.InvariantCulture));
        plate.Rect!.Place(new Vector2(0, 1), new Vector2(x, -top), new Vector2(ColumnWidth, PlayerRow - 8));
        var plateImage = plate.AddComponent<Image>();
        plateImage.Color = PlayerPlate;
        plateImage.CornerRadius = 20;
        plateImage.RaycastTarget = false;
        var image = Picture(plate, "CastImage", 4, 4, new Vector2(PlayerPicture, PlayerPicture), 16);
        var name = Text(plate, "PlayerName", PlayerPicture + 20, 4, new Vector2(ColumnWidth - PlayerPicture - 36, PlayerPicture),
            Theme.CaptionSize, Theme.TextOnLight);
        name.Ellipsis = true;
        return new MovieConfirm.CastInfoUI(name, image);
    }

    // The storage choice opens over the confirmation; either button closes it and runs the check for that storage.
    private static GameObject StorageWindow(GameObject window, MovieConfirm confirm)
    {
        float buttonsTop = 232;
        // The parent is the whole window, not its panel, so the backdrop stretches over the
        // confirmation too. The height is 232 + 272 + 32 + 48 = 584, which leaves the usual
        // padding under the second button.
        var (storage, panel) = MovieWindowParts.Window(window, "StorageWindow", buttonsTop + (2 * ButtonHeight) + 32 + Padding);
        Heading(panel, StorageTitle);
        Text(panel, "StorageQuestion", Padding, 144, new Vector2(InnerWidth, 64), Theme.BodySize, Theme.TextOnLight,
            TextAnchor.MiddleCenter).Text = StorageQuestion;
        var inner = UiKit.Button(panel, "InnerStorageButton", InnerStorageCaption, primary: true);
        inner.GameObject.Rect!.Place(new Vector2(0.5f, 1), new Vector2(0, -buttonsTop), new Vector2(InnerWidth, ButtonHeight));
        // Only the method reference is stored here, so it does not matter that the component is
        // not bound yet.
        inner.OnClick.Add(confirm.onClickInnerStorageButton);
        var sd = UiKit.Button(panel, "SDCardButton", SDCardCaption, primary: false);
        sd.GameObject.Rect!.Place(new Vector2(0.5f, 1), new Vector2(0, -(buttonsTop + ButtonHeight + 32)), new Vector2(InnerWidth, ButtonHeight));
        sd.OnClick.Add(confirm.onClickSDCardButton);
        return storage;
    }

    private static InvalidOperationException Missing(string picture) =>
        new($"The picture {picture} is not registered: the composition registers the movie pictures.");
}
