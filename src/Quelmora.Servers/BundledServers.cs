using System.Security.Cryptography.X509Certificates;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting.Server;
using Microsoft.AspNetCore.Hosting.Server.Features;
using Microsoft.AspNetCore.Http.Features;
using Microsoft.Extensions.DependencyInjection;
using Quelmora.Servers.Content;
using Quelmora.Servers.Control;
using Quelmora.Servers.Hosting;
using Quelmora.Servers.Member;
using Quelmora.Servers.Seed;
using Quelmora.Servers.Store;

namespace Quelmora.Servers;

/// <summary>
/// The in-store server (plain HTTP) and the member site (HTTPS with a kept self-signed certificate), running
/// in this process on loopback. Start with <see cref="StartAsync"/>; dispose to stop both.
/// </summary>
public sealed class BundledServers : IAsyncDisposable
{
    private readonly WebApplication _store;
    private readonly WebApplication _member;
    private readonly CancellationTokenSource _stopping;
    private readonly ServerState _state;
    private readonly X509Certificate2 _certificate;
    private readonly MovieMaker _maker;
    private int _disposed;

    private BundledServers(WebApplication store, WebApplication member, CancellationTokenSource stopping, ServerState state, X509Certificate2 certificate,
        MovieMaker maker, string dataFolder, Uri storeBase, Uri memberBase)
    {
        _maker = maker;
        _store = store;
        _member = member;
        _stopping = stopping;
        _state = state;
        _certificate = certificate;
        DataFolder = dataFolder;
        StoreBaseUrl = storeBase;
        MemberBaseUrl = memberBase;
        MakesRealMovies = maker.MakesRealMovies;
        MemberCertificatePin = MemberCertificate.Pin(certificate);
    }

    /// <summary>The in-store server's root, e.g. "http://127.0.0.1:8081/".</summary>
    public Uri StoreBaseUrl { get; }

    /// <summary>The member site's root, e.g. "https://localhost:8443/".</summary>
    public Uri MemberBaseUrl { get; }

    /// <summary>The in-store server's bound port.</summary>
    public int StorePort => StoreBaseUrl.Port;

    /// <summary>The member site's bound port.</summary>
    public int MemberPort => MemberBaseUrl.Port;

    /// <summary>The in-store server's host as the application's "store-address" setting takes it.</summary>
    public string StoreAddress => StoreBaseUrl.Host;

    /// <summary>The member site's host and port as the application's "member-host" setting takes it, e.g. "localhost:8443".</summary>
    public string MemberHost => MemberBaseUrl.Authority;

    /// <summary>The member site certificate's pin: base64 of the SHA-256 of its SubjectPublicKeyInfo.</summary>
    public string MemberCertificatePin { get; }

    /// <summary>A copy of the member site's certificate without its private key (a new object: dispose it).</summary>
    public X509Certificate2 ExportMemberCertificate() => X509CertificateLoader.LoadCertificate(_certificate.RawData);

    /// <summary>The folder holding the certificate and generated movies.</summary>
    public string DataFolder { get; }

    /// <summary>True when the movies are real ones made by ffmpeg.</summary>
    public bool MakesRealMovies { get; }

    /// <summary>The seed being served.</summary>
    public ServerSeed Seed => _state.Content.Seed;

    /// <summary>The movies the in-store server lists, with their full addresses.</summary>
    public IReadOnlyList<ServedMovie> Movies =>
    [
        .. _state.Content.Movies.Movies.Select(m => new ServedMovie(
            m.Source.FileName, new Uri(StoreBaseUrl, "KVRT/" + m.Path), m.Source.Card, m.Movie.Length, m.MadeUnix, m.PlayedUnix, m.LimitUnix, m.Movie.IsPlayableMovie)),
    ];

    /// <summary>Reports, faults, session expiry and seed replacement for tests (in process; requests are recorded only with the control surface enabled).</summary>
    public ServerControl Control => _state.Control;

