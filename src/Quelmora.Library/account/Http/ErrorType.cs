namespace Quelmora.Library.Account.Http;

/// <summary>Why <see cref="WWWClient.onError"/> was called.</summary>
public enum ErrorType
{
    Timeout = 0,
    Etc = 1,
}
