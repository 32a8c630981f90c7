using Quelmora.Servers.Control;
using Quelmora.Servers.Tests.Support;

namespace Quelmora.Servers.Tests;

public sealed class RegistrationTests
{
    private const string Add = "/quelmoralibraryapp/add";
    private const string AppUse = "/quelmoralibraryapp/ravikregist";
    private const string Login = "/quelmoralibraryapp/get.json";

    [Theory]
    [InlineData("nocard", "wrong", TestSeed.FreeCardCode, 0)]
    [InlineData("suspended", TestSeed.Password, TestSeed.FreeCardCode, 0)]
    [InlineData("nocard", TestSeed.Password, "FREE000000000000010", 1)]
    [InlineData("nocard", TestSeed.Password, "FREE00000000000001033", 1)]
    [InlineData("nocard", TestSeed.Password, "UNKNOWN0000000000000", 1)]
    [InlineData("nocard", TestSeed.Password, "FREE-000000000000103", 1)]
    [InlineData("nocard", TestSeed.Password, TestSeed.FreeCardCode, 2)]
    [InlineData("nocard", TestSeed.Password, "free0000000000000103", 2)]
    [InlineData("cards", TestSeed.Password, TestSeed.OwnCardCode, 2)]
    [InlineData("locked", TestSeed.Password, TestSeed.FreeCardCode, 3)]
    [InlineData("nocard", TestSeed.Password, TestSeed.OtherMembersCode, 4)]
    [InlineData("nocard", TestSeed.Password, TestSeed.NeverActivatedCode, 5)]
    [InlineData("locked", TestSeed.Password, "FIXED000000000000000", 0)]
    [InlineData("nocard", TestSeed.Password, "fixed000000000000000", 0)]
    public async Task Access_code_registration_answers_each_code(string id, string password, string code, int expected)
    {
        await using var s = await TestServers.StartAsync();

        using var doc = await MemberLoginTests.PostAsync(s, Add, ("id", id), ("p", password), ("sc", code));

        Assert.Equal("OK", doc.RootElement.GetProperty("status").GetString());
        Assert.True(doc.RootElement.GetProperty("rslt").TryGetInt32(out int rslt));
        Assert.Equal(expected, rslt);
    }

    [Fact]
    public async Task An_added_card_is_listed_at_the_next_login_and_cannot_be_added_by_another_member()
    {
        await using var s = await TestServers.StartAsync();

        // The order of these four calls is the test: the login gives 2 before the card is added
        // and 3 after it, and only then can the other member be refused with 4.
        using var before = await MemberLoginTests.PostAsync(s, Login, ("id", "nocard"), ("p", TestSeed.Password));
        using var added = await MemberLoginTests.PostAsync(s, Add, ("id", "nocard"), ("p", TestSeed.Password), ("sc", TestSeed.FreeCardCode));
        using var after = await MemberLoginTests.PostAsync(s, Login, ("id", "nocard"), ("p", TestSeed.Password));
        using var second = await MemberLoginTests.PostAsync(s, Add, ("id", "cards"), ("p", TestSeed.Password), ("sc", TestSeed.FreeCardCode));

        Assert.Equal(2, before.RootElement.GetProperty("rslt").GetInt32());
        Assert.Equal(2, added.RootElement.GetProperty("rslt").GetInt32());
        Assert.Equal(3, after.RootElement.GetProperty("rslt").GetInt32());
        Assert.Equal(TestSeed.FreeCard, after.RootElement.GetProperty("user")[0].GetProperty("id").GetUInt32());
        Assert.Equal(4, second.RootElement.GetProperty("rslt").GetInt32());
    }

    [Fact]
    public async Task App_use_registration_moves_an_unregistered_member_on_to_adding_a_card()
    {
        await using var s = await TestServers.StartAsync();

        // The wrong password comes first, so the 7 from the login after it also shows that the
        // failed call registered nothing.
        using var wrong = await MemberLoginTests.PostAsync(s, AppUse, ("id", "unregistered"), ("p", "wrong"));
        using var before = await MemberLoginTests.PostAsync(s, Login, ("id", "unregistered"), ("p", TestSeed.Password));
        using var registered = await MemberLoginTests.PostAsync(s, AppUse, ("id", "unregistered"), ("p", TestSeed.Password));
        using var after = await MemberLoginTests.PostAsync(s, Login, ("id", "unregistered"), ("p", TestSeed.Password));

        Assert.NotEqual(1, wrong.RootElement.GetProperty("rslt").GetInt32());
        // The login answer moves from 7, not registered for app use, to 2, registered but without
        // a card.
        Assert.Equal(7, before.RootElement.GetProperty("rslt").GetInt32());
        Assert.Equal("OK", registered.RootElement.GetProperty("status").GetString());
        Assert.Equal(1, registered.RootElement.GetProperty("rslt").GetInt32());
        Assert.Equal(2, after.RootElement.GetProperty("rslt").GetInt32());
    }

    /// <summary>
    /// The password is right in these cases, so a result of 2, which is a refusal on this path,
    /// comes from the state of the account.
    /// </summary>
    [Theory]
    [InlineData("cards", 1)]
    [InlineData("locked", 2)]
    [InlineData("withdrawn", 2)]
    public async Task App_use_registration_succeeds_only_for_usable_accounts(string id, int expected)
    {
        await using var s = await TestServers.StartAsync();

        using var doc = await MemberLoginTests.PostAsync(s, AppUse, ("id", id), ("p", TestSeed.Password));

        Assert.Equal(expected, doc.RootElement.GetProperty("rslt").GetInt32());
    }

    [Fact]
    public async Task Registrations_and_logins_are_recorded_in_order_without_passwords()
    {
        await using var s = await TestServers.StartAsync();
        // A default header goes out with every later request of this client, and the client
        // belongs to servers that only this test uses.
        s.Member.DefaultRequestHeaders.UserAgent.ParseAdd("QuelmoraLibraryApp/1.1");

        // The names _1 to _3 are real variables and not discards; they keep the replies so that
        // using can dispose them.
        using var _1 = await MemberLoginTests.PostAsync(s, Login, ("id", "unregistered"), ("p", TestSeed.Password));
        using var _2 = await MemberLoginTests.PostAsync(s, AppUse, ("id", "unregistered"), ("p", TestSeed.Password));
        using var _3 = await MemberLoginTests.PostAsync(s, Add, ("id", "unregistered"), ("p", TestSeed.Password), ("sc", TestSeed.FreeCardCode));

        var reports = s.Servers.Control.Reports;
        Assert.Equal([ReportKind.Login, ReportKind.AppUse, ReportKind.AccessCode], reports.Select(r => r.Kind));
        // 7 is the login before app use is registered, 1 the successful registration and 2 the
        // added card.
        Assert.Equal([7, 1, 2], reports.Select(r => r.Result));
        Assert.All(reports, r =>
        {
            Assert.Equal("POST", r.Method);
            Assert.Equal("QuelmoraLibraryApp/1.1", r.UserAgent);
            Assert.Equal("unregistered", r.Field("id"));
            // The password field stays in the report, but its value is replaced, while the access
            // code below is kept readable.
            Assert.Equal("(hidden)", r.Field("p"));
        });
        Assert.Equal(["id", "p", "sc"], reports[2].Fields.Select(f => f.Key));
        Assert.Equal(TestSeed.FreeCardCode, reports[2].Field("sc"));
    }
}
