/*
 * Drives the member site's browser through a whole simulated game run and checks the Java calls
 * that reach the web view plugin. Tests navigate with the switcher or the toolbar, let the slide
 * finish, and then read the calls recorded by the bridge. In the other direction, PluginSays posts
 * messages as the plugin would, and the tests look at the buttons, the loads or the addresses
 * opened outside. The recorded calls accumulate over a run, so tests take the last call or compare
 * counts before and after a step.
 */
using Quelmora.Engine.Platform.Java;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Account.Store;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Tests.Frame.Navigation;
using Quelmora.Library.Web.Browser;
using Quelmora.Library.Web.WebView;
using Quelmora.Testing.Platform;
using static Quelmora.Library.Frame.Navigation.MainContentsID;

namespace Quelmora.Library.Tests.Web.Browser;

public sealed class MelvexWebViewTests
{
    private const string Bar = "/GameCanvas/Contents/Melvex/TransitionMoveBase/ToolBar/";
    /// <summary>
    /// The id is above int.MaxValue (2,147,483,647), so the sign-in test would also notice it being
    /// cut to a signed 32-bit number.
    /// </summary>
    private static readonly UserData.RavikCardInfo Card = new("ミナト", 4000000123, "key-77");

    /// <summary>
    /// Holds instance calls only; creation of the plugin object has another kind and must be looked
    /// up in run.Bridge.Calls.
    /// </summary>
    private static List<JavaCall> PluginCalls(GameRun run) =>
        [.. run.Bridge.Calls.Where(c => c.Kind == JavaCallKind.Instance && c.ClassName == WebViewObject.pluginClassName)];

    /// <summary>
    /// Page loads and history clearing in call order. Scripts also travel through LoadURL, as
    /// javascript: addresses, and are left out so that real navigation remains. A call without
    /// arguments keeps the joining space, which is why the tests expect "clearHistory " with a
    /// trailing space.
    /// </summary>
    private static List<string> Loads(GameRun run) =>
        [.. PluginCalls(run).Where(c => c.Method is "LoadURL" or "LoadURLPost" or "clearHistory")
            .Where(c => c.Method != "LoadURL" || !c.Args[0].AsString()!.StartsWith("javascript:", StringComparison.Ordinal))
            .Select(c => c.Method + " " + string.Join(" ", c.Args.Select(a => a.AsString())))];

    private static MelvexWebView Browser(GameRun run) =>
        run.Driver.Get<MelvexWebView>("/GameCanvas/Contents/Melvex/TransitionMoveBase/WebView");

    /// <summary>
    /// Steps once after posting so that the message has been handled before the caller asserts.
    /// </summary>
    private static void PluginSays(GameRun run, string entry, string text)
    {
        run.Runtime.Messages.Post(MelvexWebView.WebViewObjectName, entry, text);
        run.Host.Step();
    }

    [Fact]
    public void A_member_with_a_card_is_signed_in_with_exactly_aid_and_key_posted_and_sees_the_member_site()
    {
        using var run = new GameRun(card: Card);

        run.Switcher.GotoLoginURL();
        run.FinishSlide();

        Assert.Equal(Melvex, run.Switcher.GetActiveContent());
        // The whole list is compared, so an extra load fails, and so does clearing the history
        // after the post.
        Assert.Equal(["clearHistory ", "LoadURLPost " + Setting.quelmoraLoginURL + " aid=4000000123&key=key-77"], Loads(run));
        // Loads leaves scripts out, so the single injected script is checked on the raw calls.
        var script = Assert.Single(PluginCalls(run), c => c.Method == "LoadURL");
        Assert.Equal("javascript:" + MelvexWebView.MessageFunctionScript, script.Args[0].AsString());
        Assert.Equal(Setting.quelmoraLoginURL, Browser(run).lastRequestURL);
        // The view is first set hidden when it is made, so only the latest visibility call tells
        // what the user sees.
        Assert.True(PluginCalls(run).Last(c => c.Method == "SetVisibility").Args[0].AsBool());
    }

