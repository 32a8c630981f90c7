/*
 * Checks the login reply of the member site for each kind of member in the test seed, for form
 * posts and GET queries, and for requests that cannot be processed. The status field tells whether
 * the request was understood, and rslt then carries the outcome as a number; only code 3 comes
 * with a list of cards. The tests share the servers of the class fixture, which works because they
 * only read, and the one that needs another seed starts its own. The static PostAsync is also used
 * by the fault tests.
 */
using System.Text.Json;
using Quelmora.Servers.Tests.Support;

namespace Quelmora.Servers.Tests;

public sealed class MemberLoginTests(ServersFixture fixture) : IClassFixture<ServersFixture>
{
    private const string Login = "/quelmoralibraryapp/get.json";

    private TestServers S => fixture.Servers;

    /// <summary>
    /// A wrong password and an unknown id give the same code 1, so the reply does not tell which of
    /// the two was wrong.
    /// </summary>
    [Theory]
    [InlineData("failing", TestSeed.Password, 0)]
    [InlineData("cards", "wrong", 1)]
    [InlineData("nobody", TestSeed.Password, 1)]
    [InlineData("nocard", TestSeed.Password, 2)]
    [InlineData("cards", TestSeed.Password, 3)]
    [InlineData("locked", TestSeed.Password, 4)]
    [InlineData("suspended", TestSeed.Password, 5)]
    [InlineData("withdrawn", TestSeed.Password, 6)]
    [InlineData("unregistered", TestSeed.Password, 7)]
    [InlineData("unplayed", TestSeed.Password, 8)]
    public async Task Login_answers_the_code_of_the_member_state(string id, string password, int code)
    {
        using var doc = await PostAsync(Login, ("id", id), ("p", password));

        // The status is OK even when the login is refused, because it speaks of the request and
        // not of the member.
        Assert.Equal("OK", doc.RootElement.GetProperty("status").GetString());
        var rslt = doc.RootElement.GetProperty("rslt");
        Assert.True(rslt.TryGetInt32(out int value), "rslt is a whole number");
        Assert.Equal(code, value);
        // The card list must be there for code 3 and missing for the other codes, so a client can
        // rely on the code alone.
        Assert.Equal(code == 3, doc.RootElement.TryGetProperty("user", out _));
    }

    [Fact]
    public async Task Code_3_lists_the_played_cards_in_order_with_whole_number_ids_and_text_names_and_keys()
    {
        using var doc = await PostAsync(Login, ("id", "cards"), ("p", TestSeed.Password));

        var users = doc.RootElement.GetProperty("user").EnumerateArray().ToList();
        // The whole sequence is compared, so a further card in the list or another order fails the
        // test.
        Assert.Equal([TestSeed.PlayedCard, TestSeed.SecondPlayedCard], users.Select(u => u.GetProperty("id").GetUInt32()));
        Assert.All(users, u => Assert.DoesNotContain('.', u.GetProperty("id").GetRawText()));
        // The second name holds markup and must come back exactly so; escaping it for HTML or
        // removing the tags on the server would break this.
        Assert.Equal(["ソラ", "<b>ツバサ</b>"], users.Select(u => u.GetProperty("name").GetString()));
        Assert.Equal(TestSeed.PlayedCardKey, users[0].GetProperty("akey").GetString());
    }

    [Fact]
    public async Task A_get_query_is_accepted_like_a_form_body()
    {
        // The query is put together by hand, so the password has to be escaped here; a character
        // such as an ampersand or a plus sign would otherwise change its meaning.
        using var reply = await S.Member.GetAsync(Login + "?id=nocard&p=" + Uri.EscapeDataString(TestSeed.Password));
        using var doc = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());

        Assert.Equal(2, doc.RootElement.GetProperty("rslt").GetInt32());
    }

    [Fact]
    public async Task A_password_with_form_special_characters_arrives_unchanged()
    {
        using var doc = await PostAsync(Login, ("id", "special"), ("p", TestSeed.SpecialPassword));

        Assert.Equal(3, doc.RootElement.GetProperty("rslt").GetInt32());
    }

    [Fact]
    public async Task A_stored_password_hash_is_checked_like_a_plain_demo_password()
    {
        var seed = TestSeed.Create();
        // The member "cards" is swapped for one that has a hash and no plain password, while the
        // others are kept. This needs separate servers, as the shared ones run on the usual seed.
        seed = seed with
        {
            Members = [.. seed.Members.Select(m => m.Id == "cards" ? new Seed.SeedMember { Id = "cards", PasswordHash = Member.PasswordHasher.Hash("hashed-secret", 1000) } : m)],
        };
        await using var own = await TestServers.StartAsync(seed);

        using var right = await PostAsync(own, Login, ("id", "cards"), ("p", "hashed-secret"));
        // The trailing space must make the login fail with code 1, so a password may not be
        // trimmed before it is checked.
        using var wrong = await PostAsync(own, Login, ("id", "cards"), ("p", "hashed-secret "));

        Assert.Equal(3, right.RootElement.GetProperty("rslt").GetInt32());
        Assert.Equal(1, wrong.RootElement.GetProperty("rslt").GetInt32());
    }

    /// <summary>
    /// The rows lack the password, the id, and both. The check asks only for a status other than
    /// OK, not for one certain text.
    /// </summary>
    [Theory]
    [InlineData("id=cards")]
    [InlineData("p=x")]
    [InlineData("")]
    public async Task A_request_without_both_fields_is_not_processed(string body)
    {
        using var content = new StringContent(body, System.Text.Encoding.UTF8, "application/x-www-form-urlencoded");
        using var reply = await S.Member.PostAsync(Login, content);
        using var doc = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());

        Assert.NotEqual("OK", doc.RootElement.GetProperty("status").GetString());
    }

    [Fact]
    public async Task A_body_that_is_not_a_form_is_not_processed()
    {
        // The field names and the id are those of a valid login; the body format and its content
        // type are what make it fail.
        using var content = new StringContent("{\"id\":\"cards\",\"p\":\"pass-word\"}", System.Text.Encoding.UTF8, "application/json");
        using var reply = await S.Member.PostAsync(Login, content);
        using var doc = JsonDocument.Parse(await reply.Content.ReadAsStringAsync());

        Assert.Equal("NG", doc.RootElement.GetProperty("status").GetString());
    }

    private Task<JsonDocument> PostAsync(string path, params (string, string)[] fields) => PostAsync(S, path, fields);

    /// <summary>
    /// Posts a form to the member site and checks the JSON content type and charset on the way, so
    /// each test that logs in through it covers the headers too. The document is parsed from a
    /// string and outlives the disposed reply; the caller has to dispose it.
    /// </summary>
    internal static async Task<JsonDocument> PostAsync(TestServers servers, string path, params (string, string)[] fields)
    {
        using var form = TestServers.Form(fields);
        using var reply = await servers.Member.PostAsync(path, form);
        Assert.Equal("application/json", reply.Content.Headers.ContentType?.MediaType);
        Assert.Equal("utf-8", reply.Content.Headers.ContentType?.CharSet);
        return JsonDocument.Parse(await reply.Content.ReadAsStringAsync());
    }
}
