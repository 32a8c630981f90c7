namespace Quelmora.Library.Account.Login;

public sealed partial class TarvoIDLogin
{
    /// <summary>The steps of the login screen.</summary>
    public enum State
    {
        Init = 0,
        WaitInput = 1,
        WaitLoading = 2,
        LoadingDone = 3,
        LoadingError = 4,
        LoginFailure = 5,
        ExitWait = 6,
    }
}
