/*
 * Checks the line MovieDateLine builds from a record's creation and limit times, given in Unix
 * seconds, for a given time zone.
 */
using Quelmora.Library.Movies;

namespace Quelmora.Library.Tests.Movies;

public sealed class MovieDateLineTests
{
    /// <summary>
    /// 1766570400 is 10:00 UTC, so 19:00 at +9. Extremes stop at the calendar's ends before the
    /// zone applies: the last minute, 23:59, reads 14:59 at -9.
    /// </summary>
    [Theory]
    [InlineData(0L, 86399L, 0, "【作成】01/01 00:00 【期限】01/01 23:59")]
    [InlineData(1766570400L, 1767175200L, 9, "【作成】12/24 19:00 【期限】12/31 19:00")]
    [InlineData(long.MinValue, long.MaxValue, 0, "【作成】01/01 00:00 【期限】12/31 23:59")]
    [InlineData(long.MaxValue, long.MinValue, 9, "【作成】12/31 23:59 【期限】01/01 09:00")]
    [InlineData(long.MinValue, long.MaxValue, -9, "【作成】01/01 00:00 【期限】12/31 14:59")]
    public void Dates_are_shown_in_the_local_zone_and_times_beyond_the_calendar_at_its_ends(long made, long limit, int offsetHours, string line)
    {
        var zone = TimeZoneInfo.CreateCustomTimeZone("test", TimeSpan.FromHours(offsetHours), "test", "test");
        var data = new MovieFileData { makeDateTime = made, limitDateTime = limit };
        Assert.Equal(line, MovieDateLine.FileDateString(data, zone));
    }
}
