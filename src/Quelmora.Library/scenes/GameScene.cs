/*
 * Builds the game scene's objects in code: a launcher, a canvas with a header naming the kind of
 * player, and a button back to the title. The header text is chosen once, during the build.
 */
using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Text;
using Quelmora.Library.Frame;

namespace Quelmora.Library.Scenes;

/// <summary>The game scene: the main contents, with the player's name and the way back to the title.</summary>
public static class GameScene
{
    public const string GuestName = "ゲスト";

    public static void Build(Runtime runtime)
    {
        new GameObject(runtime, "Launcher").AddComponent<Launcher>();
        var canvas = UiKit.Canvas(runtime, "GameCanvas");
        UiKit.Background(canvas);

        var header = UiKit.TopCentered(canvas, "Header", Theme.Margin, new Vector2(Theme.ContentWidth, 160));
        UiKit.Surface(header, 28);
        // With no app instance the null falls through to true, so the header shows GuestName; the
        // member label needs an instance whose guestplay is false.
        bool guest = QuelmoraLibraryApp.instance?.guestplay ?? true;
        UiKit.Label(header, "PlayerName", guest ? GuestName : "メンバー", Theme.TitleSize, Theme.TextOnLight, TextAnchor.MiddleCenter, bold: true);

        var back = UiKit.Button(canvas, "BackTitleButton", "タイトルへ戻る", primary: false);
        back.GameObject.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(0, 96), new Vector2(Theme.ContentWidth, Theme.ButtonHeight));
        back.OnClick.Add(() => runtime.LoadScene(SceneNames.Title));
    }
}
