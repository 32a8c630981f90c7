namespace Quelmora.Library.Account.AccessCode;

public sealed partial class AccesscodeInput
{
    /// <summary>The steps of the access-code registration screen.</summary>
    public enum State
    {
        Init = 0,
        WaitInput = 1,
        WaitLoading = 2,
        LoadingDone = 3,
        ReLogin = 4,
        ReLoginError = 5,
        ReLoginDone = 6,
        ReLoginFailure = 7,
        AlertMessage = 8,
        EndWait = 9,
    }
}
