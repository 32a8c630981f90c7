/*
 * Holds the member accounts and cards in memory, built once from the seed, and decides the login,
 * card, app-use and web sign-in requests made against them. Login, AddCard and RegisterAppUse
 * share one path: Authenticate checks the password without the lock, then the member's state and
 * cards are read or changed under _lock. SignIn takes no member password; it gets a card view
 * through Find and compares the access key. After Create, what changes is a card's owner and a
 * member's state.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using Quelmora.Servers.Seed;

namespace Quelmora.Servers.Member;

/// <summary>
/// The member accounts and cards of a run, with the member site's decisions: login codes, adding a card by
/// access code, registering the application's use and the web login of a card. Changes live in memory only.
/// </summary>
internal sealed class MemberDirectory
{
    /// <summary>
    /// Guards MemberAccount.State and CardAccount.Owner. No entry is added to or removed from the
    /// dictionary and the list after construction, which is why Authenticate may look a member up
    /// without it.
    /// </summary>
    private readonly Lock _lock = new();
    private readonly Dictionary<string, MemberAccount> _members;
    private readonly List<CardAccount> _cards;
    private readonly string _dummyHash;

    private MemberDirectory(Dictionary<string, MemberAccount> members, List<CardAccount> cards, string dummyHash)
    {
        _members = members;
        _cards = cards;
        _dummyHash = dummyHash;
    }

    /// <summary>Builds the directory; demo passwords are hashed here and not kept.</summary>
    public static MemberDirectory Create(ServerSeed seed, int iterations)
    {
        var members = new Dictionary<string, MemberAccount>(StringComparer.Ordinal);
        foreach (var m in seed.Members)
        {
            // A hash given in the seed is used as it stands; without one the entry must carry a
            // plain password. A repeated ID replaces the earlier entry.
            string hash = m.PasswordHash ?? PasswordHasher.Hash(m.Password!, iterations);
            members[m.Id] = new MemberAccount(m.Id, hash, m.State);
        }

        var cards = seed.Cards.Select(c => new CardAccount(c)).ToList();
        // The dummy hash comes from 16 random bytes that are dropped at once, so it belongs to no
        // account.
        return new MemberDirectory(members, cards, PasswordHasher.Hash(Convert.ToBase64String(RandomNumberGenerator.GetBytes(16)), iterations));
    }

    public LoginOutcome Login(string id, string password)
    {
        var member = Authenticate(id, password);
        if (member is null)
        {
            return new LoginOutcome(LoginResult.BadCredentials, []);
        }

        lock (_lock)
        {
            // The state is decided before the cards: a locked member gets Locked even without a
            // card. States not named here go on to the card check.
            var result = member.State switch
            {
                MemberState.Error => LoginResult.Error,
                MemberState.Locked => LoginResult.Locked,
                MemberState.Suspended => LoginResult.Suspended,
                MemberState.Withdrawn => LoginResult.Withdrawn,
                MemberState.AppUnregistered => LoginResult.AppUnregistered,
                _ => LoginResult.Cards,
            };
            if (result != LoginResult.Cards)
            {
                return new LoginOutcome(result, []);
            }

            var owned = _cards.Where(c => c.Owner == member.Id).ToList();
            var played = owned.Where(c => c.Played).Select(c => c.ToView()).ToList();
            // Example: two owned cards with one played give Cards with one view; two unplayed
            // cards give NoPlayedCard; none owned gives NoCard.
            return owned.Count == 0 ? new LoginOutcome(LoginResult.NoCard, [])
                : played.Count == 0 ? new LoginOutcome(LoginResult.NoPlayedCard, [])
                : new LoginOutcome(LoginResult.Cards, played);
        }
    }

    public AddCardResult AddCard(string id, string password, string accessCode)
    {
        var member = Authenticate(id, password);
        if (member is null)
        {
            return AddCardResult.Error;
        }

        lock (_lock)
        {
            if (member.State == MemberState.Locked)
            {
                return AddCardResult.Lock;
            }

            if (member.State is MemberState.Suspended or MemberState.Withdrawn or MemberState.Error)
            {
                return AddCardResult.Error;
            }

            // A code must be exactly 20 ASCII letters or digits before the search, which ignores
            // case. A malformed code and an unknown one both end in InvalidInput.
            var card = accessCode.Length == 20 && accessCode.All(char.IsAsciiLetterOrDigit)
                ? _cards.Find(c => string.Equals(c.AccessCode, accessCode, StringComparison.OrdinalIgnoreCase))
                : null;
            if (card is null)
            {
                return AddCardResult.InvalidInput;
            }

            // Tested before activation, so another member's card reports AlreadyRegistered even if
            // it was not activated. A member's own card passes and can be added again with
            // Success.
            if (card.Owner is not null && card.Owner != member.Id)
            {
                return AddCardResult.AlreadyRegistered;
            }

            if (!card.Activated)
            {
                return AddCardResult.NonPlay;
            }

            card.Owner = member.Id;
            return AddCardResult.Success;
        }
    }

    public AppUseResult RegisterAppUse(string id, string password)
    {
        var member = Authenticate(id, password);
        if (member is null)
        {
            return AppUseResult.BadCredentials;
        }

        lock (_lock)
        {
            // Only AppUnregistered moves to Active. A second call finds Active and answers
            // Registered again; other states stay unchanged and give NotAllowed.
            if (member.State == MemberState.AppUnregistered)
            {
                member.State = MemberState.Active;
            }

            return member.State == MemberState.Active ? AppUseResult.Registered : AppUseResult.NotAllowed;
        }
    }

    /// <summary>The owned card whose ID and access key match, for the web login; none otherwise.</summary>
    public CardView? SignIn(string aid, string key)
    {
        // NumberStyles.None admits digits alone, so "+5", " 5" and values above the uint range
        // find no card.
        CardView? card = uint.TryParse(aid, NumberStyles.None, CultureInfo.InvariantCulture, out uint id) ? Find(id) : null;
        // The comparison runs even without a card; the empty expected key then fails the length
        // test in FixedTimeTextEquals.
        bool keyMatches = FixedTimeTextEquals(card?.AccessKey ?? "", key);
        return card is { Owner: not null } && keyMatches ? card : null;
    }

    public CardView? Find(uint id)
    {
        lock (_lock)
        {
            // The view is made inside the lock, so AddCard cannot change the owner meanwhile, and
            // callers never receive the CardAccount itself.
            return _cards.Find(c => c.Id == id)?.ToView();
        }
    }

    public MemberState? StateOf(string id)
    {
        lock (_lock)
        {
            return _members.TryGetValue(id, out var m) ? m.State : null;
        }
    }

    // Unknown members cost a hash check as well, so the answer time does not tell which IDs exist.
    private MemberAccount? Authenticate(string id, string password)
    {
        // Runs outside _lock because key derivation is slow on purpose and would hold up the other
        // requests.
        _members.TryGetValue(id, out var member);
        bool ok = PasswordHasher.Verify(password, member?.PasswordHash ?? _dummyHash);
        return ok ? member : null;
    }

    // Both sides are hashed first so the comparison takes the same time whatever their lengths.
    private static bool FixedTimeTextEquals(string expected, string actual) =>
        CryptographicOperations.FixedTimeEquals(
            SHA256.HashData(Encoding.UTF8.GetBytes(expected)),
            SHA256.HashData(Encoding.UTF8.GetBytes(actual))) && expected.Length > 0;
}
