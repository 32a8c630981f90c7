using System.Diagnostics;
using System.Text;
using System.Text.Json;
using System.Threading.Channels;
using PuppeteerSharp;
using Quelmora.Engine.Rendering;

namespace Quelmora.Device.Desktop.WebView;

/// <summary>
/// One web view's page in the browser, driven over the DevTools protocol: every request goes through one ordered
/// queue (so input events arrive in order); page events are handled as they come. Documents outside the white
/// list are refused and their address reported, a POST load is made by rewriting the navigation's request, the
/// page's pictures come from the screencast while the view is shown, JavaScript dialogs are answered, and a load
/// whose document has not arrived within the time-out is stopped and replaced by the error page.
/// </summary>
internal sealed partial class BrowserTab : IAsyncDisposable
{
    private const string FormContentType = "application/x-www-form-urlencoded";
    private const string ErrorPagePrefix = "chrome-error:";

    // Dialogs one document may open; a page that opens more (alert in a loop) never lets a new load in.
    private const int DialogLimit = 20;

    private readonly BrowserProcess _process;
    private readonly WebViewRules _rules;
    private readonly IBrowserTabListener _listener;
    private readonly string _userAgentAddition;
    private readonly Channel<Func<Task>> _work = Channel.CreateUnbounded<Func<Task>>(new UnboundedChannelOptions { SingleReader = true });
    private readonly Dictionary<int, string> _contextOrigins = [];
    private readonly Dictionary<string, string> _reloadBodies = new(StringComparer.Ordinal);
    private readonly Lock _gate = new();
    private readonly Stopwatch _clock = Stopwatch.StartNew();
    private readonly Task _worker;
    private readonly LoadWatch _loadWatch;

    private IBrowser? _browser;
    private IPage? _page;
    private ICDPSession? _session;
    private string _mainFrameId = string.Empty;
    private (string Url, string Body)? _pendingPost;
    private string? _scriptAfterLoad;
    private bool _navigating;
    private volatile bool _navigateInFlight;
    private bool _visible;
    private bool _screencasting;
    private int _width = 540;
    private int _height = 720;
    private int? _windowId;
    private volatile bool _dead;
    private volatile bool _closed;
    private volatile bool _stopped;
    private string? _loadError;
    private int _dialogs;
    private long _navigatedAt = -1;
    private long _inputAt = -1;

    public BrowserTab(BrowserProcess process, WebViewRules rules, string userAgentAddition, TimeSpan loadTimeout, IBrowserTabListener listener)
    {
        _loadWatch = new LoadWatch(loadTimeout, OnLoadTimedOut);
        _process = process;
        _rules = rules;
        _userAgentAddition = userAgentAddition;
        _listener = listener;
        _work.Writer.TryWrite(OpenAsync);
        _worker = Task.Run(RunAsync);
    }

    /// <summary>True once the browser has gone away under this tab, or the tab closed its page; a new tab must be made.</summary>
    public bool IsDead => _dead;

    /// <summary>True when the tab itself closed a page that would not let go; the browser still runs.</summary>
    public bool IsStopped => _stopped;

    /// <summary>Milliseconds from the last navigation request to its first picture; null before one.</summary>
    public double? TimeToFirstFrameMs { get; private set; }

    /// <summary>Milliseconds from the last input event sent to the next picture; null before one.</summary>
    public double? InputToFrameMs { get; private set; }

    /// <summary>Pictures received so far.</summary>
    public int Frames { get; private set; }

    public void Resize(int width, int height) => Enqueue(async () =>
    {
        if (width == _width && height == _height)
            return;
        _width = Math.Max(1, width);
        _height = Math.Max(1, height);
        await ApplyMetricsAsync().ConfigureAwait(false);
        if (_screencasting)
            await StartScreencastAsync().ConfigureAwait(false);
    });

    public void SetVisible(bool visible) => Enqueue(async () =>
    {
        _visible = visible;
        if (visible)
        {
            await SetWindowStateAsync("normal").ConfigureAwait(false);
            await ApplyMetricsAsync().ConfigureAwait(false);
            await StartScreencastAsync().ConfigureAwait(false);
            return;
        }
        // Hidden, the page costs almost nothing: no pictures, and a minimised window that draws less.
        if (_screencasting)
        {
            _screencasting = false;
            await Send("Page.stopScreencast").ConfigureAwait(false);
        }
        await SetWindowStateAsync("minimized").ConfigureAwait(false);
    });

