/*
 * Starts real servers through TestServers and checks the TLS certificate the member site presents.
 * The pin is the Base64 text of the SHA-256 hash over the certificate's public key info, and
 * clients compare it instead of trusting a certificate authority. The certificate lives in the
 * data folder as member-site.pfx, with the key, and member-site.crt, without it, so tests about
 * restarts or renewal start servers on a folder prepared beforehand. WriteKeptCertificate prepares
 * such a folder and returns the pin its key would have. Tests that create a folder delete it in a
 * finally block, after the servers using it are disposed.
 */
using System.Net;
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Quelmora.Servers.Tests.Support;

namespace Quelmora.Servers.Tests;

public sealed class CertificateTests
{
    [Fact]
    public async Task The_pin_is_the_sha256_of_the_key_the_member_site_presents()
    {
        await using var s = await TestServers.StartAsync();
        X509Certificate2? seen = null;
        using var served = s.Servers.ExportMemberCertificate();
        byte[] expected = served.RawData;
        // A self-signed certificate fails the default chain check, so the callback below decides
        // alone whether the handshake goes on.
        using var handler = new SocketsHttpHandler
        {
            SslOptions = new SslClientAuthenticationOptions
            {
                RemoteCertificateValidationCallback = (_, cert, _, _) =>
                {
                    // Loads a separate copy from the raw bytes, so that the test owns it and can
                    // still read it after the handshake.
                    seen = X509CertificateLoader.LoadCertificate(cert!.GetRawCertData());
                    // Compares the whole encoded certificate with the exported one. Returning
                    // false would end the handshake and make GetAsync throw.
                    return seen.RawData.AsSpan().SequenceEqual(expected);
                },
            },
        };
        using var client = new HttpClient(handler);

        using var reply = await client.GetAsync(new Uri(s.Servers.MemberBaseUrl, "quelmoralibraryapp/news.json"));

        Assert.NotNull(seen);
        using var cert = seen;
        // The hash covers the public key info and not the whole certificate, so the pin depends on
        // the key alone and not on dates or host names.
        Assert.Equal(Convert.ToBase64String(SHA256.HashData(cert.PublicKey.ExportSubjectPublicKeyInfo())), s.Servers.MemberCertificatePin);
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
    }

    [Fact]
    public async Task A_client_pinning_another_key_cannot_connect()
    {
        await using var s = await TestServers.StartAsync();
        using var client = TestServers.PinnedClient(Convert.ToBase64String(new byte[32]), s.Servers.MemberBaseUrl, null);

        // A refused handshake surfaces as HttpRequestException from the send itself, so there is
        // no reply to inspect.
        await Assert.ThrowsAsync<HttpRequestException>(() => client.GetAsync("/"));
    }

