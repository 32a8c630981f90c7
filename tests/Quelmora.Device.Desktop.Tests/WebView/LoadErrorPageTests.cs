/*
 * Checks that the browser's network error code selects the reason shown to the user, and that the
 * error page's HTML contains that same reason.
 */
using Quelmora.Device.Desktop.WebView;

namespace Quelmora.Device.Desktop.Tests.WebView;

public sealed class LoadErrorPageTests
{
    /// <summary>
    /// Certificate and SSL errors share one text, as do refused connections and unresolved names;
    /// net::ERR_ABORTED and null both give the general text.
    /// </summary>
    [Theory]
    [InlineData("net::ERR_TOO_MANY_REDIRECTS", LoadErrorPage.RedirectText)]
    [InlineData("net::ERR_CERT_AUTHORITY_INVALID", LoadErrorPage.CertificateText)]
    [InlineData("net::ERR_SSL_PROTOCOL_ERROR", LoadErrorPage.CertificateText)]
    [InlineData("net::ERR_CONNECTION_REFUSED", LoadErrorPage.ConnectionText)]
    [InlineData("net::ERR_NAME_NOT_RESOLVED", LoadErrorPage.ConnectionText)]
    [InlineData("net::ERR_ABORTED", LoadErrorPage.GeneralText)]
    [InlineData(null, LoadErrorPage.GeneralText)]
    public void The_reason_follows_the_browser_error(string? error, string reason)
    {
        Assert.Equal(reason, LoadErrorPage.Reason(error));
        Assert.Contains(reason, LoadErrorPage.Html(error), StringComparison.Ordinal);
    }
}
