namespace Quelmora.Servers.Seed;

/// <summary>Everything the bundled servers serve: members, cards, replay movies, news and guest samples.</summary>
public sealed record ServerSeed
{
    /// <summary>The in-store server's ping value and current list page.</summary>
    public SeedStore Store { get; init; } = new();

    /// <summary>Member accounts of the member site.</summary>
    public IReadOnlyList<SeedMember> Members { get; init; } = [];

    /// <summary>Arcade cards, owned by a member or not yet added to one.</summary>
    public IReadOnlyList<SeedCard> Cards { get; init; } = [];

    /// <summary>Access codes that answer a fixed registration result.</summary>
    public IReadOnlyList<SeedAccessCode> AccessCodes { get; init; } = [];

    /// <summary>Replay movies on the in-store server, in list order.</summary>
    public IReadOnlyList<SeedMovie> Movies { get; init; } = [];

    /// <summary>News entries of the member site, in display order.</summary>
    public IReadOnlyList<SeedNews> News { get; init; } = [];

    /// <summary>Sample movies of the guest movie page.</summary>
    public IReadOnlyList<SeedGuestMovie> GuestMovies { get; init; } = [];
}
