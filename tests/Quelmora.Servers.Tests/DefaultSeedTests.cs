/*
 * Runs the shipped default seed through the servers' HTTP interface and checks the replies that
 * its demo members, access codes and movies must give. Tests that just read share the servers of
 * the class fixture. Tests that register something start their own servers from a freshly loaded
 * seed, because a registration changes what later logins answer. The account tests post forms
 * through MemberLoginTests.PostAsync and read status, rslt and user from the JSON, while the movie
 * tests go through ListAsync.
 */
using System.Globalization;
using System.Text.Json;
using Quelmora.Servers.Member;
using Quelmora.Servers.Seed;
using Quelmora.Servers.Tests.Support;

namespace Quelmora.Servers.Tests;

/// <summary>The default seed walks every path of the account screens and the movie list (IDs and codes as in Seed/README.md).</summary>
public sealed class DefaultSeedTests(DefaultSeedFixture fixture) : IClassFixture<DefaultSeedFixture>
{
    private const string Login = "/quelmoralibraryapp/get.json";
    private const string Add = "/quelmoralibraryapp/add";
    private const string AppUse = "/quelmoralibraryapp/ravikregist";

    /// <summary>
    /// Shared by the tests of this class, so a test that changes a member's state must not use it.
    /// </summary>
    private TestServers S => fixture.Servers;

    [Theory]
    [InlineData("sora01", "OK", "3", "20250001,20250002")]
    [InlineData("kaede03", "OK", "3", "20250006")]
    [InlineData("aoi04", "OK", "3", "20250013,20250014,20250015")]
    [InlineData("code0", "OK", "0", null)]
    [InlineData("code1", "OK", "1", null)]
    [InlineData("code2", "OK", "2", null)]
    [InlineData("code4", "OK", "4", null)]
    [InlineData("code5", "OK", "5", null)]
    [InlineData("code6", "OK", "6", null)]
    [InlineData("minato02", "OK", "7", null)]
    [InlineData("code7ng", "OK", "7", null)]
    [InlineData("code8", "OK", "8", null)]
    [InlineData("code9", "OK", "9", null)]
    [InlineData("codem1", "OK", "-1", null)]
    [InlineData("statusng", "NG", "3", "20250010")]
    [InlineData("rsltreal", "OK", "3.0", "20250011")]
    [InlineData("rslttext", "OK", "\"3\"", "20250012")]
    [InlineData("emptyuser", "OK", "3", "")]
    [InlineData("nouser", "OK", "3", null)]
    public async Task Each_demo_member_answers_its_login_reply(string id, string status, string rsltText, string? cards)
    {
        using var doc = await MemberLoginTests.PostAsync(S, Login, ("id", id), ("p", DemoMembers.PasswordOf(id)));

        var root = doc.RootElement;
        Assert.Equal(status, root.GetProperty("status").GetString());
        // Compares the raw JSON text, because the seed deliberately varies the type: 3, 3.0 and
        // the string "3" count as different here, while a parsed number would hide that.
        Assert.Equal(rsltText, root.GetProperty("rslt").GetRawText());
        // A null in the test data means that the user property must be absent, while an empty
        // string means it is present with an empty array, as Join over no ids gives "".
        Assert.Equal(cards is not null, root.TryGetProperty("user", out var user));
        if (cards is not null)
        {
            Assert.Equal(cards, string.Join(',', user.EnumerateArray().Select(u => u.GetProperty("id").GetUInt32())));
        }
    }

    [Theory]
    [InlineData("sora01", "sora-demo-2025 ")]
    [InlineData("kaede03", "kaede&key=2025 A")]
    [InlineData("nobody", "nobody-demo")]
    public async Task A_wrong_password_or_unknown_id_answers_1(string id, string password)
    {
        using var doc = await MemberLoginTests.PostAsync(S, Login, ("id", id), ("p", password));

        // A wrong password and an unknown id give the same rslt, so the reply does not tell which
        // of the two was wrong.
        Assert.Equal("1", doc.RootElement.GetProperty("rslt").GetRawText());
    }

