/*
 * Loads pages from a loopback server into the web view and checks what is drawn, what the
 * application is told and what the server was asked for. Tests call the view's methods by name
 * through Call, then wait with UntilAsync for a pixel, a message in Sink or a recorded request,
 * because the browser works on its own time. Pages report through QuelmoraApp.call, whose text
 * appears under CallFromJS. Two servers share the Serve handler, but only the first one's address
 * is white-listed, so the second shows whether a refused page was requested.
 */
using System.Diagnostics;
using System.Text;
using Quelmora.Device.Desktop.WebView;
using Quelmora.Engine.Net;
using Quelmora.Testing.Net;
using Xunit.Abstractions;

namespace Quelmora.Device.Desktop.Tests.WebView;

/// <summary>The desktop web view against the installed browser and a loopback site.</summary>
public sealed class BrowserWebViewTests : IAsyncLifetime, IDisposable
{
    private readonly ITestOutputHelper _output;
    private readonly LoopbackHttpServer _site;
    private readonly LoopbackHttpServer _outside;
    private readonly WebViewRun _run;

    public BrowserWebViewTests(ITestOutputHelper output)
    {
        _output = output;
        _site = new LoopbackHttpServer(Serve);
        _outside = new LoopbackHttpServer(Serve);
        // Built after the site because the white list entry needs the port the server was given.
        _run = new WebViewRun(null, null, "127.0.0.1:" + _site.Port);
    }

    /// <summary>
    /// The style goes into the rule for html and body, which fill the whole view, so a background
    /// colour can be checked at a single pixel.
    /// </summary>
    private static string Page(string style, string body) =>
        $"<!DOCTYPE html><html><head><meta charset=utf-8><style>html,body{{margin:0;height:100%;{style}}}</style></head><body>{body}</body></html>";

    /// <summary>
    /// Covers the top 540 by 200 pixels of the page, so a tap at the view's top plus 100 or 150
    /// lands on the element that uses it.
    /// </summary>
    private const string Block = "position:absolute;left:0;top:0;width:540px;height:200px;display:block;font-size:40px";

    private Task Serve(LoopbackExchange exchange)
    {
        // An unknown path still gets status 200 but a blue page, which neither Red nor Green
        // accepts, so a wrong address fails the colour checks.
        string html = exchange.Request.Path switch
        {
            "/red" => Page("background:#ff0000", "<p>red</p>"),
            "/green" => Page("background:#00ff00", "<p>green</p>"),
            "/form" => Page("background:#ffffff",
                $"<input id=f style=\"{Block}\" oninput=\"QuelmoraApp.call('typed:'+this.value)\">"),
            "/message" => Page("background:#ffffff", "<script>QuelmoraApp.call('hello from page');</script>"),
            "/dataframe" => Page("background:#ffffff",
                "<iframe src=\"data:text/html,<script>QuelmoraApp.call('from a data frame')</script>\"></iframe>" +
                "<script>setTimeout(function(){QuelmoraApp.call('main after frame')},500);</script>"),
            "/tall" => Page("background:#ffffff", "<div style=\"height:5000px\"></div><script>window.addEventListener('scroll'," +
                "function(){QuelmoraApp.call('scrolled:'+(window.scrollY>0))});</script>"),
            "/frame" => Page("background:#ffffff",
                "<script>window.addEventListener('load',function(){var f=document.createElement('iframe');" +
                "f.src='" + BrowserTab.AppFramePrefix + "'+encodeURIComponent('app://retry');document.body.appendChild(f);f.remove();});</script>"),
            "/outside" => Page("background:#ffffff", $"<script>location.href='http://localhost:{_outside.Port}/red';</script>"),
            "/blank" => Page("background:#ffffff", $"<a id=a target=_blank href=\"/green\" style=\"{Block}\">new window</a>"),
            "/popup" => Page("background:#ffffff", "<script>window.open('/green');</script>"),
            "/alert" => Page("background:#ffffff", "<script>alert('x');confirm('y');QuelmoraApp.call('after dialogs');</script>"),
            "/anim" => Page("background:#000000",
                "<div id=d style=\"width:100px;height:100px;background:#f00\"></div><script>var n=0;(function t(){n++;" +
                "document.getElementById('d').style.marginLeft=(n%200)+'px';requestAnimationFrame(t);})();</script>"),
            _ => Page("background:#0000ff", "<p>other</p>"),
        };
        return exchange.RespondAsync(200, html, "text/html; charset=utf-8");
    }

    public Task InitializeAsync() => Task.CompletedTask;

    public async Task DisposeAsync()
    {
        // The view goes first, so the browser is shut down before the servers it may still be
        // talking to.
        _run.Dispose();
        await _site.DisposeAsync();
        await _outside.DisposeAsync();
    }

