using Quelmora.Servers.Seed;

namespace Quelmora.Servers.Member;

/// <summary>A member as the member site holds it: the password only as a salted hash.</summary>
internal sealed class MemberAccount(string id, string passwordHash, MemberState state)
{
    public string Id { get; } = id;

    public string PasswordHash { get; } = passwordHash;

    /// <summary>Changed by the application-use registration; read and written under the directory's lock.</summary>
    public MemberState State { get; set; } = state;
}
