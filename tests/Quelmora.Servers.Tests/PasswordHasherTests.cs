using Quelmora.Servers.Member;

namespace Quelmora.Servers.Tests;

public sealed class PasswordHasherTests
{
    [Fact]
    public void A_hash_is_salted_pbkdf2_sha256_and_does_not_hold_the_password()
    {
        string a = PasswordHasher.Hash("demo-secret");
        string b = PasswordHasher.Hash("demo-secret");

        Assert.StartsWith("pbkdf2-sha256$600000$", a, StringComparison.Ordinal);
        // The salt makes two hashes of one password differ, so Verify has to take the salt from
        // the stored text.
        Assert.NotEqual(a, b);
        Assert.DoesNotContain("demo-secret", a, StringComparison.Ordinal);
        Assert.True(PasswordHasher.Verify("demo-secret", a));
        Assert.True(PasswordHasher.Verify("demo-secret", b));
    }

    [Theory]
    [InlineData("demo-secret ")]
    [InlineData("Demo-secret")]
    [InlineData("")]
    public void Other_passwords_do_not_match(string attempt)
    {
        // 1000 iterations are accepted while 999 are refused below, which keeps these cases much
        // faster than the default of 600000.
        Assert.False(PasswordHasher.Verify(attempt, PasswordHasher.Hash("demo-secret", 1000)));
    }

    /// <summary>
    /// Among the cases are an iteration count one below the limit, another hash name and a salt
    /// that is not base64.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("plain")]
    [InlineData("pbkdf2-sha256$999$AAAAAAAAAAAAAAAAAAAAAA==$AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA=")]
    [InlineData("pbkdf2-sha1$1000$AAAAAAAAAAAAAAAAAAAAAA==$AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA=")]
    [InlineData("pbkdf2-sha256$1000$not base64$AAAA")]
    public void Malformed_hashes_match_nothing(string stored)
    {
        Assert.False(PasswordHasher.IsWellFormed(stored));
        Assert.False(PasswordHasher.Verify("anything", stored));
    }

    [Fact]
    public void Too_few_iterations_are_refused()
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => PasswordHasher.Hash("x", 999));
    }

    [Theory]
    [InlineData("")]
    [InlineData("demo-secret")]
    public void An_unmatchable_hash_is_well_formed_at_the_asked_cost_and_matches_no_password(string attempt)
    {
        string stored = PasswordHasher.Unmatchable(1000);

        Assert.Equal(1000, PasswordHasher.IterationsOf(stored));
        Assert.NotEqual(stored, PasswordHasher.Unmatchable(1000));
        Assert.False(PasswordHasher.Verify(attempt, stored));
    }
}
