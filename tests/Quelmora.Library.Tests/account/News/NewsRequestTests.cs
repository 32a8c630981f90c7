/*
 * Runs the main menu's news request against a loopback server, first with a reply that cannot be
 * read and then with a good one. The test leaves the menu and returns to it to trigger the second
 * request, then checks the panel text, the request count and the error list. Since the replies
 * arrive in real time, a helper steps the game by elapsed wall-clock time.
 */
using Quelmora.Library.Frame.Menu;
using Quelmora.Library.Tests.Frame.Menu;
using Quelmora.Library.Tests.Frame.Navigation;
using static Quelmora.Library.Frame.Navigation.MainContentsID;

namespace Quelmora.Library.Tests.Account.News;

/// <summary>News replies from the member site on loopback, through the main menu's request to the panel.</summary>
public sealed class NewsRequestTests
{
    /// <summary>
    /// The first two replies are well-formed JSON whose string escape is half a surrogate pair, in
    /// a title and in the status; the third is cut off inside the array.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":\"OK\",\"news\":[{\"type\":0,\"start\":\"2024/05/01 10:00:00.0\",\"end\":\"2030/01/01 00:00:00.0\",\"title\":\"\\ud800\",\"link\":\"\"}]}")]
    [InlineData("{\"status\":\"\\udc00\"}")]
    [InlineData("{\"status\":\"OK\",\"news\":[")]
    public async Task An_unreadable_reply_fails_silently_and_the_next_showing_asks_again(string reply)
    {
        await using var server = new NewsServer { ReplyText = reply };
        using var run = new GameRun(settings: server.Settings, http: server.Http);
        var menu = run.Content(TopMenu).GetRequiredComponent<MainMenu>();
        // The server's count alone is not enough, because the menu may still be handling the
        // reply; swapping the reply and leaving must wait until the request has ended.
        await RunUntilAsync(run, () => server.NewsRequests == 1 && !menu.NewsRequestRunning, "the first reply");

        server.ReplyText = NewsServer.Reply;
        run.GoTo(SettingMenu1);
        run.GoTo(TopMenu);
        await RunUntilAsync(run, () => run.Driver.ReadText("NewsArea/InformationWindow/Message") == NewsServer.Title, "the good reply");

        Assert.Equal(2, server.NewsRequests);
        Assert.Empty(run.Runtime.Errors);
    }

    // Frames as long as the real time since the last one, so replies from the loopback server can arrive.
    private static async Task RunUntilAsync(GameRun run, Func<bool> condition, string what)
    {
        var real = System.Diagnostics.Stopwatch.StartNew();
        double last = 0;
        while (!condition())
        {
            if (real.Elapsed.TotalSeconds > 20)
                Assert.Fail($"Still waiting for {what}. Errors: {string.Join("; ", run.Runtime.Errors)}");
            await Task.Delay(5);
            double now = real.Elapsed.TotalSeconds;
            // Each step lasts as long as the time since the previous one, so the 5 ms delay and
            // any slowness are carried into game time.
            run.Host.Step((float)(now - last));
            last = now;
        }
    }
}
