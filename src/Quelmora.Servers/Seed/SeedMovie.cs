namespace Quelmora.Servers.Seed;

/// <summary>A replay movie offered by the in-store server.</summary>
public sealed record SeedMovie
{
    /// <summary>The movie's file name (letters, digits, '.', '_', '-').</summary>
    public required string FileName { get; init; }

    /// <summary>Its path under the movie root; "movie/" + <see cref="FileName"/> when absent.</summary>
    public string? Path { get; init; }

    /// <summary>The card whose match this is.</summary>
    public required uint Card { get; init; }

    /// <summary>When the movie was made.</summary>
    public required SeedTime Made { get; init; }

    /// <summary>When the match was played.</summary>
    public required SeedTime Played { get; init; }

    /// <summary>Until when the movie is offered.</summary>
    public required SeedTime Limit { get; init; }

    /// <summary>Size in bytes of the sample content served when no real movie is generated.</summary>
    public required long Size { get; init; }

    /// <summary>Length of a generated real movie.</summary>
    public int Seconds { get; init; } = 10;

    /// <summary>The match result: 0 or 1 select a result picture.</summary>
    public int WinTeam { get; init; }

    /// <summary>The game mode text.</summary>
    public required string Mode { get; init; }

    /// <summary>The cast the card's player used.</summary>
    public required string Cast { get; init; }

    /// <summary>The two cast pictures listed for the movie.</summary>
    public required IReadOnlyList<string> CastPictures { get; init; }

    /// <summary>The game mode picture.</summary>
    public required string ModePicture { get; init; }

    /// <summary>The players of the match, listed as given (the application reads eight).</summary>
    public required IReadOnlyList<SeedPlayer> Players { get; init; }

    /// <summary>Listed, but its file answers 404 (a movie the store has lost), for the download error path.</summary>
    public bool FileMissing { get; init; }

    /// <summary>What the movie is for, for a person walking the demo.</summary>
    public string? Note { get; init; }
}
