namespace Quelmora.Servers.Member;

/// <summary>The "rslt" codes of the access-code registration reply.</summary>
public enum AddCardResult
{
    /// <summary>Wrong member ID or password, or an account that may not add cards.</summary>
    Error = 0,

    /// <summary>The access code is malformed or unknown.</summary>
    InvalidInput = 1,

    /// <summary>The card now belongs to the member (also when it already did).</summary>
    Success = 2,

    /// <summary>The account is locked.</summary>
    Lock = 3,

    /// <summary>The card belongs to another member.</summary>
    AlreadyRegistered = 4,

    /// <summary>The card has never been used on a supported machine.</summary>
    NonPlay = 5,
}
