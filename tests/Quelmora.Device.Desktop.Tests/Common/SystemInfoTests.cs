/*
 * Checks the time zone, language and OS version that the device reports, partly by giving
 * SystemInfo fixed inputs and partly by calling the Java-style methods through a DeviceFixture.
 * The bridge tests compare with the settings of the machine they run on, so they do not depend on
 * one zone or language.
 */
using System.Globalization;
using Quelmora.Device.Desktop.Common;
using Quelmora.Engine.Platform.Java;

namespace Quelmora.Device.Desktop.Tests.Common;

public sealed class SystemInfoTests
{
    [Theory]
    [InlineData("Asia/Tokyo")]
    [InlineData("Tokyo Standard Time")]
    public void A_time_zone_is_reported_by_its_iana_id_whichever_id_it_was_found_by(string id) =>
        Assert.Equal("Asia/Tokyo", SystemInfo.IanaId(TimeZoneInfo.FindSystemTimeZoneById(id)));

    [Fact]
    public void The_time_zone_through_the_bridge_is_the_local_one()
    {
        using var f = new DeviceFixture();
        string zone = f.Common("getTimeZone", JavaValueKind.String).AsString()!;
        Assert.Equal(SystemInfo.IanaId(TimeZoneInfo.Local), zone);
        // Looking the reported id up again shows that the system accepts it and that it has the
        // local base offset.
        Assert.Equal(TimeZoneInfo.Local.BaseUtcOffset, TimeZoneInfo.FindSystemTimeZoneById(zone).BaseUtcOffset);
    }

    /// <summary>
    /// The empty name gives the invariant culture, whose own two-letter code is "iv"; "en" is
    /// expected in its place.
    /// </summary>
    [Theory]
    [InlineData("ja-JP", "ja")]
    [InlineData("en-US", "en")]
    [InlineData("fr", "fr")]
    [InlineData("", "en")]
    public void The_language_is_the_two_letter_code_of_the_culture(string culture, string expected) =>
        Assert.Equal(expected, SystemInfo.LanguageOf(CultureInfo.GetCultureInfo(culture)));

    [Fact]
    public void Language_and_os_version_come_through_the_bridge()
    {
        using var f = new DeviceFixture();
        Assert.Equal(SystemInfo.LanguageOf(CultureInfo.CurrentUICulture), f.Common("getLanguage", JavaValueKind.String).AsString());
        Assert.False(string.IsNullOrWhiteSpace(f.Common("getOSVersion", JavaValueKind.String).AsString()));
    }
}
