using Quelmora.Servers.Seed;

namespace Quelmora.Servers.Member;

/// <summary>A card as the member site holds it.</summary>
internal sealed class CardAccount(SeedCard card)
{
    public uint Id { get; } = card.Id;

    public string Name { get; } = card.Name;

    public string AccessCode { get; } = card.AccessCode;

    public string AccessKey { get; } = card.AccessKey;

    public bool Activated { get; } = card.Activated;

    public bool Played { get; } = card.Played;

    /// <summary>Changed by the access-code registration; read and written under the directory's lock.</summary>
    public string? Owner { get; set; } = card.Owner;

    public CardView ToView() => new(Id, Name, AccessKey, Owner, Played);
}
