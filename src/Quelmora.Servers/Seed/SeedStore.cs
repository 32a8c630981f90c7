namespace Quelmora.Servers.Seed;

/// <summary>The in-store server's answers that are not movies.</summary>
public sealed record SeedStore
{
    /// <summary>The ping reply; 0 means ready.</summary>
    public int Ping { get; init; }

    /// <summary>The current list page number N (served as movielist N .json); negative means no list.</summary>
    public int ListIndex { get; init; }
}