    /// <summary>
    /// xUnit calls this as well as DisposeAsync, and one test disposes the run itself, so disposing
    /// WebViewRun must stand being repeated.
    /// </summary>
    public void Dispose() => _run.Dispose();

    private bool TextInputActive => ((Engine.Rendering.HeadlessBackend)_run.Device.Host.Backend).TextInputActive;

    /// <summary>
    /// A missing pixel counts as not drawn yet, so the wait goes on until there is a picture and
    /// its colour fits.
    /// </summary>
    private Task Drawn(string what, Func<(byte R, byte G, byte B), bool> colour) =>
        _run.UntilAsync(() => _run.PixelAt(10, 250) is { } p && colour(p), what);

    /// <summary>
    /// Leaves room for small colour shifts: (250, 5, 3) passes, while the blue fallback (0, 0, 255)
    /// does not.
    /// </summary>
    private static bool Red((byte R, byte G, byte B) p) => p.R > 200 && p.G < 60 && p.B < 60;

    private static bool Green((byte R, byte G, byte B) p) => p.G > 200 && p.R < 60 && p.B < 60;

    /// <summary>
    /// Returns once the server has seen the request and the tab has delivered a picture. Frames
    /// counts for the whole tab, so for a second page in the same test it may already be above
    /// zero; those tests call LoadURL and wait for a sign of their own.
    /// </summary>
    private async Task Show(string path)
    {
        _run.Call("SetVisibility", true);
        _run.Call("LoadURL", _site.Url(path));
        await _run.UntilAsync(() => _site.Requests.Any(r => r.Path == path) && _run.View.Tab!.Frames > 0, "the page " + path);
    }

    [BrowserFact]
    public async Task A_white_listed_page_is_drawn_in_the_view_at_the_size_the_margins_leave()
    {
        _run.Call("SetVisibility", true);
        _run.Call("LoadURL", _site.Url("/red"));

        await Drawn("a red page picture", Red);

        var texture = _run.View.Surface!.Picture!;
        // The picture must match the 540 by 960 output less both margins pixel for pixel, so it is
        // shown without scaling.
        Assert.Equal((540, 960 - WebViewRun.Top - WebViewRun.Bottom), (texture.Width, texture.Height));
        _output.WriteLine($"first page frame {_run.View.Tab!.TimeToFirstFrameMs:F0} ms after the navigation was sent");
        string agent = _site.Requests[0].Header("User-Agent")!;
        Assert.EndsWith(" QuelmoraLibraryApp/1.1", agent, StringComparison.Ordinal);
        Assert.DoesNotContain("HeadlessChrome", agent, StringComparison.Ordinal);
    }

    [BrowserFact]
    public async Task A_post_load_sends_the_form_body_as_a_form_post_and_its_page_is_drawn()
    {
        _run.Call("SetVisibility", true);
        _run.Call("LoadURLPost", _site.Url("/red"), "aid=4000000123&key=k%26y");
        // Sent straight after the POST, without waiting, so the script has to be kept until the
        // new page can run it.
        _run.Call("LoadURL", "javascript:QuelmoraApp.call('script after load')");

        await Drawn("the POST's page", Red);
        await _run.UntilAsync(() => _run.Sink.Of("CallFromJS").Contains("script after load"), "the script run in the new page");

        var post = _site.Requests.Single(r => r.Path == "/red");
        Assert.Equal("POST", post.Method);
        Assert.Equal("application/x-www-form-urlencoded", post.Header("Content-Type"));
        // The body must arrive byte for byte. Were %26 decoded on the way, the bare & would split
        // the key value into two fields.
        Assert.Equal("aid=4000000123&key=k%26y", Encoding.UTF8.GetString(post.Body));
    }

    [BrowserFact]
    public async Task A_page_outside_the_white_list_is_not_loaded_and_its_address_goes_to_the_application()
    {
        await Show("/outside");
        string outside = $"http://localhost:{_outside.Port}/red";

        await _run.UntilAsync(() => _run.Sink.Of("CallFromJS").Contains(outside), "the refused address");
        // Gives a request that was wrongly let through time to reach the second server, so the
        // empty list below is not read too early.
        await _run.RunAsync(0.3);

        Assert.Empty(_outside.Requests);
        _run.Call("LoadURL", outside);
        // The first report came from the page's own navigation, the second from the application's
        // LoadURL; both ways must be refused and reported.
        await _run.UntilAsync(() => _run.Sink.Of("CallFromJS").Count(m => m == outside) == 2, "the refused load");
        Assert.Empty(_outside.Requests);
    }

    [BrowserFact]
    public async Task Pages_talk_to_the_application_through_its_function_and_through_the_message_frame()
    {
        await Show("/message");
        await _run.UntilAsync(() => _run.Sink.Of("CallFromJS").Contains("hello from page"), "the page's message");

        _run.Call("LoadURL", _site.Url("/frame"));
        await _run.UntilAsync(() => _run.Sink.Of("CallFromJS").Contains("app://retry"), "the frame's message");
    }

