using System.Globalization;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Account.Store;
using Quelmora.Library.Frame.Boot;

namespace Quelmora.Library.Frame.Navigation;

public sealed partial class ContentsSwitcher
{
    /// <summary>
    /// Opens the member site for the current user: the guest page for a guest, the login content for a member
    /// without a usable card, else the member's own page signed in with the current card.
    /// </summary>
    public void GotoLoginURL()
    {
        if (QuelmoraLibraryApp.instance?.guestplay ?? false)
        {
            GotoURL(Setting.quelmoraMelvexGuestURL, null);
            return;
        }
        if (!UserData.RavikIDandPasswordRegisterd())
        {
            ChangeContents(MainContentsID.Login, false);
            return;
        }
        string post = "aid=" + UserData.GetCurrentRavikID().ToString(CultureInfo.InvariantCulture)
            + "&key=" + UserData.GetCurrentRavikPassword();
        GotoURL(Setting.quelmoraLoginURL, post);
    }

    /// <summary>Opens <paramref name="url"/> (with POST when <paramref name="post_txt"/> is given) in the member-site content and switches to it.</summary>
    public void GotoURL(string url, string? post_txt)
    {
        ArgumentNullException.ThrowIfNull(url);
        // The member-site content has no web view yet: the page request stops here and only the switch is made.
        _ = post_txt;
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
