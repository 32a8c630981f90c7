using Quelmora.Servers.Seed;

namespace Quelmora.Servers.Member;

/// <summary>A member as the member site holds it: the password only as a salted hash.</summary>
internal sealed class MemberAccount(SeedMember seed, string passwordHash)
{
    public string Id { get; } = seed.Id;

    public string PasswordHash { get; } = passwordHash;

    /// <summary>The login code answered whatever the state, if the seed fixes one.</summary>
    public int? LoginCode { get; } = seed.LoginCode;

    /// <summary>How the login reply is shaped.</summary>
    public SeedLoginReply LoginReply { get; } = seed.LoginReply;

    /// <summary>Changed by the application-use registration; read and written under the directory's lock.</summary>
    public MemberState State { get; set; } = seed.State;
}
