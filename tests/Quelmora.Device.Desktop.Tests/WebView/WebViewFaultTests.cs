using System.Diagnostics;
using System.Text;
using Quelmora.Device.Desktop.WebView;
using Quelmora.Engine.Rendering;
using Quelmora.Testing.Net;
using Quelmora.Testing.Screenshots;

namespace Quelmora.Device.Desktop.Tests.WebView;

/// <summary>
/// Pages that misbehave, against the installed browser and a loopback site: each leaves the view in a plain state
/// that the next load replaces, and the application's frames keep running meanwhile.
/// </summary>
public sealed class WebViewFaultTests : IAsyncLifetime, IDisposable
{
    private const int BigBytes = 50 * 1024 * 1024;

    private readonly LoopbackHttpServer _site;
    private readonly TaskCompletionSource<bool> _hungPageLeft = new(TaskCreationOptions.RunContinuationsAsynchronously);
    private WebViewRun? _started;
    private long _bigSent;

    public WebViewFaultTests()
    {
        _site = new LoopbackHttpServer(Serve);
    }

    private string Host => "127.0.0.1:" + _site.Port;

    // Made on first use, with the default load time-out unless a test made its own first.
    private WebViewRun _run => _started ??= new WebViewRun(null, null, Host);

    private static string Page(string colour, string body) =>
        $"<!DOCTYPE html><html><head><meta charset=utf-8><style>html,body{{margin:0;height:100%;background:{colour};font-size:40px}}</style></head><body>{body}</body></html>";

    private async Task Serve(LoopbackExchange exchange)
    {
        switch (exchange.Request.Path)
        {
            case "/hang":
                // The head and the start of the page, then nothing more: the page never finishes loading.
                await exchange.WriteHeadAsync(200, null, "text/html; charset=utf-8");
                await exchange.WriteAsync("<!DOCTYPE html><html><head><meta charset=utf-8><style>html,body{margin:0;height:100%;background:#ff0000}</style></head><body><p>loading");
                _hungPageLeft.TrySetResult(!await exchange.HoldAsync(null));
                return;
            case "/silent":
                // The request is read and never answered.
                _hungPageLeft.TrySetResult(!await exchange.HoldAsync(null));
                return;
            case "/tohang":
                // A page that goes on by itself to the page that never finishes.
                await exchange.RespondAsync(200, Page("#00ff00", "<script>setTimeout(function(){location.href='/hang'},100);</script>"),
                    "text/html; charset=utf-8");
                return;
            case "/big":
                await ServeBigAsync(exchange);
                return;
            case "/loop":
                await exchange.RespondAsync(302, "", "text/plain", "Location: /loop");
                return;
            case "/alerts":
                await exchange.RespondAsync(200, Page("#ffffff",
                    "<script>var n=0;while(true){alert('again '+n);n++;if(n===25)QuelmoraApp.call('alerts:25');}</script>"), "text/html; charset=utf-8");
                return;
            case "/schemes":
                await exchange.RespondAsync(200, Page("#ff0000",
                    "<a id=f href=\"file:///etc/passwd\" style=\"display:block;height:200px\">file</a>"
                    + "<a id=m href=\"mailto:someone@example.com\" style=\"display:block;height:200px\">mail</a>"), "text/html; charset=utf-8");
                return;
            case "/tofile":
                await exchange.RespondAsync(200, Page("#ff0000", "<script>setTimeout(function(){location.href='file:///etc/hostname'},100);</script>"),
                    "text/html; charset=utf-8");
                return;
            case "/green":
                await exchange.RespondAsync(200, Page("#00ff00", "<p>green</p>"), "text/html; charset=utf-8");
                return;
            default:
                await exchange.RespondAsync(404, "not found");
                return;
        }
    }

    // 50 MB of page: its start paints the page red, then the rest follows in 1 MB pieces.
    private async Task ServeBigAsync(LoopbackExchange exchange)
    {
        byte[] head = Encoding.UTF8.GetBytes("<!DOCTYPE html><html><head><meta charset=utf-8><style>html,body{margin:0;background:#ff0000}</style></head><body>");
        byte[] piece = Encoding.UTF8.GetBytes(string.Concat(Enumerable.Repeat("<p>0123456789012345678901234567890123456789012345678901234567890123456789</p>\n", 1024 * 1024 / 80)));
        int pieces = (BigBytes - head.Length) / piece.Length;
        await exchange.WriteHeadAsync(200, head.Length + ((long)pieces * piece.Length), "text/html; charset=utf-8");
        await exchange.WriteAsync(head);
        Interlocked.Add(ref _bigSent, head.Length);
        try
        {
            for (int i = 0; i < pieces; i++)
            {
                await exchange.WriteAsync(piece);
                Interlocked.Add(ref _bigSent, piece.Length);
            }
        }
        catch (IOException)
        {
            // The view went on to another page before the whole of this one arrived.
        }
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        _started?.Dispose();
        await _site.DisposeAsync();
    }

