using System.Globalization;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Device;

namespace Quelmora.Library.Movies;

/// <summary>
/// The date line of a movie, as the list cells and the confirmation window show it: "【作成】MM/dd HH:mm 【期限】MM/dd HH:mm"
/// in the device's local time.
/// </summary>
public static class MovieDateLine
{
    // The Unix seconds a DateTime can hold; a server's out-of-range time is shown at the nearest end.
    private const long MinSeconds = -62135596800;
    private const long MaxSeconds = 253402300799;

    /// <summary>The creation and limit dates of <paramref name="data"/> in the device's time zone.</summary>
    public static string FileDateString(MovieFileData data) => FileDateString(data, TimeZoneInfo.Local);

    /// <summary>The creation and limit dates of <paramref name="data"/> in <paramref name="zone"/>.</summary>
    public static string FileDateString(MovieFileData data, TimeZoneInfo zone)
    {
        ArgumentNullException.ThrowIfNull(data);
        ArgumentNullException.ThrowIfNull(zone);
        return Setting.Text.FileDateString_StartText + Format(data.makeDateTime, zone) + " "
            + Setting.Text.FileDateString_EndText + Format(data.limitDateTime, zone);
    }

    private static string Format(long unixSeconds, TimeZoneInfo zone)
    {
        var utc = Tool.UnixEpoch.AddSeconds(Math.Clamp(unixSeconds, MinSeconds, MaxSeconds));
        return TimeZoneInfo.ConvertTimeFromUtc(utc, zone).ToString("MM/dd HH:mm", CultureInfo.InvariantCulture);
    }
}