    /// <summary>Loads <paramref name="url"/>, with POST when <paramref name="postBody"/> is given; a "javascript:" address runs its script instead.</summary>
    public void Load(string url, string? postBody)
    {
        // A page whose server never answers holds its request open: it is stopped so the new load gets through.
        if (_navigateInFlight && !url.StartsWith("javascript:", StringComparison.OrdinalIgnoreCase))
            SendSoon("Page.stopLoading");
        Enqueue(() => LoadAsync(url, postBody));
    }

    private async Task LoadAsync(string url, string? postBody)
    {
        if (postBody == null && url.StartsWith("javascript:", StringComparison.OrdinalIgnoreCase))
        {
            string script = url["javascript:".Length..];
            // Right after a load request the old document is still there: run the script in the new one.
            if (_navigating)
                _scriptAfterLoad = script;
            else
                await EvaluateAsync(script).ConfigureAwait(false);
            return;
        }
        if (!_rules.IsWhite(url))
        {
            _listener.OnPageMessage(url);
            return;
        }
        lock (_gate)
            _pendingPost = postBody != null ? (url, postBody) : null;
        if (postBody != null && _rules.IsReload(url))
            _reloadBodies[url] = postBody;
        _navigating = true;
        _scriptAfterLoad = null;
        _navigatedAt = _clock.ElapsedTicks;
        _loadError = null;
        int load = _loadWatch.Started();
        JsonElement? result;
        _navigateInFlight = true;
        try
        {
            result = await Send("Page.navigate", new { url }).ConfigureAwait(false);
        }
        finally
        {
            _navigateInFlight = false;
        }
        if (result is { } r && r.TryGetProperty("errorText", out var error) && error.GetString() is { Length: > 0 } text)
        {
            // Failed (its error page follows) or aborted (the page stays): either way nothing is left to wait for.
            _loadError = text;
            _loadWatch.Ended(load);
        }
    }

    public void GoBack() => Enqueue(() => StepHistoryAsync(-1));

    public void GoForward() => Enqueue(() => StepHistoryAsync(1));

    public void ClearHistory() => Enqueue(async () =>
    {
        await Send("Page.resetNavigationHistory").ConfigureAwait(false);
        await ReportHistoryAsync().ConfigureAwait(false);
    });

    public void ReportHistory() => Enqueue(ReportHistoryAsync);

    /// <summary>A mouse event at page coordinates: "mousePressed", "mouseReleased" or "mouseMoved".</summary>
    public void Mouse(string type, double x, double y, bool leftHeld) => Enqueue(() =>
    {
        _inputAt = _clock.ElapsedTicks;
        string button = type == "mouseMoved" && !leftHeld ? "none" : "left";
        return Send("Input.dispatchMouseEvent", new
        {
            type, x, y, button, buttons = leftHeld ? 1 : 0, clickCount = type == "mouseMoved" ? 0 : 1,
        });
    });

    public void Wheel(double x, double y, double deltaY) => Enqueue(() =>
    {
        _inputAt = _clock.ElapsedTicks;
        return Send("Input.dispatchMouseEvent", new { type = "mouseWheel", x, y, deltaX = 0, deltaY });
    });

    public void InsertText(string text) => Enqueue(() =>
    {
        _inputAt = _clock.ElapsedTicks;
        return Send("Input.insertText", new { text });
    });

    /// <summary>An editing key pressed and released: DOM key name, code, Windows key code, DevTools modifier bits, typed text.</summary>
    public void Key(string key, string code, int keyCode, int modifiers, string? text) => Enqueue(async () =>
    {
        _inputAt = _clock.ElapsedTicks;
        string type = text != null ? "keyDown" : "rawKeyDown";
        await Send("Input.dispatchKeyEvent", new { type, key, code, windowsVirtualKeyCode = keyCode, modifiers, text = text ?? string.Empty })
            .ConfigureAwait(false);
        await Send("Input.dispatchKeyEvent", new { type = "keyUp", key, code, windowsVirtualKeyCode = keyCode, modifiers }).ConfigureAwait(false);
    });

