using System.Net.Security;
using System.Security.Cryptography.X509Certificates;

namespace Quelmora.Engine.Net;

/// <summary>
/// Decides whether a server's certificate is trusted: whatever the system's trust store accepts, and besides
/// that only a certificate that carries the pinned public key, issued for the host that was asked for and
/// within its validity period.
/// </summary>
internal sealed class ServerCertificatePolicy(PublicKeyPin? pin, TimeProvider? clock = null)
{
    private readonly TimeProvider _clock = clock ?? TimeProvider.System;

    public bool Validate(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors) =>
        IsTrusted(certificate, errors, chain);

    public bool IsTrusted(X509Certificate? certificate, SslPolicyErrors errors, X509Chain? chain = null)
    {
        if (errors == SslPolicyErrors.None)
            return true;
        // The pin stands in for a trusted issuer only; a wrong host name or a missing certificate still fails.
        if (pin == null || certificate == null || errors != SslPolicyErrors.RemoteCertificateChainErrors)
            return false;
        if (chain != null && HasTimeFault(chain))
            return false;
        if (certificate is X509Certificate2 full)
            return IsTrustedByPin(full);
        using var copy = new X509Certificate2(certificate);
        return IsTrustedByPin(copy);
    }

    private bool IsTrustedByPin(X509Certificate2 certificate)
    {
        // The validity dates are read in local time; compare in UTC so a time-zone change moves nothing.
        var now = _clock.GetUtcNow().UtcDateTime;
        if (now < certificate.NotBefore.ToUniversalTime() || now > certificate.NotAfter.ToUniversalTime())
            return false;
        return pin!.Matches(certificate);
    }

    // An expired or not yet valid certificate anywhere in the chain the system built.
    private static bool HasTimeFault(X509Chain chain)
    {
        foreach (var status in chain.ChainStatus)
        {
            if ((status.Status & X509ChainStatusFlags.NotTimeValid) != 0)
                return true;
        }
        return false;
    }
}