    public void Dispose() => _started?.Dispose();

    private static bool Red((byte R, byte G, byte B) p) => p.R > 200 && p.G < 60 && p.B < 60;

    private static bool Green((byte R, byte G, byte B) p) => p.G > 200 && p.R < 60 && p.B < 60;

    private Task Drawn(string what, Func<(byte R, byte G, byte B), bool> colour, double seconds = 20) =>
        _run.UntilAsync(() => _run.PixelAt(10, 10) is { } p && colour(p), what, seconds);

    // The next load after a fault is drawn as usual: the view was left in a state it can leave.
    private async Task NextPageIsShown()
    {
        _run.Call("LoadURL", _site.Url("/green"));
        await Drawn("the next page", Green);
        Assert.Empty(_run.Device.Runtime.Errors);
    }

    private void SavePicture(string name)
    {
        var texture = _run.View.Surface!.Picture!;
        PngWriter.Save(new PixelImage(texture.Width, texture.Height, texture.Pixels.ToArray()), ScreenshotFolder.PathFor(name));
    }

    private async Task<string?> PageTextAsync(string id)
    {
        var browser = await _run.Device.Device.Browser.GetAsync();
        var page = (await browser.PagesAsync()).Single(p => p.Url != "about:blank");
        return await page.EvaluateExpressionAsync<string?>($"document.getElementById('{id}')?.textContent ?? null");
    }

    private void Load(string path)
    {
        _run.Call("SetVisibility", true);
        _run.Call("LoadURL", _site.Url(path));
    }

    [BrowserFact]
    public async Task A_page_that_never_finishes_shows_what_arrived_and_is_dropped_by_the_next_load()
    {
        Load("/hang");
        await Drawn("the part of the page that arrived", Red);
        await _run.RunAsync(1);
        Assert.False(_hungPageLeft.Task.IsCompleted);

        await NextPageIsShown();
        await _run.UntilAsync(() => _hungPageLeft.Task.IsCompleted, "the unfinished page's connection closed");
    }

    [BrowserFact]
    public async Task A_page_whose_server_never_answers_is_dropped_by_the_next_load_before_its_time_out()
    {
        _started = WebViewRun.WithLoadTimeout(TimeSpan.FromMinutes(5), Host);
        Load("/silent");
        await _run.UntilAsync(() => _site.Requests.Any(r => r.Path == "/silent"), "the unanswered request");

        // Left waiting, the next load would queue behind the request until the browser gave it up, half a minute on.
        _run.Call("LoadURL", _site.Url("/green"));
        await Drawn("the next page", Green, seconds: 20);
        await _run.UntilAsync(() => _hungPageLeft.Task.IsCompleted, "the unanswered request given up");
        Assert.Empty(_run.Device.Runtime.Errors);
    }

    // The load stops once its time-out passes: the player reads why on the error page, the application gets the
    // history as after any failed load (a page that committed is one step back), the held connection is let go,
    // and the next load is drawn as usual. A load the page starts by itself is timed as well.
    [BrowserTheory]
    [InlineData("/hang", "CanGoBack:true")]
    [InlineData("/silent", "CanGoBack:false")]
    [InlineData("/tohang", "CanGoBack:true")]
    public async Task A_page_that_does_not_arrive_in_time_is_stopped_with_the_japanese_error_page(string path, string back)
    {
        _started = WebViewRun.WithLoadTimeout(TimeSpan.FromSeconds(3), Host);
        Load("/green");
        await Drawn("a first page", Green);
        await _run.UntilAsync(() => _run.Sink.Of("CallFromWebView").Contains("CanGoBack:false"), "the first page's history");
        int reportsBefore = _run.Sink.Of("CallFromWebView").Count();

        _run.Call("LoadURL", _site.Url(path));
        await _run.UntilAsync(() => _run.PixelAt(10, 10) is { R: > 230, G: > 225, B: > 210 and < 245 }, "the error page's paper");
        Assert.Equal(LoadErrorPage.TimeoutText, await PageTextAsync("error-reason"));
        await _run.UntilAsync(() => _run.Sink.Of("CallFromWebView").Count() >= reportsBefore + 2, "the history after the stopped load");
        Assert.Equal([back, "CanGoForward:false"], _run.Sink.Of("CallFromWebView").TakeLast(2));
        await _run.UntilAsync(() => _hungPageLeft.Task.IsCompleted, "the stopped page's connection closed");
        Assert.True(await _hungPageLeft.Task);
        SavePicture("web-view-load-timeout" + path.Replace('/', '-') + ".png");
        // The error page is not itself watched as a load that never ends.
        int reportsAfter = _run.Sink.Of("CallFromWebView").Count();
        await _run.RunAsync(4);
        Assert.Equal(reportsAfter, _run.Sink.Of("CallFromWebView").Count());

        await NextPageIsShown();
    }