    /// <summary>Closes the page (the browser stays for other views); waits for the queue to stop.</summary>
    public async ValueTask DisposeAsync()
    {
        if (_closed)
            return;
        _closed = true;
        _loadWatch.Dispose();
        _work.Writer.TryComplete();
        var page = _page;
        if (page != null && !_dead && !_stopped)
        {
            try
            {
                await page.CloseAsync().WaitAsync(TimeSpan.FromSeconds(2)).ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is PuppeteerException or TimeoutException or ObjectDisposedException)
            {
                // Best effort: the browser is going away anyway.
            }
        }
        if (_browser != null)
        {
            _browser.Disconnected -= OnDisconnected;
            _browser.TargetCreated -= OnTargetCreated;
        }
        await _worker.ConfigureAwait(false);
    }

    private void Enqueue(Func<Task> work)
    {
        if (!_closed)
            _work.Writer.TryWrite(work);
    }

    private async Task RunAsync()
    {
        await foreach (var work in _work.Reader.ReadAllAsync().ConfigureAwait(false))
        {
            if (_dead || _closed)
                continue;
            try
            {
                await work().ConfigureAwait(false);
            }
            catch (Exception ex) when (ex is PuppeteerException or TimeoutException or ObjectDisposedException or InvalidOperationException)
            {
                if (_session == null || !_process.IsRunning)
                    MarkDead();
            }
        }
    }

    private async Task OpenAsync()
    {
        IBrowser browser;
        try
        {
            browser = await _process.GetAsync().ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is not OutOfMemoryException)
        {
            _dead = true;
            _listener.OnUnavailable(ex);
            return;
        }
        _browser = browser;
        browser.Disconnected += OnDisconnected;
        browser.TargetCreated += OnTargetCreated;
        var page = await browser.NewPageAsync().ConfigureAwait(false);
        _page = page;
        var session = await page.CreateCDPSessionAsync().ConfigureAwait(false);
        _session = session;
        session.MessageReceived += OnMessage;
        page.Dialog += OnDialog;

        await Send("Page.enable").ConfigureAwait(false);
        await Send("Runtime.enable").ConfigureAwait(false);
        var tree = await Send("Page.getFrameTree").ConfigureAwait(false);
        _mainFrameId = tree?.GetProperty("frameTree").GetProperty("frame").GetProperty("id").GetString() ?? string.Empty;
        await Send("Fetch.enable", new { patterns = new[] { new { urlPattern = "*", resourceType = "Document", requestStage = "Request" } } })
            .ConfigureAwait(false);
        await Send("Runtime.addBinding", new { name = BindingName }).ConfigureAwait(false);
        await Send("Page.addScriptToEvaluateOnNewDocument", new { source = Bootstrap }).ConfigureAwait(false);
        string agent = (await browser.GetUserAgentAsync().ConfigureAwait(false)).Replace("HeadlessChrome/", "Chrome/", StringComparison.Ordinal);
        await Send("Emulation.setUserAgentOverride", new { userAgent = agent + " " + _userAgentAddition, acceptLanguage = "ja-JP,ja" })
            .ConfigureAwait(false);
        try
        {
            var window = await Send("Browser.getWindowForTarget").ConfigureAwait(false);
            _windowId = window?.GetProperty("windowId").GetInt32();
        }
        catch (PuppeteerException)
        {
            _windowId = null;
        }
        await ApplyMetricsAsync().ConfigureAwait(false);
        await SetWindowStateAsync("minimized").ConfigureAwait(false);
    }

    private async Task ApplyMetricsAsync() =>
        await Send("Emulation.setDeviceMetricsOverride", new { width = _width, height = _height, deviceScaleFactor = 1, mobile = false })
            .ConfigureAwait(false);

    private async Task StartScreencastAsync()
    {
        if (_screencasting)
            await Send("Page.stopScreencast").ConfigureAwait(false);
        _screencasting = true;
        await Send("Page.startScreencast", new { format = "jpeg", quality = 80, maxWidth = _width, maxHeight = _height, everyNthFrame = 1 })
            .ConfigureAwait(false);
    }

    private async Task SetWindowStateAsync(string state)
    {
        if (_windowId is not { } id)
            return;
        try
        {
            await Send("Browser.setWindowBounds", new { windowId = id, bounds = new { windowState = state } }).ConfigureAwait(false);
        }
        catch (PuppeteerException)
        {
            // Only a saving: a browser that does not minimise its headless window still stops its pictures.
        }
    }

    private async Task EvaluateAsync(string script) =>
        await Send("Runtime.evaluate", new { expression = script, userGesture = true }).ConfigureAwait(false);

