using System.Collections.Concurrent;
using System.Security.Cryptography;

namespace Quelmora.Servers.Member;

/// <summary>Signed-in web sessions of cards: random 256-bit tokens that expire after a fixed time.</summary>
internal sealed class SessionStore(TimeProvider clock, TimeSpan lifetime)
{
    public const string CookieName = "__Host-qsession";

    private readonly ConcurrentDictionary<string, (uint CardId, DateTimeOffset Expires)> _sessions = new(StringComparer.Ordinal);

    public TimeSpan Lifetime => lifetime;

    /// <summary>Starts a session for the card and returns its token.</summary>
    public string Start(uint cardId)
    {
        DropExpired();
        string token = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32)).TrimEnd('=').Replace('+', '-').Replace('/', '_');
        _sessions[token] = (cardId, clock.GetUtcNow() + lifetime);
        return token;
    }

    /// <summary>The card of a live session, or none when the token is unknown or expired.</summary>
    public uint? CardOf(string? token)
    {
        if (token is null || !_sessions.TryGetValue(token, out var s))
        {
            return null;
        }

        if (s.Expires <= clock.GetUtcNow())
        {
            _sessions.TryRemove(token, out _);
            return null;
        }

        return s.CardId;
    }

    /// <summary>Ends every session, as if all had expired.</summary>
    public void ExpireAll() => _sessions.Clear();

    private void DropExpired()
    {
        var now = clock.GetUtcNow();
        foreach (var (token, s) in _sessions)
        {
            if (s.Expires <= now)
            {
                _sessions.TryRemove(token, out _);
            }
        }
    }
}
