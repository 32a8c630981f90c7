using System.Globalization;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Account.Store;
using Quelmora.Library.Frame.Boot;
using Quelmora.Library.Web.Browser;

namespace Quelmora.Library.Frame.Navigation;

public sealed partial class ContentsSwitcher
{
    /// <summary>The member-site content of the table's <see cref="MainContentsID.Melvex"/> entry (built when first asked for); null when it has none.</summary>
    private MelvexContents? _melvexContents => ContentOf(MainContentsID.Melvex)?.GetComponent<MelvexContents>();

    /// <summary>
    /// Opens the member site for the current user: the guest page for a guest, the login content for a member
    /// without a usable card, else the member's own page signed in with the current card.
    /// </summary>
    public void GotoLoginURL()
    {
        if (QuelmoraLibraryApp.instance?.guestplay ?? false)
        {
            _melvexContents?.webView.clearHistory();
            GotoURL(Setting.quelmoraMelvexGuestURL, null);
            return;
        }
        if (!UserData.RavikIDandPasswordRegisterd())
        {
            ChangeContents(MainContentsID.Login, false);
            return;
        }
        _melvexContents?.webView.clearHistory();
        string post = "aid=" + UserData.GetCurrentRavikID().ToString(CultureInfo.InvariantCulture)
            + "&key=" + UserData.GetCurrentRavikPassword();
        GotoURL(Setting.quelmoraLoginURL, post);
    }

    /// <summary>Opens <paramref name="url"/> (with POST when <paramref name="post_txt"/> is given) in the member-site content and switches to it.</summary>
    public void GotoURL(string url, string? post_txt)
    {
        ArgumentNullException.ThrowIfNull(url);
        _melvexContents?.webView.GotoURL(url, post_txt);
        ChangeContents(MainContentsID.Melvex, false);
    }

    /// <summary>Opens the member site's top page in the member-site content.</summary>
    public void GotoNewsURL() => GotoURL(Setting.quelmoraNewsURL, null);

    /// <summary>Hands <paramref name="url"/> to the device's own browser, outside the application.</summary>
    public void OpenExternalBrowser(string url)
    {
        ArgumentNullException.ThrowIfNull(url);
        Runtime.Platform.OpenUrl(url);
    }
}
