using System.Text.RegularExpressions;
using Quelmora.Library.Movies.InStore;

namespace Quelmora.Library.Tests.Movies.InStore;

public sealed class InStoreRepliesTests : IAsyncDisposable
{
    private readonly InStoreFixture _f = new();

    public ValueTask DisposeAsync() => _f.DisposeAsync();

    [Theory]
    [InlineData("0", 0)]
    [InlineData(" 0 ", 0)]
    [InlineData("+0", 0)]
    [InlineData("\t0\r\n", 0)]
    [InlineData("1", 1)]
    [InlineData("-1", -1)]
    [InlineData("-2147483648", int.MinValue)]
    [InlineData("abc", -1)]
    [InlineData("", -1)]
    [InlineData("0.0", -1)]
    [InlineData("0x0", -1)]
    [InlineData("1 2", -1)]
    [InlineData("2147483648", -2)]
    [InlineData("-99999999999", -2)]
    [InlineData(null, -2)]
    public void Ping_reply_is_a_decimal_32_bit_number(string? text, int expected) =>
        Assert.Equal(expected, InStoreMovieList.DeserializePing(text));

    [Theory]
    [InlineData("{\"root\":{\"Index\":0}}", 0)]
    [InlineData("{\"root\":{\"Index\":12}}", 12)]
    [InlineData(" {\"root\":{\"Other\":true,\"Index\":-1}} ", -1)]
    [InlineData("{\"root\":{\"Index\":4294967299}}", 3)]
    [InlineData("{\"root\":{\"Index\":2147483648}}", int.MinValue)]
    [InlineData("{\"root\":{\"Index\":1.0}}", -1)]
    [InlineData("{\"root\":{\"Index\":1e1}}", -1)]
    [InlineData("{\"root\":{\"Index\":\"3\"}}", -1)]
    [InlineData("{\"root\":{\"Index\":null}}", -1)]
    [InlineData("{\"root\":{\"Index\":9223372036854775808}}", -1)]
    [InlineData("{\"root\":{}}", -1)]
    [InlineData("{\"root\":[{\"Index\":3}]}", -1)]
    [InlineData("{\"Index\":3}", -1)]
    [InlineData("[3]", -1)]
    [InlineData("{\"root\":{\"Index\":3}", -1)]
    [InlineData("", -1)]
    [InlineData("not json", -1)]
    public void List_index_is_root_Index_as_a_whole_number(string text, int expected) =>
        Assert.Equal(expected, InStoreMovieList.DeserializeMovieListIndex(text));

    [Fact]
    public void Cache_suffix_holds_a_random_number_and_the_local_time_in_ticks()
    {
        var suffixes = Enumerable.Range(0, 200).Select(_ => _f.List.DeCacheString()).ToArray();

        long localTicks = _f.Clock.UtcNow.ToOffset(TimeSpan.FromHours(9)).DateTime.Ticks;
        foreach (string suffix in suffixes)
        {
            var m = Regex.Match(suffix, @"^\?t=(\d+)&dt=(\d+)$");
            Assert.True(m.Success, suffix);
            Assert.InRange(int.Parse(m.Groups[1].Value), 0, 9999);
            Assert.Equal(localTicks, long.Parse(m.Groups[2].Value));
        }
        Assert.True(suffixes.Distinct().Count() > 100);
    }

    [Fact]
    public void Requests_go_to_the_configured_addresses_with_a_fresh_suffix()
    {
        using var ping = _f.List.CreatePingReader();
        using var index = _f.List.CreateIndexReader();
        using var page = _f.List.CreateMovieListReader(17);

        string root = _f.StoreRoot;
        Assert.Matches("^" + Regex.Escape(root + "/orbisk201/ping.txt?t=") + @"\d+&dt=\d+$", ping.url);
        Assert.Matches("^" + Regex.Escape(root + "/KVRT/movielist_idx.json?t=") + @"\d+&dt=\d+$", index.url);
        Assert.Matches("^" + Regex.Escape(root + "/KVRT/movielist17.json?t=") + @"\d+&dt=\d+$", page.url);
        Assert.Equal(string.Empty, page.postString);
    }
}
