/*
 * Drives the web view without a working browser, once with a path that does not exist and once
 * with a program that exits at once. Both runs make their calls through WebViewRun and end in the
 * notice on the view's surface. The first goes on to the notice's button, the second to another
 * load.
 */
namespace Quelmora.Device.Desktop.Tests.WebView;

/// <summary>Without a browser the view says so and offers the desktop's browser; nothing hangs or fails.</summary>
public sealed class NoBrowserWebViewTests
{
    [Fact]
    public void The_view_shows_the_notice_and_its_button_opens_the_last_page_with_the_desktop_opener()
    {
        using var run = new WebViewRun("/nonexistent/chromium", null, "member.example");
        run.Call("SetVisibility", true);
        run.Call("LoadURL", "https://member.example/guest.html");
        run.Call("LoadURL", "javascript:void(0)");
        run.Call("goBack");
        run.Call("canGoBackRequest");
        run.Device.Host.Step();
        run.Device.Host.Step();

        Assert.True(run.View.Surface!.NoticeShown);
        Assert.Equal(0, run.Device.Device.Browser.Launches);
        Assert.Equal(["CanGoBack:false", "CanGoForward:false"], run.Sink.Of("CallFromWebView"));
        run.Driver.Click("/DeviceWebView/View/Notice/OpenButton");
        // The javascript: load came after guest.html, yet the opener gets guest.html: a script
        // address does not replace the last page.
        Assert.Equal(["xdg-open https://member.example/guest.html"], run.Device.Launcher.StartedCommands);
    }

    [Fact]
    public async Task A_browser_that_does_not_start_gives_the_notice_and_the_next_load_tries_again()
    {
        if (!File.Exists("/bin/false"))
            return;
        using var run = new WebViewRun("/bin/false", null, "member.example");
        run.Call("SetVisibility", true);
        run.Call("LoadURL", "https://member.example/");

        await run.UntilAsync(() => run.View.Surface!.NoticeShown, "the notice");
        Assert.Equal(Desktop.WebView.WebViewSurface.StartFailedText,
            run.Driver.ReadText("/DeviceWebView/View/Notice/Message"));
        run.Call("LoadURL", "https://member.example/guest.html");
        // Checked before another frame runs: the load itself takes the old notice down, so the
        // wait below can only end on a new one.
        Assert.False(run.View.Surface!.NoticeShown);
        await run.UntilAsync(() => run.View.Surface!.NoticeShown, "the notice after the second try");
    }
}
