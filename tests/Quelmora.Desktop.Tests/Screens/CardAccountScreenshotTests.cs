/*
 * Runs the application inside the test process with an SDL renderer, against servers started
 * afresh for each test, and checks screenshots, widget state and what the site received. EnterGame
 * brings the application to the menu, then LogIn or queued key events take it through the login
 * screen to card selection or registration. Rules added through the servers' control object delay,
 * replace or break single replies. Waits that depend on the servers run frames at the pace of real
 * time, while settling and scrolling are advanced by a fixed amount. Queued SDL events take effect
 * only when the host is stepped.
 */
using System.Diagnostics;
using Quelmora.Engine.Automation;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Rendering.Sdl;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Account.Store;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Scenes;
using Quelmora.Servers;
using Quelmora.Servers.Control;
using Quelmora.Servers.Seed;
using Quelmora.Testing.Pixels;
using SDL;
using static Quelmora.Testing.Pixels.PixelCheck;
using static Quelmora.Testing.Screenshots.ScreenshotFolder;

namespace Quelmora.Desktop.Tests.Screens;

/// <summary>
/// Card selection and the application-use registration in a real window against the bundled member site, reached
/// through the login screen as a player reaches them; the drop-down is worked with the mouse through SDL's queue.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class CardAccountScreenshotTests : IAsyncLifetime
{
    /// <summary>
    /// Object paths are built by concatenation, so the prefixes end with a slash; where the
    /// container itself is wanted, TrimEnd takes the slash off again.
    /// </summary>
    private const string Page = "/GameCanvas/Contents/";
    private const string LoginCard = Page + "Login/TransitionMoveBase/LoginCard/";
    private const string SelectBase = Page + "SelectRavik/TransitionMoveBase/SelectBase/";
    private const string CardList = SelectBase + "RavikList";
    private const string Rows = "DropdownList/Panel/Viewport/Content/";
    private const string ScrollBar = "DropdownList/Panel/ScrollBar/";
    private const string RegistButton = Page + "RavikRegist/TransitionMoveBase/RegistBase/RegistButton";
    private const string Warning = "InfoWindowWarning2_Template";
    private const string Waiting = "InfoWindowNormal0_Template";
    private const string RavikRegistPath = "/quelmoralibraryapp/ravikregist";

    // A member of the test's own whose three cards carry a name of a thousand characters, control characters and a short name.
    private const string LongNamesMember = "longnames";
    /// <summary>
    /// The phrase has 11 characters, so 91 copies give 1001 and the cut leaves exactly 1000.
    /// </summary>
    private static readonly string ThousandCharacters = string.Concat(Enumerable.Repeat("とても長いプレイヤー名", 91))[..1000];

    private readonly string _root = Directory.CreateTempSubdirectory("quelmora-card-shots-").FullName;
    private BundledServers? _servers;

    public async Task InitializeAsync()
    {
        // xUnit makes a new instance for each test and awaits this before it, so requests recorded
        // by one test are not seen by another. Port 0 lets the system pick free ports.
        _servers = await BundledServers.StartAsync(new ServerOptions
        {
            DataFolder = Path.Combine(_root, "servers"),
            StorePort = 0,
            MemberPort = 0,
            // The record of requests, to read back the form that reached the site.
            EnableControl = true,
            UseFfmpeg = false,
        });
        var seed = _servers.Seed;
        // The new seed keeps the existing members and cards and adds to them, because the other
        // tests log in as members of the standard seed.
        await _servers.Control.ReplaceSeedAsync(seed with
        {
            Members = [.. seed.Members, new SeedMember { Id = LongNamesMember, Password = LongNamesMember + "-demo" }],
            Cards =
            [
                .. seed.Cards,
                new SeedCard { Id = 20259001, Owner = LongNamesMember, Name = ThousandCharacters, AccessCode = "11111111111111119001", AccessKey = "key-9001" },
                new SeedCard { Id = 20259002, Owner = LongNamesMember, Name = "改行\nと\tタブ\u0007入り", AccessCode = "11111111111111119002", AccessKey = "key-9002" },
                new SeedCard { Id = 20259003, Owner = LongNamesMember, Name = "ユウ", AccessCode = "11111111111111119003", AccessKey = "key-9003" },
            ],
        }, CancellationToken.None);
    }

    public async Task DisposeAsync()
    {
        // Stays null when starting the servers failed. They are stopped before the delete because
        // their data folder lies inside the root.
        if (_servers != null)
            await _servers.DisposeAsync();
        Directory.Delete(_root, recursive: true);
    }

    [WindowFact]
    public void Card_selection_picks_the_second_card_with_the_mouse_in_the_window()
    {
        var (host, backend) = EnterGame("select");
        using var _ = host;
        var app = new AppDriver(host);
        LogIn(host, app, "sora01", "sora-demo-2025");
        WaitShown(host, MainContentsID.SelectRavik);
        host.Advance(0.3);

        var closed = Shoot(host, "card-select.png");
        AssertInk(host, closed, SelectBase, "Heading", "RavikList/Caption", "RavikList/Chevron", "DecideButton");

        // Press and release from SDL's own queue, as the window delivers them.
        MouseClick(host, backend, app.Find(CardList));
        var dropdown = app.Get<Dropdown>(CardList);
        Assert.True(dropdown.IsOpen);
        host.Step();
        var open = Shoot(host, "card-select-open.png");
        AssertInk(host, open, Rows, "Item0/Text", "Item1/Text");

        MouseClick(host, backend, app.Find(Rows + "Item1"));
        Assert.False(dropdown.IsOpen);
        // Values count from zero, so 1 is the second card.
        Assert.Equal(1, dropdown.Value);
        Assert.Equal("ツバサ", app.ReadText(CardList + "/Caption"));
        host.Step();
        Shoot(host, "card-select-chosen.png");

        MouseClick(host, backend, app.Find(SelectBase + "DecideButton"));
        WaitShown(host, MainContentsID.TopMenu);
        // The choice has to arrive as the card's ID in the user data, not just as a caption on the
        // screen.
        Assert.Equal(20250002u, UserData.GetCurrentRavikID());
        Assert.Equal("ツバサ", app.ReadText("Header/PlayerName"));
    }

    [WindowFact]
    public void The_member_ID_and_password_typed_on_the_keyboard_log_in_and_the_mouse_picks_the_card()
    {
        var (host, backend) = EnterGame("typed");
        using var _ = host;
        var app = new AppDriver(host);
        MouseClick(host, backend, app.Find("MovieDownloadButton"));
        WaitShown(host, MainContentsID.Login);
        // The two fields are looked up once, before typing, so the focus and text checks below
        // read the same objects that the keyboard events reach.
        var id = app.Get<InputField>(LoginCard + "TarvoId");
        var password = app.Get<InputField>(LoginCard + "Password");

        // Everything from here on arrives through SDL's queue as the window system delivers it: a click into the
        // field, then per character a key press, its text and the release; Tab to the password, Enter to log in.
        MouseClick(host, backend, id.GameObject);
        Assert.True(id.IsFocused);
        TypeOnKeyboard(host, "sora01");
        // Tab is handled in a step of its own, so the focus has moved before the password's
        // characters are queued.
        SdlEventQueue.Tap(SDL_Keycode.SDLK_TAB);
        host.Step();
        Assert.True(password.IsFocused);
        TypeOnKeyboard(host, "sora-demo-2025");
        Assert.Equal("sora01", id.Text);
        Assert.Equal("sora-demo-2025", password.Text);
        // Masking concerns the drawing only: Text above still returns the typed password.
        Assert.True(password.IsMasked);
        host.Step();
        // Both fields are filled by now; the check comes before Enter, so a login that fails to
        // start can be told from a button that was never enabled.
        Assert.True(app.Get<Button>(LoginCard + "LoginButton").IsInteractable);
        Shoot(host, "login-typed.png");
        SdlEventQueue.Tap(SDL_Keycode.SDLK_RETURN);
        host.Step();

        WaitShown(host, MainContentsID.SelectRavik);
        // Exactly one report is expected, so an Enter that sent the form twice would fail here.
        var login = Assert.Single(_servers!.Control.ReportsOf(ReportKind.Login));
        // The site records no password; its answer 3 says the typed one matched.
        Assert.Equal(["id", "p"], login.Fields.Select(f => f.Key));
        Assert.Equal("sora01", login.Field("id"));
        Assert.Equal(3, login.Result);

        MouseClick(host, backend, app.Find(CardList));
        Assert.True(app.Get<Dropdown>(CardList).IsOpen);
        host.Step();
        MouseClick(host, backend, app.Find(Rows + "Item1"));
        Assert.Equal("ツバサ", app.ReadText(CardList + "/Caption"));
        MouseClick(host, backend, app.Find(SelectBase + "DecideButton"));
        WaitShown(host, MainContentsID.TopMenu);
        Assert.Equal(20250002u, UserData.GetCurrentRavikID());
        Assert.Equal("ツバサ", app.ReadText("Header/PlayerName"));
        Assert.Empty(host.Runtime.Errors);
    }

    [WindowFact]
    public void Ten_thousand_cards_open_as_a_short_list_that_the_wheel_and_the_keyboard_move_through()
    {
        var (host, backend) = EnterGame("ten-thousand");
        using var _ = host;
        var app = new AppDriver(host);
        // Replaces the body of one get.json reply with 10,000 cards whose IDs run from 30,000,001
        // to 30,010,000. With Count at 1 later requests get the site's own answer.
        int fault = _servers!.Control.AddFault(new FaultRule
        {
            Path = "/quelmoralibraryapp/get.json",
            Body = "{\"status\":\"OK\",\"rslt\":3,\"user\":["
                + string.Join(",", Enumerable.Range(1, 10_000).Select(i => $"{{\"id\":{30_000_000 + i},\"name\":\"カード{i}\",\"akey\":\"k{i}\"}}")) + "]}",
            Count = 1,
        });
        LogIn(host, app, "sora01", "sora-demo-2025");
        WaitShown(host, MainContentsID.SelectRavik);
        _servers.Control.RemoveFault(fault);
        var dropdown = app.Get<Dropdown>(CardList);
        // The drop-down holds the full list as options, while the check after opening limits how
        // many row objects exist for them.
        Assert.Equal(10_000, dropdown.Options.Count);

        MouseClick(host, backend, app.Find(CardList));
        Assert.True(dropdown.IsOpen);
        var content = app.Find(Rows.TrimEnd('/'));
        // No more than 16 rows may exist for 10,000 options; the cost of opening the list must not
        // grow with its length.
        Assert.InRange(content.Children.Count, 1, 16);
        // Four notches down over the list, from SDL's queue.
        var at = app.CenterOf(app.Find(Rows + "Item0"));
        // Widget positions are in output pixels, SDL's mouse events in window units, and the
        // window is 540 units wide. With an output 1080 pixels wide the factor is 0.5, so pixel
        // 600 becomes 300.
        float toWindow = 540f / backend.OutputSize.Width;
        for (int i = 0; i < 4; i++)
            SdlEventQueue.Wheel(at.X * toWindow, at.Y * toWindow, -1);
        host.Advance(0.5);
        // The comparison is with the whole text, so カード10 does not count as the first card. Rows
        // that exist but are inactive are left out.
        Assert.DoesNotContain(content.Children, row => row.ActiveInHierarchy && row.GetComponentInChildren<Label>()?.Text == "カード1");

        // The thumb shows where the list stands: just below the top after four notches; the mouse drags it halfway down.
        AssertInk(host, Shoot(host, "card-select-10000-wheel.png"), "DropdownList/Panel/", "ScrollBar");
        var (thumbAt, travelPixels) = ThumbPlace(host);
        // Above zero proves that the wheel moved the list; the upper bound allows a hundredth of
        // the travel, as four notches are little among 10,000 rows.
        Assert.InRange(thumbAt, 0.00001f, 0.01f);
        var thumb = app.CenterOf(app.Find(ScrollBar + "Thumb"));
        SdlEventQueue.MouseButton(down: true, thumb.X * toWindow, thumb.Y * toWindow);
        host.Step();
        // Five equal moves with a frame after each, so the list follows a drag and not one jump.
        // With a travel of 400 pixels a move adds 40, and the thumb ends 200 pixels lower.
        for (int i = 1; i <= 5; i++)
        {
            SdlEventQueue.MouseMotion(thumb.X * toWindow, (thumb.Y + travelPixels / 2 * i / 5) * toWindow, leftHeld: true);
            host.Step();
        }
        SdlEventQueue.MouseButton(down: false, thumb.X * toWindow, (thumb.Y + travelPixels / 2) * toWindow);
        host.Advance(0.3);
        // The thumb started at most 0.01 from the top and moved by half its travel, so it has to
        // stand close to 0.5.
        Assert.InRange(ThumbPlace(host).At, 0.45f, 0.55f);
        // Halfway through 10,000 cards is about number 5,000; one active row from 4,901 to 5,099
        // is enough.
        Assert.Contains(content.Children, row => row.ActiveInHierarchy
            && int.TryParse(row.GetComponentInChildren<Label>()?.Text?.Replace("カード", "", StringComparison.Ordinal), out int card) && card is > 4_900 and < 5_100);
        Shoot(host, "card-select-10000-thumb.png");

        SdlEventQueue.Tap(SDL_Keycode.SDLK_END);
        host.Advance(0.5);
        // Single also returns the matching row, which is the one clicked below.
        var last = Assert.Single(content.Children, row => row.ActiveInHierarchy && row.GetComponentInChildren<Label>()?.Text == "カード10000");
        // The last argument is a tolerance: at the end of the list the thumb stands within 0.01 of
        // the bottom.
        Assert.Equal(1, ThumbPlace(host).At, 0.01f);
        Shoot(host, "card-select-10000-end.png");
        MouseClick(host, backend, last);
        Assert.False(dropdown.IsOpen);
        Assert.Equal("カード10000", app.ReadText(CardList + "/Caption"));
        MouseClick(host, backend, app.Find(SelectBase + "DecideButton"));
        WaitShown(host, MainContentsID.TopMenu);
        // 30,000,000 plus 10,000, the ID made for the last card.
        Assert.Equal(30_010_000u, UserData.GetCurrentRavikID());
        Assert.Empty(host.Runtime.Errors);
    }

    [WindowFact]
    public void Card_names_of_a_thousand_characters_and_control_characters_stay_inside_their_boxes()
    {
        var (host, backend) = EnterGame("long");
        using var _ = host;
        var app = new AppDriver(host);
        LogIn(host, app, LongNamesMember, LongNamesMember + "-demo");
        WaitShown(host, MainContentsID.SelectRavik);
        host.Advance(0.3);

        var closed = Shoot(host, "card-select-long-names.png");
        // The caption shows the selected card while the list is closed, so the long name is
        // checked there as well as in the rows.
        AssertInside(host, closed, CardList + "/Caption");

        MouseClick(host, backend, app.Find(CardList));
        host.Step();
        var open = Shoot(host, "card-select-long-names-open.png");
        foreach (var row in new[] { "Item0", "Item1", "Item2" })
            AssertInside(host, open, Rows + row + "/Text");
        // One seeded name holds a line feed, a tab and a bell character; none of them may be left
        // in the options' text.
        Assert.DoesNotContain(app.Get<Dropdown>(CardList).Options, o => o.Any(char.IsControl));
    }

    [WindowFact]
    public void Application_use_registration_its_waiting_panel_and_each_failure()
    {
        // This member is taken to the registration page after login, where the other tests'
        // members reach card selection.
        var (host, _) = EnterGame("regist");
        using var __ = host;
        var app = new AppDriver(host);
        LogIn(host, app, "code7ng", "code7ng-demo");
        WaitShown(host, MainContentsID.RavikRegist);
        host.Advance(0.3);
        var page = Shoot(host, "ravik-regist.png");
        AssertInk(host, page, Page + "RavikRegist/TransitionMoveBase/", "TitleBand/Title", "RegistBase/Heading", "RegistBase/Description", "RegistBase/RegistButton");

        // Held back by the site for a while: the waiting panel.
        int hold = _servers!.Control.AddFault(new FaultRule { Path = RavikRegistPath, DelayMilliseconds = 1500, Count = 1 });
        app.Click(RegistButton);
        RunRealTimeUntil(host, () => app.IsShown(Waiting), "the waiting panel");
        host.Step();
        Shoot(host, "ravik-regist-waiting.png");
        // The rule above only delays the reply, so this failure is the site's own answer for this
        // member.
        Fail(host, app, "refused");
        _servers.Control.RemoveFault(hold);

        // Six ways for the request to go wrong: a body that is not JSON, a result given as text
        // instead of a number, an oversized body, an error status, a connection closed before the
        // first byte, and a reply held for 15 seconds. Each is used for one request and must end
        // in the same message.
        var faults = new (string Name, FaultRule Rule)[]
        {
            ("not-json", new FaultRule { Path = RavikRegistPath, Body = "<html>maintenance</html>", Count = 1 }),
            ("rslt-text", new FaultRule { Path = RavikRegistPath, Body = "{\"status\":\"OK\",\"rslt\":\"1\"}", Count = 1 }),
            ("ten-megabytes", new FaultRule { Path = RavikRegistPath, Body = new string('x', 10 * 1024 * 1024), Count = 1 }),
            ("server-error", new FaultRule { Path = RavikRegistPath, StatusCode = 503, Count = 1 }),
            ("connection-dropped", new FaultRule { Path = RavikRegistPath, DropAfterBytes = 0, Count = 1 }),
            ("time-out", new FaultRule { Path = RavikRegistPath, DelayMilliseconds = 15_000, Count = 1 }),
        };
        foreach (var (name, rule) in faults)
        {
            // The login screen keeps this run's member ID and password: one press logs in again.
            WaitShown(host, MainContentsID.Login);
            app.Click(LoginCard + "LoginButton");
            WaitShown(host, MainContentsID.RavikRegist);
            // Added only when the registration page is showing, after the login requests have been
            // answered.
            int id = _servers.Control.AddFault(rule);
            app.Click(RegistButton);
            if (name == "time-out")
            {
                // Time is moved forward only after a sign that the request is under way; otherwise
                // the seconds could pass before there was anything to time out.
                RunRealTimeUntil(host, () => _servers.Control.ReportsOf(ReportKind.AppUse).Count > 0 || app.IsShown(Waiting), "the request");
                // No byte arrives: ten seconds of frames later the request is given up.
                host.Advance(11);
            }
            Fail(host, app, name);
            // Removed after each round, so a rule that was not used up cannot affect the next one.
            _servers.Control.RemoveFault(id);
        }
    }

    // The failure message, shot, then OK leads to the login screen.
    private static void Fail(HeadlessHost host, AppDriver app, string name)
    {
        RunRealTimeUntil(host, () => app.IsShown(Warning), "the failure message: " + name);
        host.Step();
        // The text is the same whatever went wrong; the name serves only the wait's message and
        // the screenshot's file name.
        Assert.Equal(Setting.Text.RavikRegistErrorText, app.ReadText(Warning + "/Panel/InfoWarningText"));
        // The waiting panel must have closed by the time the failure is shown.
        Assert.False(app.IsShown(Waiting));
        var shot = Shoot(host, "ravik-regist-failure-" + name + ".png");
        AssertInk(host, shot, Warning + "/Panel/", "InfoWarningText", "ButtonOK");
        app.Click(Warning + "/Panel/ButtonOK");
        WaitShown(host, MainContentsID.Login);
    }

    /// <summary>
    /// Gives each caller a data folder of its own, so saved logins and cards do not carry over. The
    /// caller disposes the returned host.
    /// </summary>
    private (HeadlessHost Host, SdlRenderBackend Backend) EnterGame(string folder)
    {
        var settings = AppSettings.Load(
        [
            "--data-folder=" + Path.Combine(_root, folder),
            "--storage-root=" + Path.Combine(_root, "storage"),
            "--audio=false",
            "--bundled-servers=false",
        ], new Dictionary<string, string?>());
        // Comes before the host is created, so the application is built with the addresses of the
        // test's servers. Its own bundled servers are switched off above.
        BundledServerStarter.PointAt(settings, _servers!);
        var backend = SdlRenderBackend.Create(new SdlWindowOptions(DesktopApp.WindowTitle));
        var host = DesktopApp.CreateHeadless(settings, new InjectingBackend(backend));
        host.RunUntil(() => host.Runtime.ActiveSceneName == SceneNames.Title, "the title scene");
        host.Step();
        // Records the agreement directly, so that the start button leads on to the game without
        // the terms screen.
        UserData.AgreeTermsAndConditions();
        new AppDriver(host).Click("MemberStartButton");
        // The wait follows real time because replies from the servers come over real connections,
        // which stepping frames does not speed up.
        RunRealTimeUntil(host, () => host.Runtime.ActiveSceneName == SceneNames.Game, "the game scene");
        WaitShown(host, MainContentsID.TopMenu);
        return (host, backend);
    }

    // A member without a card: the replay movie button leads to the login screen.
    private static void LogIn(HeadlessHost host, AppDriver app, string id, string password)
    {
        app.Click("MovieDownloadButton");
        WaitShown(host, MainContentsID.Login);
        app.Type(LoginCard + "TarvoId", id);
        app.Type(LoginCard + "Password", password);
        // One frame lets the screen take in both texts before the button is clicked.
        host.Step();
        app.Click(LoginCard + "LoginButton");
    }

    // Each character as a keyboard gives it: the key's press, the text it produced, the release (ASCII keys only).
    private static void TypeOnKeyboard(HeadlessHost host, string text)
    {
        // The queued text events point to memory held by these objects, so they are disposed only
        // after the step that reads the events.
        var texts = new List<IDisposable>();
        foreach (char c in text)
        {
            // For letters, digits and the hyphen SDL's key codes equal the ASCII codes; a capital
            // is sent as the key of its small letter, while the text event keeps the capital.
            var key = (SDL_Keycode)char.ToLowerInvariant(c);
            SdlEventQueue.Key(key, down: true);
            texts.Add(SdlEventQueue.Text(c.ToString()));
            SdlEventQueue.Key(key, down: false);
        }
        host.Step();
        foreach (var memory in texts)
            memory.Dispose();
    }

    /// <summary>
    /// A page counts as shown when it is the active content and no transition is running; before
    /// that its buttons may still be moving. While the switcher does not exist the condition is
    /// false.
    /// </summary>
    private static void WaitShown(HeadlessHost host, MainContentsID id) =>
        RunRealTimeUntil(host, () => ContentsSwitcher.instance is { nowTransitioning: false } s && s.GetActiveContent() == id, id.ToString());

    /// <summary>
    /// Queues press and release together at the target's centre and steps once, so callers can
    /// check the result straight after it returns.
    /// </summary>
    private static void MouseClick(HeadlessHost host, SdlRenderBackend backend, Quelmora.Engine.Core.GameObject target)
    {
        var at = new AppDriver(host).CenterOf(target);
        var (width, _) = backend.OutputSize;
        float toWindow = 540f / width;
        SdlEventQueue.MouseButton(down: true, at.X * toWindow, at.Y * toWindow);
        SdlEventQueue.MouseButton(down: false, at.X * toWindow, at.Y * toWindow);
        host.Step();
    }

    // How far along its travel the list's scroll thumb stands (0 at the top, 1 at the bottom), and that travel in pixels.
    private static (float At, float TravelPixels) ThumbPlace(HeadlessHost host)
    {
        // Brings the layout up to date first, so that the positions read below include the latest
        // scrolling.
        host.Runtime.Ui.UpdateLayout();
        var (grooveTop, grooveBottom) = Span(host.Runtime.Find(ScrollBar.TrimEnd('/'))!.Rect!);
        var (thumbTop, thumbBottom) = Span(host.Runtime.Find(ScrollBar + "Thumb")!.Rect!);
        // The thumb can move by the groove's height less its own. A groove from 100 to 500 and a
        // thumb from 140 to 180 give a travel of 360, and the thumb stands at 40 / 360, about
        // 0.11.
        float travel = (grooveBottom - grooveTop) - (thumbBottom - thumbTop);
        return ((thumbTop - grooveTop) / travel, travel);

        // Local y grows upwards and pixel y downwards, so YMax gives the top edge and YMin the
        // bottom one.
        static (float Top, float Bottom) Span(RectTransform r) =>
            (r.LocalToPixel.Apply(0, r.LaidOutRect.YMax).Item2, r.LocalToPixel.Apply(0, r.LaidOutRect.YMin).Item2);
    }

    private static void AssertInk(HeadlessHost host, PixelImage image, string root, params string[] parts)
    {
        foreach (var part in parts)
        {
            var (l, t, r, b) = PixelBox(host.Runtime.Find(root + part)!.Rect!);
            // Counts pixels inside the part's box; a missing object fails at the lookup above, an
            // empty one here.
            Assert.True(InkPixels(image, l, t, r, b, threshold: 60) > 50, $"{part} drew no ink");
        }
    }

    // The text shows, and nothing of it is drawn in the strip just beyond the right edge of its box.
    private static void AssertInside(HeadlessHost host, PixelImage image, string labelPath)
    {
        var label = host.Runtime.Find(labelPath)!;
        var (l, t, r, b) = PixelBox(label.Rect!);
        Assert.True(InkPixels(image, l, t, r, b, threshold: 60) > 50, $"{labelPath} drew no ink");
        // The laid-out line must have some width and fit the box, with half a unit allowed for
        // rounding; this catches an overflow even where drawing is clipped.
        Assert.InRange(label.GetRequiredComponent<Label>().GetLayout().Width, 1, label.Rect!.Width + 0.5f);
        // Clear of the field's border above and below.
        Assert.True(InkPixels(image, r + 2, t + 6, r + 10, b - 6, threshold: 60) == 0, $"{labelPath} runs out of its box ({l},{t})-({r},{b}): {InkPixels(image, r + 2, t + 6, r + 10, b - 6, threshold: 60)} ink pixels");
    }

    /// <summary>
    /// Steps the host by the real time that has passed until the condition holds, for waits on the
    /// servers. A step is capped at 0.1 s, so a stall of 0.4 s advances the application by 0.1 s
    /// and animations do not jump.
    /// </summary>
    private static void RunRealTimeUntil(HeadlessHost host, Func<bool> condition, string what)
    {
        var real = Stopwatch.StartNew();
        double last = 0;
        while (!condition())
        {
            // The limit is in real time, and the message carries the runtime's errors, which often
            // name the cause.
            if (real.Elapsed.TotalSeconds > 30)
                throw new TimeoutException($"Still waiting for {what}. Errors: {string.Join("; ", host.Runtime.Errors)}");
            double now = real.Elapsed.TotalSeconds;
            host.Step((float)Math.Min(now - last, 0.1));
            last = now;
        }
    }
}
