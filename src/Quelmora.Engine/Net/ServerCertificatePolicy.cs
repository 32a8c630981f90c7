using System.Net.Security;
using System.Security.Cryptography.X509Certificates;

namespace Quelmora.Engine.Net;

/// <summary>
/// Decides whether a server's certificate is trusted: whatever the system's trust store accepts, and besides
/// that only a certificate that carries the pinned public key, issued for the host that was asked for.
/// </summary>
internal sealed class ServerCertificatePolicy(PublicKeyPin? pin)
{
    public bool Validate(object sender, X509Certificate? certificate, X509Chain? chain, SslPolicyErrors errors) =>
        IsTrusted(certificate, errors);

    public bool IsTrusted(X509Certificate? certificate, SslPolicyErrors errors)
    {
        if (errors == SslPolicyErrors.None)
            return true;
        // The pin stands in for a trusted issuer only; a wrong host name or a missing certificate still fails.
        if (pin == null || certificate == null || errors != SslPolicyErrors.RemoteCertificateChainErrors)
            return false;
        if (certificate is X509Certificate2 full)
            return pin.Matches(full);
        using var copy = new X509Certificate2(certificate);
        return pin.Matches(copy);
    }
}
