using Quelmora.Servers.Member;
using Quelmora.Servers.Seed;

namespace Quelmora.Servers;

/// <summary>How the bundled servers start. Every address is loopback; anything else is refused.</summary>
public sealed record ServerOptions
{
    /// <summary>Where the certificate and generated movies are kept; the user's local data folder + "QuelmoraLibrary/servers" when absent.</summary>
    public string? DataFolder { get; init; }

    /// <summary>The in-store server's host: "127.0.0.1" (default), another 127.x address, "::1" or "localhost".</summary>
    public string StoreHost { get; init; } = "127.0.0.1";

    /// <summary>The in-store server's port; 0 takes any free port (see <see cref="BundledServers.StorePort"/>).</summary>
    public int StorePort { get; init; } = ServerPorts.Store;

    /// <summary>The member site's host: "localhost" (default; the certificate names it), "127.0.0.1" or "::1".</summary>
    public string MemberHost { get; init; } = "localhost";

    /// <summary>The member site's port; 0 takes any free port.</summary>
    public int MemberPort { get; init; } = ServerPorts.Member;

    /// <summary>
    /// The in-store server's port, already held; when given, <see cref="StoreHost"/> and <see cref="StorePort"/> are
    /// not used. <see cref="BundledServers.StartAsync"/> owns it from then on: the server closes it when it stops, or
    /// at once when the start fails.
    /// </summary>
    public ReservedPort? StoreReservation { get; init; }

    /// <summary>The member site's port, already held; as <see cref="StoreReservation"/>.</summary>
    public ReservedPort? MemberReservation { get; init; }

    /// <summary>A seed file to serve; the embedded demo seed when absent (and <see cref="Seed"/> is absent).</summary>
    public string? SeedFile { get; init; }

    /// <summary>A seed given in code; wins over <see cref="SeedFile"/>.</summary>
    public ServerSeed? Seed { get; init; }

    /// <summary>Maps the test-only HTTP control surface "/_control/…" on both servers.</summary>
    public bool EnableControl { get; init; }

    /// <summary>Makes real playable movies with ffmpeg when it is on the PATH; sized sample bytes otherwise.</summary>
    public bool UseFfmpeg { get; init; } = true;

    /// <summary>The ffmpeg to run instead of the one on the PATH (tests give a stand-in).</summary>
    internal string? FfmpegPath { get; init; }

    /// <summary>How long a web session of a card lasts.</summary>
    public TimeSpan SessionLifetime { get; init; } = TimeSpan.FromMinutes(30);

    /// <summary>PBKDF2 iterations for hashing demo passwords given in plain text (lower only for fast tests).</summary>
    public int PasswordHashIterations { get; init; } = PasswordHasher.DefaultIterations;

    /// <summary>The clock for relative seed times, sessions and report times.</summary>
    public TimeProvider TimeProvider { get; init; } = TimeProvider.System;

    /// <summary>Writes server warnings and errors to the console.</summary>
    public bool LogToConsole { get; init; }
}
