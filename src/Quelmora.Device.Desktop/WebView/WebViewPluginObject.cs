/*
 * Turns the bridge's named calls into actions on a surface, which shows the page, and a browser
 * tab, which runs it. "Init" must come first: it creates the surface and starts the first tab, and
 * loads without a surface are ignored. The surface lives until "Destroy", while the tab is
 * replaced when a load finds it missing or dead. Reports come back through a Listener tied to one
 * tab by a generation number; it posts messages to the target object and moves state changes to
 * the main thread.
 */
using Quelmora.Device.Desktop.Common;
using Quelmora.Device.Desktop.Overlay;
using Quelmora.Engine.Core;
using Quelmora.Engine.Platform;
using Quelmora.Engine.Platform.Java;
using static Quelmora.Engine.Platform.Java.JavaValueKind;

namespace Quelmora.Device.Desktop.WebView;

/// <summary>
/// One web view of the plug-in, as the application's wrapper drives it. Instance methods: "Init"(String,
/// boolean, String), "addWhiteURL"(String), "addReloadPostURLList"(String), "SetMargins"(int, int, int, int),
/// "SetVisibility"(boolean), "LoadURL"(String), "LoadURLPost"(String, String), "goForward"(), "goBack"(),
/// "clearHistory"(), "canGoForwardRequest"(), "canGoBackRequest"(), "Destroy"(). Messages go to the object
/// named in "Init": "CallFromJS", "CallFromWebView" ("CanGoBack:true" …) and "SetKeyboardVisible".
/// </summary>
internal sealed class WebViewPluginObject : IJavaObject
{
    public const string RestartNotice = "ブラウザが終了したため、再起動しました。";
    public const string StoppedNotice = "メッセージを繰り返し表示するページを閉じました。";

    private readonly Runtime _runtime;
    private readonly BrowserProcess _browser;
    private readonly ToastPresenter _toasts;
    private readonly IUrlOpener _opener;
    private readonly TimeSpan _loadTimeout;
    private readonly Action<WebViewPluginObject> _destroyed;
    /// <summary>
    /// Made with the object rather than in "Init", so entries added before "Init" count, and each
    /// replacement tab is given the same rules.
    /// </summary>
    private readonly WebViewRules _rules = new();
    private WebViewSurface? _surface;
    private BrowserTab? _tab;
    private string _target = string.Empty;
    private string _userAgentAddition = string.Empty;
    private bool _visible;
    /// <summary>
    /// The page's last focus report, kept apart from _textInputOn because focus in the page alone
    /// does not turn text input on; see UpdateTextInput.
    /// </summary>
    private bool _pageWantsText;
    private bool _textInputOn;
    private bool _unavailable;
    private bool _isDestroyed;
    /// <summary>
    /// The last address asked for, scripts excepted; OpenOutside hands it to the opener. It is set
    /// before the tab is checked, so it is there even when no browser can show the page.
    /// </summary>
    private string? _lastUrl;
    private int _generation;

    public WebViewPluginObject(Runtime runtime, BrowserProcess browser, ToastPresenter toasts, IUrlOpener opener, TimeSpan loadTimeout,
        Action<WebViewPluginObject> destroyed)
    {
        _loadTimeout = loadTimeout;
        _runtime = runtime;
        _browser = browser;
        _toasts = toasts;
        _opener = opener;
        _destroyed = destroyed;
    }

    internal WebViewSurface? Surface => _surface;

    internal BrowserTab? Tab => _tab;

    internal WebViewRules Rules => _rules;

