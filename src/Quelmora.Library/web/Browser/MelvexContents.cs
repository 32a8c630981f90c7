using Quelmora.Library.Account.Config;
using Quelmora.Library.Frame.Boot;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Web.Browser;

/// <summary>The member-site content: its web view is shown exactly while the content is.</summary>
public sealed class MelvexContents : MainContentsBase
{
    private MelvexWebView _webView = null!;
    private bool _bound;

    /// <summary>The browser of this content.</summary>
    public MelvexWebView webView => _webView;

    /// <summary>Hands over the content's browser; called once, by the page's builder.</summary>
    public void Bind(MelvexWebView webView)
    {
        SceneBinding.RequireFirstBind(this, _bound);
        ArgumentNullException.ThrowIfNull(webView);
        _webView = webView;
        _bound = true;
    }

    public void GotoURL(string url, string? post_txt) => _webView.GotoURL(url, post_txt);

    public void GoBack() => _webView.GoBack();

    public void GoForward() => _webView.GoForward();

    public void ClearHistory() => _webView.clearHistory();

    /// <summary>For a guest on the sample movie page: loads that page again from its start.</summary>
    public void ResetGuestMoviePage()
    {
        if (!(QuelmoraLibraryApp.instance?.guestplay ?? false))
            return;
        string guestMovie = Setting.quelmoraGuestMovieURL;
        if (_webView.lastRequestURL.Length > 0 && _webView.lastRequestURL.StartsWith(guestMovie, StringComparison.Ordinal))
            _webView.GotoURL(guestMovie, null);
    }

    protected override void OnCreated() => SceneBinding.RequireBound(this, _bound);

    protected override void OnEnabled() => _webView.SetVisible(true);

    protected override void OnDisabled() => _webView.SetVisible(false);
}