    [BrowserFact]
    public async Task Frames_whose_origin_is_not_white_listed_cannot_talk_to_the_application()
    {
        await Show("/dataframe");

        // The main page speaks only after 500 ms, so the data frame's script has had its chance by
        // then and the missing message means something.
        await _run.UntilAsync(() => _run.Sink.Of("CallFromJS").Contains("main after frame"), "the main page's message");
        Assert.DoesNotContain("from a data frame", _run.Sink.Of("CallFromJS"));
    }

    [BrowserFact]
    public async Task The_wheel_scrolls_the_page_and_a_resized_window_resizes_the_page_and_its_coordinates()
    {
        await Show("/tall");
        await _run.RunAsync(0.2);
        _run.Driver.Wheel("/DeviceWebView/View", -3);
        await _run.UntilAsync(() => _run.Sink.Of("CallFromJS").Contains("scrolled:true"), "the page scrolled");

        _run.Device.Runtime.Ui.SetOutputSize(720, 1280);
        // The margins keep their pixel size when the output grows, so only the space between them
        // gets larger.
        await _run.UntilAsync(() => _run.View.Surface!.Picture is { Width: 720, Height: 1280 - WebViewRun.Top - WebViewRun.Bottom }, "a picture of the new size");
        _run.Call("LoadURL", _site.Url("/form"));
        await _run.UntilAsync(() => _site.Requests.Any(r => r.Path == "/form"), "the form");
        await _run.RunAsync(0.3);
        // Chosen to catch stale coordinates: if the tap were stretched from the old width of 540
        // to 720, x 500 would become about 667 and miss the 540 pixel wide field.
        _run.Driver.TapAt(500, WebViewRun.Top + 150);
        await _run.UntilAsync(() => _run.Sink.Of("SetKeyboardVisible").LastOrDefault() == "true", "the field focused at the new size");
    }

    [BrowserFact]
    public async Task The_history_is_reported_and_followed_back_and_forward()
    {
        await Show("/red");
        await _run.UntilAsync(() => _run.Sink.Of("CallFromWebView").Contains("CanGoBack:false"), "the first page with nothing before it");
        // With nothing to go back to, this call must do no harm: the load after it still has to
        // show the green page.
        _run.Call("goBack");
        _run.Call("LoadURL", _site.Url("/green"));
        await Drawn("the green page", Green);
        // Back and forward reports share one message stream, so the newest one with this prefix is
        // picked out.
        await _run.UntilAsync(() => _run.Sink.Of("CallFromWebView").LastOrDefault(m => m.StartsWith("CanGoBack:", StringComparison.Ordinal)) == "CanGoBack:true", "can go back");

        _run.Call("goBack");
        await Drawn("the red page again", Red);
        await _run.UntilAsync(() => _run.Sink.Of("CallFromWebView").LastOrDefault(m => m.StartsWith("CanGoForward:", StringComparison.Ordinal)) == "CanGoForward:true", "can go forward");

        _run.Call("goForward");
        await Drawn("the green page again", Green);
        _run.Call("clearHistory");
        await _run.UntilAsync(() => _run.Sink.Of("CallFromWebView").TakeLast(2).SequenceEqual(["CanGoBack:false", "CanGoForward:false"]), "a cleared history");
    }

    [BrowserFact]
    public async Task A_tap_focuses_a_text_field_the_keyboard_message_follows_and_typed_text_reaches_the_page()
    {
        await Show("/form");
        await _run.RunAsync(0.2);

        _run.Driver.TapAt(270, WebViewRun.Top + 100);
        await _run.UntilAsync(() => _run.Sink.Of("SetKeyboardVisible").LastOrDefault() == "true", "the keyboard message");
        await _run.UntilAsync(() => TextInputActive, "the window taking text");
        // The last character is outside ASCII. The page reports the field's whole value on each
        // input, so the awaited message needs all four characters in order.
        _run.Driver.TypeKeys("abcあ");
        await _run.UntilAsync(() => _run.Sink.Of("CallFromJS").Contains("typed:abcあ"), "the typed text");
        _run.Driver.PressKey(Engine.Hosting.Key.Backspace);
        await _run.UntilAsync(() => _run.Sink.Of("CallFromJS").Contains("typed:abc"), "the deleted character");

        // Lies below the 200 pixel high field, so the tap takes the focus away from it.
        _run.Driver.TapAt(270, 700);
        await _run.UntilAsync(() => _run.Sink.Of("SetKeyboardVisible").LastOrDefault() == "false", "the keyboard closing");
        await _run.UntilAsync(() => !TextInputActive, "the window no longer taking text");
        _output.WriteLine($"input to next frame {_run.View.Tab!.InputToFrameMs:F0} ms");
    }