    /// <summary>
    /// A case matches only when both the name and the argument kinds fit, so "LoadURL" with two
    /// strings ends in NoSuchMethod just like an unknown name. Null strings become empty ones for
    /// "Init" and the loads, and are skipped for the two lists.
    /// </summary>
    public JavaValue Call(string method, ReadOnlySpan<JavaValue> args)
    {
        switch (method)
        {
            case "Init" when JavaArgs.Are(args, JavaValueKind.String, Bool, JavaValueKind.String):
                Init(args[0].AsString() ?? string.Empty, args[2].AsString() ?? string.Empty);
                break;
            case "addWhiteURL" when JavaArgs.Are(args, JavaValueKind.String):
                if (args[0].AsString() is { Length: > 0 } host)
                    _rules.AddWhite(host);
                break;
            case "addReloadPostURLList" when JavaArgs.Are(args, JavaValueKind.String):
                if (args[0].AsString() is { Length: > 0 } reload)
                    _rules.AddReload(reload);
                break;
            case "SetMargins" when JavaArgs.Are(args, Int, Int, Int, Int):
                _surface?.SetMargins(args[0].AsInt(), args[1].AsInt(), args[2].AsInt(), args[3].AsInt());
                break;
            case "SetVisibility" when JavaArgs.Are(args, Bool):
                SetVisibility(args[0].AsBool());
                break;
            case "LoadURL" when JavaArgs.Are(args, JavaValueKind.String):
                Load(args[0].AsString() ?? string.Empty, null);
                break;
            case "LoadURLPost" when JavaArgs.Are(args, JavaValueKind.String, JavaValueKind.String):
                Load(args[0].AsString() ?? string.Empty, args[1].AsString() ?? string.Empty);
                break;
            case "goForward" when JavaArgs.None(args):
                _tab?.GoForward();
                break;
            case "goBack" when JavaArgs.None(args):
                _tab?.GoBack();
                break;
            case "clearHistory" when JavaArgs.None(args):
                _tab?.ClearHistory();
                break;
            // Both requests get the same answer, which carries both flags. Without a tab there is
            // no history, so false is reported for each.
            case "canGoForwardRequest" when JavaArgs.None(args):
            case "canGoBackRequest" when JavaArgs.None(args):
                if (_tab != null)
                    _tab.ReportHistory();
                else
                    Report(false, false);
                break;
            case "Destroy" when JavaArgs.None(args):
                Destroy();
                break;
            default:
                throw JavaBridgeException.NoSuchMethod(WebViewPluginClass.JavaName, method, args);
        }
        return JavaValue.Void;
    }

    private void Init(string target, string userAgentAddition)
    {
        // A second "Init" changes nothing, not even the target, and a destroyed view cannot be
        // brought back.
        if (_isDestroyed || _surface != null)
            return;
        _target = target;
        _userAgentAddition = userAgentAddition;
        _surface = WebViewSurface.Create(_runtime);
        // Reads _tab when the resize happens, so a tab started later gets the sizes without a new
        // callback.
        _surface.Resized = (w, h) => _tab?.Resize(w, h);
        _surface.FocusChanged = _ => UpdateTextInput();
        _surface.OpenOutside = OpenOutside;
        // The browser starts with the first web view, so the first page is not kept waiting for it.
        StartTab();
    }

    private void SetVisibility(bool visible)
    {
        _visible = visible;
        _surface?.SetVisible(visible);
        _tab?.SetVisible(visible);
        // Hiding must release text input, since the page's field may still hold the focus.
        if (!visible)
            UpdateTextInput();
    }

    private void Load(string url, string? post)
    {
        if (_surface == null)
            return;
        // A "javascript:" address acts on the page already open: it must not replace _lastUrl, and
        // with no live tab it is dropped, because a fresh tab has no page for it to run in.
        bool script = post == null && url.StartsWith("javascript:", StringComparison.OrdinalIgnoreCase);
        if (!script)
            _lastUrl = url;
        if (_tab == null || _tab.IsDead)
        {
            if (script)
                return;
            // Worked out before StartTab, which replaces both _tab and _unavailable. The restart
            // notice is only for a tab that ran and died, not for a first start, a browser that
            // could not be started or a tab that was stopped.
            bool restart = _tab != null && !_unavailable && !_tab.IsStopped;
            StartTab();
            if (restart && _browser.Executable != null)
                _toasts.Show(RestartNotice, ToastPresenter.LongSeconds);
        }
        _tab?.Load(url, post);
    }

    private void StartTab()
    {
        // The old tab is detached from this object and the surface before its disposal begins, so
        // no input or resize is sent to it. The disposal is not awaited, and the new tab may start
        // while it is still going on.
        var old = _tab;
        _tab = null;
        if (_surface != null)
            _surface.Tab = null;
        if (old != null)
            _ = old.DisposeAsync().AsTask();
        if (_browser.Executable == null)
        {
            _unavailable = true;
            _surface?.ShowNotice(true);
            return;
        }
        _unavailable = false;
        _surface?.ShowNotice(false);
        // Raised before the tab is made, so its listener carries the new number and those of
        // earlier tabs stop being current. After one restart, for example, the first listener
        // holds 1 while the field is 2, and its reports are dropped.
        int generation = ++_generation;
        var tab = new BrowserTab(_browser, _rules, _userAgentAddition, _loadTimeout, new Listener(this, generation));
        _tab = tab;
        if (_surface != null)
        {
            _surface.Tab = tab;
            // A new tab knows nothing of the view's state, so size and visibility are passed on
            // here. A width of 0 is not sent; a later size arrives through the Resized callback.
            var size = _surface.PageSize;
            if (size.X > 0)
                tab.Resize((int)size.X, (int)size.Y);
        }
        if (_visible)
            tab.SetVisible(true);
    }

