using Quelmora.Engine.Core;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Frame.Boot;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Ui;
using Quelmora.Library.Web.WebView;

namespace Quelmora.Library.Web.Browser;

/// <summary>
/// The member-site browser: creates the native web view on first use and steers it, keeps it over its own
/// rectangle while contents slide, follows the view's history reports on the back and forward buttons, sends
/// addresses that pages hand over to the device's browser and lets a page ask for a new login.
/// </summary>
public sealed class MelvexWebView : Component
{
    /// <summary>The engine object that carries the web view (the plug-in addresses its messages to it).</summary>
    public const string WebViewObjectName = "WebViewObject";

    /// <summary>The screen height divided by this is the view's top margin.</summary>
    public const int WebViewMarginRateInv_Top = 32;

    /// <summary>The screen height divided by this is the view's bottom margin.</summary>
    public const int WebViewMarginRateInv_Bottom = 8;

    /// <summary>
    /// Run in each loaded page so that its script can send the application a message: an invisible frame whose
    /// source is the scheme prefix followed by the message, removed at once.
    /// </summary>
    internal const string MessageFunctionScript =
        "window.addEventListener('load', function () {" +
        " window.QuelmoraApp = { call: function (msg) {" +
        " var f = document.createElement('iframe'); f.style.display = 'none';" +
        " f.src = 'quelmoraapp:' + encodeURIComponent(msg);" +
        " document.body.appendChild(f); f.parentNode.removeChild(f); } };" +
        " }, false);";

    private const string AppScheme = "app:";
    private const string RetryMessage = "app://retry";
    private const string CanGoForwardPrefix = "CanGoForward:";
    private const string CanGoBackPrefix = "CanGoBack:";

    private Button _goBackButton = null!;
    private Button _goForwardButton = null!;
    private WebViewObject? _webViewObject;
    private int _margin_Top;
    private int _margin_Bottom;
    private List<string> _jumpCanceURL = [];
    private bool _bound;

    /// <summary>The last address given to <see cref="GotoURL"/>; empty until then.</summary>
    public string lastRequestURL { get; private set; } = string.Empty;

    /// <summary>The web view; the first read creates it.</summary>
    public WebViewObject? webViewObject
    {
        get
        {
            if (_webViewObject == null || _webViewObject.Stage == Engine.Core.LifeStage.Destroyed)
                createWebView();
            return _webViewObject;
        }
    }

    internal int MarginTop => _margin_Top;

    internal int MarginBottom => _margin_Bottom;

    /// <summary>
    /// Hands over the history buttons and the address prefixes a page may hand over without anything happening.
    /// Called once, by the page's builder.
    /// </summary>
    public void Bind(Button goBackButton, Button goForwardButton, IReadOnlyList<string> jumpCanceURL)
    {
        SceneBinding.RequireFirstBind(this, _bound);
        ArgumentNullException.ThrowIfNull(goBackButton);
        ArgumentNullException.ThrowIfNull(goForwardButton);
        ArgumentNullException.ThrowIfNull(jumpCanceURL);
        _goBackButton = goBackButton;
        _goForwardButton = goForwardButton;
        _jumpCanceURL = [.. jumpCanceURL];
        _bound = true;
    }

    /// <summary>Loads <paramref name="url"/>, with POST when <paramref name="post_txt"/> is given (an empty text too).</summary>
    public void GotoURL(string url, string? post_txt)
    {
        ArgumentNullException.ThrowIfNull(url);
        var view = webViewObject;
        if (view == null)
            return;
        if (post_txt != null)
            view.LoadURLPost(url, post_txt);
        else
            view.LoadURL(url);
        view.EvaluateJS(MessageFunctionScript);
        lastRequestURL = url;
    }

    public void GoBack() => webViewObject?.GoBack();

    public void GoForward() => webViewObject?.GoForward();

    public void clearHistory() => webViewObject?.ClearHistory();

    public void SetVisible(bool visible) => webViewObject?.SetVisibility(visible);

    /// <summary>Shifts the view right by <paramref name="x"/> pixels (left when negative), keeping the screen's width.</summary>
    public void SetPosition(int x) => SetMargines(x, _margin_Top, -x, _margin_Bottom);

    public void SetMargines(int lx, int ly, int rx, int ry) => webViewObject?.SetMargins(lx, ly, rx, ry);

    protected override void OnCreated() => SceneBinding.RequireBound(this, _bound);

    // The native view follows the content: 0 when the content rests at the screen's centre.
    protected override void OnTick(float deltaTime)
    {
        var screen = Runtime.Ui.Viewport;
        var (pivotX, _) = GameObject.Rect!.LocalToPixel.Apply(0, 0);
        int x = (int)(pivotX - screen.X) - (screen.Width / 2);
        SetPosition(x);
    }

    private void createWebView()
    {
        int height = Runtime.Ui.Viewport.Height;
        _margin_Top = height / WebViewMarginRateInv_Top;
        _margin_Bottom = height / WebViewMarginRateInv_Bottom;
        var holder = new GameObject(Runtime, WebViewObjectName);
        var view = holder.AddComponent<WebViewObject>();
        _webViewObject = view;
        view.Init(OnPageMessage, OnWebViewMessage, false, Setting.webViewAdditionalUserAgent);
        foreach (var host in Setting.webViewWhiteList)
            view.AddWhiteURL(host);
        view.AddReloadURL(Setting.quelmoraLoginURL);
        view.SetMargins(0, _margin_Top, 0, _margin_Bottom);
        view.SetVisibility(false);
        if (QuelmoraLibraryApp.instance?.guestplay ?? false)
        {
            _goBackButton.GameObject.SetActive(false);
            _goForwardButton.GameObject.SetActive(false);
        }
    }

    // "app://retry" signs the view in again; other "app:" messages are not ours. Anything else is an address
    // for the device's browser, unless it starts with an address the scene lets pass.
    private void OnPageMessage(string message)
    {
        if (message.StartsWith(AppScheme, StringComparison.Ordinal))
        {
            if (message.StartsWith(RetryMessage, StringComparison.Ordinal))
                ContentsSwitcher.instance?.GotoLoginURL();
            return;
        }
        foreach (var prefix in _jumpCanceURL)
        {
            if (message.StartsWith(prefix, StringComparison.Ordinal))
                return;
        }
        if (ContentsSwitcher.instance is { } switcher)
            switcher.OpenExternalBrowser(message);
        else
            Runtime.Platform.OpenUrl(message);
    }

    private void OnWebViewMessage(string message)
    {
        if (message.StartsWith(CanGoForwardPrefix, StringComparison.Ordinal))
            _goForwardButton.Interactable = message.AsSpan(CanGoForwardPrefix.Length).StartsWith("true", StringComparison.Ordinal);
        else if (message.StartsWith(CanGoBackPrefix, StringComparison.Ordinal))
            _goBackButton.Interactable = message.AsSpan(CanGoBackPrefix.Length).StartsWith("true", StringComparison.Ordinal);
    }
}
