namespace Quelmora.Servers.Member;

/// <summary>The "rslt" codes of the login reply.</summary>
public enum LoginResult
{
    /// <summary>The member site failed.</summary>
    Error = 0,

    /// <summary>Unknown member ID or wrong password.</summary>
    BadCredentials = 1,

    /// <summary>The member has no card yet: add one by access code.</summary>
    NoCard = 2,

    /// <summary>The member's played cards are listed.</summary>
    Cards = 3,

    /// <summary>Login restricted.</summary>
    Locked = 4,

    /// <summary>Account suspended.</summary>
    Suspended = 5,

    /// <summary>Account withdrawn.</summary>
    Withdrawn = 6,

    /// <summary>The application's use is not registered yet.</summary>
    AppUnregistered = 7,

    /// <summary>The member has cards, none of which has played the game.</summary>
    NoPlayedCard = 8,
}
