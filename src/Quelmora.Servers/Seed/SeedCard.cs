namespace Quelmora.Servers.Seed;

/// <summary>An arcade card.</summary>
public sealed record SeedCard
{
    /// <summary>The card ID (unsigned 32-bit).</summary>
    public required uint Id { get; init; }

    /// <summary>The member ID that owns the card, or none when it has not been added to an account.</summary>
    public string? Owner { get; init; }

    /// <summary>The player name on the card.</summary>
    public required string Name { get; init; }

    /// <summary>The 20-character access code printed on the card (letters and digits), used to add it.</summary>
    public required string AccessCode { get; init; }

    /// <summary>The access key handed to the application at login and posted to the web login.</summary>
    public required string AccessKey { get; init; }

    /// <summary>Used at least once on a supported machine; a card that was not cannot be added.</summary>
    public bool Activated { get; init; } = true;

    /// <summary>Has played the game; only such cards are listed at login.</summary>
    public bool Played { get; init; } = true;

    /// <summary>What the card is for, for a person walking the demo.</summary>
    public string? Note { get; init; }
}
