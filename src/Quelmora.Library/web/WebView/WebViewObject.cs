using Quelmora.Engine.Core;
using Quelmora.Engine.Platform.Java;

namespace Quelmora.Library.Web.WebView;

/// <summary>
/// The application's handle on one native web view of the device side: creates the plug-in's Java object,
/// forwards every request to it and takes the messages it sends back to this component's object. Calls made
/// before <see cref="Init"/> or after destruction do nothing.
/// </summary>
public sealed partial class WebViewObject : Component, IMessageTarget
{
    /// <summary>The full name of the plug-in's Java class.</summary>
    public const string pluginClassName = "com.tarvo.lum.kv4.kv4pqz_plugin.webview.WebViewPlugin";

    private Action<string>? callback;
    private Action<string>? callbackWebview;
    private bool visibility;
    private JavaHandle webView;
    private bool mIsKeyboardVisible;

    /// <summary>Whether the device's on-screen keyboard is shown, as the plug-in last reported.</summary>
    public bool IsKeyboardVisible => mIsKeyboardVisible;

    /// <summary>True while the plug-in object exists.</summary>
    internal bool HasWebView => !webView.IsNull;

    /// <summary>
    /// Creates the plug-in object and starts it with this object's name (where its messages go), the
    /// transparency and the text added to the user agent. <paramref name="cb"/> takes the page's messages,
    /// <paramref name="cb_webview"/> those about the web view.
    /// </summary>
    public void Init(Action<string>? cb, Action<string>? cb_webview, bool transparent, string add_user_agent)
    {
        ArgumentNullException.ThrowIfNull(add_user_agent);
        callback = cb;
        callbackWebview = cb_webview;
        var bridge = Runtime.JavaBridge;
        var javaClass = bridge.FindClass(pluginClassName);
        try
        {
            webView = bridge.NewObject(javaClass);
        }
        finally
        {
            bridge.Release(javaClass);
        }
        Invoke(InitCall, GameObject.Name, transparent, add_user_agent);
    }

    public void AddWhiteURL(string white_url) => Invoke(AddWhiteURLCall, white_url);

    public void AddReloadURL(string reload_url) => Invoke(AddReloadPostURLListCall, reload_url);

    /// <summary>Places the view inside the screen with these margins in pixels; a negative margin puts it partly past that edge.</summary>
    public void SetMargins(int left, int top, int right, int bottom) => Invoke(SetMarginsCall, left, top, right, bottom);

    /// <summary>Shows or hides the view; <see cref="GetVisibility"/> follows only when the call was made.</summary>
    public void SetVisibility(bool v)
    {
        if (Invoke(SetVisibilityCall, v))
            visibility = v;
    }

    public bool GetVisibility() => visibility;

    /// <summary>Loads a page with GET.</summary>
    public void LoadURL(string url) => Invoke(LoadURLCall, url);

    /// <summary>Loads a page with POST; <paramref name="post_txt"/> is the form-encoded body.</summary>
    public void LoadURLPost(string url, string post_txt) => Invoke(LoadURLPostCall, url, post_txt);

    /// <summary>Runs <paramref name="js"/> in the current page.</summary>
    public void EvaluateJS(string js) => Invoke(LoadURLCall, "javascript:" + js);

    public void GoForward() => Invoke(GoForwardCall);

    public void GoBack() => Invoke(GoBackCall);

    public void ClearHistory() => Invoke(ClearHistoryCall);

    /// <summary>Asks the plug-in to report whether it can go forward (a "CanGoForward:" message).</summary>
    public void CanGoForwardRequest() => Invoke(CanGoForwardRequestCall);

    /// <summary>Asks the plug-in to report whether it can go back (a "CanGoBack:" message).</summary>
    public void CanGoBackRequest() => Invoke(CanGoBackRequestCall);

    /// <summary>Does nothing: the view is placed by its margins.</summary>
    public void SetCenterPositionWithScale(System.Numerics.Vector2 center, System.Numerics.Vector2 scale)
    {
        _ = center;
        _ = scale;
    }

    /// <summary>A message of the page's script.</summary>
    public void CallFromJS(string message) => callback?.Invoke(message);

    /// <summary>A message about the web view itself (history, state).</summary>
    public void CallFromWebView(string message) => callbackWebview?.Invoke(message);

    /// <summary>The on-screen keyboard's state: shown exactly when the text is "true".</summary>
    public void SetKeyboardVisible(string pIsVisible) => mIsKeyboardVisible = pIsVisible == "true";

    /// <inheritdoc />
    public bool ReceiveMessage(string entry, string text)
    {
        switch (entry)
        {
            case nameof(CallFromJS):
                CallFromJS(text);
                return true;
            case nameof(CallFromWebView):
                CallFromWebView(text);
                return true;
            case nameof(SetKeyboardVisible):
                SetKeyboardVisible(text);
                return true;
            default:
                return false;
        }
    }

    protected override void OnDestroyed()
    {
        if (webView.IsNull)
            return;
        var handle = webView;
        webView = default;
        try
        {
            Runtime.JavaBridge.Call(handle, DestroyCall.Method, JavaValueKind.Void);
        }
        finally
        {
            Runtime.JavaBridge.Release(handle);
        }
    }

    // Every call goes through its entry of the table, so the table is what the device side must serve.
    private bool Invoke(JavaMethod method, params ReadOnlySpan<JavaValue> args)
    {
        if (webView.IsNull)
            return false;
        method.Check(args);
        Runtime.JavaBridge.Call(webView, method.Method, JavaValueKind.Void, args);
        return true;
    }
}
