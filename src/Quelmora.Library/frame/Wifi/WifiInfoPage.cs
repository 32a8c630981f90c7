/*
 * Builds the arcade Wi-Fi page top down: title band, sign, lead line, a scrolling text card and a
 * settings button at the bottom. Build places the parts on the moving base but adds the page's
 * components to the content object, then ShowAnimation ties the sign and the voice to one animator
 * there. The OrbiskWarning component serves both the button and the animation.
 */
using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Text;
using Quelmora.Engine.Ui;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Frame.TextPages;
using Quelmora.Library.Frame.TitleScreen;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Frame.Wifi;

/// <summary>
/// The arcade Wi-Fi page: the Wi-Fi sign lighting up arc by arc, the guidance text, and the shortcut to the
/// device's settings. Its animation calls the page's voice once per showing.
/// </summary>
internal static class WifiInfoPage
{
    public const string Title = "OrbiskWi-Fiについて";
    public const string TextPrefix = "OrbiskWifiInfo";
    public const string Lead = "店内の「OrbiskWi-Fi」に接続してください";
    private const float MarkTop = GamePage.BodyTop + 16;
    private const float MarkHeight = 200;
    private const float LightSeconds = 0.9f;
    private const float VoiceAt = 0.3f;

    public static GameObject Build(GameObject contents, ContentsSwitcher switcher)
    {
        var (content, moveBase) = GamePage.Content(contents, MainContentsID.OrbiskWifiInfo);
        // Created first because the button's handler and the animation below both hold on to it.
        var warning = content.AddComponent<OrbiskWarning>();
        GamePage.TitleBand(moveBase, Title, switcher, () => switcher.ChangeContents((int)MainContentsID.PREVPAGE));

        var markObj = UiKit.TopCentered(moveBase, "WifiMark", MarkTop, new Vector2(240, MarkHeight));
        var mark = markObj.AddComponent<WifiMark>();
        var lead = UiKit.TopCentered(moveBase, "Lead", MarkTop + MarkHeight + 24, new Vector2(Theme.ContentWidth, 64));
        UiKit.Label(lead, "Text", Lead, Theme.BodySize, Theme.TextOnDark, TextAnchor.MiddleCenter, bold: true);

        // Adds up the sign, the lead's height of 64 and the gaps of 24 and 32: the card starts 320
        // units below MarkTop.
        float cardTop = MarkTop + MarkHeight + 24 + 64 + 32;
        // Room kept under the card: the button's bottom margin, its height and a gap of 40.
        float buttonArea = Theme.Margin + Theme.ButtonHeight + 40;
        var card = UiKit.Stretched(moveBase, "TextCard", Theme.Margin, Theme.Margin, cardTop, buttonArea);
        UiKit.Surface(card);
        var (scroll, text) = GamePage.TextScroll(card, "TextScroll", 8, 8, 34);
        var page = content.AddComponent<DeviceDependentedInfo>();
        page.Bind(scrollRect: scroll, displayText: text, textPrefixPath: TextPrefix);

        var settings = UiKit.Button(moveBase, "WifiSettingButton", "Wi-Fiの設定を開く", primary: true);
        settings.GameObject.Rect!.Place(new Vector2(0.5f, 0), new Vector2(0, Theme.Margin), new Vector2(Theme.ContentWidth, Theme.ButtonHeight));
        settings.OnClick.Add(() =>
        {
            switcher.ClickSound(0);
            // Opens the Wi-Fi settings just when a local network is reachable, else the general
            // ones.
            warning.GotoWifiSetting();
        });

        ShowAnimation(content, mark, warning);
        return content;
    }

    // Each showing lights the arcs one after another, outward, and calls the voice on the way.
    private static void ShowAnimation(GameObject content, WifiMark mark, OrbiskWarning warning)
    {
        var show = new AnimatorState("Show", LightSeconds);
        // The 3 matches WifiMark's arc count. At n = 0.5 Lit is 1.5: the first arc is fully lit,
        // the second half mixed, the third still dim.
        show.Apply = (_, n) => mark.Lit = 3 * n;
        show.At(VoiceAt, warning.PlayVoice);
        content.AddComponent<Animator>().AddState(show);
    }
}
