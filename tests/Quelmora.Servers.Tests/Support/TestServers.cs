/*
 * Runs the bundled servers for a test, on a clock that moves only on demand, and holds the HTTP
 * clients that talk to them. StartAsync is the way in: it settles the folder, builds the options,
 * starts the servers and only then constructs the object, because the clients need the running
 * servers' addresses and pin. The caller must dispose the result to stop the servers and remove a
 * temporary folder.
 */
using System.Net;
using System.Net.Security;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using Quelmora.Servers.Seed;

namespace Quelmora.Servers.Tests.Support;

/// <summary>
/// Bundled servers on free ports in a temporary data folder, with plain HttpClients: one for the in-store
/// server and one for the member site that trusts exactly the member site's pinned key.
/// </summary>
internal sealed class TestServers : IAsyncDisposable
{
    /// <summary>
    /// Each Clock starts at this instant, so tests can work out expected times without the wall
    /// clock.
    /// </summary>
    public static readonly DateTimeOffset Now = new(2025, 3, 4, 20, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// True only if StartAsync created the folder; one passed in by the caller outlives disposal,
    /// so a later start can reuse its data.
    /// </summary>
    private readonly bool _ownsFolder;

    private TestServers(BundledServers servers, string folder, bool ownsFolder, FixedTimeProvider clock)
    {
        Servers = servers;
        Folder = folder;
        _ownsFolder = ownsFolder;
        Clock = clock;
        // The default options ask for port 0, meaning any free port, so the address has to come
        // from the started servers.
        Store = new HttpClient { BaseAddress = servers.StoreBaseUrl, Timeout = TimeSpan.FromSeconds(30) };
        Member = PinnedClient(servers.MemberCertificatePin, servers.MemberBaseUrl, cookies: null);
    }

    public BundledServers Servers { get; }

    public string Folder { get; }

    public FixedTimeProvider Clock { get; }

    public HttpClient Store { get; }

    public HttpClient Member { get; }

    public static async Task<TestServers> StartAsync(ServerSeed? seed = null, Func<ServerOptions, ServerOptions>? configure = null, string? folder = null)
    {
        bool owns = folder is null;
        folder ??= Directory.CreateTempSubdirectory("quelmora-servers-").FullName;
        var clock = new FixedTimeProvider(Now);
        var options = new ServerOptions
        {
            DataFolder = folder,
            StorePort = 0,
            MemberPort = 0,
            Seed = seed ?? TestSeed.Create(),
            EnableControl = true,
            UseFfmpeg = false,
            PasswordHashIterations = 1000,
            TimeProvider = clock,
        };
        // Runs last, so a test can override any default; a null result keeps them. Folder and
        // Clock still hold the values made above, even if configure replaces DataFolder or
        // TimeProvider.
        options = configure?.Invoke(options) ?? options;
        try
        {
            return new TestServers(await BundledServers.StartAsync(options), folder, owns, clock);
        }
        catch
        {
            // After a failed start there is no object to dispose, so a folder created here must be
            // deleted here.
            if (owns)
            {
                Directory.Delete(folder, recursive: true);
            }

            throw;
        }
    }

    /// <summary>A client of the member site that accepts only a certificate whose key has <paramref name="pin"/>.</summary>
    public static HttpClient PinnedClient(string pin, Uri baseAddress, CookieContainer? cookies)
    {
        // The callback ignores the reported policy errors and decides by key alone, so a
        // self-signed certificate passes if its pin matches. Redirects are not followed, which
        // lets tests inspect the redirect response itself. With null cookies, cookie handling is
        // off and the empty container goes unused.
        var handler = new SocketsHttpHandler
        {
            UseCookies = cookies is not null,
            CookieContainer = cookies ?? new CookieContainer(),
            AllowAutoRedirect = false,
            SslOptions = new SslClientAuthenticationOptions
            {
                RemoteCertificateValidationCallback = (_, certificate, _, _) => certificate is not null && PinOf(certificate) == pin,
            },
        };
        return new HttpClient(handler) { BaseAddress = baseAddress, Timeout = TimeSpan.FromSeconds(30) };
    }

    /// <summary>
    /// Hashes the public key info, not the whole certificate, so a certificate renewed with the
    /// same key keeps its pin. The result is 32 bytes as 44 Base64 characters.
    /// </summary>
    public static string PinOf(X509Certificate certificate)
    {
        using var cert = X509CertificateLoader.LoadCertificate(certificate.GetRawCertData());
        return Convert.ToBase64String(SHA256.HashData(cert.PublicKey.ExportSubjectPublicKeyInfo()));
    }

    /// <summary>A member-site client that keeps cookies, for web login tests.</summary>
    public HttpClient MemberWithCookies(CookieContainer cookies) => PinnedClient(Servers.MemberCertificatePin, Servers.MemberBaseUrl, cookies);

    /// <summary>
    /// Takes pairs rather than a dictionary, so a field name may repeat and order is kept.
    /// </summary>
    public static FormUrlEncodedContent Form(params (string Name, string Value)[] fields) =>
        new(fields.Select(f => new KeyValuePair<string, string>(f.Name, f.Value)));

    /// <summary>
    /// The servers stop before the folder goes, since files they still hold open could make the
    /// deletion fail.
    /// </summary>
    public async ValueTask DisposeAsync()
    {
        Store.Dispose();
        Member.Dispose();
        await Servers.DisposeAsync();
        if (_ownsFolder)
        {
            Directory.Delete(Folder, recursive: true);
        }
    }
}