    [Theory]
    [InlineData(DemoMembers.ErrorCode, 0)]
    [InlineData(DemoMembers.InvalidCode, 1)]
    [InlineData(DemoMembers.UnknownCode, 1)]
    [InlineData(DemoMembers.HarukaCode, 2)]
    [InlineData(DemoMembers.LockCode, 3)]
    [InlineData(DemoMembers.OtherMembersCode, 4)]
    [InlineData(DemoMembers.NeverActivatedCode, 5)]
    public async Task Each_access_code_answers_its_registration_result(string code, int result)
    {
        // Each case gets fresh servers, since a code accepted in one case would change the state
        // of code2 for the next.
        await using var s = await TestServers.StartAsync(SeedLoader.LoadDefault());

        using var doc = await MemberLoginTests.PostAsync(s, Add, ("id", "code2"), ("p", DemoMembers.PasswordOf("code2")), ("sc", code));

        // Status stays OK even when the code is refused; the outcome is in rslt alone.
        Assert.Equal("OK", doc.RootElement.GetProperty("status").GetString());
        Assert.Equal(result.ToString(CultureInfo.InvariantCulture), doc.RootElement.GetProperty("rslt").GetRawText());
    }

    [Theory]
    [InlineData(DemoMembers.HarukaCode, "3", "20250004")]
    [InlineData(DemoMembers.UnplayedFreeCode, "8", null)]
    [InlineData(DemoMembers.ErrorCode, "2", null)]
    public async Task After_a_registration_the_re_login_shows_the_new_card_list(string code, string relogin, string? cards)
    {
        await using var s = await TestServers.StartAsync(SeedLoader.LoadDefault());
        (string, string) id = ("id", "code2"), p = ("p", DemoMembers.PasswordOf("code2"));

        using var added = await MemberLoginTests.PostAsync(s, Add, id, p, ("sc", code));
        // Must follow the registration. Code2 answers 2 before it; an accepted card code moves it
        // to 3 with the new card, while the error code leaves it at 2.
        using var again = await MemberLoginTests.PostAsync(s, Login, id, p);

        Assert.Equal(relogin, again.RootElement.GetProperty("rslt").GetRawText());
        // Gives null when user is absent, so one comparison covers both the card list and its
        // absence.
        Assert.Equal(cards, again.RootElement.TryGetProperty("user", out var user)
            ? string.Join(',', user.EnumerateArray().Select(u => u.GetProperty("id").GetUInt32()))
            : null);
    }

    [Theory]
    [InlineData("minato02", 1, 2)]
    [InlineData("code7ng", 2, 7)]
    public async Task Application_use_registration_succeeds_or_fails_as_seeded(string member, int result, int loginAfter)
    {
        await using var s = await TestServers.StartAsync(SeedLoader.LoadDefault());
        (string, string) id = ("id", member), p = ("p", DemoMembers.PasswordOf(member));

        using var regist = await MemberLoginTests.PostAsync(s, AppUse, id, p);
        // Logging in again shows whether the registration was stored. Both members start at 7:
        // minato02 gets result 1 and moves on to 2, while code7ng gets result 2 and stays at 7.
        using var after = await MemberLoginTests.PostAsync(s, Login, id, p);

        Assert.Equal("OK", regist.RootElement.GetProperty("status").GetString());
        Assert.Equal(result, regist.RootElement.GetProperty("rslt").GetInt32());
        Assert.Equal(loginAfter, after.RootElement.GetProperty("rslt").GetInt32());
    }

    [Fact]
    public async Task A_new_member_walks_application_use_then_access_code_registration_to_card_selection()
    {
        await using var s = await TestServers.StartAsync(SeedLoader.LoadDefault());
        (string, string) id = ("id", "minato02"), p = ("p", DemoMembers.PasswordOf("minato02"));

        // The five requests depend on their order, as each one relies on the state the one before
        // it left behind.
        using var first = await MemberLoginTests.PostAsync(s, Login, id, p);
        using var regist = await MemberLoginTests.PostAsync(s, AppUse, id, p);
        using var second = await MemberLoginTests.PostAsync(s, Login, id, p);
        using var add = await MemberLoginTests.PostAsync(s, Add, id, p, ("sc", DemoMembers.MinatoCode));
        using var third = await MemberLoginTests.PostAsync(s, Login, id, p);

        // Read in order: login 7, application use accepted with 1, login 2, access code accepted
        // with 2, login 3. The two middle 2s differ in meaning, the first being a login answer and
        // the second a registration result.
        Assert.Equal([7, 1, 2, 2, 3], new[] { first, regist, second, add, third }.Select(d => d.RootElement.GetProperty("rslt").GetInt32()));
        Assert.Equal(DemoMembers.MinatoCard, third.RootElement.GetProperty("user")[0].GetProperty("id").GetUInt32());
    }

