/*
 * Checks the conversion and text helpers of Tool against tables of inputs and expected results. A
 * theory runs once per row and no state is shared, so a row can be added without touching the
 * others. The edge rows matter most: they fix what happens to empty text, repeated keys and
 * negative numbers.
 */
using Quelmora.Library.Device;


namespace Quelmora.Library.Tests.Device;

public sealed class ToolTests
{
    /// <summary>
    /// A piece needs exactly one equals sign: "a=1=2" and "novalue" are dropped, while "=v" stays
    /// under the empty key. Keys keep their case and spaces.
    /// </summary>
    public static TheoryData<string, Dictionary<string, string>> ParameterTexts => new()
    {
        { "", new() },
        { "Type=Success,RequestID=12", new() { ["Type"] = "Success", ["RequestID"] = "12" } },
        { "x=1,,y=2", new() { ["x"] = "1", ["y"] = "2" } },
        { "x=1,x=2", new() { ["x"] = "2" } },
        { " x=1", new() { [" x"] = "1" } },
        { "X=1,x=2", new() { ["X"] = "1", ["x"] = "2" } },
        { "a=1=2", new() },
        { "novalue,=v,k=", new() { [""] = "v", ["k"] = "" } },
    };

    [Theory]
    [MemberData(nameof(ParameterTexts))]
    public void SplitParameterString_keeps_pieces_with_exactly_one_equals_sign_and_lets_later_keys_win(string text, Dictionary<string, string> expected)
    {
        var map = Tool.SplitParameterString(text);
        // Both sides are sorted because a dictionary promises no enumeration order.
        Assert.Equal(expected.OrderBy(p => p.Key, StringComparer.Ordinal), map.OrderBy(p => p.Key, StringComparer.Ordinal));
    }

    [Theory]
    [InlineData("Download:Type=Error", "Download", "Type=Error")]
    [InlineData("a:b:c", "a", "b:c")]
    [InlineData("no command", "", "no command")]
    [InlineData(":x", "", "x")]
    [InlineData("x:", "x", "")]
    [InlineData("", "", "")]
    public void CallBackCommandCheck_splits_at_the_first_colon(string message, string command, string body)
    {
        Assert.Equal(command, Tool.CallBackCommandCheck(message, out string got));
        Assert.Equal(body, got);
    }

    /// <summary>
    /// Division cuts -1 to 0, where a right shift by 20 would give -1.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1048575, 0)]
    [InlineData(1048576, 1)]
    [InlineData(2097151, 1)]
    [InlineData(2097152, 2)]
    [InlineData(-1, 0)]
    [InlineData(-1048577, -1)]
    [InlineData(long.MaxValue, 8796093022207)]
    public void BytesToMBytes_cuts_toward_zero(long bytes, long megabytes) => Assert.Equal(megabytes, Tool.BytesToMBytes(bytes));

    /// <summary>
    /// A second has 10,000,000 ticks, so -15,000,000 ticks are -1.5 seconds and give -1.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(19_000_000, 1)]
    [InlineData(-5_000_000, 0)]
    [InlineData(-15_000_000, -1)]
    [InlineData(17_040_672_000_000_000, 1_704_067_200)]
    public void UnixTime_counts_whole_seconds_from_the_epoch_cut_toward_zero(long ticksFromEpoch, long seconds)
    {
        var utc = Tool.UnixEpoch.AddTicks(ticksFromEpoch);
        Assert.Equal(seconds, Tool.UnixTime(utc));
        Assert.Equal(seconds, Tool.UnixTime(utc.ToLocalTime()));
    }

    [Fact]
    public void UnixTime_reads_the_current_time()
    {
        long before = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        long now = Tool.UnixTime();
        long after = DateTimeOffset.UtcNow.ToUnixTimeSeconds();
        // The second may change between the readings, hence a range.
        Assert.InRange(now, before, after);
        Assert.Equal(DateTimeKind.Utc, Tool.UnixEpoch.Kind);
    }
}
