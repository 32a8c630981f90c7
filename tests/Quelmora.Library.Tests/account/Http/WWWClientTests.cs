/*
 * Runs WWWClient and QSVWWWClient against loopback servers and checks requests, status,
 * notifications and release counts. Start begins a transfer, but the status moves on only when a
 * frame is stepped, so the tests step the host by hand or through RunUntilAsync until the client
 * is done. Watch records notifications in a shared list, and the counters of the application run
 * show how many requests were started and closed. Tests that call Stop depend on whether a frame
 * runs before it.
 */
using Quelmora.Testing.Net;
using Quelmora.Library.Account.Http;
using Quelmora.Library.Frame.Boot;

namespace Quelmora.Library.Tests.Account.Http;

public sealed class WWWClientTests : IDisposable
{
    /// <summary>
    /// Created anew for each test case along with the list of notices, so neither counters nor
    /// notices carry over.
    /// </summary>
    private readonly WWWClientTestHost _run = new();
    private readonly List<string> _notices = [];

    public void Dispose() => _run.Dispose();

    /// <summary>
    /// Must be applied before Start, or an early notification would be missed. It also checks that
    /// the client passed to the callback is the one being watched, and returns it so that the call
    /// can wrap the creation.
    /// </summary>
    private T Watch<T>(T client) where T : WWWClient
    {
        client.onLoadedDone = (c, www) => _notices.Add(ReferenceEquals(c, client) ? "done:" + www.Text : "done by another client");
        client.onError = (c, type) => _notices.Add(ReferenceEquals(c, client) ? "error:" + type : "error by another client");
        return client;
    }

    /// <summary>
    /// The limit counts frames, each after a wait of at least about 10 ms, so 400 frames may be
    /// little more than four seconds.
    /// </summary>
    private Task<int> RunToEndAsync(WWWClient client, int maxFrames = 400) => _run.RunUntilAsync(client.IsDone, "the request to end", maxFrames);

    [Fact]
    public async Task Forced_post_sends_the_query_as_form_fields_to_the_address_before_it()
    {
        await using var server = new LoopbackHttpServer(x => x.RespondAsync(200, "{\"status\":\"OK\",\"rslt\":0}"));
        using var client = Watch(QSVWWWClient.create(server.Url("/quelmoralibraryapp/get.json?id=A&p=B"), true));

        client.Start();
        await RunToEndAsync(client);
        var request = server.Requests.Single();

        Assert.Equal("POST", request.Method);
        Assert.Equal("/quelmoralibraryapp/get.json", request.Target);
        Assert.Equal("application/x-www-form-urlencoded", request.Header("Content-Type"));
        Assert.Equal([new("id", "A"), new("p", "B")], request.Form());
        Assert.Equal("QuelmoraLibraryApp/1.1", request.Header("User-Agent"));
        Assert.Equal(ConnectStatus.LoadDone, client.status);
        Assert.Equal("{\"status\":\"OK\",\"rslt\":0}", client.text);
        Assert.Equal(["done:{\"status\":\"OK\",\"rslt\":0}"], _notices);
    }

    [Theory]
    [InlineData("a&b")]
    [InlineData("x=y")]
    [InlineData("100%")]
    [InlineData("two words")]
    [InlineData("a+b")]
    [InlineData("パスワード&=% ")]
    public async Task Typed_values_reach_the_server_as_typed(string typed)
    {
        await using var server = new LoopbackHttpServer(x => x.RespondAsync(200, "ok"));
        // The values are escaped as a caller has to do it, so an ampersand or equals sign inside a
        // value cannot split the query. The form on the server must then decode to the text as
        // typed.
        string url = server.Url("/quelmoralibraryapp/get.json?id=" + Uri.EscapeDataString("member 1") + "&p=" + Uri.EscapeDataString(typed));
        using var client = QSVWWWClient.create(url, true);

        client.Start();
        await RunToEndAsync(client);

        Assert.Equal([new("id", "member 1"), new("p", typed)], server.Requests.Single().Form());
    }

