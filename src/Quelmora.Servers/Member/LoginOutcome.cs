using Quelmora.Servers.Seed;

namespace Quelmora.Servers.Member;

/// <summary>The result of a login: the code, the cards listed with code 3 and the shape of the reply.</summary>
/// <param name="Code">The "rslt" code (a <see cref="LoginResult"/>, or any code a demo member is set to answer).</param>
/// <param name="Cards">The member's played cards, in seed order; empty for other codes.</param>
/// <param name="Shape">How the reply is written; <see cref="SeedLoginReply.Normal"/> for a wrong password.</param>
internal sealed record LoginOutcome(int Code, IReadOnlyList<CardView> Cards, SeedLoginReply Shape = SeedLoginReply.Normal)
{
    /// <summary>Whether "user" is written: with code 3, unless the shape leaves it out.</summary>
    public bool ListsCards => Code == (int)LoginResult.Cards && Shape != SeedLoginReply.NoCardList;
}
