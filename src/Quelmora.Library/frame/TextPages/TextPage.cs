/*
 * Assembles a scrolling text page under the given contents and leaves the text itself to
 * DeviceDependentedInfo, which loads it by prefix when the page starts.
 */
using Quelmora.Engine.Core;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Frame.OtherOptions;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Frame.TextPages;

/// <summary>A text page: a surface card holding the page's texts in a scroll view.</summary>
internal static class TextPage
{
    public const string AcceptableUsePolicyTitle = "利用規約";
    public const string LicenceInfoTitle = "ライセンス情報";
    private const float TextSize = 34;

    public static GameObject Build(GameObject contents, ContentsSwitcher switcher, MainContentsID id, string title, string textPrefix)
    {
        var (content, moveBase) = GamePage.Content(contents, id);
        GamePage.TitleBand(moveBase, title, switcher, () => switcher.ChangeContents((int)MainContentsID.OtherOption));
        var card = UiKit.Stretched(moveBase, "TextCard", Theme.Margin, Theme.Margin, GamePage.BodyTop, Theme.Margin);
        UiKit.Surface(card);
        var (scroll, text) = GamePage.TextScroll(card, "TextScroll", 8, 8, TextSize);

        var page = content.AddComponent<DeviceDependentedInfo>();
        // No texts are passed, so OnStart loads them by name: prefix "AcceptableUsePolicy" gives
        // "AcceptableUsePolicy_Common", then "Android/AcceptableUsePolicy_Android", and a missing
        // one counts as empty. Bind must run before OnCreated, which requires it.
        page.Bind(scrollRect: scroll, displayText: text, textPrefixPath: textPrefix);
        return content;
    }
}
