namespace Quelmora.Library.Account.AccessCode;

/// <summary>The result code of the member site's reply to an access-code registration.</summary>
public enum RegistRavikCardResult
{
    ERROR = 0,
    INVALID_INPUT = 1,
    SUCCESS = 2,
    LOCK = 3,
    ALREADY_REGIST = 4,
    NON_PLAY = 5,

    /// <summary>No result yet: set while a request runs.</summary>
    NONE = 999,
}
