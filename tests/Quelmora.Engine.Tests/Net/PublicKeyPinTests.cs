/*
 * Checks how a public key pin is computed and parsed, and how ServerCertificatePolicy weighs it
 * against the errors that the TLS layer reports. The first test works out the hash independently
 * by walking the certificate's DER structure, so it does not rely on the code under test. The
 * policy tests then call IsTrusted directly, with no connection, passing the error flags by hand.
 */
using System.Formats.Asn1;
using System.Net.Security;
using System.Security.Cryptography;
using Quelmora.Engine.Net;
using Quelmora.Testing.Net;

namespace Quelmora.Engine.Tests.Net;

public sealed class PublicKeyPinTests
{
    [Fact]
    public void Pin_is_the_base64_sha256_of_the_subject_public_key_info_in_the_certificate()
    {
        using var cert = TestCertificates.SelfSigned();
        // Certificate ::= SEQUENCE { tbsCertificate SEQUENCE { [0] version, serial, signature, issuer, validity, subject, subjectPublicKeyInfo, ... } ... }
        var tbs = new AsnReader(cert.RawData, AsnEncodingRules.DER).ReadSequence().ReadSequence();
        // Skips the version, and the loop then skips serial, signature, issuer, validity and
        // subject, so the seventh value is the key info. A certificate that left out the optional
        // version field would shift this count by one.
        tbs.ReadEncodedValue();
        for (int i = 0; i < 5; i++)
            tbs.ReadEncodedValue();
        // The encoded value includes its tag and length bytes, and the hash covers those too, not
        // just the key bits.
        byte[] spki = tbs.ReadEncodedValue().ToArray();

        var pin = PublicKeyPin.FromCertificate(cert);

        Assert.Equal(Convert.ToBase64String(SHA256.HashData(spki)), pin.Base64);
        Assert.Equal(pin, PublicKeyPin.Parse(pin.Base64));
        Assert.True(pin.Matches(cert));
        using var other = TestCertificates.SelfSigned();
        Assert.False(pin.Matches(other));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not base64!")]
    [InlineData("AAAA")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA==")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAAA==")]
    public void Text_that_is_not_a_32_byte_hash_in_base64_is_no_pin(string? text)
    {
        // Correct base64 is not enough: "AAAA" decodes to just 3 bytes. Bad input, null included,
        // gives false and a null pin, with no exception.
        Assert.False(PublicKeyPin.TryParse(text, out var pin));
        Assert.Null(pin);
    }

    [Fact]
    public void A_32_byte_hash_in_base64_is_a_pin()
    {
        string text = Convert.ToBase64String(Enumerable.Range(1, 32).Select(i => (byte)i).ToArray());
        // Surrounding spaces are accepted, and Base64 then returns the text without them.
        Assert.True(PublicKeyPin.TryParse(" " + text + " ", out var pin));
        Assert.Equal(text, pin!.Base64);
    }

    [Theory]
    [InlineData(SslPolicyErrors.None, false, true)]
    [InlineData(SslPolicyErrors.None, true, true)]
    [InlineData(SslPolicyErrors.RemoteCertificateChainErrors, true, true)]
    [InlineData(SslPolicyErrors.RemoteCertificateChainErrors, false, false)]
    [InlineData(SslPolicyErrors.RemoteCertificateNameMismatch, true, false)]
    [InlineData(SslPolicyErrors.RemoteCertificateNameMismatch | SslPolicyErrors.RemoteCertificateChainErrors, true, false)]
    public void Policy_lets_the_pin_stand_in_for_an_untrusted_issuer_only(SslPolicyErrors errors, bool pinMatches, bool trusted)
    {
        using var cert = TestCertificates.SelfSigned();
        using var other = TestCertificates.SelfSigned();
        var policy = new ServerCertificatePolicy(PublicKeyPin.FromCertificate(pinMatches ? cert : other));
        // A matching pin excuses a chain error but not a name mismatch, even when both flags are
        // set together. With no errors the certificate is trusted whether or not the pin matches.
        Assert.Equal(trusted, policy.IsTrusted(cert, errors));
    }

    [Theory]
    [InlineData(-30, -1)]
    [InlineData(1, 30)]
    public void Policy_refuses_a_pinned_certificate_outside_its_validity_period(int fromDays, int toDays)
    {
        var now = DateTimeOffset.UtcNow;
        using var cert = TestCertificates.SelfSigned(notBefore: now.AddDays(fromDays), notAfter: now.AddDays(toDays));
        var policy = new ServerCertificatePolicy(PublicKeyPin.FromCertificate(cert));
        // The chain error is the one a matching pin would normally excuse, so false here shows
        // that the policy checks the dates itself.
        Assert.False(policy.IsTrusted(cert, SslPolicyErrors.RemoteCertificateChainErrors));
    }

    [Fact]
    public void Policy_without_a_pin_trusts_only_what_the_system_trusts()
    {
        using var cert = TestCertificates.SelfSigned();
        var policy = new ServerCertificatePolicy(null);
        Assert.True(policy.IsTrusted(cert, SslPolicyErrors.None));
        Assert.False(policy.IsTrusted(cert, SslPolicyErrors.RemoteCertificateChainErrors));
        // With no certificate at all the policy must answer false, not throw.
        Assert.False(policy.IsTrusted(null, SslPolicyErrors.RemoteCertificateNotAvailable));
    }
}
