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
    private readonly Lock _lock = new();
    private readonly Dictionary<string, MemberAccount> _members;
    private readonly List<CardAccount> _cards;
    private readonly Dictionary<string, int> _fixedAddResults;
    private readonly string _dummyHash;

    private MemberDirectory(Dictionary<string, MemberAccount> members, List<CardAccount> cards, Dictionary<string, int> fixedAddResults, string dummyHash)
    {
        _members = members;
        _cards = cards;
        _fixedAddResults = fixedAddResults;
        _dummyHash = dummyHash;
    }

    /// <summary>
    /// Builds the directory. Stored hashes are taken as they are (the default seed stores only hashes, so starting
    /// costs no hashing); plain passwords of other seeds are hashed here, in parallel, and not kept.
    /// </summary>
    public static MemberDirectory Create(ServerSeed seed, int iterations)
    {
        var hashes = new string[seed.Members.Count];
        Parallel.For(0, hashes.Length, i => hashes[i] = seed.Members[i].PasswordHash ?? PasswordHasher.Hash(seed.Members[i].Password!, iterations));
        var members = new Dictionary<string, MemberAccount>(StringComparer.Ordinal);
        for (int i = 0; i < hashes.Length; i++)
        {
            members[seed.Members[i].Id] = new MemberAccount(seed.Members[i], hashes[i]);
        }

        // Unknown IDs are checked against a hash as costly as the members' own, so the answer time does not tell them apart.
        int dummyIterations = hashes.Select(PasswordHasher.IterationsOf).Max() ?? iterations;
        var cards = seed.Cards.Select(c => new CardAccount(c)).ToList();
        var fixedResults = seed.AccessCodes.ToDictionary(a => a.Code, a => a.Result, StringComparer.OrdinalIgnoreCase);
        return new MemberDirectory(members, cards, fixedResults, PasswordHasher.Unmatchable(dummyIterations));
    }

    public LoginOutcome Login(string id, string password)
    {
        var member = Authenticate(id, password);
        if (member is null)
        {
            return new LoginOutcome((int)LoginResult.BadCredentials, []);
        }

        lock (_lock)
        {
            var owned = _cards.Where(c => c.Owner == member.Id).ToList();
            var played = owned.Where(c => c.Played).Select(c => c.ToView()).ToList();
            var result = member.State switch
            {
                MemberState.Error => LoginResult.Error,
                MemberState.Locked => LoginResult.Locked,
                MemberState.Suspended => LoginResult.Suspended,
                MemberState.Withdrawn => LoginResult.Withdrawn,
                MemberState.AppUnregistered or MemberState.AppUseRefused => LoginResult.AppUnregistered,
                _ when owned.Count == 0 => LoginResult.NoCard,
                _ when played.Count == 0 => LoginResult.NoPlayedCard,
                _ => LoginResult.Cards,
            };
            int code = member.LoginReply is SeedLoginReply.EmptyCardList or SeedLoginReply.NoCardList ? (int)LoginResult.Cards : member.LoginCode ?? (int)result;
            IReadOnlyList<CardView> listed = code == (int)LoginResult.Cards && member.LoginReply != SeedLoginReply.EmptyCardList ? played : [];
            return new LoginOutcome(code, listed, member.LoginReply);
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
            if (_fixedAddResults.TryGetValue(accessCode, out int fixedResult))
            {
                return (AddCardResult)fixedResult;
            }

            if (member.State == MemberState.Locked)
            {
                return AddCardResult.Lock;
            }

            if (member.State is MemberState.Suspended or MemberState.Withdrawn or MemberState.Error)
            {
                return AddCardResult.Error;
            }

            var card = accessCode.Length == 20 && accessCode.All(char.IsAsciiLetterOrDigit)
                ? _cards.Find(c => string.Equals(c.AccessCode, accessCode, StringComparison.OrdinalIgnoreCase))
                : null;
            if (card is null)
            {
                return AddCardResult.InvalidInput;
            }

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

    // Unknown members cost a hash check as well (see Create), so the answer time does not tell which IDs exist.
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
