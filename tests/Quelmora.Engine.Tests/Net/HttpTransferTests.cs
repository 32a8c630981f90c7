/*
 * Drives HttpService over real loopback connections and checks what a caller sees on the returned
 * transfer: status, text, progress, byte counts, errors and pictures. A request method returns at
 * once, so nearly every test starts a transfer, polls IsDone and then reads the results, while the
 * lambda given to LoopbackHttpServer decides the reply. Where a half-finished state matters, a
 * TaskCompletionSource holds the server's reply until the test has looked. Tests that need other
 * limits, or that shut the service down, create their own HttpService instead of using the shared
 * field.
 */
using System.Text;
using Quelmora.Engine.Net;
using Quelmora.Engine.Rendering;
using Quelmora.Testing.Net;

namespace Quelmora.Engine.Tests.Net;

public sealed class HttpTransferTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so this service is not shared
    /// between cases and Dispose ends it after each one.
    /// </summary>
    private readonly HttpService _http = new();

    public void Dispose() => _http.Dispose();

    [Theory]
    [InlineData("QuelmoraLibraryApp/1.1")]
    [InlineData("")]
    public async Task Get_delivers_status_body_and_the_user_agent_when_one_is_given(string userAgent)
    {
        await using var server = new LoopbackHttpServer(x => x.RespondAsync(200, "héllo"));
        var transfer = _http.Get(server.Url("/list.json?page=2"), userAgent);
        // Get must return without waiting for the reply; completion is seen by polling.
        Assert.False(transfer.IsDone);

        var request = await server.NextRequestAsync();
        await Poll.UntilAsync(() => transfer.IsDone, "the transfer");

        Assert.Equal("GET", request.Method);
        Assert.Equal("/list.json?page=2", request.Target);
        // A user agent of length zero means that the header is left out, so the server must see
        // null and not a blank value.
        Assert.Equal(userAgent.Length == 0 ? null : userAgent, request.Header("User-Agent"));
        Assert.Null(transfer.Error);
        Assert.Equal(200, transfer.StatusCode);
        Assert.Equal("héllo", transfer.Text);
        Assert.Equal(1f, transfer.DownloadProgress);
        // A GET has no body to send, yet upload progress still ends at 1, so a progress bar over
        // both directions can fill up.
        Assert.Equal(1f, transfer.UploadProgress);
    }

    [Fact]
    public async Task Form_post_sends_the_fields_in_order_form_encoded()
    {
        await using var server = new LoopbackHttpServer(x => x.RespondAsync(200, "ok"));
        // The values hold characters with a meaning in form encoding (&, =, %, + and the space),
        // text outside ASCII and an empty value. An array of pairs keeps the order, which the
        // comparison with request.Form() also checks.
        KeyValuePair<string, string>[] fields = [new("id", "a&b=c"), new("p", "100% sure"), new("名前", "日本+語"), new("empty", "")];
        var transfer = _http.PostForm(server.Url("/get.json"), fields, "UA/1");

        var request = await server.NextRequestAsync();
        await Poll.UntilAsync(() => transfer.IsDone, "the transfer");

        Assert.Equal("POST", request.Method);
        Assert.Equal("/get.json", request.Target);
        Assert.Equal("application/x-www-form-urlencoded", request.Header("Content-Type"));
        Assert.Equal(fields, request.Form());
        // BytesSent counts the encoded body alone, without the request line and headers.
        Assert.Equal(request.Body.Length, transfer.BytesSent);
        Assert.Equal(1f, transfer.UploadProgress);
        Assert.Equal("ok", transfer.Text);
    }

    [Fact]
    public async Task Download_progress_follows_the_bytes_of_a_sized_reply()
    {
        // Holds the server between the two halves of the body, so the middle state can be examined
        // without racing the reply.
        var rest = new TaskCompletionSource();
        await using var server = new LoopbackHttpServer(async x =>
        {
            await x.WriteHeadAsync(200, 4);
            await x.WriteAsync("ab");
            // Passing x.Stopping lets the wait be cancelled, so the handler is not stuck for good
            // when an assertion fails before SetResult.
            await rest.Task.WaitAsync(x.Stopping);
            await x.WriteAsync("cd");
        });
        var transfer = _http.Get(server.Url("/"));

        await Poll.UntilAsync(() => transfer.BytesReceived == 2, "the first half");
        // The head announced 4 bytes and 2 have arrived, which gives 2 / 4 = 0.5.
        Assert.Equal(0.5f, transfer.DownloadProgress);
        Assert.Equal(1f, transfer.UploadProgress);
        Assert.False(transfer.IsDone);
        // Text stays empty until the transfer is done, even though two bytes are already counted
        // in BytesReceived.
        Assert.Equal(string.Empty, transfer.Text);

        rest.SetResult();
        await Poll.UntilAsync(() => transfer.IsDone, "the end");
        Assert.Equal("abcd", transfer.Text);
        Assert.Equal(1f, transfer.DownloadProgress);
    }

    [Fact]
    public async Task Upload_progress_reaches_one_while_the_reply_is_still_held()
    {
        var reply = new TaskCompletionSource();
        await using var server = new LoopbackHttpServer(async x =>
        {
            await reply.Task.WaitAsync(x.Stopping);
            await x.RespondAsync(200, "done");
        });
        // The encoded body is "blob=" plus 300,000 letters, 300,005 bytes, large enough that
        // sending it is more than one tiny write.
        var transfer = _http.PostForm(server.Url("/up"), [new("blob", new string('x', 300_000))]);
        Assert.Equal(0f, transfer.DownloadProgress);

        var request = await server.NextRequestAsync();
        // The server has not answered yet, so reaching 1 here depends on the bytes sent and not on
        // the reply.
        await Poll.UntilAsync(() => transfer.UploadProgress == 1f, "the body to be sent");
        Assert.Equal(request.Body.Length, transfer.BytesSent);
        Assert.Equal(0f, transfer.DownloadProgress);
        Assert.False(transfer.IsDone);

        reply.SetResult();
        await Poll.UntilAsync(() => transfer.IsDone, "the reply");
        Assert.Equal("done", transfer.Text);
    }

    /// <summary>
    /// Picks the server's behaviour by the same name that the theory passes to Poll as its
    /// description, so a timeout tells which case hung.
    /// </summary>
    private static Task Reply(string failure, LoopbackExchange x) => failure switch
    {
        "server error" => x.RespondAsync(500, "broken"),
        "not found" => x.RespondAsync(404, "missing"),
        "redirect to another scheme" => x.RespondAsync(302, "", "text/plain", "Location: ftp://127.0.0.1/file"),
        "body cut short" => CutShort(x),
        _ => throw new ArgumentOutOfRangeException(nameof(failure)),
    };

    /// <summary>
    /// Announces 10 bytes, writes 3 and returns, so the client sees the body end 7 bytes early and
    /// must report that instead of accepting "abc" as complete.
    /// </summary>
    private static async Task CutShort(LoopbackExchange x)
    {
        await x.WriteHeadAsync(200, 10);
        await x.WriteAsync("abc");
    }

    [Theory]
    [InlineData("server error", "500")]
    [InlineData("not found", "404")]
    [InlineData("redirect to another scheme", "ftp address")]
    [InlineData("body cut short", "")]
    public async Task Failed_replies_end_with_an_error_text(string failure, string errorPart)
    {
        await using var server = new LoopbackHttpServer(x => Reply(failure, x));
        var transfer = _http.Get(server.Url("/x"));

        await Poll.UntilAsync(() => transfer.IsDone, failure);

        // HTTP error codes count as errors here, just like a broken body or a refused redirect, so
        // a caller can test Error alone.
        Assert.NotNull(transfer.Error);
        Assert.Contains(errorPart, transfer.Error, StringComparison.Ordinal);
    }

    [Fact]
    public async Task Error_status_keeps_the_body_readable()
    {
        // An error status sets Error but must not discard the reply, because a server may explain
        // the failure in the body.
        await using var server = new LoopbackHttpServer(x => x.RespondAsync(500, "{\"status\":\"NG\"}"));
        var transfer = _http.Get(server.Url("/x"));
        await Poll.UntilAsync(() => transfer.IsDone, "the reply");
        Assert.Equal(500, transfer.StatusCode);
        Assert.Equal("{\"status\":\"NG\"}", transfer.Text);
    }

    [Fact]
    public async Task Refused_connection_ends_with_an_error()
    {
        int port;
        // The port is read while the server holds it, and the server is disposed at the end of the
        // block. Nothing then listens there, so connecting is refused.
        await using (var closed = new LoopbackHttpServer(_ => Task.CompletedTask))
            port = closed.Port;
        var transfer = _http.Get($"http://127.0.0.1:{port}/");
        await Poll.UntilAsync(() => transfer.IsDone, "the refusal");
        Assert.NotNull(transfer.Error);
    }

    [Theory]
    [InlineData(302, "GET", "")]
    [InlineData(303, "GET", "")]
    [InlineData(307, "POST", "id=A")]
    [InlineData(308, "POST", "id=A")]
    public async Task Redirect_to_http_is_followed_repeating_the_post_only_for_307_and_308(int code, string method, string body)
    {
        // The Location is a relative path, so the client has to resolve it against the address it
        // asked for.
        await using var server = new LoopbackHttpServer(x => x.Request.Path == "/old"
            ? x.RespondAsync(code, "", "text/plain", "Location: /new")
            : x.RespondAsync(200, "moved here"));
        var transfer = _http.PostForm(server.Url("/old"), [new("id", "A")], "UA/2");
        await Poll.UntilAsync(() => transfer.IsDone, "the redirected reply");

        Assert.Null(transfer.Error);
        Assert.Equal("moved here", transfer.Text);
        // Both hops are recorded in order, which makes index 1 below the request that followed the
        // redirect.
        Assert.Equal(["/old", "/new"], server.Requests.Select(r => r.Path));
        var second = server.Requests[1];
        // With 303 the second request is a GET with an empty body; with 307 it is again a POST
        // carrying "id=A". The 302 case behaves like 303, and 308 like 307.
        Assert.Equal(method, second.Method);
        Assert.Equal(body, System.Text.Encoding.ASCII.GetString(second.Body));
        Assert.Equal("UA/2", second.Header("User-Agent"));
    }

    [Fact]
    public async Task Redirect_loop_ends_with_an_error()
    {
        using var http = new HttpService(new HttpServiceOptions { MaxRedirects = 3 });
        await using var server = new LoopbackHttpServer(x => x.RespondAsync(302, "", "text/plain", "Location: /again"));
        var transfer = http.Get(server.Url("/again"));
        await Poll.UntilAsync(() => transfer.IsDone, "the loop to be cut");
        Assert.Contains("redirects", transfer.Error, StringComparison.Ordinal);
        // The first request plus the three permitted redirects make 4 requests; the fourth 302
        // would need one redirect more and ends the transfer with an error.
        Assert.Equal(4, server.Requests.Count);
    }

    [Fact]
    public async Task Response_longer_than_the_limit_fails()
    {
        // The reply is 100 bytes against a limit of 10, and going over must fail the transfer, not
        // shorten the text.
        using var small = new HttpService(new HttpServiceOptions { MaxResponseBytes = 10 });
        await using var server = new LoopbackHttpServer(x => x.RespondAsync(200, new string('z', 100)));
        var transfer = small.Get(server.Url("/big"));
        await Poll.UntilAsync(() => transfer.IsDone, "the refusal");
        Assert.Contains("too long", transfer.Error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("ftp://127.0.0.1/file")]
    [InlineData("file:///etc/passwd")]
    [InlineData("not an address")]
    public void Addresses_other_than_http_and_https_fail_at_once(string url)
    {
        var transfer = _http.Get(url);
        // There is no polling here: a bad address throws nothing and gives a transfer that has
        // already ended, so callers handle it like any other failed one.
        Assert.True(transfer.IsDone);
        Assert.NotNull(transfer.Error);
    }

    [Fact]
    public async Task Line_break_in_the_user_agent_fails_without_sending()
    {
        await using var server = new LoopbackHttpServer(x => x.RespondAsync(200, "ok"));
        // Sent as it stands, this value would become two header lines. Get rejects it before
        // connecting and reports that through the returned transfer instead of an exception.
        var transfer = _http.Get(server.Url("/"), "UA\r\nX-Injected: 1");
        Assert.True(transfer.IsDone);
        Assert.NotNull(transfer.Error);
        // An absent request cannot be awaited, so this pause gives one sent by mistake time to
        // reach the server before the check.
        await Task.Delay(100);
        Assert.Empty(server.Requests);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task Abort_and_service_shutdown_cancel_the_running_transfer(bool shutDownService)
    {
        // Carries the server's own view of whether the client hung up, since IsDone alone would
        // not show that the connection was closed.
        var gone = new TaskCompletionSource<bool>();
        await using var server = new LoopbackHttpServer(async x => gone.SetResult(await x.WaitForClientGoneAsync()));
        var service = new HttpService();
        var transfer = service.Get(server.Url("/hold"));
        // Waits until the request has arrived, so that the cancellation hits a transfer in
        // progress and not one that has yet to connect.
        await server.NextRequestAsync();

        if (shutDownService)
            service.Dispose();
        else
            transfer.Abort();

        await Poll.UntilAsync(() => transfer.IsDone, "the transfer to end");
        Assert.NotNull(transfer.Error);
        // The time limit turns a connection that is left open into a failure instead of a hanging
        // test.
        Assert.True(await gone.Task.WaitAsync(TimeSpan.FromSeconds(8)), "the connection stayed open");
        // In the shutdown case this is the second Dispose, so disposing the service twice has to
        // be harmless.
        service.Dispose();
    }

    [Fact]
    public async Task Abort_after_the_end_changes_nothing()
    {
        await using var server = new LoopbackHttpServer(x => x.RespondAsync(200, "kept"));
        var transfer = _http.Get(server.Url("/"));
        await Poll.UntilAsync(() => transfer.IsDone, "the reply");
        // Once a transfer is done its result is final: a late Abort must neither set Error nor
        // clear the text.
        transfer.Abort();
        Assert.Null(transfer.Error);
        Assert.Equal("kept", transfer.Text);
    }

    [Theory]
    [InlineData("text/plain; charset=utf-8", "utf-8")]
    [InlineData("text/plain", "utf-8")]
    [InlineData("text/plain; charset=Shift_JIS", "shift_jis")]
    [InlineData("text/plain; charset=\"EUC-JP\"", "euc-jp")]
    [InlineData("text/plain; charset=iso-8859-1", "iso-8859-1")]
    public async Task Text_is_decoded_in_the_character_set_the_reply_names(string contentType, string encodingName)
    {
        const string body = "リプレイ動画 ok";
        // The provider supplies Shift_JIS and EUC-JP without being registered for the whole
        // process. It returns null for names it does not hold, such as utf-8, and the built-in
        // lookup then takes over.
        var encoding = CodePagesEncodingProvider.Instance.GetEncoding(encodingName) ?? Encoding.GetEncoding(encodingName);
        // The expected text goes through the same encoding because not every set can hold the
        // body. ISO-8859-1 has no Japanese characters, so the six of them become question marks
        // and "?????? ok" is expected.
        string expected = encoding.GetString(encoding.GetBytes(body));
        await using var server = new LoopbackHttpServer(x => x.RespondAsync(200, encoding.GetBytes(body), contentType));
        var transfer = _http.Get(server.Url("/"));
        await Poll.UntilAsync(() => transfer.IsDone, "the reply");
        Assert.Equal(expected, transfer.Text);
    }

    [Fact]
    public async Task Picture_request_decodes_off_the_frame_thread_and_makes_one_texture_when_asked()
    {
        // 3 x 2 pixels of 4 channels take 24 bytes. The values run from 0 to 230 in steps of 10,
        // all different, so swapped channels or rows would show.
        var image = new PixelImage(3, 2, [.. Enumerable.Range(0, 24).Select(i => (byte)(i * 10))]);
        await using var server = new LoopbackHttpServer(x => x.RespondAsync(200, PngWriter.Encode(image), "image/png"));
        var transfer = _http.GetPicture(server.Url("/cast.png"));
        // Before the transfer is done there is no picture, and asking for the texture gives null
        // instead of waiting or throwing.
        Assert.Null(transfer.GetTexture());

        await Poll.UntilAsync(() => transfer.IsDone, "the picture");
        // HasPicture is already true before a texture has been made, so a caller can test it
        // without creating one.
        Assert.True(transfer.HasPicture);
        using var texture = transfer.GetTexture();
        Assert.NotNull(texture);
        Assert.Equal((3, 2), (texture.Width, texture.Height));
        Assert.Equal(image.Rgba, texture.Pixels);
        // A repeated call must return the texture made earlier, not a second one that would need
        // its own disposal.
        Assert.Same(texture, transfer.GetTexture());
    }

    [Fact]
    public async Task Picture_request_for_bytes_that_are_no_picture_fails()
    {
        await using var server = new LoopbackHttpServer(x => x.RespondAsync(200, "<html>not a picture</html>", "text/html"));
        var transfer = _http.GetPicture(server.Url("/cast.png"));
        await Poll.UntilAsync(() => transfer.IsDone, "the reply");
        // The server answered 200, so this error comes from the content: a picture request fails
        // when its bytes cannot be decoded.
        Assert.NotNull(transfer.Error);
        Assert.False(transfer.HasPicture);
        Assert.Null(transfer.GetTexture());
    }
}
