namespace Quelmora.Servers.Seed;

/// <summary>One player of a match.</summary>
public sealed record SeedPlayer
{
    /// <summary>The player's name.</summary>
    public required string Name { get; init; }

    /// <summary>The cast the player used.</summary>
    public required string Cast { get; init; }

    /// <summary>The cast's picture under the pictures folder, e.g. "cast/arven.png".</summary>
    public required string Picture { get; init; }
}