    // While a page is being swapped for the next one the history cannot be read for a moment: ask again.
    private async Task<JsonElement?> HistoryAsync()
    {
        for (int attempt = 1; ; attempt++)
        {
            try
            {
                return await Send("Page.getNavigationHistory").ConfigureAwait(false);
            }
            catch (MessageException) when (attempt < 10)
            {
                await Task.Delay(50).ConfigureAwait(false);
            }
        }
    }

    private async Task StepHistoryAsync(int step)
    {
        var history = await HistoryAsync().ConfigureAwait(false);
        if (history is not { } h)
            return;
        int index = h.GetProperty("currentIndex").GetInt32() + step;
        var entries = h.GetProperty("entries");
        if (index < FirstPage(entries) || index >= entries.GetArrayLength() || entries[index].GetProperty("url").GetString() == "about:blank")
            return;
        _navigatedAt = _clock.ElapsedTicks;
        _loadWatch.Started();
        await Send("Page.navigateToHistoryEntry", new { entryId = entries[index].GetProperty("id").GetInt32() }).ConfigureAwait(false);
    }

    private async Task ReportHistoryAsync()
    {
        var history = await HistoryAsync().ConfigureAwait(false);
        if (history is not { } h)
            return;
        int index = h.GetProperty("currentIndex").GetInt32();
        var entries = h.GetProperty("entries");
        _listener.OnHistory(index > FirstPage(entries), index < entries.GetArrayLength() - 1);
    }

    // The blank page a new tab starts on is not a page to go back to.
    private static int FirstPage(JsonElement entries) =>
        entries.GetArrayLength() > 0 && entries[0].GetProperty("url").GetString() == "about:blank" ? 1 : 0;

    private async Task<JsonElement?> Send(string method, object? args = null)
    {
        var session = _session ?? throw new InvalidOperationException("The page is not open.");
        return await session.SendAsync(method, args).ConfigureAwait(false);
    }

    // Fire-and-forget from an event handler: a failure only means that the page or browser has gone.
    private void SendSoon(string method, object? args = null) => _ = SendQuietly(method, args);

    private async Task SendQuietly(string method, object? args)
    {
        try
        {
            await Send(method, args).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is PuppeteerException or TimeoutException or ObjectDisposedException or InvalidOperationException)
        {
            // The page or the browser went away while the answer was on its way; nothing is left to answer.
        }
    }

    // An event of another shape than expected is dropped; it must never stop the events after it.
    private void OnMessage(object? sender, MessageEventArgs e)
    {
        try
        {
            Handle(e.MessageID, e.MessageData);
        }
        catch (Exception ex) when (ex is KeyNotFoundException or InvalidOperationException or FormatException)
        {
            // Dropped: see above.
        }
    }

    private void Handle(string method, JsonElement data)
    {
        switch (method)
        {
            case "Page.screencastFrame":
                SendSoon("Page.screencastFrameAck", new { sessionId = data.GetProperty("sessionId").GetInt32() });
                OnScreencastFrame(data.GetProperty("data").GetString());
                break;
            case "Fetch.requestPaused":
                OnRequestPaused(data);
                break;
            case "Runtime.executionContextCreated":
                var context = data.GetProperty("context");
                lock (_gate)
                    _contextOrigins[context.GetProperty("id").GetInt32()] = context.GetProperty("origin").GetString() ?? string.Empty;
                break;
            case "Runtime.executionContextDestroyed":
                lock (_gate)
                    _contextOrigins.Remove(data.GetProperty("executionContextId").GetInt32());
                break;
            case "Runtime.executionContextsCleared":
                lock (_gate)
                    _contextOrigins.Clear();
                break;
            case "Runtime.bindingCalled":
                OnBindingCalled(data);
                break;
            case "Page.frameNavigated":
                if (!data.GetProperty("frame").TryGetProperty("parentId", out _))
                {
                    Interlocked.Exchange(ref _dialogs, 0);
                    var navigated = data.GetProperty("frame");
                    if (navigated.GetProperty("url").GetString() is { } at && at.StartsWith(ErrorPagePrefix, StringComparison.Ordinal))
                    {
                        _loadWatch.Ended();
                        string frameId = navigated.GetProperty("id").GetString() ?? string.Empty;
                        Enqueue(() => ShowErrorPageAsync(frameId));
                    }
                    else
                    {
                        _loadWatch.Committed();
                    }
                    Enqueue(ReportHistoryAsync);
                }
                break;
            case "Page.navigatedWithinDocument":
                if (IsMainFrame(data))
                    _loadWatch.Ended();
                Enqueue(ReportHistoryAsync);
                break;
            case "Page.frameStartedLoading":
                if (IsMainFrame(data))
                    _loadWatch.StartedIfIdle();
                break;
            case "Page.frameStoppedLoading":
                if (IsMainFrame(data))
                    _loadWatch.Ended();
                break;
            case "Page.domContentEventFired":
                _loadWatch.DocumentArrived();
                Enqueue(RunScriptAfterLoadAsync);
                break;
            case "Page.loadEventFired":
                Enqueue(RefreshPictureAsync);
                break;
        }
    }

