/*
 * Checks what the store tells its client: the ping text, the index that names the current list
 * page, the page itself and the files it points to. The path through the data is index, then
 * movielist page, then movies under /KVRT/ and pictures under /KVRT/Data/, and the tests follow it
 * link by link. Those that only read share the fixture, while the one that replaces the seed runs
 * on servers of its own.
 */
using System.Text;
using System.Text.Json;
using Quelmora.Servers.Tests.Support;

namespace Quelmora.Servers.Tests;

public sealed class StoreProtocolTests(ServersFixture fixture) : IClassFixture<ServersFixture>
{
    private TestServers S => fixture.Servers;

    [Fact]
    public async Task Ping_answers_zero_as_plain_text_and_ignores_the_cache_suffix()
    {
        // The t and dt values vary the URL only to get round caches, so the answer must be the
        // same as without them.
        using var reply = await S.Store.GetAsync("/orbisk201/ping.txt?t=1234&dt=638000000000000000");

        Assert.Equal(200, (int)reply.StatusCode);
        Assert.Equal("text/plain", reply.Content.Headers.ContentType?.MediaType);
        Assert.Equal("0", await reply.Content.ReadAsStringAsync());
    }

    [Fact]
    public async Task List_index_names_the_current_page_as_a_whole_number()
    {
        using var doc = JsonDocument.Parse(await S.Store.GetStringAsync("/KVRT/movielist_idx.json?t=5&dt=6"));

        var index = doc.RootElement.GetProperty("root").GetProperty("Index");
        Assert.Equal(JsonValueKind.Number, index.ValueKind);
        // The raw text is compared so that 2.0 would fail. The number leads to movielist2.json,
        // the page that the tests below read.
        Assert.Equal("2", index.GetRawText());
    }

    [Fact]
    public async Task Current_page_describes_every_movie_with_the_listed_keys_and_types()
    {
        byte[] body = await S.Store.GetByteArrayAsync("/KVRT/movielist2.json?t=1&dt=2");
        using var doc = JsonDocument.Parse(body);

        var files = doc.RootElement.GetProperty("root").GetProperty("FileData").EnumerateArray().ToList();
        Assert.Equal(3, files.Count);
        foreach (var f in files)
        {
            foreach (var key in new[] { "RavikId", "LimitDateTime", "WinTeam", "FileSize", "MakeDateTime", "PlayDateTime" })
            {
                Assert.True(f.GetProperty(key).TryGetInt64(out _), key + " is a whole number");
                // TryGetInt64 checks the value and its range, and the raw text makes sure that it
                // is written without a decimal point.
                Assert.DoesNotContain('.', f.GetProperty(key).GetRawText());
            }

            foreach (var key in new[] { "FileName", "FileNameOrg", "CastFile0", "CastFile1", "ModeFile", "Mode", "Cast" })
            {
                Assert.Equal(JsonValueKind.String, f.GetProperty(key).ValueKind);
            }

            var players = f.GetProperty("PlayerData").EnumerateArray().ToList();
            Assert.Equal(8, players.Count);
            Assert.All(players, p =>
            {
                Assert.Equal(JsonValueKind.String, p.GetProperty("PlCastFile0").ValueKind);
                Assert.Equal(JsonValueKind.String, p.GetProperty("PlCast").ValueKind);
                Assert.Equal(JsonValueKind.String, p.GetProperty("PlName").ValueKind);
            });
        }

        // Japanese texts travel as UTF-8, not as escapes.
        Assert.Contains("アルヴェン", Encoding.UTF8.GetString(body), StringComparison.Ordinal);
    }

