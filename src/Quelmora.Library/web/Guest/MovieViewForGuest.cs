using Quelmora.Engine.Core;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Ui;
using Quelmora.Library.Web.Browser;

namespace Quelmora.Library.Web.Guest;

/// <summary>
/// The guest's sample movie window: shows its web view on the third frame tick after it opens and requests the
/// sample movie page on the fifth, once each, so the window has settled before the native view appears.
/// </summary>
public sealed class MovieViewForGuest : Component
{
    private const int ShowAt = 2;
    private const int RequestAt = 4;

    private MelvexWebView? _webView;
    private int _requestCounter;
    private bool _bound;

    /// <summary>Hands over the window's browser (none for a window without one); called once, by the window's builder.</summary>
    public void Bind(MelvexWebView? webView)
    {
        SceneBinding.RequireFirstBind(this, _bound);
        _webView = webView;
        _bound = true;
    }

    /// <summary>Hides the web view and closes the window.</summary>
    public void OnCloseButton()
    {
        _webView?.SetVisible(false);
        GameObject.SetActive(false);
    }

    protected override void OnCreated() => SceneBinding.RequireBound(this, _bound);

    protected override void OnEnabled() => _requestCounter = 0;

    protected override void OnTick(float deltaTime)
    {
        if (_requestCounter == RequestAt && _webView != null)
            _webView.GotoURL(Setting.quelmoraGuestMovieURL, null);
        else if (_requestCounter == ShowAt && _webView != null)
            _webView.SetVisible(true);
        _requestCounter++;
    }
}
