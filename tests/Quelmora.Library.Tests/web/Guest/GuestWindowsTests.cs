/*
 * Checks the two windows a guest meets: the sample movie window and the yes/no question that leads
 * to the sample movies. MovieWindow builds the first by hand, and its tests step the host tick by
 * tick because showing the view and requesting the page happen on fixed ticks after opening. Calls
 * reduces the bridge's record to visibility changes and page loads, on which most checks rest.
 */
using Quelmora.Engine.Core;
using Quelmora.Engine.Platform.Java;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Tests.Frame.Navigation;
using Quelmora.Library.Ui;
using Quelmora.Library.Web.Browser;
using Quelmora.Library.Web.Guest;
using Quelmora.Library.Web.WebView;
using Quelmora.Testing.Platform;
using static Quelmora.Library.Frame.Navigation.MainContentsID;

namespace Quelmora.Library.Tests.Web.Guest;

public sealed class GuestWindowsTests
{
    /// <summary>
    /// The pattern's "or" binds tighter than &amp;&amp;, so both methods go through the script
    /// check. SetVisibility carries a boolean, hence the test of the argument's kind before
    /// AsString. Text arguments are printed in quotes.
    /// </summary>
    private static List<string> Calls(GameRun run) =>
        [.. run.Bridge.Calls.Where(c => c.Kind == JavaCallKind.Instance && c.ClassName == WebViewObject.pluginClassName)
            .Where(c => c.Method is "SetVisibility" or "LoadURL" && !(c.Args[0].Kind == JavaValueKind.String && c.Args[0].AsString()!.StartsWith("javascript:", StringComparison.Ordinal)))
            .Select(c => c.Method + "(" + c.Args[0] + ")")];

    private static (GameObject Window, MovieViewForGuest View) MovieWindow(GameRun run)
    {
        var canvas = UiKit.Canvas(run.Runtime, "GuestMovieCanvas", CanvasLayer.Windows);
        var window = UiKit.Stretched(canvas, "MovieViewForGuest");
        // Switched off before the components are added, so nothing is shown until both Bind calls
        // are done; the tests open the window themselves and count ticks from there.
        window.SetActive(false);
        var area = UiKit.Stretched(window, "WebView");
        var browser = area.AddComponent<MelvexWebView>();
        var back = UiKit.Button(window, "Back", "前へ");
        var forward = UiKit.Button(window, "Forward", "次へ");
        browser.Bind(back, forward, []);
        var view = window.AddComponent<MovieViewForGuest>();
        view.Bind(browser);
        return (window, view);
    }

    [Fact]
    public void The_sample_movie_window_shows_its_view_on_the_third_tick_and_requests_the_page_on_the_fifth_once_each()
    {
        using var run = new GameRun(guest: true);
        var (window, _) = MovieWindow(run);
        List<int> showAt = [], requestAt = [];

        window.SetActive(true);
        // Eight ticks run well past the fifth, so a repeated show or request would be recorded as
        // well.
        for (int tick = 1; tick <= 8; tick++)
        {
            // The record only grows, so whatever lies beyond this count was called during the
            // current tick.
            int before = Calls(run).Count;
            run.Host.Step();
            foreach (var call in Calls(run).Skip(before))
            {
                if (call.StartsWith("LoadURL", StringComparison.Ordinal))
                    requestAt.Add(tick);
                else if (call == "SetVisibility(true)")
                    showAt.Add(tick);
            }
        }

        Assert.Equal([3], showAt);
        Assert.Equal([5], requestAt);
        // The first tick's position update made the view, hidden.
        Assert.Equal(["SetVisibility(false)", "SetVisibility(true)", $"LoadURL(\"{Setting.quelmoraGuestMovieURL}\")"], Calls(run));
    }

    [Fact]
    public void Closing_the_sample_movie_window_hides_the_view_and_reopening_counts_again()
    {
        using var run = new GameRun(guest: true);
        var (window, view) = MovieWindow(run);
        window.SetActive(true);
        // Six ticks are enough to pass the fifth, on which the page is requested.
        run.Driver.Step(6);

        view.OnCloseButton();
        Assert.False(window.ActiveSelf);
        Assert.Equal("SetVisibility(false)", Calls(run)[^1]);
        window.SetActive(true);
        run.Driver.Step(6);

        // One load for each opening: a tick counter that kept running after the close would miss
        // its fifth tick and leave the total at 1.
        Assert.Equal(2, Calls(run).Count(c => c.StartsWith("LoadURL", StringComparison.Ordinal)));
    }

    [Fact]
    public void Yes_opens_the_sample_movies_in_the_member_site_and_no_only_closes()
    {
        using var run = new GameRun(guest: true);
        var canvas = UiKit.Canvas(run.Runtime, "ConfirmCanvas", CanvasLayer.Windows);
        var window = UiKit.Stretched(canvas, "MovieConfirmForGuest");
        var yes = UiKit.Button(window, "Yes", "はい");
        var no = UiKit.Button(window, "No", "いいえ");
        var confirm = window.AddComponent<MovieConfirmForGuest>();
        confirm.Bind(yes, no);
        run.Host.Step();

        confirm.OnNo();
        Assert.False(window.ActiveSelf);
        Assert.Equal(TopMenu, run.Switcher.GetActiveContent());

        // OnNo closed the window, so it is opened again. The buttons are then disabled by hand,
        // since allInteractive would otherwise have nothing visible to change.
        window.SetActive(true);
        yes.Interactable = false;
        no.Interactable = false;
        confirm.allInteractive();
        Assert.True(yes.Interactable && no.Interactable);
        confirm.OnYes();
        // The switch to the member site slides in, so the slide is finished before the active
        // content is read.
        run.FinishSlide();

        Assert.False(window.ActiveSelf);
        Assert.Equal(Melvex, run.Switcher.GetActiveContent());
        Assert.Contains($"LoadURL(\"{Setting.quelmoraGuestMovieURL}\")", Calls(run));
    }
}
