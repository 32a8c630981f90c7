/*
 * Names the steps of RavikRegist: WaitInput, WaitResponce, then RegistDone or RegistError, and
 * last ExitWait.
 */
namespace Quelmora.Library.Account.AppUse;

public sealed partial class RavikRegist
{
    /// <summary>The steps of the application-use registration.</summary>
    public enum State
    {
        Init = 0,
        WaitInput = 1,
        WaitResponce = 2,
        RegistDone = 3,
        RegistError = 4,
        ExitWait = 5,
    }
}
