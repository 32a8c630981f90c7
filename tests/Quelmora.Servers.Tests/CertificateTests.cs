/*
 * Checks the TLS certificate of the member site: how its pin is computed, what a client with
 * another pin meets, how the certificate lives in the data folder, and which names and file
 * permissions it has. Each test starts its own servers through TestServers and disposes them at
 * the end. Tests that start on a prepared folder create it themselves and delete it in a finally
 * block, which runs after the servers declared inside the try have been disposed.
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
        // The callback replaces the usual chain and name checks with one rule: the presented
        // certificate must equal the exported one byte for byte, otherwise the handshake fails and
        // there is no reply to assert on.
        using var handler = new SocketsHttpHandler
        {
            SslOptions = new SslClientAuthenticationOptions
            {
                RemoteCertificateValidationCallback = (_, cert, _, _) =>
                {
                    // A separate certificate is loaded from the raw bytes, so the assertions after
                    // the request do not depend on how long the handler keeps its own object
                    // alive.
                    seen = X509CertificateLoader.LoadCertificate(cert!.GetRawCertData());
                    return seen.RawData.AsSpan().SequenceEqual(expected);
                },
            },
        };
        using var client = new HttpClient(handler);

        using var reply = await client.GetAsync(new Uri(s.Servers.MemberBaseUrl, "quelmoralibraryapp/news.json"));

        Assert.NotNull(seen);
        using var cert = seen;
        // The pin is the Base64 text of a SHA-256 hash over the encoded public key, not over the
        // whole certificate, so a certificate reissued with the same key would keep its pin.
        Assert.Equal(Convert.ToBase64String(SHA256.HashData(cert.PublicKey.ExportSubjectPublicKeyInfo())), s.Servers.MemberCertificatePin);
        Assert.Equal(HttpStatusCode.OK, reply.StatusCode);
    }

    [Fact]
    public async Task A_client_pinning_another_key_cannot_connect()
    {
        await using var s = await TestServers.StartAsync();
        using var client = TestServers.PinnedClient(Convert.ToBase64String(new byte[32]), s.Servers.MemberBaseUrl, null);

        // A pin mismatch ends the connection before any HTTP status exists, so the refusal shows
        // as an exception and not as a reply.
        await Assert.ThrowsAsync<HttpRequestException>(() => client.GetAsync("/"));
    }

    [Fact]
    public async Task The_certificate_is_kept_across_restarts_and_each_data_folder_has_its_own()
    {
        var folder = Directory.CreateTempSubdirectory("quelmora-cert-").FullName;
        try
        {
            string first, second;
            // The inner block disposes the first servers before the second start, which makes this
            // a restart on the folder and not two instances sharing it.
            await using (var a = await TestServers.StartAsync(folder: folder))
            {
                first = a.Servers.MemberCertificatePin;
            }

            await using (var b = await TestServers.StartAsync(folder: folder))
            {
                second = b.Servers.MemberCertificatePin;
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
            // The bad file must be in place before the start, because that is when the key is
            // looked for; the HTTPS reply below shows that start still ended with a usable
            // certificate.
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

        var san = cert.Extensions.OfType<X509SubjectAlternativeNameExtension>().Single();
        Assert.Contains("localhost", san.EnumerateDnsNames());
        Assert.Contains(IPAddress.Loopback, san.EnumerateIPAddresses());
        Assert.Contains(IPAddress.IPv6Loopback, san.EnumerateIPAddresses());
        // The export carries only the public half, so the private key has to be looked for in the
        // pfx file.
        Assert.False(cert.HasPrivateKey);
        Assert.True(File.Exists(Path.Combine(s.Folder, "member-site.crt")));
        // Unix file modes cannot be read on Windows, where the call throws, so the check for owner
        // read and write alone (0600) runs elsewhere.
        if (!OperatingSystem.IsWindows())
        {
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(s.Folder, "member-site.pfx")));
        }
    }
}
