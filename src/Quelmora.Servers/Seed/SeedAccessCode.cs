namespace Quelmora.Servers.Seed;

/// <summary>An access code that answers a fixed registration result for any member with a right password (for results no card can give, such as 0 and 3).</summary>
public sealed record SeedAccessCode
{
    /// <summary>The 20 letters or digits typed.</summary>
    public required string Code { get; init; }

    /// <summary>The "rslt" answered.</summary>
    public required int Result { get; init; }

    /// <summary>What the code is for, for a person walking the demo.</summary>
    public string? Note { get; init; }
}