    [Fact]
    public async Task Page_values_come_from_the_seed_with_relative_times_resolved_at_load()
    {
        using var doc = JsonDocument.Parse(await S.Store.GetStringAsync("/KVRT/movielist2.json"));
        var first = doc.RootElement.GetProperty("root").GetProperty("FileData")[0];
        // The servers load the seed at this fixed time, so relative seed times can be compared
        // exactly, without a tolerance.
        long now = TestServers.Now.ToUnixTimeSeconds();

        Assert.Equal(TestSeed.PlayedCard, first.GetProperty("RavikId").GetUInt32());
        Assert.Equal("QW_100_001.mp4", first.GetProperty("FileName").GetString());
        // FileName is the bare name, while FileNameOrg is the path below /KVRT/ from which the
        // movie is fetched.
        Assert.Equal(TestSeed.SmallMovie, first.GetProperty("FileNameOrg").GetString());
        Assert.Equal(TestSeed.SmallSize, first.GetProperty("FileSize").GetInt64());
        // Seven days are 7 * 86400 = 604800 seconds after the load time; the two times below lie
        // one and two hours before it.
        Assert.Equal(now + (7 * 86400), first.GetProperty("LimitDateTime").GetInt64());
        Assert.Equal(now - 3600, first.GetProperty("MakeDateTime").GetInt64());
        Assert.Equal(now - 7200, first.GetProperty("PlayDateTime").GetInt64());
        Assert.Equal("cast/arven.png", first.GetProperty("CastFile0").GetString());
        Assert.Equal("プレイヤー3", first.GetProperty("PlayerData")[3].GetProperty("PlName").GetString());
    }

    [Fact]
    public async Task Listed_files_and_pictures_are_served_where_the_page_points()
    {
        using var doc = JsonDocument.Parse(await S.Store.GetStringAsync("/KVRT/movielist2.json"));
        foreach (var f in doc.RootElement.GetProperty("root").GetProperty("FileData").EnumerateArray())
        {
            // HEAD gives the length without the body, which matters because the size in the list
            // is checked for each movie, however large it is.
            using var head = new HttpRequestMessage(HttpMethod.Head, "/KVRT/" + f.GetProperty("FileNameOrg").GetString());
            using var movie = await S.Store.SendAsync(head);
            Assert.Equal(200, (int)movie.StatusCode);
            Assert.Equal(f.GetProperty("FileSize").GetInt64(), movie.Content.Headers.ContentLength);

            // Two cast pictures, the mode picture and those of the eight players make 11 requests
            // for a movie, with repeated names fetched again.
            var pictures = new[] { f.GetProperty("CastFile0"), f.GetProperty("CastFile1"), f.GetProperty("ModeFile") }
                .Concat(f.GetProperty("PlayerData").EnumerateArray().Select(p => p.GetProperty("PlCastFile0")));
            foreach (var picture in pictures)
            {
                using var reply = await S.Store.GetAsync("/KVRT/Data/" + picture.GetString());
                Assert.Equal(200, (int)reply.StatusCode);
                Assert.Equal("image/png", reply.Content.Headers.ContentType?.MediaType);
            }
        }
    }

    /// <summary>
    /// Page numbers must match exactly, so 02 does not stand for 2. An encoded slash, %2F, must not
    /// work as a separator, neither to leave the Data folder nor to reach a movie.
    /// </summary>
    [Theory]
    [InlineData("/KVRT/movielist0.json")]
    [InlineData("/KVRT/movielist-1.json")]
    [InlineData("/KVRT/movielist02.json")]
    [InlineData("/KVRT/movie/unknown.mp4")]
    [InlineData("/KVRT/Data/cast/nobody.png")]
    [InlineData("/KVRT/Data/..%2Fmovie%2FQW_100_001.mp4")]
    [InlineData("/KVRT/movie%2FQW_100_001.mp4")]
    [InlineData("/orbisk201/other.txt")]
    public async Task Paths_the_store_does_not_offer_are_not_found(string path)
    {
        using var reply = await S.Store.GetAsync(path);

        Assert.Equal(404, (int)reply.StatusCode);
    }

    [Fact]
    public async Task A_new_seed_changes_ping_index_and_page()
    {
        await using var own = await TestServers.StartAsync();
        // The seed is replaced while the servers run, so the requests below must see the new
        // values without a restart.
        await own.Servers.Control.ReplaceSeedAsync(TestSeed.Create() with { Store = new() { Ping = 1, ListIndex = -1 } }, default);

        Assert.Equal("1", await own.Store.GetStringAsync("/orbisk201/ping.txt"));
        using var doc = JsonDocument.Parse(await own.Store.GetStringAsync("/KVRT/movielist_idx.json"));
        Assert.Equal(-1, doc.RootElement.GetProperty("root").GetProperty("Index").GetInt32());
        using var page = await own.Store.GetAsync("/KVRT/movielist2.json");
        // With the index at -1 no page is current, so even the page that the former seed offered
        // is gone.
        Assert.Equal(404, (int)page.StatusCode);
    }
}