    private bool IsMainFrame(JsonElement data) => data.TryGetProperty("frameId", out var frame) && frame.GetString() == _mainFrameId;

    // A document that has not arrived in time: the load is stopped at once (a request the server never answers
    // holds up the queue until then), and the page shows why. The history is reported as after any failed load.
    private void OnLoadTimedOut()
    {
        if (_closed || _dead)
            return;
        SendSoon("Page.stopLoading");
        Enqueue(ShowTimedOutPageAsync);
    }

    private async Task ShowTimedOutPageAsync()
    {
        _navigating = false;
        _scriptAfterLoad = null;
        await Send("Page.setDocumentContent", new { frameId = _mainFrameId, html = LoadErrorPage.Html(LoadErrorPage.TimedOutError) })
            .ConfigureAwait(false);
        await ReportHistoryAsync().ConfigureAwait(false);
    }

    // A loaded page may have painted after the screencast's last picture (a new renderer takes over on a
    // cross-site load): starting it again sends the page as it is now.
    private async Task RefreshPictureAsync()
    {
        if (_visible && _screencasting)
            await StartScreencastAsync().ConfigureAwait(false);
    }

    // The browser's own error page speaks English to a developer: the player reads why, in plain Japanese. The
    // load's error is known when the application asked for the page; a link that failed gets the general text.
    private async Task ShowErrorPageAsync(string frameId)
    {
        _navigating = false;
        await Send("Page.setDocumentContent", new { frameId, html = LoadErrorPage.Html(_loadError) }).ConfigureAwait(false);
    }

    private async Task RunScriptAfterLoadAsync()
    {
        _navigating = false;
        if (_scriptAfterLoad is { } script)
        {
            _scriptAfterLoad = null;
            await EvaluateAsync(script).ConfigureAwait(false);
        }
    }

    private void OnScreencastFrame(string? base64)
    {
        if (string.IsNullOrEmpty(base64))
            return;
        PixelImage frame;
        try
        {
            frame = ImageDecoder.Decode(Convert.FromBase64String(base64));
        }
        catch (Exception ex) when (ex is FormatException or InvalidDataException or ArgumentException)
        {
            return;
        }
        long now = _clock.ElapsedTicks;
        if (_navigatedAt >= 0)
        {
            TimeToFirstFrameMs = Stopwatch.GetElapsedTime(_navigatedAt, now).TotalMilliseconds;
            _navigatedAt = -1;
        }
        if (_inputAt >= 0)
        {
            InputToFrameMs = Stopwatch.GetElapsedTime(_inputAt, now).TotalMilliseconds;
            _inputAt = -1;
        }
        Frames++;
        _listener.OnFrame(frame);
    }

    // Documents outside the white list are refused ("Aborted" shows no error page); the main frame's address goes
    // to the application. A POST load, or a reload-list page reached again, is sent with its form body.
    private void OnRequestPaused(JsonElement data)
    {
        string requestId = data.GetProperty("requestId").GetString() ?? string.Empty;
        var request = data.GetProperty("request");
        string url = request.GetProperty("url").GetString() ?? string.Empty;
        string method = request.GetProperty("method").GetString() ?? "GET";
        bool mainFrame = data.TryGetProperty("frameId", out var frame) && frame.GetString() == _mainFrameId;
        if (!_rules.IsWhite(url))
        {
            SendSoon("Fetch.failRequest", new { requestId, errorReason = "Aborted" });
            if (mainFrame)
            {
                _loadWatch.Ended();
                _listener.OnPageMessage(url);
            }
            return;
        }
        string? body = null;
        lock (_gate)
        {
            if (mainFrame && _pendingPost is { } post && post.Url == url)
            {
                body = post.Body;
                _pendingPost = null;
            }
        }
        if (body == null && mainFrame && method == "GET" && _rules.IsReload(url))
            _reloadBodies.TryGetValue(url, out body);
        if (body == null)
        {
            SendSoon("Fetch.continueRequest", new { requestId });
            return;
        }
        var headers = new List<object>();
        if (request.TryGetProperty("headers", out var given))
        {
            foreach (var h in given.EnumerateObject())
            {
                if (!h.Name.Equals("Content-Type", StringComparison.OrdinalIgnoreCase))
                    headers.Add(new { name = h.Name, value = h.Value.GetString() ?? string.Empty });
            }
        }
        headers.Add(new { name = "Content-Type", value = FormContentType });
        SendSoon("Fetch.continueRequest", new
        {
            requestId, method = "POST", postData = Convert.ToBase64String(Encoding.UTF8.GetBytes(body)), headers,
        });
    }