    [BrowserFact]
    public async Task Pages_that_open_new_windows_stay_in_the_one_view()
    {
        await Show("/blank");
        await _run.RunAsync(0.2);
        _run.Driver.TapAt(270, WebViewRun.Top + 100);
        await Drawn("the link's page in the same view", Green);

        _run.Call("LoadURL", _site.Url("/popup"));
        // The link's tap made the first request for this page and window.open makes the second, so
        // the count tells the pop-up's load from the earlier one.
        await _run.UntilAsync(() => _site.Requests.Count(r => r.Path == "/green") == 2, "the pop-up's page");
        await Drawn("the pop-up's page in the same view", Green);
        var browser = await _run.Device.Device.Browser.GetAsync();
        await _run.RunAsync(0.3);
        // The short run above gives a stray window time to appear; apart from blank pages only the
        // view's own page may exist.
        Assert.Single(await browser.PagesAsync(), p => p.Url != "about:blank");
    }

    [BrowserFact]
    public async Task Javascript_dialogs_are_answered_instead_of_stopping_the_page()
    {
        await Show("/alert");

        // alert and confirm both halt the script until they are answered, so this message proves
        // that neither was left open.
        await _run.UntilAsync(() => _run.Sink.Of("CallFromJS").Contains("after dialogs"), "the script after the dialogs");
    }

    [BrowserFact]
    public async Task A_hidden_view_gets_no_pictures_and_shows_them_again_when_shown()
    {
        // This page changes on every animation frame, so a picture count that stands still means
        // that delivery stopped, not that there was nothing new to draw.
        await Show("/anim");
        await _run.RunAsync(0.3);

        _run.Call("SetVisibility", false);
        var tab = _run.View.Tab!;
        // Pictures made just before the view was hidden may still be on their way (slowly on a loaded machine).
        int hidden = -1;
        // Starting at -1 forces a first round. The loop ends when the count stays the same over
        // 0.3 seconds, or after 30 rounds, about 9 seconds.
        for (int i = 0; i < 30 && hidden != tab.Frames; i++)
        {
            hidden = tab.Frames;
            await _run.RunAsync(0.3);
        }
        await _run.RunAsync(0.5);
        Assert.Equal(hidden, tab.Frames);
        Assert.False(_run.View.Surface!.GameObject.ActiveSelf);

        _run.Call("SetVisibility", true);
        await _run.UntilAsync(() => tab.Frames > hidden + 3, "pictures again");
    }

    [BrowserFact]
    public async Task A_browser_that_died_is_started_again_on_the_next_load_with_a_notice()
    {
        await Show("/red");
        int pid = _run.Device.Device.Browser.ProcessId!.Value;
        using (var process = Process.GetProcessById(pid))
        {
            // The browser runs several processes, so the whole tree is killed to leave none of
            // them behind.
            process.Kill(entireProcessTree: true);
            await process.WaitForExitAsync();
        }
        // The loss must be noticed before the next load, because that load is what starts the new
        // browser.
        await _run.UntilAsync(() => _run.View.Tab!.IsDead, "the tab to notice");

        _run.Call("LoadURL", _site.Url("/green"));

        await Drawn("the page in the new browser", Green);
        // One launch for the first page and one for the restart; a higher count would mean that
        // the browser was started more often than needed.
        Assert.Equal(2, _run.Device.Device.Browser.Launches);
        Assert.Contains(WebViewPluginObject.RestartNotice, _run.Device.ToastLayerTexts());
    }

    [BrowserFact]
    public async Task The_browser_runs_in_an_owner_only_profile_and_ends_with_the_application()
    {
        await Show("/red");
        // Read before the run is disposed, since the process must be looked up by its number
        // afterwards.
        int pid = _run.Device.Device.Browser.ProcessId!.Value;
        string profile = Path.Combine(_run.Device.DataFolder, "web-profile");
        if (!OperatingSystem.IsWindows())
            Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite | UnixFileMode.UserExecute, File.GetUnixFileMode(profile));

        _run.Dispose();

        // The process may take a moment to end after Dispose returns, so it is polled for up to 10
        // seconds before the test fails.
        var clock = Stopwatch.StartNew();
        while (Alive(pid) && clock.Elapsed.TotalSeconds < 10)
            await Task.Delay(50);
        Assert.False(Alive(pid), "the browser process outlived the application");
    }

    /// <summary>
    /// GetProcessById throws ArgumentException when no process has this number, which counts as
    /// ended; HasExited covers one that has finished but can still be opened.
    /// </summary>
    private static bool Alive(int pid)
    {
        try
        {
            using var p = Process.GetProcessById(pid);
            return !p.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
    }
}
