/*
 * Builds the other options page from the Rows table: Build adds the title band, then one row per
 * entry, whose click callback asks the ContentsSwitcher for that entry's target content.
 */
using System.Collections.Immutable;
using Quelmora.Engine.Core;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Frame.TextPages;
using Quelmora.Library.Frame.TitleScreen;
using Quelmora.Library.Frame.Wifi;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Frame.OtherOptions;

/// <summary>The other options: rows leading to the Wi-Fi guidance, the terms of use, the licences and the login.</summary>
internal static class OtherOptionPage
{
    public const string Title = "その他";
    /// <summary>
    /// Distance between the tops of neighbouring rows, 208: the four rows start at BodyTop + 0,
    /// 208, 416 and 624.
    /// </summary>
    private const float RowStep = 184 + 24;

    /// <summary>
    /// Listed top to bottom as shown; each Target needs a builder in GameScene.Pages, which has one
    /// for these four.
    /// </summary>
    private static readonly ImmutableArray<(string Name, string Heading, string Caption, MainContentsID Target)> Rows =
    [
        ("OrbiskWifiInfoRow", WifiInfoPage.Title, "リプレイ動画のダウンロードに使う店内Wi-Fiの案内", MainContentsID.OrbiskWifiInfo),
        ("AcceptableUsePolicyRow", TextPage.AcceptableUsePolicyTitle, "Quelmora LIBRARYの利用規約", MainContentsID.AcceptableUsePolicy),
        ("LicenceInfoRow", TextPage.LicenceInfoTitle, "このアプリが利用しているソフトウェアとフォント", MainContentsID.LicenceInfo),
        ("LoginRow", "TARVO IDでログイン", "ログインして、使うRavikカードを選びます", MainContentsID.Login),
    ];

    public static GameObject Build(GameObject contents, ContentsSwitcher switcher)
    {
        var (content, moveBase) = GamePage.Content(contents, MainContentsID.OtherOption);
        content.AddComponent<OtherOption>();
        GamePage.TitleBand(moveBase, Title, switcher, () => switcher.ChangeContents((int)MainContentsID.TopMenu));
        for (int i = 0; i < Rows.Length; i++)
        {
            // Declared inside the loop, so each callback keeps its own target rather than sharing
            // one with the other rows.
            var (name, heading, caption, target) = Rows[i];
            GamePage.Row(moveBase, name, heading, caption, GamePage.BodyTop + (i * RowStep), () =>
            {
                switcher.ClickSound(0);
                switcher.ChangeContents((int)target);
            });
        }
        return content;
    }
}