    private void Destroy()
    {
        if (_isDestroyed)
            return;
        // Set first, so that listener reports still queued for the main thread find themselves out
        // of date and do nothing.
        _isDestroyed = true;
        if (_surface is { } surface)
        {
            // The game object may already have been destroyed from elsewhere, so it is checked
            // before being destroyed here.
            if (!surface.GameObject.IsDestroyed)
                _runtime.Destroy(surface.GameObject);
            _surface = null;
        }
        if (_tab is { } tab)
            _ = tab.DisposeAsync().AsTask();
        _tab = null;
        // Only a view that turned text input on turns it off, so destroying an idle view leaves
        // another field's typing alone.
        if (_textInputOn)
            _runtime.Ui.Clipboard?.SetTextInput(false);
        _textInputOn = false;
        _destroyed(this);
    }

    private void OpenOutside()
    {
        if (_lastUrl != null)
            _opener.Open(_lastUrl);
    }

    private void Report(bool back, bool forward)
    {
        // The target is empty until "Init" names one, and there is then nobody to post to.
        if (_target.Length == 0)
            return;
        _runtime.Messages.Post(_target, "CallFromWebView", "CanGoBack:" + (back ? "true" : "false"));
        _runtime.Messages.Post(_target, "CallFromWebView", "CanGoForward:" + (forward ? "true" : "false"));
    }

    // The window takes text while a text field of the page has the focus and the view is the selected control;
    // text input is switched off only when this view switched it on, so an application field keeps its own.
    private void UpdateTextInput()
    {
        // The selected control must be this surface's own input, a direct child of its game
        // object; another web view's input does not count.
        bool wanted = _pageWantsText && _visible && _surface != null && _runtime.Ui.Selected is WebViewInput input
            && input.GameObject.Parent == _surface.GameObject;
        if (wanted == _textInputOn)
            return;
        _textInputOn = wanted;
        _runtime.Ui.Clipboard?.SetTextInput(wanted);
    }

    /// <summary>Hands one tab's reports to the main thread; reports of a replaced tab are dropped.</summary>
    private sealed class Listener(WebViewPluginObject owner, int generation) : IBrowserTabListener
    {
        /// <summary>
        /// Checked on the browser's threads and, for posted work, again on the main thread, because
        /// a restart or "Destroy" can come between posting and running.
        /// </summary>
        private bool Current => owner._generation == generation && !owner._isDestroyed;

        public void OnFrame(Engine.Rendering.PixelImage frame)
        {
            // Offered straight from the browser's thread without a main-thread post, unlike the
            // notices and text focus below.
            if (Current)
                owner._surface?.Offer(frame);
        }

        public void OnPageMessage(string message)
        {
            if (Current && owner._target.Length > 0)
                owner._runtime.Messages.Post(owner._target, "CallFromJS", message);
        }

        public void OnHistory(bool canGoBack, bool canGoForward)
        {
            if (Current)
                owner.Report(canGoBack, canGoForward);
        }

        public void OnTextFocus(bool focused)
        {
            if (!Current)
                return;
            if (owner._target.Length > 0)
                owner._runtime.Messages.Post(owner._target, "SetKeyboardVisible", focused ? "true" : "false");
            owner._runtime.MainThread.Post(() =>
            {
                if (!Current)
                    return;
                owner._pageWantsText = focused;
                owner.UpdateTextInput();
            });
        }

        public void OnUnavailable(Exception reason) => owner._runtime.MainThread.Post(() =>
        {
            if (!Current)
                return;
            // Remembered so that the next load, which may try a new tab, does not announce a
            // restart of a browser that never ran.
            owner._unavailable = true;
            owner._surface?.ShowNotice(true, missing: owner._browser.Executable == null);
        });

        public void OnPageStopped() => owner._runtime.MainThread.Post(() =>
        {
            if (Current)
                owner._toasts.Show(StoppedNotice, ToastPresenter.LongSeconds);
        });

        public void OnDied() => owner._runtime.MainThread.Post(() =>
        {
            // Only the notice is cleared here; no new tab is started until the next load finds
            // this one dead.
            if (Current)
                owner._surface?.ShowNotice(false);
        });
    }
}