    /// <summary>The default data folder: the user's local application data + "QuelmoraLibrary/servers".</summary>
    public static string DefaultDataFolder =>
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.Create), "QuelmoraLibrary", "servers");

    /// <summary>
    /// Loads the member site's kept certificate from <paramref name="dataFolder"/> (the default folder when empty), or
    /// makes and keeps a new one, and returns its pin: a caller sets up its trust before the servers start, and
    /// <see cref="StartAsync"/> then serves the same certificate.
    /// </summary>
    public static string PrepareMemberCertificate(string? dataFolder, TimeProvider? clock = null)
    {
        string folder = Path.GetFullPath(string.IsNullOrEmpty(dataFolder) ? DefaultDataFolder : dataFolder);
        CreatePrivateFolder(folder);
        using var certificate = MemberCertificate.LoadOrCreate(folder, clock ?? TimeProvider.System);
        return MemberCertificate.Pin(certificate);
    }

    /// <summary>
    /// Checks the options, takes both ports (or the reservations given), loads the seed, prepares the content and
    /// starts both servers; new movies are made afterwards, in the background.
    /// </summary>
    /// <exception cref="ArgumentException">A host is not loopback, or a port is out of range.</exception>
    /// <exception cref="IOException">A port is in use, or the data folder cannot be written.</exception>
    /// <exception cref="InvalidDataException">The seed is not valid.</exception>
    public static async Task<BundledServers> StartAsync(ServerOptions options, CancellationToken cancellationToken = default)
    {
        ArgumentNullException.ThrowIfNull(options);
        ReservedPort? storePort = options.StoreReservation, memberPort = options.MemberReservation;
        try
        {
            ArgumentOutOfRangeException.ThrowIfLessThan(options.PasswordHashIterations, PasswordHasher.MinimumIterations, nameof(options));
            ArgumentOutOfRangeException.ThrowIfLessThanOrEqual(options.SessionLifetime, TimeSpan.Zero, nameof(options));
            storePort ??= ReservedPort.Take(options.StoreHost, options.StorePort, "in-store server");
            memberPort ??= ReservedPort.Take(options.MemberHost, options.MemberPort, "member site");
            return await StartOnAsync(storePort, memberPort, options, cancellationToken).ConfigureAwait(false);
        }
        catch
        {
            storePort?.Dispose();
            memberPort?.Dispose();
            throw;
        }
    }

    private static async Task<BundledServers> StartOnAsync(ReservedPort storePort, ReservedPort memberPort, ServerOptions options, CancellationToken cancellationToken)
    {
        string dataFolder = Path.GetFullPath(string.IsNullOrEmpty(options.DataFolder) ? DefaultDataFolder : options.DataFolder);
        CreatePrivateFolder(dataFolder);
        var seed = options.Seed ?? (options.SeedFile is string file ? SeedLoader.LoadFile(file) : SeedLoader.LoadDefault());

        var maker = new MovieMaker(dataFolder, options.UseFfmpeg ? options.FfmpegPath ?? FfmpegLocator.Find() : null);
        Task<ServerContent> Build(ServerSeed s, CancellationToken ct) =>
            ServerContentBuilder.BuildAsync(s, options.PasswordHashIterations, maker, options.TimeProvider, ct);
        ServerContent content;
        X509Certificate2 certificate;
        try
        {
            content = await Build(seed, cancellationToken).ConfigureAwait(false);
            certificate = MemberCertificate.LoadOrCreate(dataFolder, options.TimeProvider);
        }
        catch
        {
            await maker.DisposeAsync().ConfigureAwait(false);
            throw;
        }

        var stopping = new CancellationTokenSource();
        var state = new ServerState(content, new SessionStore(options.TimeProvider, options.SessionLifetime), options.TimeProvider, Build, options.EnableControl, stopping.Token);
        var store = CreateApp(storePort, null, options, state, ServerKind.Store);
        var member = CreateApp(memberPort, certificate, options, state, ServerKind.Member);
        try
        {
            await store.StartAsync(cancellationToken).ConfigureAwait(false);
            await member.StartAsync(cancellationToken).ConfigureAwait(false);
            var storeBase = new Uri(storePort.Endpoint.BaseUrl("http", BoundPort(store)) + "/");
            var memberBase = new Uri(memberPort.Endpoint.BaseUrl("https", BoundPort(member)) + "/");
            state.MemberBase = memberBase.GetLeftPart(UriPartial.Authority);
            return new BundledServers(store, member, stopping, state, certificate, maker, dataFolder, storeBase, memberBase);
        }
        catch
        {
            await stopping.CancelAsync().ConfigureAwait(false);
            await StopQuietlyAsync(member).ConfigureAwait(false);
            await StopQuietlyAsync(store).ConfigureAwait(false);
            stopping.Dispose();
            certificate.Dispose();
            await maker.DisposeAsync().ConfigureAwait(false);
            throw;
        }
    }

    /// <summary>
    /// Completes when the movies of the seed served now are made (they are made in the background after the
    /// start; until then a request for one answers 503 with Retry-After).
    /// </summary>
    public Task WhenMoviesMadeAsync(CancellationToken cancellationToken = default)
    {
        var content = _state.Content;
        return Task.WhenAll(content.Samples.Select(s => s.Movie.Made).Append(content.Movies.MadeAsync())).WaitAsync(cancellationToken);
    }

    /// <summary>Stops both servers and any ffmpeg still making a movie; injected delays and stalls end at once.</summary>
    public async ValueTask DisposeAsync()
    {
        if (Interlocked.Exchange(ref _disposed, 1) != 0)
        {
            return;
        }

        await _stopping.CancelAsync().ConfigureAwait(false);
        await StopQuietlyAsync(_member).ConfigureAwait(false);
        await StopQuietlyAsync(_store).ConfigureAwait(false);
        _stopping.Dispose();
        _certificate.Dispose();
        await _maker.DisposeAsync().ConfigureAwait(false);
    }

    private static WebApplication CreateApp(ReservedPort port, X509Certificate2? certificate, ServerOptions options, ServerState state, ServerKind kind)
    {
        var app = LoopbackWebApp.Create(port, certificate, options.LogToConsole);
        app.Use(next => context =>
        {
            context.Response.Headers.XContentTypeOptions = "nosniff";
            return next(context);
        });
        app.Use(next => new FaultMiddleware(next, state, kind).InvokeAsync);
        if (kind == ServerKind.Store)
        {
            StoreEndpoints.Map(app, state);
        }
        else
        {
            MemberApiEndpoints.Map(app, state);
            MemberPages.Map(app, state);
        }

        if (options.EnableControl)
        {
            ControlEndpoints.Map(app, state);
        }

        return app;
    }

    // Kestrel reports what it bound; anything that is not loopback stops the start.
    private static int BoundPort(WebApplication app)
    {
        var addresses = app.Services.GetRequiredService<IServer>().Features.GetRequiredFeature<IServerAddressesFeature>().Addresses;
        if (addresses.Count == 0 || addresses.Any(a => !LoopbackEndpoint.IsLoopbackAddress(a)))
        {
            throw new InvalidOperationException("A server bound an address that is not loopback: " + string.Join(", ", addresses));
        }

        return addresses.Select(LoopbackEndpoint.PortOf).First();
    }

    private static async Task StopQuietlyAsync(WebApplication app)
    {
        try
        {
            using var timeout = new CancellationTokenSource(TimeSpan.FromSeconds(5));
            await app.StopAsync(timeout.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // Best-effort stop: a connection that would not close is dropped with the process.
        }
        catch (InvalidOperationException)
        {
            // Best-effort stop of a server that never started.
        }

        await app.DisposeAsync().ConfigureAwait(false);
    }

    private static void CreatePrivateFolder(string folder)
    {
        if (OperatingSystem.IsWindows())
        {
            Directory.CreateDirectory(folder);
        }
        else
        {
            Directory.CreateDirectory(folder, UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute);
        }
    }
}
