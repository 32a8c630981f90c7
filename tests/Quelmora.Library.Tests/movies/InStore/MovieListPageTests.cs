using Quelmora.Library.Movies;
using static Quelmora.Library.Tests.Movies.InStore.ListPageJson;

namespace Quelmora.Library.Tests.Movies.InStore;

public sealed class MovieListPageTests : IAsyncDisposable
{
    private readonly InStoreFixture _f = new();

    public ValueTask DisposeAsync() => _f.DisposeAsync();

    private List<MovieFileData>? Read(string page) => _f.List.DeserializeMovieList(page);

    private string[] Names() => [.. _f.Store.GetMovieFileDataList().Select(r => r.fileName)];

    [Fact]
    public void Entries_of_the_current_card_become_records_newest_first()
    {
        var page = Page(Entry("old.mp4", makeDateTime: 1_700_000_000), Entry("new.mp4", makeDateTime: 1_700_000_500));

        var list = Read(page);

        Assert.Same(_f.Store.GetMovieFileDataList(), list);
        Assert.Equal(["new.mp4", "old.mp4"], Names());
        Assert.Equal([false], _f.NoMovieShown);
        Assert.Equal(["Add old.mp4", "Add new.mp4", "Remove except new.mp4,old.mp4", "Sort"], _f.Store.Calls);
        var r = list![1];
        string root = _f.StoreRoot;
        Assert.Equal(1000, r.id);
        Assert.Equal(MovieFileData.State.Init, r.state);
        Assert.Equal(1, r.winTeam);
        Assert.Equal(root + "/KVRT/org_old.mp4", r.URL);
        Assert.Equal(1048576, r.fileSize);
        Assert.Equal(root + "/KVRT/Data/c0.png", r.castImageURL0);
        Assert.Equal(root + "/KVRT/Data/c1.png", r.castImageURL1);
        Assert.Equal(root + "/KVRT/Data/mode.png", r.gameModeImageURL);
        Assert.Equal((1_700_000_000, 4_000_000_000, Card, 1_700_000_000 - 60), (r.makeDateTime, r.limitDateTime, r.ravikId, r.playDateTime));
        Assert.Equal(("チーム戦", "アリア"), (r.stage, r.cast));
        Assert.Equal(8, r.teamPlayerData!.Length);
        Assert.Equal((root + "/KVRT/Data/p7.png", "cast7", "name7"), (r.teamPlayerData[7].castImageURL, r.teamPlayerData[7].castName, r.teamPlayerData[7].playerName));
    }

    [Fact]
    public void Cast_pictures_of_the_players_are_fetched_ahead()
    {
        Read(Page(Entry("a.mp4")));

        var pictures = _f.Run.Pictures;
        Assert.All(Enumerable.Range(0, 8), i => Assert.NotNull(pictures.GetLoadRequest(_f.StoreRoot + $"/KVRT/Data/p{i}.png")));
        Assert.Null(pictures.GetLoadRequest(_f.StoreRoot + "/KVRT/Data/c0.png"));
    }

    [Fact]
    public void Empty_list_shows_the_no_movie_text_and_keeps_a_running_download()
    {
        var running = _f.Store.Hold("running.mp4", MovieFileData.State.Loading);
        _f.Store.Hold("gone.mp4");

        var list = Read(Page());

        Assert.Equal([running], list);
        Assert.Equal([true], _f.NoMovieShown);
    }

    [Theory]
    [InlineData("\"RavikId\":20002")]
    [InlineData("\"RavikId\":20002,\"LimitDateTime\":\"soon\",\"FileName\":7")]
    [InlineData("\"RavikId\":20002,\"LimitDateTime\":4000000000,\"FileName\":\"x.mp4\",\"PlayerData\":[]")]
    [InlineData("\"RavikId\":-1,\"FileSize\":1.5")]
    public void Element_of_another_card_is_skipped_however_malformed(string members)
    {
        var list = Read(PageOf(["{" + members + "}", Object(Entry("mine.mp4"))]));

        Assert.NotNull(list);
        Assert.Equal(["mine.mp4"], Names());
    }