    [Fact]
    public void A_member_without_a_card_goes_to_the_login_and_no_web_view_is_made()
    {
        using var run = new GameRun();

        run.Switcher.GotoLoginURL();
        run.FinishSlide();

        Assert.Equal(Login, run.Switcher.GetActiveContent());
        // Looks at calls of any kind, so merely creating the plugin object would fail too.
        Assert.DoesNotContain(run.Bridge.Calls, c => c.ClassName == WebViewObject.pluginClassName);
    }

    [Fact]
    public void A_guest_gets_the_guest_page_with_a_fresh_history_and_no_history_buttons()
    {
        using var run = new GameRun(guest: true);

        run.Switcher.GotoLoginURL();
        run.FinishSlide();

        // A guest has nothing to sign in with, so the page is loaded with LoadURL and no post
        // data.
        Assert.Equal(["clearHistory ", "LoadURL " + Setting.quelmoraMelvexGuestURL], Loads(run));
        Assert.False(run.Driver.IsShown(Bar + "GoBackButton"));
        Assert.False(run.Driver.IsShown(Bar + "GoForwardButton"));
        Assert.True(run.Driver.IsShown(Bar + "CloseButton"));
    }

    /// <summary>
    /// The expected margins fit height / 32 and height / 8: 1920 gives 60 and 240. A height of 962
    /// gives 30.06 and 120.25, expected as the whole numbers 30 and 120. The width has no
    /// influence.
    /// </summary>
    [Theory]
    [InlineData(1080, 1920, 60, 240)]
    [InlineData(540, 960, 30, 120)]
    [InlineData(541, 962, 30, 120)]
    public void The_web_view_is_made_once_with_the_white_list_the_reload_url_and_margins_from_the_screen_height(
        int width, int height, int top, int bottom)
    {
        using var run = new GameRun(card: Card);
        run.Runtime.Ui.SetOutputSize(width, height);
        run.Host.Step();

        run.Switcher.GotoNewsURL();
        run.FinishSlide();
        // A second visit must reuse the view, so the creation call below still has to be the only
        // one.
        run.Switcher.GotoNewsURL();

        Assert.Single(run.Bridge.Calls, c => c.Kind == JavaCallKind.NewObject && c.ClassName == WebViewObject.pluginClassName);
        // The expected list has the white list's entries plus four: Init, the reload address, the
        // margins and the visibility. A few more calls are taken here and trimmed in the
        // comparison. The order counts: the addresses are registered before the view is placed.
        var setup = PluginCalls(run).Take(7 + Setting.webViewWhiteList.Count).Select(c => c.ToString()).ToList();
        List<string> expected = [$"Instance {WebViewObject.pluginClassName}.Init(\"WebViewObject\", false, \"QuelmoraLibraryApp/1.1\") : Void"];
        expected.AddRange(Setting.webViewWhiteList.Select(h => $"Instance {WebViewObject.pluginClassName}.addWhiteURL(\"{h}\") : Void"));
        expected.Add($"Instance {WebViewObject.pluginClassName}.addReloadPostURLList(\"{Setting.quelmoraLoginURL}\") : Void");
        expected.Add($"Instance {WebViewObject.pluginClassName}.SetMargins(0, {top}, 0, {bottom}) : Void");
        expected.Add($"Instance {WebViewObject.pluginClassName}.SetVisibility(false) : Void");
        Assert.Equal(expected, setup.Take(expected.Count));
        Assert.Equal((top, bottom), (Browser(run).MarginTop, Browser(run).MarginBottom));
    }

    [Fact]
    public void The_web_view_follows_the_content_while_it_slides_and_rests_at_zero()
    {
        using var run = new GameRun(card: Card);
        run.Switcher.GotoNewsURL();
        // Two steps stop in the middle of the slide, so the last margins still carry a sideways
        // offset.
        run.Host.Step();
        run.Host.Step();
        var during = PluginCalls(run).Last(c => c.Method == "SetMargins");
        run.FinishSlide();
        // One more frame, so that the margins read next belong to the finished slide.
        run.Host.Step();
        var rest = PluginCalls(run).Last(c => c.Method == "SetMargins");
        int before = PluginCalls(run).Count(c => c.Method == "SetMargins");
        run.Host.Step();
        run.Host.Step();

        int x = during.Args[0].AsInt();
        Assert.True(x > 0, $"the incoming content is right of the screen, x = {x}");
        // Left and right margins cancel out, so the view moves without changing its width: 100 on
        // the left goes with -100 on the right.
        Assert.Equal(-x, during.Args[2].AsInt());
        Assert.Equal([0, 30, 0, 120], rest.Args.Select(a => a.AsInt()));
        // While the site is shown the margins are sent once per frame even if nothing moved: two
        // steps, two calls.
        Assert.Equal(before + 2, PluginCalls(run).Count(c => c.Method == "SetMargins"));
    }

