/*
 * Registers the web view plug-in with the Java bridge and acts as the factory for its views. Every
 * static call is refused, so work on a view goes through the objects that NewObject returns. Each
 * object receives the same runtime, browser process, toasts, opener and load timeout, and stays in
 * Views until it reports its own destruction.
 */
using Quelmora.Device.Desktop.Common;
using Quelmora.Device.Desktop.Overlay;
using Quelmora.Engine.Core;
using Quelmora.Engine.Platform;
using Quelmora.Engine.Platform.Java;

namespace Quelmora.Device.Desktop.WebView;

/// <summary>The web view plug-in's Java class: each object made with its no-argument constructor is one web view.</summary>
internal sealed class WebViewPluginClass : IJavaClass
{
    public const string JavaName = "com.tarvo.lum.kv4.kv4pqz_plugin.webview.WebViewPlugin";

    private readonly Runtime _runtime;
    private readonly BrowserProcess _browser;
    private readonly ToastPresenter _toasts;
    private readonly IUrlOpener _opener;
    private readonly TimeSpan _loadTimeout;

    public WebViewPluginClass(Runtime runtime, BrowserProcess browser, ToastPresenter toasts, IUrlOpener opener, TimeSpan loadTimeout)
    {
        _loadTimeout = loadTimeout;
        _runtime = runtime;
        _browser = browser;
        _toasts = toasts;
        _opener = opener;
    }

    public string ClassName => JavaName;

    /// <summary>The web views made so far and not destroyed.</summary>
    internal List<WebViewPluginObject> Views { get; } = [];

    public JavaValue CallStatic(string method, ReadOnlySpan<JavaValue> args) => throw JavaBridgeException.NoSuchMethod(JavaName, method, args);

    public IJavaObject NewObject(ReadOnlySpan<JavaValue> args)
    {
        if (!JavaArgs.None(args))
            throw new JavaBridgeException($"{JavaName} has no constructor taking ({string.Join(", ", args.ToArray())}).");
        // The callback takes the view out of Views when its "Destroy" runs. A view that is never
        // destroyed therefore stays listed, even if "Init" was never called on it.
        var view = new WebViewPluginObject(_runtime, _browser, _toasts, _opener, _loadTimeout, v => Views.Remove(v));
        Views.Add(view);
        return view;
    }
}
