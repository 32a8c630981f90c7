namespace Quelmora.Servers.Member;

/// <summary>The "rslt" codes of the application-use registration reply; only 1 is a success.</summary>
public enum AppUseResult
{
    /// <summary>Wrong member ID or password.</summary>
    BadCredentials = 0,

    /// <summary>The application's use is registered.</summary>
    Registered = 1,

    /// <summary>The account may not register (locked, suspended, withdrawn or failing).</summary>
    NotAllowed = 2,
}