    [Fact]
    public async Task The_certificate_is_kept_across_restarts_and_each_data_folder_has_its_own()
    {
        var folder = Directory.CreateTempSubdirectory("quelmora-cert-").FullName;
        try
        {
            string first, second;
            // The block disposes the first servers before the second ones open the same folder,
            // which makes this a restart and not two servers sharing files.
            await using (var a = await TestServers.StartAsync(folder: folder))
            {
                first = a.Servers.MemberCertificatePin;
            }

            await using (var b = await TestServers.StartAsync(folder: folder))
            {
                second = b.Servers.MemberCertificatePin;
                // An equal pin would not show that the reloaded private key works; a completed
                // request does, since the handshake needs that key.
                using var reply = await b.Member.GetAsync("/");
                Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
            }

            await using var elsewhere = await TestServers.StartAsync();

            Assert.Equal(first, second);
            Assert.NotEqual(first, elsewhere.Servers.MemberCertificatePin);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task An_unreadable_key_file_is_replaced_by_a_new_certificate()
    {
        var folder = Directory.CreateTempSubdirectory("quelmora-cert-").FullName;
        try
        {
            // This text is not a PKCS#12 file, so loading the key fails and startup has to go on
            // with a fresh certificate.
            await File.WriteAllTextAsync(Path.Combine(folder, "member-site.pfx"), "not a key");

            await using var s = await TestServers.StartAsync(folder: folder);
            using var reply = await s.Member.GetAsync("/");

            Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public async Task The_certificate_names_the_loopback_hosts_and_its_key_file_is_private()
    {
        await using var s = await TestServers.StartAsync();
        using var cert = s.Servers.ExportMemberCertificate();

        // Single throws when the extension is missing or present twice.
        var san = cert.Extensions.OfType<X509SubjectAlternativeNameExtension>().Single();
        Assert.Contains("localhost", san.EnumerateDnsNames());
        Assert.Contains(IPAddress.Loopback, san.EnumerateIPAddresses());
        Assert.Contains(IPAddress.IPv6Loopback, san.EnumerateIPAddresses());
        Assert.False(cert.HasPrivateKey);
        Assert.True(File.Exists(Path.Combine(s.Folder, "member-site.crt")));
        if (!OperatingSystem.IsWindows())
        {
            // The comparison is exact, so one group or other permission bit fails it. Windows is
            // left out because .NET offers no Unix file modes there.
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(s.Folder, "member-site.pfx")));
        }
    }

    // A kept certificate is replaced when it has ended, ends soon, has not begun or names other hosts; a sound one is kept.
    [Theory]
    [InlineData(-400, -1, true, true)]
    [InlineData(-400, 10, true, true)]
    [InlineData(5, 400, true, true)]
    [InlineData(-1, 400, false, true)]
    [InlineData(-1, 400, true, false)]
    public async Task A_kept_certificate_that_ended_ends_soon_or_names_other_hosts_is_renewed(int beganDays, int endsDays, bool allHosts, bool renewed)
    {
        var folder = Directory.CreateTempSubdirectory("quelmora-cert-").FullName;
        try
        {
            // Days count from the test clock. With -400 and 10 the certificate is still valid but
            // ends inside the 30-day margin checked below, so it is renewed; with -1 and 400 and
            // every host it is kept.
            string keptPin = WriteKeptCertificate(folder, TestServers.Now.AddDays(beganDays), TestServers.Now.AddDays(endsDays), allHosts);

            await using var s = await TestServers.StartAsync(folder: folder);
            using var served = s.Servers.ExportMemberCertificate();
            using var reply = await s.Member.GetAsync("/");
            using var onDisk = X509CertificateLoader.LoadCertificate(System.Text.Encoding.ASCII.GetBytes(await File.ReadAllTextAsync(Path.Combine(folder, "member-site.crt"))));

            Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
            // A changed pin means a new key, so renewal must replace the key too and not just sign
            // the old one again.
            Assert.Equal(renewed, keptPin != s.Servers.MemberCertificatePin);
            if (renewed)
            {
                Assert.Equal(served.RawData, onDisk.RawData);
                // NotAfter and NotBefore come back in local time, so they are converted before
                // being compared with the UTC clock.
                Assert.True(served.NotAfter.ToUniversalTime() > TestServers.Now.UtcDateTime.AddDays(30), "the new certificate lasts past the renewal margin");
                Assert.True(served.NotBefore.ToUniversalTime() <= TestServers.Now.UtcDateTime);
            }
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    /// <summary>
    /// Writes both certificate files under the names the servers read and returns the pin, computed
    /// as in the first test.
    /// </summary>
    private static string WriteKeptCertificate(string folder, DateTimeOffset notBefore, DateTimeOffset notAfter, bool allHosts)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=localhost", key, HashAlgorithmName.SHA256);
        var san = new SubjectAlternativeNameBuilder();
        san.AddDnsName("localhost");
        // Without these two names the certificate covers localhost and the loopback addresses
        // only, which must cause renewal even when its dates fit.
        if (allHosts)
        {
            san.AddDnsName("info1.localhost");
            san.AddDnsName("info2.localhost");
        }

        san.AddIpAddress(IPAddress.Loopback);
        san.AddIpAddress(IPAddress.IPv6Loopback);
        request.CertificateExtensions.Add(san.Build());
        // CreateSelfSigned attaches the private key to the result, so the PKCS#12 export below
        // contains it, while the PEM export holds just the certificate.
        using var cert = request.CreateSelfSigned(notBefore, notAfter);
        File.WriteAllBytes(Path.Combine(folder, "member-site.pfx"), cert.Export(X509ContentType.Pkcs12));
        File.WriteAllText(Path.Combine(folder, "member-site.crt"), cert.ExportCertificatePem() + "\n");
        return Convert.ToBase64String(SHA256.HashData(cert.PublicKey.ExportSubjectPublicKeyInfo()));
    }
}