    /// <summary>
    /// A post needs both the flag and a query: the first row has the flag but no query, the second
    /// a query but no flag, and both stay a get.
    /// </summary>
    [Theory]
    [InlineData("/quelmoralibraryapp/news.json", true)]
    [InlineData("/KVRT/list.json?page=3&x=1", false)]
    public async Task Request_without_a_forced_query_is_a_get_of_the_whole_address(string pathAndQuery, bool forcePost)
    {
        await using var server = new LoopbackHttpServer(x => x.RespondAsync(200, "[]"));
        using var client = QSVWWWClient.create(server.Url(pathAndQuery), forcePost);

        client.Start();
        await RunToEndAsync(client);
        var request = server.Requests.Single();

        Assert.Equal("GET", request.Method);
        Assert.Equal(pathAndQuery, request.Target);
        Assert.Empty(request.Body);
        Assert.Equal(ConnectStatus.LoadDone, client.status);
    }

    /// <summary>
    /// A part without an equals sign is dropped, while an empty key or value is kept. "k=v=w" gives
    /// key "k" and value "v=w", the invalid "%zz" stays as it is, and a plus sign does not turn
    /// into a space.
    /// </summary>
    [Theory]
    [InlineData("id=A&p=B", new[] { "id", "A", "p", "B" })]
    [InlineData("id=A&junk&p=B", new[] { "id", "A", "p", "B" })]
    [InlineData("id=a%3Db%26c&p=%E6%97%A5", new[] { "id", "a=b&c", "p", "日" })]
    [InlineData("k=v=w&=empty&last=", new[] { "k", "v=w", "", "empty", "last", "" })]
    [InlineData("bad=%zz&plus=a+b", new[] { "bad", "%zz", "plus", "a+b" })]
    [InlineData("", new string[0])]
    public void Form_fields_are_split_at_ampersands_and_the_first_equals_and_percent_decoded(string postString, string[] expected)
    {
        // Keys and values are laid out in turn in one flat array, because attribute arguments
        // cannot hold pairs.
        var fields = WWWClient.FormFields(postString).SelectMany(f => new[] { f.Key, f.Value });
        Assert.Equal(expected, fields);
    }

