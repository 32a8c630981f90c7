using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Text;
using Quelmora.Engine.Ui;
using Quelmora.Library.Frame.Boot;
using Quelmora.Library.Scenes;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Frame.TitleScreen;

/// <summary>
/// The title scene: the night sky with the logo, the version the device side reports, the member and guest
/// start buttons, and the terms-of-use window that the first start shows.
/// </summary>
public static class TitleScene
{
    public const string MemberStartCaption = "メンバーでスタート";
    public const string GuestStartCaption = "ゲストでスタート";

    private const float LogoTop = 290;

    public static void Build(Runtime runtime, AppInfo info)
    {
        ArgumentNullException.ThrowIfNull(runtime);
        ArgumentNullException.ThrowIfNull(info);
        new GameObject(runtime, "Launcher").AddComponent<Launcher>();
        var canvas = UiKit.Canvas(runtime, "TitleCanvas");
        TitleBackdrop.Build(canvas, LogoTop + 330);
        TitleLogo.Build(canvas, LogoTop);

        var version = UiKit.Node(canvas, "VersionText");
        version.Rect!.Place(new Vector2(1f, 0f), new Vector2(-Theme.Margin, Theme.Margin), new Vector2(480, 48));
        var versionText = UiKit.Label(version, "Text", string.Empty, Theme.CaptionSize, Theme.TextOnDarkSecondary, TextAnchor.LowerRight);
        version.AddComponent<RenderCache>();

        var member = UiKit.Button(canvas, "MemberStartButton", MemberStartCaption, primary: true);
        member.GameObject.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(0, 560), new Vector2(Theme.ContentWidth, 176));
        var guest = UiKit.Button(canvas, "GuestStartButton", GuestStartCaption, primary: false);
        guest.GameObject.Rect!.Place(new Vector2(0.5f, 0f), new Vector2(0, 336), new Vector2(Theme.ContentWidth, 176));
        // Still buttons are kept as pictures; a press or hover draws its button again once.
        member.GameObject.AddComponent<RenderCache>();
        guest.GameObject.AddComponent<RenderCache>();

        var title = canvas.AddComponent<Title>();
        title.Bind(assentWindow: TermsWindowView.Build(runtime), versionText: versionText);
        member.OnClick.Add(() => title.PushStart(false));
        guest.OnClick.Add(() => title.PushStart(true));
    }
}