    [Fact]
    public void Card_ids_compare_as_64_bit_values()
    {
        // 1001 + 2^32: the same low 32 bits, another card.
        var list = Read(Page(Entry("wrapped.mp4", card: Card + (1L << 32)), Entry("mine.mp4")));

        Assert.Equal(["mine.mp4"], Names());
        Assert.NotNull(list);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, true)]
    [InlineData(-1, false)]
    public void Movie_is_listed_up_to_and_including_its_limit_second(int limitFromNow, bool taken)
    {
        Read(Page(Entry("a.mp4", limit: _f.Clock.UnixSeconds + limitFromNow)));

        Assert.Equal(taken ? ["a.mp4"] : [], Names());
        Assert.Equal([!taken], _f.NoMovieShown);
    }

    [Fact]
    public void Held_record_is_counted_and_kept_but_not_refreshed()
    {
        var held = _f.Store.Hold("a.mp4", makeDateTime: 5);
        var changed = Entry("a.mp4").With("FileSize", "999").With("WinTeam", null);

        Read(Page(changed));

        Assert.Equal([held], _f.Store.GetMovieFileDataList());
        Assert.Equal((1, 5, 0), (held.fileSize, held.makeDateTime, held.winTeam));
        Assert.Equal([false], _f.NoMovieShown);
    }

    [Fact]
    public void Second_element_of_the_same_name_finds_the_first_record()
    {
        var second = Entry("a.mp4", makeDateTime: 1_800_000_000).With("Mode", null);

        Read(Page(Entry("a.mp4"), second, Entry("b.mp4")));

        Assert.Equal(["Add a.mp4", "Add b.mp4", "Remove except a.mp4,b.mp4", "Sort"], _f.Store.Calls);
        Assert.Equal(1_700_000_000, _f.Store.GetMovieFileDataList().Single(r => r.fileName == "a.mp4").makeDateTime);
        // The second element consumed no id.
        Assert.Equal([1000, 1001], _f.Store.GetMovieFileDataList().Select(r => r.id).Order());
    }

    [Fact]
    public void Records_no_longer_listed_are_dropped_unless_downloading()
    {
        _f.Store.Hold("gone.mp4");
        var running = _f.Store.Hold("running.mp4", MovieFileData.State.Loading);
        var loaded = _f.Store.Hold("loaded.mp4", MovieFileData.State.Loaded);

        Read(Page(Entry("kept.mp4")));

        Assert.Equal(["kept.mp4", "running.mp4"], Names().Order());
        Assert.DoesNotContain(loaded, _f.Store.GetMovieFileDataList());
        Assert.Contains(running, _f.Store.GetMovieFileDataList());
    }

    [Fact]
    public void Ninth_player_is_ignored_even_when_it_is_not_an_object()
    {
        string nine = Players(8).TrimEnd(']') + ",42]";

        var list = Read(Page(Entry("a.mp4").With("PlayerData", nine)));

        Assert.Equal(8, list!.Single().teamPlayerData!.Length);
    }

    [Fact]
    public void A_repeated_text_reads_the_same_joined_to_an_address_or_not_and_escaped_or_not()
    {
        var list = Read(Page(
            Entry("a.mp4").With("Mode", "\"x.png\"").With("CastFile0", "\"x.png\""),
            Entry("b.mp4").With("CastFile0", "\"x.png\"").With("Mode", "\"x.png\"").With("Cast", "\"\\u0078.png\""),
            Entry("c.mp4").With("Cast", "\"x.png\"").With("CastFile1", "\"\\u0078.png\"")))!;

        var a = list.Single(r => r.fileName == "a.mp4");
        var b = list.Single(r => r.fileName == "b.mp4");
        var c = list.Single(r => r.fileName == "c.mp4");
        string icon = _f.StoreRoot + "/KVRT/Data/";
        Assert.Equal(("x.png", icon + "x.png"), (a.stage, a.castImageURL0));
        Assert.Equal(("x.png", icon + "x.png", "x.png"), (b.stage, b.castImageURL0, b.cast));
        Assert.Equal(("x.png", icon + "x.png"), (c.cast, c.castImageURL1));
        // Equal texts of one page share one string.
        Assert.Same(a.stage, b.stage);
        Assert.Same(a.castImageURL0, c.castImageURL1);
    }

    [Theory]
    [InlineData("\"org.mp4\"", "/KVRT/org.mp4")]
    [InlineData("12345", "/KVRT/12345")]
    [InlineData("-7", "/KVRT/-7")]
    [InlineData("null", "/KVRT/")]
    [InlineData("true", "/KVRT/")]
    [InlineData("1.5", "/KVRT/")]
    [InlineData("{\"a\":1}", "/KVRT/")]
    [InlineData("\"a b/ü?.mp4\"", "/KVRT/a b/ü?.mp4")]
    public void FileNameOrg_is_joined_by_its_text_form(string raw, string path)
    {
        var list = Read(Page(Entry("a.mp4").With("FileNameOrg", raw)));

        Assert.Equal(_f.StoreRoot + path, list!.Single().URL);
    }

    [Theory]
    [InlineData("Mode", "5")]
    [InlineData("Cast", "null")]
    [InlineData("CastFile0", "[1]")]
    public void Text_member_of_another_type_counts_as_empty(string key, string raw)
    {
        var r = Read(Page(Entry("a.mp4").With(key, raw)))!.Single();

        string value = key switch
        {
            "Mode" => r.stage,
            "Cast" => r.cast,
            _ => r.castImageURL0[(_f.StoreRoot + "/KVRT/Data/").Length..],
        };
        Assert.Equal(string.Empty, value);
    }

    [Theory]
    [InlineData("1048576", 1048576L)]
    [InlineData("0", 0L)]
    [InlineData("-0", 0L)]
    [InlineData("-5", -5L)]
    [InlineData("9223372036854775807", long.MaxValue)]
    [InlineData("-9223372036854775808", long.MinValue)]
    [InlineData("1048576.0", null)]
    [InlineData("1.048576e6", null)]
    [InlineData("1E3", null)]
    [InlineData("1e0", null)]
    [InlineData("0.0", null)]
    [InlineData("9223372036854775808", null)]
    [InlineData("\"1048576\"", null)]
    [InlineData("null", null)]
    [InlineData("true", null)]
    [InlineData("[1048576]", null)]
    public void FileSize_must_be_a_whole_number(string raw, long? expected)
    {
        var list = Read(Page(Entry("a.mp4").With("FileSize", raw)));

        Assert.Equal(expected, list?.Single().fileSize);
    }

    [Theory]
    [InlineData("4294967297", 1)]
    [InlineData("-1", -1)]
    [InlineData("2147483648", int.MinValue)]
    public void WinTeam_keeps_its_low_32_bits(string raw, int expected) =>
        Assert.Equal(expected, Read(Page(Entry("a.mp4").With("WinTeam", raw)))!.Single().winTeam);

    public static TheoryData<string, string, bool> UnreadablePages() => new()
    {
        { "not JSON", "this is not json", false },
        { "empty text", "", false },
        { "truncated", Page(Entry("b.mp4"))[..^3], false },
        { "text after the document", Page(Entry("b.mp4")) + " {}", false },
        { "trailing comma", Page(Entry("b.mp4")).Replace("]}}", ",]}}", StringComparison.Ordinal), false },
        { "array document", "[]", false },
        { "no root", "{\"FileData\":[]}", false },
        { "root is an array", "{\"root\":[]}", false },
        { "no FileData", "{\"root\":{}}", false },
        { "FileData is an object", "{\"root\":{\"FileData\":{}}}", false },
        { "element is not an object", PageOf([Object(Entry("b.mp4")), "7"]), true },
        { "no RavikId", Page(Entry("b.mp4"), Entry("c.mp4").With("RavikId", null)), true },
        { "RavikId as text", Page(Entry("b.mp4"), Entry("c.mp4").With("RavikId", "\"1001\"")), true },
        { "RavikId with fraction", Page(Entry("b.mp4"), Entry("c.mp4").With("RavikId", "1001.0")), true },
        { "no LimitDateTime", Page(Entry("b.mp4"), Entry("c.mp4").With("LimitDateTime", null)), true },
        { "FileName a number", Page(Entry("b.mp4"), Entry("c.mp4").With("FileName", "5")), true },
        { "FileName null", Page(Entry("b.mp4"), Entry("c.mp4").With("FileName", "null")), true },
        { "no WinTeam", Page(Entry("b.mp4"), Entry("c.mp4").With("WinTeam", null)), true },
        { "no FileNameOrg", Page(Entry("b.mp4"), Entry("c.mp4").With("FileNameOrg", null)), true },
        { "FileSize with fraction", Page(Entry("b.mp4"), Entry("c.mp4").With("FileSize", "1048576.0")), true },
        { "no ModeFile", Page(Entry("b.mp4"), Entry("c.mp4").With("ModeFile", null)), true },
        { "7 players", Page(Entry("b.mp4"), Entry("c.mp4", players: 7)), true },
        { "PlayerData an object", Page(Entry("b.mp4"), Entry("c.mp4").With("PlayerData", "{}")), true },
        { "player not an object", Page(Entry("b.mp4"), Entry("c.mp4").With("PlayerData", Players(7).TrimEnd(']') + ",null]")), true },
        { "player without PlName", Page(Entry("b.mp4"), Entry("c.mp4").With("PlayerData", Players(8).Replace(",\"PlName\":\"name3\"", "", StringComparison.Ordinal))), true },
        { "no MakeDateTime", Page(Entry("b.mp4"), Entry("c.mp4").With("MakeDateTime", null)), true },
        { "PlayDateTime exponent", Page(Entry("b.mp4"), Entry("c.mp4").With("PlayDateTime", "1e9")), true },
        { "no Mode", Page(Entry("b.mp4"), Entry("c.mp4").With("Mode", null)), true },
        { "no Cast", Page(Entry("b.mp4"), Entry("c.mp4").With("Cast", null)), true },
    };

    [Theory]
    [MemberData(nameof(UnreadablePages))]
    public void Unreadable_page_gives_none_and_keeps_records_made_before(string what, string page, bool keepsEarlierRecord)
    {
        _f.Store.Hold("gone.mp4");

        Assert.True(Read(page) == null, what);

        // Steps after the failure did not run: nothing dropped, nothing sorted, no-movie text untouched.
        Assert.Empty(_f.NoMovieShown);
        Assert.DoesNotContain(_f.Store.Calls, c => c.StartsWith("Remove", StringComparison.Ordinal) || c == "Sort");
        Assert.Contains("gone.mp4", Names());
        Assert.Equal(keepsEarlierRecord, Names().Contains("b.mp4"));
    }

    [Fact]
    public void Page_mostly_of_wide_characters_and_long_texts_is_read_whole()
    {
        // Three bytes a character: more bytes than the first guess at the page's size, and texts too long to share.
        string mode = new('動', 5000);
        string name = "リプレイ" + new string('画', 300) + ".mp4";

        var r = Read(Page(Entry(name).With("Mode", Quote(mode)).With("Cast", Quote("\u30a2\ud83d\ude00"))))!.Single();

        Assert.Equal(name, r.fileName);
        Assert.Equal(mode, r.stage);
        Assert.Equal("ア😀", r.cast);
    }

    [Fact]
    public void Members_not_listed_and_escaped_names_are_handled()
    {
        var entry = Entry("a.mp4").With("Extra", "{\"deep\":[1,2,{\"x\":null}]}");
        entry.Remove("FileName");
        entry["Escaped"] = Quote("escaped.mp4");
        string element = Object(entry).Replace("\"Escaped\"", "\"File\\u004eame\"", StringComparison.Ordinal);

        var list = Read("{\"version\":3,\"root\":{\"Other\":[],\"FileData\":[" + element + "]}}");

        Assert.Equal("escaped.mp4", list!.Single().fileName);
    }
}
