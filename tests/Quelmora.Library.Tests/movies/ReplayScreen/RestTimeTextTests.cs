/*
 * Checks the remaining time, (size - loaded) / speed, as minutes and seconds.
 */
using Quelmora.Library.Movies;
using Quelmora.Library.Movies.ReplayScreen;

namespace Quelmora.Library.Tests.Movies.ReplayScreen;

public sealed class RestTimeTextTests
{
    /// <summary>
    /// No speed gives null. 10 bytes at 3 per second is 3.33 s, cut to 00:03. From 6000 s on the
    /// text stays 99:99, and more loaded than the size gives 00:00.
    /// </summary>
    [Theory]
    [InlineData(0L, 0L, 6000L, null)]
    [InlineData(-1L, 0L, 6000L, null)]
    [InlineData(100L, 0L, 6000L, "01:00")]
    [InlineData(100L, -1L, 6000L, "01:00")]
    [InlineData(1L, 0L, 5999L, "99:59")]
    [InlineData(1L, 0L, 6000L, "99:99")]
    [InlineData(3L, 0L, 10L, "00:03")]
    [InlineData(100L, 7000L, 6000L, "00:00")]
    public void Rest_time_is_minutes_and_seconds_cut_toward_zero_and_capped(long speed, long loaded, long size, string? text)
    {
        var data = new MovieFileData { loadSpeedBytesPerSec = speed, loadedSize = loaded, fileSize = size };
        Assert.Equal(text, RestTimeText.Format(data));
    }
}
