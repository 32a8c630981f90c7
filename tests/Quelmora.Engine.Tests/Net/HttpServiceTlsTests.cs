/*
 * Runs HttpService against loopback servers that speak TLS with self-signed certificates, to fix
 * when a pinned public key lets a transfer through. FetchAsync does one GET for a given
 * certificate and pin and returns both the finished transfer and the live server, so a test can
 * compare the client's result with the requests that really arrived. The redirect test sets up its
 * own servers because it needs a second, plain HTTP one as the target.
 */
using System.Security.Cryptography.X509Certificates;
using Quelmora.Engine.Net;
using Quelmora.Testing.Net;

namespace Quelmora.Engine.Tests.Net;

public sealed class HttpServiceTlsTests
{
    /// <summary>
    /// The caller must dispose the returned server. The HttpService is disposed on return, so the
    /// wait for IsDone has to come first: disposing the service would cancel a transfer that is
    /// still running.
    /// </summary>
    private static async Task<(HttpTransfer Transfer, LoopbackHttpServer Server)> FetchAsync(X509Certificate2 served, PublicKeyPin? pin)
    {
        var server = new LoopbackHttpServer(x => x.RespondAsync(200, "secure"), served);
        using var http = new HttpService(new HttpServiceOptions { TrustedPublicKey = pin });
        var transfer = http.Get(server.Url("/quelmoralibraryapp/news.json"));
        await Poll.UntilAsync(() => transfer.IsDone, "the TLS transfer");
        return (transfer, server);
    }

    [Fact]
    public async Task The_pinned_certificate_is_accepted()
    {
        using var cert = TestCertificates.SelfSigned();
        var (transfer, server) = await FetchAsync(cert, PublicKeyPin.FromCertificate(cert));
        await using var _ = server;

        Assert.Null(transfer.Error);
        Assert.Equal("secure", transfer.Text);
        Assert.Single(server.Requests);
    }

    public enum Refusal
    {
        OtherCertificate,
        NoPin,
        PinnedKeyForAnotherHost,
        PinnedButExpired,
        PinnedButNotYetValid,
    }

    [Theory]
    [InlineData(Refusal.OtherCertificate)]
    [InlineData(Refusal.NoPin)]
    [InlineData(Refusal.PinnedKeyForAnotherHost)]
    [InlineData(Refusal.PinnedButExpired)]
    [InlineData(Refusal.PinnedButNotYetValid)]
    public async Task Certificates_other_than_the_pinned_one_are_refused_before_any_request(Refusal refusal)
    {
        var now = DateTimeOffset.UtcNow;
        // Each special case breaks one thing and keeps the pin matching: the host name, or the
        // dates with a day's margin. The default arm yields a valid certificate, so there the
        // refusal can come only from the pin.
        using var pinned = refusal switch
        {
            Refusal.PinnedKeyForAnotherHost => TestCertificates.SelfSigned("member.example.test"),
            Refusal.PinnedButExpired => TestCertificates.SelfSigned(notBefore: now.AddDays(-30), notAfter: now.AddDays(-1)),
            Refusal.PinnedButNotYetValid => TestCertificates.SelfSigned(notBefore: now.AddDays(1), notAfter: now.AddDays(30)),
            _ => TestCertificates.SelfSigned(),
        };
        using var other = TestCertificates.SelfSigned();
        // Serving a certificate with a different key while pinning the first makes the pin
        // mismatch.
        var served = refusal == Refusal.OtherCertificate ? other : pinned;
        var pin = refusal == Refusal.NoPin ? null : PublicKeyPin.FromCertificate(pinned);

        var (transfer, server) = await FetchAsync(served, pin);
        await using var _ = server;

        Assert.NotNull(transfer.Error);
        // No recorded request shows that the connection was dropped during the handshake, before
        // the path or headers were sent.
        Assert.Empty(server.Requests);
        Assert.Equal(string.Empty, transfer.Text);
    }

    [Fact]
    public async Task Redirect_from_https_down_to_http_is_refused()
    {
        await using var plain = new LoopbackHttpServer(x => x.RespondAsync(200, "in the clear"));
        using var cert = TestCertificates.SelfSigned();
        await using var secure = new LoopbackHttpServer(x => x.RespondAsync(302, "", "text/plain", "Location: " + plain.Url("/")), cert);
        // The pin matches, so the first hop succeeds and the error can only come from following
        // the redirect.
        using var http = new HttpService(new HttpServiceOptions { TrustedPublicKey = PublicKeyPin.FromCertificate(cert) });

        var transfer = http.Get(secure.Url("/"));
        await Poll.UntilAsync(() => transfer.IsDone, "the refusal");

        Assert.Contains("refused", transfer.Error, StringComparison.Ordinal);
        Assert.Single(secure.Requests);
        Assert.Empty(plain.Requests);
    }
}
