using System.Security.Cryptography.X509Certificates;
using Quelmora.Engine.Net;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Account.Http;
using Quelmora.Library.Tests.Frame.Navigation;
using Quelmora.Testing.Net;

namespace Quelmora.Library.Tests.Account.AppUse;

/// <summary>
/// A member site on loopback (HTTPS, pinned certificate) that answers the application-use registration with a
/// reply the test chooses; replies can be held back until the test lets them go.
/// </summary>
internal sealed class AppUseSite : IAsyncDisposable
{
    public const string Path = "/quelmoralibraryapp/ravikregist";

    private readonly X509Certificate2 _certificate = TestCertificates.SelfSigned();
    private readonly LoopbackHttpServer _server;
    private TaskCompletionSource _gate = NewGate(open: true);

    public AppUseSite() => _server = new LoopbackHttpServer(AnswerAsync, _certificate);

    /// <summary>The HTTP status of every registration reply.</summary>
    public int Status { get; set; } = 200;

    /// <summary>The body of every registration reply.</summary>
    public byte[] Body { get; set; } = "{\"status\":\"OK\",\"rslt\":1}"u8.ToArray();

    /// <summary>Nothing is answered: the connection stays open and silent.</summary>
    public bool Silent { get; set; }

    public string ReplyText { set => Body = System.Text.Encoding.UTF8.GetBytes(value); }

    /// <summary>The registration requests received so far.</summary>
    public List<LoopbackRequest> Registrations => [.. _server.Requests.Where(r => r.Path == Path)];

    public Dictionary<string, string> Settings => new()
    {
        [SettingHosts.MemberHostKey] = "127.0.0.1:" + _server.Port,
        [MemberCertificatePin.SettingKey] = PublicKeyPin.FromCertificate(_certificate).Base64,
    };

    public HttpServiceOptions Http => MemberCertificatePin.HttpOptions(Settings);

    /// <summary>A game run pointed at this site.</summary>
    public GameRun Run() => new(settings: Settings, http: Http);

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
        if (exchange.Request.Path != Path)
        {
            await exchange.RespondAsync(404, "{}", "application/json");
            return;
        }
        if (Silent)
        {
            await exchange.WaitForClientGoneAsync(30);
            return;
        }
        await exchange.RespondAsync(Status, Body, "application/json");
    }

    private static TaskCompletionSource NewGate(bool open)
    {
        var gate = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        if (open)
            gate.SetResult();
        return gate;
    }
}
