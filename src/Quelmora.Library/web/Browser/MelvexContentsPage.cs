using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Text;
using Quelmora.Engine.Ui;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Web.Browser;

/// <summary>
/// The member-site content: a thin title strip over the web view, the view's rectangle in between, and a tool
/// bar with the history buttons and the way back to the main menu (also on the back key). The strip and the
/// bar are as tall as the web view's top and bottom margins.
/// </summary>
internal static class MelvexContentsPage
{
    public const string Title = "メンバーサイト";
    public const string BackCaption = "前へ";
    public const string ForwardCaption = "次へ";
    public const string CloseCaption = "メニュー";

    // The design screen is 1920 high: the margins are 1920/32 and 1920/8.
    private const float StripHeight = 1920f / MelvexWebView.WebViewMarginRateInv_Top;
    private const float BarHeight = 1920f / MelvexWebView.WebViewMarginRateInv_Bottom;
    private const float ToolWidth = 300;
    private const float ToolHeight = 144;

    public static GameObject Build(GameObject contents, ContentsSwitcher switcher)
    {
        var (content, moveBase) = GamePage.Content(contents, MainContentsID.Melvex);

        var strip = UiKit.Node(moveBase, "TitleStrip");
        strip.Rect!.Place(new Vector2(0.5f, 1), Vector2.Zero, new Vector2(1080, StripHeight));
        var label = UiKit.Label(strip, "Text", Title, Theme.CaptionSize, Theme.TextOnDark, TextAnchor.MiddleCenter, bold: true);
        label.Wrap = false;

        var viewArea = UiKit.Stretched(moveBase, "WebView", 0, 0, StripHeight, BarHeight);
        var webView = viewArea.AddComponent<MelvexWebView>();

        var bar = UiKit.Node(moveBase, "ToolBar");
        bar.Rect!.Place(new Vector2(0.5f, 0), Vector2.Zero, new Vector2(1080, BarHeight));
        var melvex = content.AddComponent<MelvexContents>();
        var back = Tool(bar, "GoBackButton", BackCaption, -ToolWidth - 36, () =>
        {
            switcher.ClickSound(0);
            melvex.GoBack();
        });
        var forward = Tool(bar, "GoForwardButton", ForwardCaption, 0, () =>
        {
            switcher.ClickSound(0);
            melvex.GoForward();
        });
        // Both history buttons wait for the web view's first report.
        back.Interactable = false;
        forward.Interactable = false;
        var close = Tool(bar, "CloseButton", CloseCaption, ToolWidth + 36, () =>
        {
            switcher.ClickSound(2);
            switcher.ChangeContents((int)MainContentsID.TopMenu);
        });
        close.GameObject.AddComponent<BackButtonRegister>();

        webView.Bind(goBackButton: back, goForwardButton: forward, jumpCanceURL: []);
        melvex.Bind(webView);
        // Shown only through the switcher, so the native web view is first made when the member site is opened.
        content.SetActive(false);
        return content;
    }

    private static Button Tool(GameObject bar, string name, string caption, float x, Action onClick)
    {
        var button = UiKit.Button(bar, name, caption, primary: false);
        button.GameObject.Rect!.Place(new Vector2(0.5f, 0.5f), new Vector2(x, 0), new Vector2(ToolWidth, ToolHeight));
        button.OnClick.Add(onClick);
        return button;
    }
}
