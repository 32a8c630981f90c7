using Quelmora.Servers.Control;
using Quelmora.Servers.Member;
using Quelmora.Servers.Seed;

namespace Quelmora.Servers.Hosting;

/// <summary>What both servers share while they run: the content, the sessions, the control and the base addresses.</summary>
internal sealed class ServerState
{
    private readonly Func<ServerSeed, CancellationToken, Task<ServerContent>> _build;
    private ServerContent _content;

    public ServerState(ServerContent content, SessionStore sessions, TimeProvider clock, Func<ServerSeed, CancellationToken, Task<ServerContent>> build,
        bool recordRequests, CancellationToken stopping)
    {
        _content = content;
        _build = build;
        Sessions = sessions;
        Clock = clock;
        Stopping = stopping;
        Control = new ServerControl(this, recordRequests);
    }

    public ServerContent Content => Volatile.Read(ref _content);

    public SessionStore Sessions { get; }

    public TimeProvider Clock { get; }

    public ServerControl Control { get; }

    /// <summary>Cancelled when the servers stop, so injected delays and stalls end at once.</summary>
    public CancellationToken Stopping { get; }

    /// <summary>The member site's base address without a trailing slash, e.g. "https://localhost:8443".</summary>
    public string MemberBase { get; set; } = "";

    public async Task ReplaceAsync(ServerSeed seed, CancellationToken cancellationToken)
    {
        var content = await _build(seed, cancellationToken).ConfigureAwait(false);
        Volatile.Write(ref _content, content);
        Sessions.ExpireAll();
    }
}