    [Fact]
    public async Task Before_start_there_is_no_progress_and_no_text_and_right_after_it_nothing_is_done()
    {
        await using var server = new LoopbackHttpServer(x => x.RespondAsync(200, "body"));
        using var client = QSVWWWClient.create(server.Url("/"), false);
        Assert.Equal(ConnectStatus.Start, client.status);
        Assert.Equal(-1f, client.GetProgress());
        Assert.Equal(string.Empty, client.text);
        // Counters are compared with an earlier reading, so requests made before this point do not
        // matter.
        long started = _run.Run.requestCount;

        client.Start();

        Assert.Equal(ConnectStatus.Start, client.status);
        Assert.False(client.IsDone());
        // The request is counted within Start itself, although the status has not changed yet.
        Assert.Equal(started + 1, _run.Run.requestCount);
        _run.Step();
        // A loopback reply may already be complete in this frame, so a later status than Loading
        // is accepted too.
        Assert.True(client.status >= ConnectStatus.Loading);
        await RunToEndAsync(client);
        Assert.Equal(1f, client.GetProgress());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Reply_that_trickles_in_for_longer_than_the_time_out_never_times_out(bool sized)
    {
        // A byte every half second against a time-out six times as long: a loaded machine's late byte stays inside it.
        const string body = "abcdefghijklmnopqr";
        // Eighteen letters at half a second each take about nine seconds, three times this
        // time-out, while the gap between two bytes stays far below it.
        const float timeOut = 3f;
        await using var server = new LoopbackHttpServer(async x =>
        {
            // With a length the client knows the total from the start; with null the reply is sent
            // without one.
            await x.WriteHeadAsync(200, sized ? body.Length : null);
            foreach (char c in body)
            {
                await x.DelayAsync(0.5);
                await x.WriteAsync(c.ToString());
            }
        });
        using var client = Watch(QSVWWWClient.create(server.Url("/KVRT/list.json"), false));
        client.SetTimeout(timeOut);

        client.Start();
        double started = _run.FrameTime;
        // The default of 400 frames could run out before the nine seconds are over.
        await RunToEndAsync(client, maxFrames: 3000);

        Assert.Equal(ConnectStatus.LoadDone, client.status);
        Assert.Equal(body, client.text);
        // Guards the test itself: if the reply had come quickly, a finished load would say nothing
        // about the time-out.
        Assert.True(_run.FrameTime - started > 2 * timeOut, $"the reply took only {_run.FrameTime - started:0.00} s");
        Assert.Equal(["done:" + body], _notices);
    }

    [Fact]
    public async Task Server_that_sends_nothing_for_longer_than_the_time_out_gives_timeout_and_the_connection_is_closed()
    {
        // Completed by the server's handler with whether the client closed the connection within
        // 30 seconds.
        var gone = new TaskCompletionSource<bool>();
        await using var server = new LoopbackHttpServer(async x => gone.SetResult(await x.WaitForClientGoneAsync(30)));
        using var client = Watch(QSVWWWClient.create(server.Url("/orbisk201/ping.txt"), false));
        client.SetTimeout(1f);
        long closed = _run.Run.closeCount;

        client.Start();
        // The time-out counts from the first frame after the start: on a loaded machine a second of frames could
        // pass before the request reached the server, which would then never see the connection it should see closed.
        await server.NextRequestAsync(30);
        await RunToEndAsync(client);

        Assert.Equal(ConnectStatus.Timeout, client.status);
        Assert.Equal(["error:Timeout"], _notices);
        // Counted before the using statement disposes the client, so the client released itself on
        // the time-out.
        Assert.Equal(closed + 1, _run.Run.closeCount);
        Assert.True(await gone.Task.WaitAsync(TimeSpan.FromSeconds(30)), "the abandoned connection stayed open");
    }

    [Fact]
    public async Task Server_error_status_gives_error_and_releases_the_client()
    {
        await using var server = new LoopbackHttpServer(x => x.RespondAsync(500, "broken"));
        using var client = Watch(QSVWWWClient.create(server.Url("/quelmoralibraryapp/add?code=X"), true));
        long closed = _run.Run.closeCount;

        client.Start();
        await RunToEndAsync(client);
        // The client has released itself on the error already, so this call must not raise the
        // count a second time.
        client.Dispose();

        Assert.Equal(ConnectStatus.Error, client.status);
        Assert.Equal(["error:Etc"], _notices);
        Assert.Equal(closed + 1, _run.Run.closeCount);
    }

    [Fact]
    public async Task Refused_connection_gives_error()
    {
        int port;
        // Starting and closing a server yields a port number on which nothing listens any more.
        await using (var closedServer = new LoopbackHttpServer(_ => Task.CompletedTask))
            port = closedServer.Port;
        using var client = Watch(QSVWWWClient.create($"http://127.0.0.1:{port}/", false));

        client.Start();
        await RunToEndAsync(client);

        Assert.Equal(ConnectStatus.Error, client.status);
        Assert.Equal(["error:Etc"], _notices);
    }

    [Fact]
    public async Task Stop_while_running_ends_in_stop_without_a_notification_and_cancels_the_transfer()
    {
        var gone = new TaskCompletionSource<bool>();
        await using var server = new LoopbackHttpServer(async x => gone.SetResult(await x.WaitForClientGoneAsync(30)));
        using var client = Watch(QSVWWWClient.create(server.Url("/KVRT/list.json"), false));

        client.Start();
        await server.NextRequestAsync();
        // No frame ran while waiting for the request, so the status may still be Start; stepping
        // to Loading ensures that the stop meets a running transfer.
        await _run.RunUntilAsync(() => client.status == ConnectStatus.Loading, "loading");
        client.Stop();
        // The stop takes effect with a frame, so the status is read after this step.
        _run.Step();

        Assert.Equal(ConnectStatus.Stop, client.status);
        Assert.True(client.IsDone());
        Assert.True(await gone.Task.WaitAsync(TimeSpan.FromSeconds(30)), "the stopped connection stayed open");
        // A few more frames give a late notification the chance to show up before the list is
        // checked.
        for (int i = 0; i < 5; i++)
            _run.Step();
        Assert.Empty(_notices);
        Assert.Equal(ConnectStatus.Stop, client.status);
    }

    [Fact]
    public async Task Stop_after_the_transfer_finished_lets_the_finished_result_win()
    {
        await using var server = new LoopbackHttpServer(x => x.RespondAsync(200, "first"));
        using var client = Watch(QSVWWWClient.create(server.Url("/"), false));

        client.Start();
        // No frame runs while the reply arrives, so the first check already finds it finished.
        for (int i = 0; i < 500 && client.GetProgress() < 1f; i++)
            await Task.Delay(10);
        // The transfer is complete but the status does not know it yet, so the next frame finds
        // both a finished reply and a stop request.
        client.Stop();
        _run.Step();

        Assert.Equal(ConnectStatus.LoadDone, client.status);
        Assert.Equal(["done:first"], _notices);
    }

    [Fact]
    public async Task Dispose_counts_one_release_however_often_it_is_called()
    {
        await using var server = new LoopbackHttpServer(x => x.RespondAsync(200, "read me"));
        var client = QSVWWWClient.create(server.Url("/"), false);
        long closed = _run.Run.closeCount;
        // Nothing has been started, so there is nothing to count, and the client can still be
        // started afterwards.
        client.Dispose();
        Assert.Equal(closed, _run.Run.closeCount);

        client.Start();
        await RunToEndAsync(client);
        Assert.Equal("read me", client.text);
        client.Dispose();
        client.Dispose();

        Assert.Equal(closed + 1, _run.Run.closeCount);
        Assert.Equal(ConnectStatus.LoadDone, client.status);
    }

    [Fact]
    public async Task Dispose_after_the_client_released_itself_changes_nothing()
    {
        // A 404 ends in an error, upon which the client releases itself before either Dispose
        // below.
        await using var server = new LoopbackHttpServer(x => x.RespondAsync(404, "gone"));
        var client = QSVWWWClient.create(server.Url("/"), false);
        long closed = _run.Run.closeCount;

        client.Start();
        await RunToEndAsync(client);
        client.Dispose();
        client.Dispose();

        Assert.Equal(ConnectStatus.Error, client.status);
        Assert.Equal(closed + 1, _run.Run.closeCount);
    }

    [Fact]
    public void Request_without_an_application_root_fails_at_once()
    {
        // This run has no application root added to it, so Start reports the error before it
        // returns and no frame is needed.
        using var bare = new TestRun();
        using var client = Watch(QSVWWWClient.create("http://127.0.0.1:9/", false));

        client.Start();

        Assert.Equal(ConnectStatus.Error, client.status);
        Assert.Equal(["error:Etc"], _notices);
    }

    [Fact]
    public async Task Plain_client_sends_no_user_agent_when_given_none()
    {
        await using var server = new LoopbackHttpServer(x => x.RespondAsync(200, "ok"));
        // Built directly and not through QSVWWWClient, whose requests carry a user agent; an empty
        // string leaves the header out altogether.
        using var client = new WWWClient(_run.App, server.Url("/"), string.Empty, false);

        client.Start();
        await RunToEndAsync(client);

        Assert.Null(server.Requests.Single().Header("User-Agent"));
    }
}