    [Fact]
    public async Task The_current_card_has_dozens_of_offered_movies_over_many_days_with_pictures()
    {
        long now = TestServers.Now.ToUnixTimeSeconds();
        var movies = await ListAsync();

        var mine = movies.Where(m => m.Card == DemoMembers.CurrentCard).ToList();
        // A movie whose limit equals the current second still counts as offered.
        var offered = mine.Where(m => m.Limit >= now).ToList();
        Assert.InRange(offered.Count, 30, 50);
        // The list must also hold two to six movies of this card whose limit has passed, so
        // clients meet expired entries as well.
        Assert.InRange(mine.Count - offered.Count, 2, 6);
        // Integer division by the seconds of a day gives a UTC day number: 86,399 becomes 0 and
        // 86,400 becomes 1.
        Assert.True(offered.Select(m => m.Made / 86_400).Distinct().Count() >= 10, "made on many different days");
        int firstOther = movies.FindIndex(m => m.Card != DemoMembers.CurrentCard);
        // Requires the cards to be mixed. The list starts with the current card, and another card
        // appears before that card's last movie; if that is at index 40, the range is 1 to 39.
        // Without any other card FindIndex gives -1 and the test fails.
        Assert.InRange(firstOther, 1, movies.FindLastIndex(m => m.Card == DemoMembers.CurrentCard) - 1);

        // Movies share pictures, so Distinct fetches each path once.
        foreach (string picture in offered.SelectMany(m => m.Pictures).Distinct())
        {
            using var reply = await S.Store.GetAsync("/KVRT/Data/" + picture);
            Assert.Equal(200, (int)reply.StatusCode);
            Assert.Equal("image/png", reply.Content.Headers.ContentType?.MediaType);
        }
    }

    [Fact]
    public async Task Exactly_one_offered_movie_of_the_current_card_answers_404()
    {
        long now = TestServers.Now.ToUnixTimeSeconds();
        var offered = (await ListAsync()).Where(m => m.Card == DemoMembers.CurrentCard && m.Limit >= now).ToList();

        var missing = new List<string>();
        foreach (var m in offered)
        {
            // HEAD returns the status without transferring the movie.
            using var request = new HttpRequestMessage(HttpMethod.Head, "/KVRT/" + m.Path);
            using var reply = await S.Store.SendAsync(request);
            // Any other status fails at once with the path in the message, so a server error
            // cannot pass for the missing movie.
            Assert.True((int)reply.StatusCode is 200 or 404, $"{m.Path}: {(int)reply.StatusCode}");
            if ((int)reply.StatusCode == 404)
            {
                missing.Add(m.Path);
            }
        }

        Assert.Single(missing);
    }

    [Fact]
    public void The_default_seed_stores_only_salted_hashes_at_the_default_iteration_count()
    {
        var seed = SeedLoader.LoadDefault();

        // The seed must hold no plain password; the checks below then read the stored hash string.
        Assert.All(seed.Members, m => Assert.Null(m.Password));
        Assert.All(seed.Members, m => Assert.Equal(PasswordHasher.DefaultIterations, PasswordHasher.IterationsOf(m.PasswordHash)));
        // Takes the third part between dollar signs, so "a$b$c" gives c, and requires that no two
        // members share it.
        Assert.Equal(seed.Members.Count, seed.Members.Select(m => m.PasswordHash!.Split('$')[2]).Distinct().Count());
    }

    private async Task<List<ListedMovie>> ListAsync()
    {
        using var doc = JsonDocument.Parse(await S.Store.GetStringAsync("/KVRT/movielist3.json"));
        // The spread copies strings and numbers out while the document is still open, so the list
        // stays usable after its disposal. A missing property throws, so a change in the list
        // format fails the test here. Pictures are the two cast files, the mode file and then one
        // file per player.
        return [.. doc.RootElement.GetProperty("root").GetProperty("FileData").EnumerateArray().Select(f => new ListedMovie(
            f.GetProperty("RavikId").GetUInt32(),
            f.GetProperty("LimitDateTime").GetInt64(),
            f.GetProperty("MakeDateTime").GetInt64(),
            f.GetProperty("FileNameOrg").GetString()!,
            [f.GetProperty("CastFile0").GetString()!, f.GetProperty("CastFile1").GetString()!, f.GetProperty("ModeFile").GetString()!,
                .. f.GetProperty("PlayerData").EnumerateArray().Select(p => p.GetProperty("PlCastFile0").GetString()!)]))];
    }
}
