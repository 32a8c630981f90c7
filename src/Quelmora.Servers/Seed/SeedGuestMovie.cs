namespace Quelmora.Servers.Seed;

/// <summary>A sample movie on the guest movie page.</summary>
public sealed record SeedGuestMovie
{
    /// <summary>File name under "/samples/" (letters, digits, '.', '_', '-').</summary>
    public required string FileName { get; init; }

    /// <summary>The title.</summary>
    public required string Title { get; init; }

    /// <summary>A line describing it.</summary>
    public string Description { get; init; } = "";

    /// <summary>Size in bytes of the sample content served when no real movie is generated.</summary>
    public long Size { get; init; } = 4 * 1024 * 1024;

    /// <summary>Length of a generated real movie.</summary>
    public int Seconds { get; init; } = 10;
}
