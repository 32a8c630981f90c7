namespace Quelmora.Servers.Seed;

/// <summary>A news entry. "{member}" in <see cref="Link"/> stands for the member site's base address.</summary>
public sealed record SeedNews
{
    /// <summary>The icon number.</summary>
    public int Type { get; init; }

    /// <summary>Start of the entry.</summary>
    public required SeedTime Start { get; init; }

    /// <summary>End of the entry.</summary>
    public required SeedTime End { get; init; }

    /// <summary>The title line.</summary>
    public required string Title { get; init; }

    /// <summary>The address opened on a press; "{member}/news/1.html" points at the member site.</summary>
    public required string Link { get; init; }

    /// <summary>The article text shown on the member site's news page.</summary>
    public string Body { get; init; } = "";
}
