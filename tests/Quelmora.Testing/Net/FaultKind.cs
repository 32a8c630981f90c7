namespace Quelmora.Testing.Net;

/// <summary>What the test server does wrong on one request.</summary>
public enum FaultKind
{
    /// <summary>Closes the connection after a number of body bytes.</summary>
    CloseAfter,

    /// <summary>Stops after a number of body bytes until released or the client leaves (a stall).</summary>
    PauseAfter,

    /// <summary>Answers a Range request with the whole file (200).</summary>
    IgnoreRange,

    /// <summary>Answers a Range request with a Content-Range that starts elsewhere.</summary>
    WrongContentRange,

    /// <summary>Answers a Range request with a Content-Range whose full length differs from the file's.</summary>
    WrongTotal,

    /// <summary>Answers with a bare status (and Retry-After when given).</summary>
    Status,
}
