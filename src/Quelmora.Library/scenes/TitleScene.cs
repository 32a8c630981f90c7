/*
 * Builds the title screen's objects in code and wires its two start buttons to one shared handler.
 * The buttons differ only in the guest flag they pass to Start, which records the choice on the
 * app instance, requests a sound and loads the game scene. That flag is how the choice reaches
 * GameScene, which reads it while building its header.
 */
using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Text;
using Quelmora.Library.Frame;

namespace Quelmora.Library.Scenes;

/// <summary>The title scene: logo, version and the two start buttons.</summary>
public static class TitleScene
{
    public static void Build(Runtime runtime, AppInfo info)
    {
        new GameObject(runtime, "Launcher").AddComponent<Launcher>();
        var canvas = UiKit.Canvas(runtime, "TitleCanvas");
        UiKit.Background(canvas);

        var logo = UiKit.TopCentered(canvas, "Logo", 420, new Vector2(Theme.ContentWidth, 360));
        UiKit.Label(logo, "Name", "Quelmora", 140, Theme.Primary, TextAnchor.UpperCenter, bold: true);
        var sub = UiKit.Node(logo, "Sub");
        sub.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(0, 20), new Vector2(Theme.ContentWidth, 110));
        UiKit.Label(sub, "Text", "LIBRARY", 88, Theme.TextOnDark, TextAnchor.MiddleCenter, bold: true);

        var version = UiKit.Node(canvas, "VersionText");
        // Anchored at the right edge, so the horizontal margin is negative to move the text
        // inwards.
        version.Rect!.Place(new Vector2(1f, 0f), new Vector2(-Theme.Margin, Theme.Margin), new Vector2(480, 48));
        UiKit.Label(version, "Text", "Ver. " + info.Version, Theme.CaptionSize, Theme.TextOnDarkSecondary, TextAnchor.LowerRight);

        var member = UiKit.Button(canvas, "MemberStartButton", "メンバーでスタート", primary: true);
        member.GameObject.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(0, 560), new Vector2(Theme.ContentWidth, 176));
        member.OnClick.Add(() => Start(runtime, guest: false));

        var guest = UiKit.Button(canvas, "GuestStartButton", "ゲストでスタート", primary: false);
        // Sits 224 below the member button's 560; with both 176 high, a gap of 48 remains.
        guest.GameObject.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(0, 336), new Vector2(Theme.ContentWidth, 176));
        guest.OnClick.Add(() => Start(runtime, guest: true));
    }

    private static void Start(Runtime runtime, bool guest)
    {
        // Must be set before the scene loads, because GameScene.Build reads it; without an app
        // instance the choice is dropped and the header falls back to guest.
        if (QuelmoraLibraryApp.instance != null)
            QuelmoraLibraryApp.instance.guestplay = guest;
        SoundManager.SoundRequest(SoundManager.SE_TITLE_01);
        runtime.LoadScene(SceneNames.Game);
    }
}
