namespace Quelmora.Testing.Net;

/// <summary>
/// One injected fault, used by the next request for its file; <see cref="Then"/> runs once the answer is
/// written, before the connection closes.
/// </summary>
public sealed record ServerFault(
    FaultKind Kind, long Bytes = 0, int Code = 0, Task? Release = null, int? RetryAfterSeconds = null, Action? Then = null)
{
    public static ServerFault CloseAfter(long bytes, Action? then = null) => new(FaultKind.CloseAfter, bytes, Then: then);

    /// <summary>Pauses after <paramref name="bytes"/>; without <paramref name="release"/> it pauses until the client leaves.</summary>
    public static ServerFault PauseAfter(long bytes, Task? release = null) => new(FaultKind.PauseAfter, bytes, Release: release);

    public static ServerFault IgnoreRange => new(FaultKind.IgnoreRange);

    public static ServerFault WrongContentRange => new(FaultKind.WrongContentRange);

    public static ServerFault WrongTotal => new(FaultKind.WrongTotal);

    public static ServerFault Status(int code, int? retryAfterSeconds = null) =>
        new(FaultKind.Status, Code: code, RetryAfterSeconds: retryAfterSeconds);
}
