namespace Quelmora.Servers.Member;

/// <summary>The result of a login: the code and, for <see cref="LoginResult.Cards"/>, the cards listed.</summary>
/// <param name="Result">The result code.</param>
/// <param name="Cards">The member's played cards, in seed order; empty for other codes.</param>
internal sealed record LoginOutcome(LoginResult Result, IReadOnlyList<CardView> Cards);
