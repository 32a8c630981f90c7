using System.Globalization;
using Quelmora.Engine.Core;

namespace Quelmora.Library.Ui.Art;

/// <summary>
/// The pictures our code draws, registered by name: the news type icons ("icon/news/0" to "icon/news/3" and
/// "icon/news/other") and the main menu's button icons ("icon/menu/…", white, meant to be tinted). Each is
/// drawn on first use at twice the size it is shown.
/// </summary>
public static class Pictures
{
    /// <summary>The icon shown for a news type without an icon of its own.</summary>
    public const string NewsIconOther = "icon/news/other";

    /// <summary>The member site button (a globe).</summary>
    public const string MenuMelvex = "icon/menu/melvex";

    /// <summary>The replay movies button (a screen with a play sign and a download arrow).</summary>
    public const string MenuMovieDownload = "icon/menu/moviedownload";

    /// <summary>The settings button (a gear).</summary>
    public const string MenuSetting = "icon/menu/setting";

    /// <summary>The other options button (three dots in a frame).</summary>
    public const string MenuEtc = "icon/menu/etc";

    /// <summary>News types 0 to this value minus one have icons of their own.</summary>
    public const int NewsIconCount = NewsIconArt.TypeCount;

    /// <summary>The name of the icon of news type <paramref name="type"/> (0: information, 1: event, 2: maintenance, 3: campaign).</summary>
    public static string NewsIcon(int type) =>
        type >= 0 && type < NewsIconCount ? "icon/news/" + type.ToString(CultureInfo.InvariantCulture) : NewsIconOther;

    /// <summary>Every picture name registered by <see cref="Register"/>.</summary>
    public static IReadOnlyList<string> Names { get; } = Array.AsReadOnly(
    [
        .. Enumerable.Range(0, NewsIconCount).Select(NewsIcon), NewsIconOther, MenuMelvex, MenuMovieDownload, MenuSetting, MenuEtc,
    ]);

    /// <summary>
    /// Registers every picture on <paramref name="resources"/>. With <paramref name="ahead"/> each starts drawing on the
    /// pool at once, so the screen that first shows it finds it ready (see <see cref="PreparedPicture"/>).
    /// </summary>
    public static void Register(ResourceRegistry resources, bool ahead = false)
    {
        ArgumentNullException.ThrowIfNull(resources);
        for (int type = 0; type < NewsIconCount; type++)
        {
            int t = type;
            PreparedPicture.Add(resources, NewsIcon(t), () => NewsIconArt.Draw(t), ahead);
        }
        PreparedPicture.Add(resources, NewsIconOther, () => NewsIconArt.Draw(-1), ahead);
        PreparedPicture.Add(resources, MenuMelvex, MenuIconArt.MemberSite, ahead);
        PreparedPicture.Add(resources, MenuMovieDownload, MenuIconArt.ReplayMovies, ahead);
        PreparedPicture.Add(resources, MenuSetting, MenuIconArt.Settings, ahead);
        PreparedPicture.Add(resources, MenuEtc, MenuIconArt.OtherOptions, ahead);
    }
}
