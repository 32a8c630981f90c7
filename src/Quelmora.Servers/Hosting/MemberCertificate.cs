/*
 * Loads the kept PKCS#12 file if it still passes every test, and otherwise generates and saves a
 * replacement. LoadOrCreate drives this: TryLoad turns a missing or undecodable file into null,
 * StaysValid and NamesTheHosts judge what was loaded, and Create followed by Save runs when any of
 * them says no. No state is held between calls, so the folder is the only memory, and it must
 * already exist because nothing here creates it. Pin stands apart from that path and works on
 * whatever certificate it is given.
 */
using System.Net;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;

namespace Quelmora.Servers.Hosting;

/// <summary>
/// The member site's self-signed certificate (ECDSA P-256; SAN localhost, info1.localhost, info2.localhost,
/// 127.0.0.1 and ::1), made once and kept in the data folder: "member-site.pfx" (with the private key,
/// mode 0600) and "member-site.crt" (the public certificate, PEM). It is made again only when it cannot be
/// read or is near its end of validity.
/// </summary>
internal static class MemberCertificate
{
    public const string KeyFileName = "member-site.pfx";
    public const string PublicFileName = "member-site.crt";
    private static readonly TimeSpan Validity = TimeSpan.FromDays(825);
    /// <summary>
    /// Counted back from the end of validity: a certificate made on day 0 runs to day 825 and is
    /// replaced by the first load from day 795 on.
    /// </summary>
    private static readonly TimeSpan RenewBefore = TimeSpan.FromDays(30);
    /// <summary>
    /// Create writes these names and NamesTheHosts compares against them, so editing this list or
    /// Addresses makes the next load discard the kept certificate.
    /// </summary>
    private static readonly string[] DnsNames = ["localhost", "info1.localhost", "info2.localhost"];
    private static readonly IPAddress[] Addresses = [IPAddress.Loopback, IPAddress.IPv6Loopback];

    /// <summary>The kept certificate, or a new one written to <paramref name="folder"/>.</summary>
    public static X509Certificate2 LoadOrCreate(string folder, TimeProvider clock)
    {
        string keyPath = Path.Combine(folder, KeyFileName);
        var now = clock.GetUtcNow();
        var kept = TryLoad(keyPath);
        if (kept is not null && StaysValid(kept, now) && NamesTheHosts(kept))
        {
            if (!OperatingSystem.IsWindows())
            {
                // Reapplied on each load because the file's mode may have changed since Save
                // created it.
                File.SetUnixFileMode(keyPath, UnixFileMode.UserRead | UnixFileMode.UserWrite);
            }

            return kept;
        }

        // A replacement gets a fresh key as well, so its Pin differs from the old one.
        kept?.Dispose();
        var created = Create(now);
        Save(created, keyPath, Path.Combine(folder, PublicFileName));
        return created;
    }

    /// <summary>The public-key pin: base64 of the SHA-256 of the certificate's SubjectPublicKeyInfo.</summary>
    public static string Pin(X509Certificate2 certificate)
    {
        ArgumentNullException.ThrowIfNull(certificate);
        return Convert.ToBase64String(SHA256.HashData(certificate.PublicKey.ExportSubjectPublicKeyInfo()));
    }

    /// <summary>
    /// NotBefore and NotAfter come back in local time, hence the conversion to UTC. A start date in
    /// the future, as after the clock is set back, also fails.
    /// </summary>
    private static bool StaysValid(X509Certificate2 certificate, DateTimeOffset now) =>
        certificate.NotBefore.ToUniversalTime() <= now.UtcDateTime && certificate.NotAfter.ToUniversalTime() - RenewBefore > now.UtcDateTime;

    private static bool NamesTheHosts(X509Certificate2 certificate)
    {
        var san = certificate.Extensions.OfType<X509SubjectAlternativeNameExtension>().FirstOrDefault();
        // Sorting both sides makes order irrelevant, but the sets must be equal: an extra name
        // fails just as a missing one does.
        return san is not null
            && san.EnumerateDnsNames().Order(StringComparer.Ordinal).SequenceEqual(DnsNames.Order(StringComparer.Ordinal), StringComparer.OrdinalIgnoreCase)
            && san.EnumerateIPAddresses().Select(a => a.ToString()).Order(StringComparer.Ordinal).SequenceEqual(Addresses.Select(a => a.ToString()).Order(StringComparer.Ordinal));
    }

    private static X509Certificate2? TryLoad(string path)
    {
        if (!File.Exists(path))
        {
            return null;
        }

        try
        {
            var cert = X509CertificateLoader.LoadPkcs12FromFile(path, null);
            // Without its private key a certificate cannot serve TLS, so it is treated like a
            // missing file.
            if (cert.HasPrivateKey)
            {
                return cert;
            }

            cert.Dispose();
            return null;
        }
        catch (CryptographicException)
        {
            return null;
        }
    }

    private static X509Certificate2 Create(DateTimeOffset now)
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=localhost, O=Quelmora LIBRARY bundled member site", key, HashAlgorithmName.SHA256);
        var san = new SubjectAlternativeNameBuilder();
        foreach (string name in DnsNames)
        {
            san.AddDnsName(name);
        }

        foreach (var address in Addresses)
        {
            san.AddIpAddress(address);
        }

        request.CertificateExtensions.Add(san.Build(critical: false));
        request.CertificateExtensions.Add(new X509BasicConstraintsExtension(false, false, 0, critical: true));
        request.CertificateExtensions.Add(new X509KeyUsageExtension(X509KeyUsageFlags.DigitalSignature, critical: true));
        request.CertificateExtensions.Add(new X509EnhancedKeyUsageExtension([new Oid("1.3.6.1.5.5.7.3.1")], critical: false));
        request.CertificateExtensions.Add(new X509SubjectKeyIdentifierExtension(request.PublicKey, critical: false));
        // Starting a day early lets the certificate pass StaysValid even if the clock is later set
        // back by a few hours.
        using var ephemeral = request.CreateSelfSigned(now.AddDays(-1), now + Validity);

        // Through PKCS#12 so the key is usable by the TLS stack on every platform.
        return X509CertificateLoader.LoadPkcs12(ephemeral.Export(X509ContentType.Pkcs12), null);
    }

    private static void Save(X509Certificate2 certificate, string keyPath, string publicPath)
    {
        string temp = keyPath + ".new";
        // UnixCreateMode takes effect only when the file is created, so a leftover temporary file
        // would keep its old mode.
        File.Delete(temp);
        var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
        if (!OperatingSystem.IsWindows())
        {
            options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
        }

        using (var file = new FileStream(temp, options))
        {
            file.Write(certificate.Export(X509ContentType.Pkcs12));
            // The bytes must reach the disk before the move, or a crash could leave an incomplete
            // file under the final name.
            file.Flush(flushToDisk: true);
        }

        File.Move(temp, keyPath, overwrite: true);
        File.WriteAllText(publicPath, certificate.ExportCertificatePem() + "\n");
    }
}
