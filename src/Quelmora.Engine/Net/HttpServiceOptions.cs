namespace Quelmora.Engine.Net;

/// <summary>How the run's HTTP service is set up; the defaults suit the application and the tests.</summary>
public sealed class HttpServiceOptions
{
    /// <summary>
    /// The one certificate trusted besides the system's trust store, named by its public key; none by default.
    /// The certificate must still be issued for the host that is asked for.
    /// </summary>
    public PublicKeyPin? TrustedPublicKey { get; init; }

    /// <summary>Longest wait for a connection to be made.</summary>
    public TimeSpan ConnectTimeout { get; init; } = TimeSpan.FromSeconds(30);

    /// <summary>Redirects followed per request (to http and https addresses only).</summary>
    public int MaxRedirects { get; init; } = 10;

    /// <summary>Largest response body kept in memory; a longer body fails the transfer.</summary>
    public long MaxResponseBytes { get; init; } = 64L * 1024 * 1024;

    /// <summary>
    /// Completes when the servers can answer (servers started beside the window); a transfer begun earlier waits
    /// for it on the pool, never on the frame. A faulted task lets transfers go on and fail as their connection
    /// does. Null sends at once.
    /// </summary>
    public Task? Ready { get; init; }
}