    // Only frames whose origin is white-listed may talk to the application.
    private void OnBindingCalled(JsonElement data)
    {
        if (data.GetProperty("name").GetString() != BindingName)
            return;
        string origin;
        lock (_gate)
        {
            if (!_contextOrigins.TryGetValue(data.GetProperty("executionContextId").GetInt32(), out origin!))
                return;
        }
        if (!_rules.IsWhite(origin + "/"))
            return;
        try
        {
            using var doc = JsonDocument.Parse(data.GetProperty("payload").GetString() ?? string.Empty);
            var root = doc.RootElement;
            string kind = root.GetProperty("t").GetString() ?? string.Empty;
            var value = root.GetProperty("v");
            if (kind == "msg" && value.ValueKind == JsonValueKind.String)
                _listener.OnPageMessage(value.GetString()!);
            else if (kind == "focus" && value.ValueKind is JsonValueKind.True or JsonValueKind.False)
                _listener.OnTextFocus(value.GetBoolean());
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or KeyNotFoundException)
        {
            // A page that calls the binding with something else is not speaking to us.
        }
    }

    // A dialog would stop the page until answered: alerts and confirmations are accepted, prompts take their default.
    // A page that keeps opening them keeps its script running for ever, and no load gets past it: it is closed.
    private void OnDialog(object? sender, DialogEventArgs e)
    {
        if (Interlocked.Increment(ref _dialogs) > DialogLimit)
            Stop();
        else
            _ = AnswerDialog(e.Dialog);
    }

    private void Stop()
    {
        if (_stopped || _closed)
            return;
        _stopped = true;
        _dead = true;
        _listener.OnPageStopped();
        _ = CloseStoppedPageAsync();
    }

    private async Task CloseStoppedPageAsync()
    {
        if (_page is not { } page)
            return;
        try
        {
            // Closed without its unload handlers: the page's script is still running.
            await page.CloseAsync(new PageCloseOptions { RunBeforeUnload = false }).WaitAsync(TimeSpan.FromSeconds(5)).ConfigureAwait(false);
        }
        catch (Exception ex) when (ex is PuppeteerException or TimeoutException or ObjectDisposedException)
        {
            // Best effort: a new tab takes the next load whatever became of this page.
        }
    }

    private static async Task AnswerDialog(Dialog dialog)
    {
        try
        {
            await dialog.Accept(dialog.DefaultValue ?? string.Empty).ConfigureAwait(false);
        }
        catch (PuppeteerException)
        {
            // The dialog went with its page.
        }
    }

    // A page that still manages to open a window (one made before our script ran) is followed here and closed.
    private void OnTargetCreated(object? sender, TargetChangedArgs e)
    {
        if (e.Target.Type == TargetType.Page && e.Target.Opener != null && _page != null)
            _ = FollowStray(e.Target);
    }

    private async Task FollowStray(Target target)
    {
        try
        {
            var opener = await target.Opener.PageAsync().ConfigureAwait(false);
            if (opener != _page)
                return;
            string url = target.Url;
            var page = await target.PageAsync().ConfigureAwait(false);
            if (page != null)
            {
                url = page.Url;
                await page.CloseAsync().ConfigureAwait(false);
            }
            if (!string.IsNullOrEmpty(url) && url != "about:blank")
                Load(url, null);
        }
        catch (PuppeteerException)
        {
            // Best effort: the stray window closed itself.
        }
    }

    private void OnDisconnected(object? sender, EventArgs e)
    {
        if (!_closed)
            MarkDead();
    }

    private void MarkDead()
    {
        if (_dead)
            return;
        _dead = true;
        _listener.OnDied();
    }
}
