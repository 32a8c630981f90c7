using System.Text.Json.Nodes;
using Quelmora.Servers.Seed;
using Quelmora.Servers.Tests.Support;

namespace Quelmora.Servers.Tests;

public sealed class SeedTests
{
    [Fact]
    public void The_default_seed_is_a_complete_demo_data_set()
    {
        var seed = SeedLoader.LoadDefault();

        var cards = seed.Cards.Select(c => c.Id).ToHashSet();
        Assert.All(seed.Movies, m => Assert.Contains(m.Card, cards));
        Assert.Equal(3, seed.News.Select(n => n.Type).Distinct().Count());
        Assert.All(seed.Movies, m => Assert.Equal(8, m.Players.Count));
        Assert.All(seed.Movies, m => Assert.True(m.Limit.IsRelative && m.Made.IsRelative, "demo dates stay current"));
        Assert.NotEmpty(seed.GuestMovies);
    }

    [Fact]
    public async Task A_seed_file_is_served_when_named()
    {
        string file = Path.GetTempFileName();
        try
        {
            // The ping of 5 differs from the 0 that the plain test seed answers, so seeing it
            // proves that the file was read.
            await File.WriteAllTextAsync(file, SeedLoader.ToJson(TestSeed.Create() with { Store = new SeedStore { Ping = 5 } }));

            // Seed is cleared, which leaves the file as the only seed named in the options. The
            // servers are disposed at the end of the try block, before the file is deleted.
            await using var s = await TestServers.StartAsync(configure: o => o with { Seed = null, SeedFile = file });

            Assert.Equal("5", await s.Store.GetStringAsync("/orbisk201/ping.txt"));
        }
        finally
        {
            File.Delete(file);
        }
    }

    [Fact]
    public void A_seed_survives_a_round_trip_through_its_file_form()
    {
        var seed = TestSeed.Create();

        var again = SeedLoader.Parse(SeedLoader.ToJson(seed));

        Assert.Equal(seed.Members, again.Members);
        Assert.Equal(seed.Cards, again.Cards);
        // Movies hold lists, which .NET normally compares by reference, so plain values are picked
        // out and compared instead of whole movies.
        Assert.Equal(seed.Movies.Select(m => (m.FileName, m.Made, m.Limit, m.Size)), again.Movies.Select(m => (m.FileName, m.Made, m.Limit, m.Size)));
        Assert.Equal(seed.News.Select(n => (n.Start, n.End)), again.News.Select(n => (n.Start, n.End)));
    }

    [Theory]
    [InlineData("duplicate card", "cards", 1, "id", 100, "listed twice")]
    [InlineData("unknown owner", "cards", 0, "owner", "ghost", "not a member")]
    [InlineData("short access code", "cards", 0, "accessCode", "1234567890123456789", "20 letters or digits")]
    [InlineData("slash in a file name", "movies", 0, "fileName", "a/b.mp4", "file name")]
    [InlineData("path leaving the root", "movies", 0, "path", "../x.mp4", "path")]
    [InlineData("path among the pictures", "movies", 0, "path", "Data/x.mp4", "path")]
    [InlineData("path shadowing a list page", "movies", 0, "path", "movielist2.json", "path")]
    [InlineData("picture outside its folder", "movies", 0, "modePicture", "cast/../../x.png", "picture")]
    [InlineData("negative size", "movies", 0, "size", -1, "negative")]
    [InlineData("misspelt key", "cards", 0, "acessCode", "x", "acessCode")]
    [InlineData("null news body", "news", 0, "body", null, "body")]
    [InlineData("null sample description", "guestMovies", 0, "description", null, "description")]
    [InlineData("fixed access code of a card", "accessCodes", 0, "code", "FREE0000000000000103", "used twice")]
    [InlineData("short fixed access code", "accessCodes", 0, "code", "FIXED", "20 letters or digits")]
    [InlineData("unknown login reply", "members", 0, "loginReply", "slow", "members[0].loginReply")]
    [InlineData("cast pictures not a list", "movies", 0, "castPictures", "cast/a.png", "movies[0].castPictures")]
    public void Invalid_seeds_are_refused_with_the_reason(string what, string list, int index, string key, object? value, string reason)
    {
        var node = JsonNode.Parse(SeedLoader.ToJson(TestSeed.Create()))!;
        // A null value gives a null node, which is written as JSON null and so differs from a
        // missing key. Setting a key that does not exist adds it, which the misspelt case needs.
        node[list]![index]![key] = JsonValue.Create(value);

        var e = Assert.Throws<InvalidDataException>(() => SeedLoader.Parse(node.ToJsonString()));

        // The label of the case appears only in the failure message, next to the error that was
        // really given.
        Assert.True(e.Message.Contains(reason, StringComparison.Ordinal), $"{what}: {e.Message}");
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(false, false)]
    public void A_member_needs_exactly_one_of_password_and_hash(bool password, bool hash)
    {
        var node = JsonNode.Parse(SeedLoader.ToJson(TestSeed.Create()))!;
        var member = node["members"]![0]!.AsObject();
        // The password is removed first so that both cases start from a member with neither; one
        // then gets both and the other stays empty.
        member.Remove("password");
        if (password)
        {
            member["password"] = "x";
        }

        if (hash)
        {
            member["passwordHash"] = Member.PasswordHasher.Hash("x", 1000);
        }

        var e = Assert.Throws<InvalidDataException>(() => SeedLoader.Parse(node.ToJsonString()));

        Assert.Contains("either password or passwordHash", e.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// Amounts add up under one sign: 1d2h is 86400 + 7200 = 93600 seconds, 90m is 5400, and
    /// 1h30m15s is 3600 + 1800 + 15 = 5415.
    /// </summary>
    [Theory]
    [InlineData("now", 0)]
    [InlineData("now+1d2h", 93600)]
    [InlineData("now-90m", -5400)]
    [InlineData("now+1h30m15s", 5415)]
    public void Relative_times_are_taken_from_the_load_time(string text, long offset)
    {
        var now = DateTimeOffset.FromUnixTimeSeconds(1_700_000_000);

        Assert.Equal(1_700_000_000 + offset, SeedTime.Parse(text).Resolve(now));
        Assert.True(SeedTime.Parse(text).IsRelative);
    }

    /// <summary>
    /// The three texts name the same moment: 05:00 on 5 March at +09:00 is 20:00 UTC on 4 March.
    /// </summary>
    [Theory]
    [InlineData("1614888000", 1614888000)]
    [InlineData("2021-03-04T20:00:00Z", 1614888000)]
    [InlineData("2021-03-05T05:00:00+09:00", 1614888000)]
    public void Absolute_times_do_not_depend_on_the_load_time(string text, long unix)
    {
        // The load time is set to the epoch, far from the expected value, so a result that
        // depended on it would show.
        Assert.Equal(unix, SeedTime.Parse(text).Resolve(DateTimeOffset.UnixEpoch));
        Assert.False(SeedTime.Parse(text).IsRelative);
    }

    /// <summary>
    /// In turn these are empty, lack an amount, use an unknown unit, lack the sign, are no known
    /// word, and use slashes in the date.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("now+")]
    [InlineData("now+5x")]
    [InlineData("now5d")]
    [InlineData("tomorrow")]
    [InlineData("2021/03/04")]
    public void Malformed_times_are_not_read(string text)
    {
        Assert.False(SeedTime.TryParse(text, out _));
    }
}
