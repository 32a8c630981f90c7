using Quelmora.Engine.Net;
using Quelmora.Testing.Net;

namespace Quelmora.Device.Desktop.Tests.WebView;

/// <summary>The browser trusts exactly the member site's pinned key beside the system's certificates.</summary>
public sealed class PinnedTlsWebViewTests
{
    private static Task Red(LoopbackExchange e) =>
        e.RespondAsync(200, "<!DOCTYPE html><html><body style=\"margin:0;height:100%;background:#f00\"></body></html>", "text/html; charset=utf-8");

    [BrowserFact]
    public async Task A_site_with_the_pinned_key_is_shown_and_another_self_signed_one_is_refused()
    {
        using var pinned = TestCertificates.SelfSigned("127.0.0.1");
        using var other = TestCertificates.SelfSigned("127.0.0.1");
        await using var member = new LoopbackHttpServer(Red, pinned);
        await using var stranger = new LoopbackHttpServer(Red, other);
        using var run = new WebViewRun(null, PublicKeyPin.FromCertificate(pinned), "127.0.0.1:" + member.Port, "127.0.0.1:" + stranger.Port);
        run.Call("SetVisibility", true);

        run.Call("LoadURL", member.Url("/"));
        await run.UntilAsync(() => run.PixelAt(10, 10) is { R: > 200, G: < 60 }, "the pinned site's page");

        run.Call("LoadURL", stranger.Url("/"));
        // The server counts the failed handshake, which ends the wait. The half second after it
        // leaves time for a further try, which must not get as far as a request either.
        await run.UntilAsync(() => stranger.HandshakeFailures > 0, "the refused handshake");
        await run.RunAsync(0.5);
        Assert.Empty(stranger.Requests);
    }
}