    [BrowserFact]
    public async Task A_page_of_fifty_megabytes_is_drawn_from_its_start_and_the_next_load_replaces_it()
    {
        Load("/big");
        await Drawn("the start of the big page", Red, seconds: 60);
        int framesWhileLoading = _run.View.Tab!.Frames;

        await NextPageIsShown();
        Assert.True(framesWhileLoading > 0);
        Assert.True(Interlocked.Read(ref _bigSent) > 0);
    }

    [BrowserFact]
    public async Task An_endless_redirect_ends_in_a_japanese_error_page_after_a_bounded_number_of_requests()
    {
        _run.Call("LoadURL", _site.Url("/green"));
        _run.Call("SetVisibility", true);
        await Drawn("a first page", Green);

        _run.Call("LoadURL", _site.Url("/loop"));
        await _run.UntilAsync(() => _run.PixelAt(10, 10) is { R: > 230, G: > 225, B: > 210 and < 245 }, "the error page's paper");
        // The browser gives up after a bounded number of redirects (it may try the address once more) and then stays put.
        int requests = -1;
        for (int i = 0; i < 10 && requests != _site.Requests.Count(r => r.Path == "/loop"); i++)
        {
            requests = _site.Requests.Count(r => r.Path == "/loop");
            await _run.RunAsync(1);
        }
        Assert.Equal(requests, _site.Requests.Count(r => r.Path == "/loop"));
        Assert.InRange(requests, 2, 50);
        SavePicture("web-view-redirect-loop.png");

        await NextPageIsShown();
    }

    [BrowserFact]
    public async Task A_page_that_calls_alert_in_a_loop_is_closed_with_a_notice_and_the_next_load_gets_a_new_page()
    {
        Load("/alerts");
        await _run.UntilAsync(() => _run.View.Tab!.IsStopped, "the endless dialogs stopped");
        Assert.DoesNotContain("alerts:25", _run.Sink.Of("CallFromJS"));
        Assert.Contains(WebViewPluginObject.StoppedNotice, _run.Device.ToastLayerTexts());

        await NextPageIsShown();
        Assert.Equal(1, _run.Device.Device.Browser.Launches);
        Assert.DoesNotContain(WebViewPluginObject.RestartNotice, _run.Device.ToastLayerTexts());
    }

    [BrowserFact]
    public async Task Links_to_files_and_other_schemes_open_nothing_and_the_page_stays()
    {
        Load("/schemes");
        await Drawn("the link page", Red);
        await _run.RunAsync(0.2);

        _run.Driver.TapAt(270, WebViewRun.Top + 100);
        _run.Driver.TapAt(270, WebViewRun.Top + 300);
        _run.Call("LoadURL", "file:///etc/passwd");
        _run.Call("LoadURL", "ftp://127.0.0.1/x");
        await _run.RunAsync(1);
        Load("/tofile");
        await _run.UntilAsync(() => _site.Requests.Any(r => r.Path == "/tofile"), "the page that goes to a file");
        await _run.RunAsync(1);

        Assert.True(_run.PixelAt(10, 10) is { } p && Red(p), "the view left its page");
        // Nothing outside the web reached the desktop's opener.
        Assert.Empty(_run.Device.Launcher.Started);
        var browser = await _run.Device.Device.Browser.GetAsync();
        Assert.DoesNotContain(await browser.PagesAsync(), page => page.Url.StartsWith("file:", StringComparison.Ordinal));

        await NextPageIsShown();
    }

    [BrowserFact]
    public async Task A_browser_killed_while_a_page_loads_is_started_again_on_the_next_load_with_a_notice()
    {
        Load("/hang");
        await Drawn("the page still loading", Red);
        int pid = _run.Device.Device.Browser.ProcessId!.Value;
        using (var process = Process.GetProcessById(pid))
        {
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
        await _run.UntilAsync(() => _run.View.Tab!.IsDead, "the tab to notice");

        await NextPageIsShown();
        Assert.Equal(2, _run.Device.Device.Browser.Launches);
        Assert.Contains(WebViewPluginObject.RestartNotice, _run.Device.ToastLayerTexts());
    }
}