    [Fact]
    public void Leaving_the_member_site_hides_the_web_view_and_returning_shows_it()
    {
        using var run = new GameRun(card: Card);
        run.Switcher.GotoNewsURL();
        run.FinishSlide();

        run.Driver.Click(Bar + "CloseButton");
        run.FinishSlide();
        Assert.Equal(TopMenu, run.Switcher.GetActiveContent());
        Assert.False(PluginCalls(run).Last(c => c.Method == "SetVisibility").Args[0].AsBool());
        // In contrast to the shown state, a hidden site must send no margins, so the count stays
        // the same over a step.
        int margins = PluginCalls(run).Count(c => c.Method == "SetMargins");
        run.Host.Step();
        Assert.Equal(margins, PluginCalls(run).Count(c => c.Method == "SetMargins"));

        // The menu was reached from the member site, so going to the previous page leads back
        // there.
        run.GoTo(PREVPAGE);
        Assert.True(PluginCalls(run).Last(c => c.Method == "SetVisibility").Args[0].AsBool());
    }

    [Fact]
    public void The_back_key_on_the_member_site_returns_to_the_menu()
    {
        using var run = new GameRun(card: Card);
        run.Switcher.GotoNewsURL();
        run.FinishSlide();

        run.Driver.PressBack();
        run.FinishSlide();

        Assert.Equal(TopMenu, run.Switcher.GetActiveContent());
    }

    [Theory]
    [InlineData("app://retry", true, null)]
    [InlineData("app://retry?from=page", true, null)]
    [InlineData("app://other", false, null)]
    [InlineData("app:", false, null)]
    [InlineData("APP://retry", false, "APP://retry")]
    [InlineData("https://outside.example/page", false, "https://outside.example/page")]
    public void Page_messages_retry_the_login_or_go_to_the_device_browser(string message, bool relogin, string? opened)
    {
        using var run = new GameRun(card: Card);
        run.Switcher.GotoLoginURL();
        run.FinishSlide();
        // Signing in has already posted once, so the retry is measured as a difference from this
        // count.
        int posts = PluginCalls(run).Count(c => c.Method == "LoadURLPost");

        PluginSays(run, "CallFromJS", message);

        Assert.Equal(posts + (relogin ? 1 : 0), PluginCalls(run).Count(c => c.Method == "LoadURLPost"));
        Assert.Equal(opened == null ? [] : [opened], run.Platform.OpenedUrls);
    }

    /// <summary>
    /// Names and values are case-sensitive, yet "trueish" still enables the button, so the value is
    /// matched by its beginning. A report touches only its own button, and unknown names change
    /// nothing.
    /// </summary>
    [Theory]
    [InlineData("CanGoBack:true", true, false)]
    [InlineData("CanGoBack:trueish", true, false)]
    [InlineData("CanGoBack:false", false, false)]
    [InlineData("CanGoBack:True", false, false)]
    [InlineData("CanGoForward:true", false, true)]
    [InlineData("canGoBack:true", false, false)]
    [InlineData("Other:true", false, false)]
    public void History_reports_enable_the_history_buttons(string message, bool back, bool forward)
    {
        using var run = new GameRun(card: Card);
        run.Switcher.GotoNewsURL();
        run.FinishSlide();

        PluginSays(run, "CallFromWebView", message);

        Assert.Equal(back, run.Driver.Get<Button>(Bar + "GoBackButton").Interactable);
        Assert.Equal(forward, run.Driver.Get<Button>(Bar + "GoForwardButton").Interactable);
    }

