namespace Quelmora.Servers.Seed;

/// <summary>A member account. Give either a demo <see cref="Password"/> (hashed on load) or a <see cref="PasswordHash"/>.</summary>
public sealed record SeedMember
{
    /// <summary>The member ID typed at login.</summary>
    public required string Id { get; init; }

    /// <summary>A plain demo password; the servers keep only its salted hash.</summary>
    public string? Password { get; init; }

    /// <summary>A stored hash: "pbkdf2-sha256$iterations$salt$hash" (salt and hash in base64).</summary>
    public string? PasswordHash { get; init; }

    /// <summary>The account state.</summary>
    public MemberState State { get; init; } = MemberState.Active;

    /// <summary>The login code answered after a right password whatever the state (e.g. 1, 9 or -1; with 3 the played cards are listed); the state and cards decide when absent.</summary>
    public int? LoginCode { get; init; }

    /// <summary>The shape of the login reply.</summary>
    public SeedLoginReply LoginReply { get; init; } = SeedLoginReply.Normal;

    /// <summary>What the member answers, for a person walking the demo.</summary>
    public string? Note { get; init; }
}
