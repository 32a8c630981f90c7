namespace Quelmora.Servers.Member;

/// <summary>A card as the member site reports it.</summary>
/// <param name="Id">The card ID.</param>
/// <param name="Name">The player name.</param>
/// <param name="AccessKey">The access key.</param>
/// <param name="Owner">The owning member ID, if any.</param>
/// <param name="Played">Whether the card has played the game.</param>
public sealed record CardView(uint Id, string Name, string AccessKey, string? Owner, bool Played);
