using System.Security.Cryptography.X509Certificates;
using Quelmora.Engine.Net;
using Quelmora.Testing.Net;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Account.Http;
using Quelmora.Library.Frame.TitleScreen;

namespace Quelmora.Library.Tests.Frame.Menu;

/// <summary>
/// A member site on loopback (HTTPS with a pinned certificate) that answers the news list with one entry; its
/// replies can be held back until the test lets them go.
/// </summary>
internal sealed class NewsServer : IAsyncDisposable
{
    public const string Title = "メンテナンスのお知らせ";
    public const string Reply =
        "{\"status\":\"OK\",\"news\":[{\"type\":2,\"start\":\"2024/05/01 10:00:00.0\",\"end\":\"2030/01/01 00:00:00.0\","
        + "\"title\":\"" + Title + "\",\"link\":\"https://127.0.0.1/news/1\"}]}";

    private readonly X509Certificate2 _certificate = TestCertificates.SelfSigned();
    private readonly LoopbackHttpServer _server;
    private TaskCompletionSource _gate = NewGate(open: true);

    public NewsServer() => _server = new LoopbackHttpServer(AnswerAsync, _certificate);

    /// <summary>The body of every news list reply from now on.</summary>
    public string ReplyText { get; set; } = Reply;

    /// <summary>The requests for the news list so far.</summary>
    public int NewsRequests => _server.Requests.Count(r => r.Path == "/quelmoralibraryapp/news.json");

    /// <summary>The settings that point the application at this server.</summary>
    public Dictionary<string, string> Settings => new()
    {
        [SettingHosts.MemberHostKey] = "127.0.0.1:" + _server.Port,
        [MemberCertificatePin.SettingKey] = PublicKeyPin.FromCertificate(_certificate).Base64,
    };

    public HttpServiceOptions Http => MemberCertificatePin.HttpOptions(Settings);

    /// <summary>Replies wait from now until <see cref="Release"/>.</summary>
    public void Hold() => _gate = NewGate(open: false);

    public void Release() => _gate.TrySetResult();

    public async ValueTask DisposeAsync()
    {
        Release();
        await _server.DisposeAsync();
        _certificate.Dispose();
    }

    private async Task AnswerAsync(LoopbackExchange exchange)
    {
        await _gate.Task.WaitAsync(exchange.Stopping);
        await exchange.RespondAsync(200, ReplyText, "application/json");
    }

    private static TaskCompletionSource NewGate(bool open)
    {
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (open)
            gate.SetResult();
        return gate;
    }
}
