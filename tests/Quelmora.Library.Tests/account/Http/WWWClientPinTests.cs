/*
 * Checks that the pin in the settings makes a client accept exactly the server certificate it
 * names. One test runs real requests against a loopback server, the other looks only at the
 * options built from the settings.
 */
using Quelmora.Engine.Net;
using Quelmora.Testing.Net;
using Quelmora.Library.Account.Http;

namespace Quelmora.Library.Tests.Account.Http;

public sealed class WWWClientPinTests
{
    [Theory]
    [InlineData(true, ConnectStatus.LoadDone)]
    [InlineData(false, ConnectStatus.Error)]
    public async Task Member_site_certificate_named_by_the_setting_is_trusted_and_no_other(bool servePinned, ConnectStatus expected)
    {
        // Both certificates are self-signed, so the pin alone separates them.
        using var pinned = TestCertificates.SelfSigned();
        using var other = TestCertificates.SelfSigned();
        await using var server = new LoopbackHttpServer(x => x.RespondAsync(200, "{\"status\":\"OK\"}"), servePinned ? pinned : other);
        // The setting names the first certificate in both cases; only the certificate the server
        // presents changes.
        var settings = new Dictionary<string, string> { [MemberCertificatePin.SettingKey] = PublicKeyPin.FromCertificate(pinned).Base64 };
        using var run = new WWWClientTestHost(MemberCertificatePin.HttpOptions(settings));
        using var client = QSVWWWClient.create(server.Url("/quelmoralibraryapp/get.json?id=A&p=B"), true);

        client.Start();
        await run.RunUntilAsync(client.IsDone, "the request to end");

        Assert.Equal(expected, client.status);
        // With the wrong certificate the connection fails before a request is sent, so the server
        // records none.
        Assert.Equal(servePinned ? 1 : 0, server.Requests.Count);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("")]
    [InlineData("not-a-pin")]
    public void Missing_or_malformed_pin_setting_trusts_nothing_extra(string? value)
    {
        // Null stands for a setting that is absent, as opposed to one present but empty.
        var settings = new Dictionary<string, string>();
        if (value != null)
            settings[MemberCertificatePin.SettingKey] = value;
        Assert.Null(MemberCertificatePin.HttpOptions(settings).TrustedPublicKey);
    }
}
