using System.Collections.Concurrent;
using System.Security.Cryptography.X509Certificates;
using Quelmora.Engine.Net;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Account.Http;
using Quelmora.Testing.Net;

namespace Quelmora.Library.Tests.Account.Login;

/// <summary>
/// A member site on loopback (HTTPS with a pinned certificate) whose login and access-code replies each test
/// sets: one reply per path, or a queue of replies answered in turn. A held path answers nothing until released.
/// </summary>
internal sealed class MemberSiteStub : IAsyncDisposable
{
    public const string LoginPath = "/quelmoralibraryapp/get.json";
    public const string AddPath = "/quelmoralibraryapp/add";

    private readonly X509Certificate2 _certificate = TestCertificates.SelfSigned();
    private readonly LoopbackHttpServer _server;
    private readonly ConcurrentDictionary<string, ConcurrentQueue<StubReply>> _replies = new();
    private readonly TaskCompletionSource _released = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public MemberSiteStub() => _server = new LoopbackHttpServer(AnswerAsync, _certificate);

    /// <summary>The settings that point the application at this server, trusting its certificate.</summary>
    public Dictionary<string, string> Settings => new()
    {
        [SettingHosts.MemberHostKey] = "127.0.0.1:" + _server.Port,
        [MemberCertificatePin.SettingKey] = PublicKeyPin.FromCertificate(_certificate).Base64,
    };

    /// <summary>The same host, with the pin of another certificate: the handshake must fail.</summary>
    public Dictionary<string, string> SettingsWithWrongPin()
    {
        using var other = TestCertificates.SelfSigned();
        var settings = Settings;
        settings[MemberCertificatePin.SettingKey] = PublicKeyPin.FromCertificate(other).Base64;
        return settings;
    }

    /// <summary>The requests to <paramref name="path"/> so far.</summary>
    public List<LoopbackRequest> RequestsTo(string path) => _server.Requests.Where(r => r.Path == path).ToList();

    /// <summary>Replies for <paramref name="path"/>, answered in turn; the last one stays for later requests.</summary>
    public void Reply(string path, params StubReply[] replies) => _replies[path] = new ConcurrentQueue<StubReply>(replies);

    public void Reply(string path, string json) => Reply(path, StubReply.Json(json));

    /// <summary>Lets held replies go.</summary>
    public void Release() => _released.TrySetResult();

    public async ValueTask DisposeAsync()
    {
        Release();
        await _server.DisposeAsync();
        _certificate.Dispose();
    }

    private async Task AnswerAsync(LoopbackExchange exchange)
    {
        if (!_replies.TryGetValue(exchange.Request.Path, out var queue) || !queue.TryPeek(out var reply))
        {
            await exchange.RespondAsync(404, "not found");
            return;
        }
        if (queue.Count > 1)
            queue.TryDequeue(out _);
        if (reply.Held)
            await _released.Task.WaitAsync(exchange.Stopping);
        await exchange.RespondAsync(reply.Status, reply.Body, "application/json; charset=utf-8");
    }
}
