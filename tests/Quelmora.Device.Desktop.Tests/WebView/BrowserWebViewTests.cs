using Quelmora.Testing.Net;
using Xunit.Abstractions;

namespace Quelmora.Device.Desktop.Tests.WebView;

/// <summary>The desktop web view against the installed browser and a loopback site.</summary>
public sealed class BrowserWebViewTests : IAsyncLifetime, IDisposable
{
    private readonly ITestOutputHelper _output;
    private readonly LoopbackHttpServer _site;
    private readonly WebViewRun _run;

    public BrowserWebViewTests(ITestOutputHelper output)
    {
        _output = output;
        _site = new LoopbackHttpServer(Serve);
        _run = new WebViewRun(null, null, "127.0.0.1:" + _site.Port);
    }

    private string Host => "127.0.0.1:" + _site.Port;

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        _run.Dispose();
        await _site.DisposeAsync();
    }

    public void Dispose() => _run.Dispose();

    private static Task Serve(LoopbackExchange exchange)
    {
        string path = exchange.Request.Path;
        string html = path switch
        {
            "/red" => Page("background:#ff0000", "<p>red</p>"),
            "/green" => Page("background:#00ff00", "<p>green</p>"),
            _ => Page("background:#0000ff", "<p>" + path + "</p>"),
        };
        return exchange.RespondAsync(200, html, "text/html; charset=utf-8");
    }

    private static string Page(string style, string body) =>
        $"<!DOCTYPE html><html><head><meta charset=utf-8><style>html,body{{margin:0;height:100%;{style}}}</style></head><body>{body}</body></html>";

    [BrowserFact]
    public async Task A_white_listed_page_is_drawn_in_the_view_at_the_size_the_margins_leave()
    {
        _run.Call("SetVisibility", true);
        _run.Call("LoadURL", _site.Url("/red"));

        await _run.UntilAsync(() => _run.PixelAt(10, 10) is { R: > 200, G: < 60, B: < 60 }, "a red page picture");

        var texture = _run.View.Surface!.Picture!;
        Assert.Equal((540, 960 - WebViewRun.Top - WebViewRun.Bottom), (texture.Width, texture.Height));
        _output.WriteLine($"first page frame after {_run.View.Tab!.TimeToFirstFrameMs:F0} ms (browser start included)");
    }
}
