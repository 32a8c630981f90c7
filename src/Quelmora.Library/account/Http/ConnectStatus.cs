namespace Quelmora.Library.Account.Http;

/// <summary>Where a <see cref="WWWClient"/> stands; every value of 3 or above is final.</summary>
public enum ConnectStatus
{
    None = 0,
    Start = 1,
    Loading = 2,
    LoadDone = 3,
    Timeout = 4,
    Error = 5,
    Stop = 6,
}
