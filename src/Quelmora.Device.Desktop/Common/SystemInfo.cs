using System.Globalization;
using System.Runtime.InteropServices;

namespace Quelmora.Device.Desktop.Common;

/// <summary>What the device side reports about the operating system and the user's locale.</summary>
internal static class SystemInfo
{
    /// <summary>The operating system's own description (distribution and version where it gives one).</summary>
    public static string OsVersion => RuntimeInformation.OSDescription.Trim();

    /// <summary>The local time zone as an IANA id ("Asia/Tokyo"); Windows ids are converted where a mapping exists.</summary>
    public static string TimeZoneId => IanaId(TimeZoneInfo.Local);

    /// <summary>The user's language as a two-letter code ("ja"); "en" when the culture is the invariant one.</summary>
    public static string Language => LanguageOf(CultureInfo.CurrentUICulture);

    public static string IanaId(TimeZoneInfo zone)
    {
        ArgumentNullException.ThrowIfNull(zone);
        if (zone.HasIanaId)
            return zone.Id;
        return TimeZoneInfo.TryConvertWindowsIdToIanaId(zone.Id, out var iana) ? iana : zone.Id;
    }

    public static string LanguageOf(CultureInfo culture)
    {
        ArgumentNullException.ThrowIfNull(culture);
        string code = culture.TwoLetterISOLanguageName;
        // The invariant culture answers "iv"; a system without a locale behaves as English.
        return code.Length == 0 || code == "iv" ? "en" : code;
    }
}