    [Fact]
    public void The_history_buttons_go_back_and_forward_and_a_later_false_disables_again()
    {
        using var run = new GameRun(card: Card);
        run.Switcher.GotoNewsURL();
        run.FinishSlide();
        // Both buttons start disabled, so the reports have to come before the clicks.
        PluginSays(run, "CallFromWebView", "CanGoBack:true");
        PluginSays(run, "CallFromWebView", "CanGoForward:true");

        run.Driver.Click(Bar + "GoBackButton");
        run.Driver.Click(Bar + "GoForwardButton");
        PluginSays(run, "CallFromWebView", "CanGoBack:false");

        Assert.Equal(["goBack", "goForward"], PluginCalls(run).Where(c => c.Method is "goBack" or "goForward").Select(c => c.Method));
        Assert.False(run.Driver.Get<Button>(Bar + "GoBackButton").Interactable);
    }

    [Fact]
    public void Jump_cancel_prefixes_silence_matching_addresses_only()
    {
        using var run = new GameRun(card: Card);
        var content = run.Content(Melvex);
        // A separate view is bound here to supply its own list of cancel prefixes; it borrows the
        // toolbar's two history buttons because Bind takes them as well.
        var view = new Quelmora.Engine.Core.GameObject(run.Runtime, "ExtraBrowser", content).AddComponent<MelvexWebView>();
        view.Bind(run.Driver.Get<Button>(Bar + "GoBackButton"), run.Driver.Get<Button>(Bar + "GoForwardButton"), ["https://quiet.example/"]);
        view.GotoURL("https://member.example/", null);
        run.Host.Step();

        // The first address begins with the listed prefix and is dropped; the second does not and
        // reaches the device browser.
        PluginSays(run, "CallFromJS", "https://quiet.example/x");
        PluginSays(run, "CallFromJS", "https://loud.example/x");

        Assert.Equal(["https://loud.example/x"], run.Platform.OpenedUrls);
    }

    [Fact]
    public void An_empty_post_text_still_loads_with_post_and_none_loads_with_get()
    {
        using var run = new GameRun(card: Card);

        // Null and empty post data mean different things: empty still selects LoadURLPost, and
        // only null selects LoadURL. Treating them alike would break the first load.
        run.Switcher.GotoURL("https://member.example/a", string.Empty);
        run.FinishSlide();
        run.Switcher.GotoURL("https://member.example/b", null);

        Assert.Equal(["LoadURLPost https://member.example/a ", "LoadURL https://member.example/b"], Loads(run));
    }

    /// <summary>
    /// Both conditions must hold: a member on the sample page and a guest on the news page each
    /// give no reload.
    /// </summary>
    [Theory]
    [InlineData(false, true, 0)]
    [InlineData(true, true, 1)]
    [InlineData(true, false, 0)]
    public void ResetGuestMoviePage_reloads_the_sample_page_only_for_a_guest_on_it(bool guest, bool onGuestMovie, int reloads)
    {
        using var run = new GameRun(guest: guest, card: Card);
        var melvex = run.Content(Melvex).GetRequiredComponent<MelvexContents>();
        // Before any page has been requested the reset must do nothing, even for a guest.
        melvex.ResetGuestMoviePage();
        Assert.Empty(Loads(run));
        // The added query shows that the current page is recognised by its beginning; the reload
        // then goes to the plain address without "?m=2".
        run.Switcher.GotoURL(onGuestMovie ? Setting.quelmoraGuestMovieURL + "?m=2" : Setting.quelmoraNewsURL, null);
        int before = Loads(run).Count;

        melvex.ResetGuestMoviePage();

        var after = Loads(run).Skip(before).ToList();
        Assert.Equal(reloads, after.Count);
        if (reloads > 0)
            Assert.Equal("LoadURL " + Setting.quelmoraGuestMovieURL, after[0]);
    }

    [Fact]
    public void Leaving_the_game_scene_destroys_the_plugin_web_view()
    {
        using var run = new GameRun(card: Card);
        run.Switcher.GotoNewsURL();
        run.FinishSlide();

        // The scene change gets two frames to complete before the Destroy call is looked for.
        run.Switcher.ReturnToTitle();
        run.Host.Step();
        run.Host.Step();

        Assert.Single(PluginCalls(run), c => c.Method == "Destroy");
    }
}
