/*
 * Runs the whole application in a real window against the local member servers and checks its
 * login and access-code forms by state, text and drawn pixels. Each test starts with EnterLogin,
 * which goes from the title through the menu to the login screen; the access-code test then logs
 * in with an account that leads on to the code form. Waits that depend on a server reply go
 * through RunRealTimeUntil, whereas animations are passed with host.Advance or host.RunUntil. A
 * warning has to be closed before the next attempt, because the helpers find it by its name alone.
 */
using System.Diagnostics;
using Quelmora.Engine.Automation;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Rendering.Sdl;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Account.Store;
using Quelmora.Library.Frame.Alerts;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Frame.TitleScreen;
using Quelmora.Library.Scenes;
using Quelmora.Servers;
using Quelmora.Testing.Pixels;
using static Quelmora.Testing.Pixels.PixelCheck;
using static Quelmora.Testing.Screenshots.ScreenshotFolder;

namespace Quelmora.Desktop.Tests.Screens;

/// <summary>
/// The login and access-code screens against the bundled member site and its demo members: the forms empty,
/// filled and with the password shown, and every failure message they show.
/// </summary>
[Collection(DesktopCollection.Name)]
public sealed class MemberFormScreenshotTests() : ScreenServersTest("quelmora-form-shots-")
{
    /// <summary>
    /// Absolute path with a trailing slash, so that a part's name can be appended directly.
    /// </summary>
    private const string LoginCard = "/GameCanvas/Contents/Login/TransitionMoveBase/LoginCard/";
    private const string CodeCard = "/GameCanvas/Contents/AccessCodeInput/TransitionMoveBase/AccessCodeCard/";
    private const string WarningWindow = "InfoWindowWarning2_Template";

    [WindowFact]
    public void Login_form_empty_filled_with_the_password_shown_and_its_failure_messages()
    {
        using var host = EnterLogin("login");
        var app = new AppDriver(host);

        var empty = Settle(host, "login-empty.png");
        Assert.False(app.Get<Button>(LoginCard + "LoginButton").IsInteractable);
        AssertInk(empty, LoginCard, host, "Lead", "TarvoIdCaption", "TarvoId/Placeholder", "Password/Placeholder", "RevealPassword", "LoginButton");

        // Both fields must be filled before the button is checked again, since it was not
        // interactable with the form empty.
        app.Type(LoginCard + "TarvoId", "sora01");
        app.Type(LoginCard + "Password", "sora-demo-2025");
        var filled = Settle(host, "login-filled.png");
        Assert.True(app.Get<Button>(LoginCard + "LoginButton").IsInteractable);
        // The enabled button is drawn at full strength: more of it differs from the disabled one.
        Assert.True(Differing(empty, filled, LoginCard + "LoginButton", host) > 1000, "the login button looks the same enabled");

        app.Click(LoginCard + "RevealPassword");
        var shown = Settle(host, "login-password-shown.png");
        Assert.Equal("sora-demo-2025", app.ReadText(LoginCard + "Password/Text"));
        Assert.True(Differing(filled, shown, LoginCard + "Password", host) > 200, "revealing the password changed nothing");

        ClearAndLogIn(host, app, "code1", "code1-demo");
        ShootWarning(host, "login-failed.png", Setting.Text.TarvoIDLoginErrorText);
        // Closing this warning matters for the next step: ShootWarning would otherwise find the
        // old window at once and compare its text with the new message.
        Confirm(host, app);

        ClearAndLogIn(host, app, "code8", "code8-demo");
        ShootWarning(host, "login-no-card.png", Setting.Text.TarvoIDLoginErrorNoQuelmoraText);
    }

    [WindowFact]
    public void A_failed_login_sent_and_answered_with_the_keyboard_leaves_the_focus_ring_on_the_login_button()
    {
        using var host = EnterLogin("login-keys");
        var app = new AppDriver(host);
        app.Click(LoginCard + "TarvoId");
        app.TypeKeys("code1");
        app.PressKey(Key.Tab);
        app.TypeKeys("code1-demo");
        // The earlier Tab went from the ID to the password. These two have to end on the login
        // button, which Enter then presses and which is expected to be selected again after the
        // warning.
        app.PressKey(Key.Tab);
        app.PressKey(Key.Tab);
        app.PressKey(Key.Enter);

        ShootWarning(host, "login-failed-keyboard.png", Setting.Text.TarvoIDLoginErrorText);
        var ok = AlertWindow.SearchChild(host.Runtime.Find(WarningWindow)!, "ButtonOK")!;
        // ShootWarning returns no picture, so another one is taken to measure the ring around the
        // OK button.
        Assert.True(FocusRingPixels(Shoot(host, "login-failed-keyboard.png"), ok.Rect!) > 100, "the OK button shows no focus ring");
        app.PressKey(Key.Enter);
        host.RunUntil(() => host.Runtime.Find(WarningWindow) == null, "the warning to close", 120);
        var answered = Settle(host, "login-failed-answered-focus.png");

        Assert.Equal("LoginButton", host.Runtime.Ui.Selected?.GameObject.Name);
        Assert.True(FocusRingPixels(answered, host.Runtime.Find(LoginCard + "LoginButton")!.Rect!) > 100, "the login button shows no focus ring");
    }

    // Pixels of the focus ring's colour in a band just outside the element's box.
    private static int FocusRingPixels(PixelImage image, RectTransform rect)
    {
        var (l, t, r, b) = PixelBox(rect);
        int count = 0;
        // The scan reaches 8 pixels beyond the box on each side, clamped to the picture for
        // elements near its edge.
        for (int y = Math.Max(0, t - 8); y < Math.Min(image.Height, b + 8); y++)
        {
            for (int x = Math.Max(0, l - 8); x < Math.Min(image.Width, r + 8); x++)
            {
                // Skips the inside of the box except for a 2-pixel rim. For a box from 100 to 200,
                // columns 92 to 207 are scanned and 102 to 197 left out on the rows between the
                // rims, so the element's own fill cannot be counted as ring.
                if (x >= l + 2 && x < r - 2 && y >= t + 2 && y < b - 2)
                    continue;
                int i = (y * image.Width + x) * 4;
                // Each channel is tested by itself, which allows for blended edges: red 88 to 166,
                // green 170 to 248, blue 216 and above.
                if (Math.Abs(image.Rgba[i] - 0x7f) < 40 && Math.Abs(image.Rgba[i + 1] - 0xd1) < 40 && Math.Abs(image.Rgba[i + 2] - 0xff) < 40)
                    count++;
            }
        }
        return count;
    }

    [WindowFact]
    public void Access_code_form_empty_with_20_characters_and_each_registration_message()
    {
        using var host = EnterLogin("code");
        var app = new AppDriver(host);
        ClearAndLogIn(host, app, "code2", "code2-demo");
        // The active content alone is not enough; during the slide the form is still moving and
        // the boxes measured from it would not match a later picture.
        RunRealTimeUntil(host, () => ContentsSwitcher.instance!.GetActiveContent() == MainContentsID.AccessCodeInput
            && !ContentsSwitcher.instance.nowTransitioning, "the access-code screen");

        var empty = Settle(host, "access-code-empty.png");
        Assert.False(app.Get<Button>(CodeCard + "SendButton").IsInteractable);
        AssertInk(empty, CodeCard, host, "Lead", "AccessCodeCaption", "AccessCode/Placeholder", "Count", "SendButton");

        // 24 characters are typed, and the field has to keep the 20 digits without the four
        // hyphens.
        app.Type(CodeCard + "AccessCode", "9000-0000-0000-0000-0000");
        var full = Settle(host, "access-code-20.png");
        Assert.Equal("90000000000000000000", app.Get<InputField>(CodeCard + "AccessCode").Text);
        Assert.True(app.Get<Button>(CodeCard + "SendButton").IsInteractable);
        AssertInk(full, CodeCard, host, "AccessCode/Text");

        // Each code makes the member site answer with a different message. All four run on the
        // same open form, so every round ends with Confirm to clear the way for the next.
        foreach (var (code, name, message) in new[]
        {
            ("90000000000000000000", "access-code-error.png", Setting.Text.SerialCodeRegistErrorText_Error),
            ("90000000000000000001", "access-code-invalid.png", Setting.Text.SerialCodeRegistErrorText_Invalid),
            ("71940265388120574936", "access-code-already.png", Setting.Text.SerialCodeRegistErrorText_Already),
            ("83150947261038475920", "access-code-nonplay.png", Setting.Text.SerialCodeRegistErrorText_Nonplay),
        })
        {
            var field = app.Get<InputField>(CodeCard + "AccessCode");
            field.Text = code;
            // Gives the form a frame to take in the new text before the button is clicked.
            host.Step();
            app.Click(CodeCard + "SendButton");
            ShootWarning(host, name, message);
            Confirm(host, app);
        }

        // A card that never played is added, and the re-login answers that no card has played: back to the login.
        app.Get<InputField>(CodeCard + "AccessCode").Text = "27395018462730591846";
        host.Step();
        app.Click(CodeCard + "SendButton");
        ShootWarning(host, "access-code-relogin-no-card.png", Setting.Text.TarvoIDLoginErrorNoQuelmoraText);
    }

    // Boots against the bundled servers with the terms accepted and no card, and goes from the menu to the login.
    private HeadlessHost EnterLogin(string folder)
    {
        // The servers are already running when the application boots, hence its own are switched
        // off. Each caller passes a different folder name, which keeps the application data of the
        // tests apart under Root.
        var settings = AppSettings.Load(
        [
            "--data-folder=" + Path.Combine(Root, folder),
            "--storage-root=" + Path.Combine(Root, "storage"),
            "--audio=false",
            "--bundled-servers=false",
        ], new Dictionary<string, string?>());
        // Has to come before CreateHeadless, which builds the application from these settings.
        BundledServerStarter.PointAt(settings, Servers);
        var backend = SdlRenderBackend.Create(new SdlWindowOptions(DesktopApp.WindowTitle));
        var host = DesktopApp.CreateHeadless(settings, new InjectingBackend(backend));
        host.RunUntil(() => host.Runtime.ActiveSceneName == SceneNames.Title, "the title scene");
        host.Step();
        UserData.AgreeTermsAndConditions();
        var app = new AppDriver(host);
        app.Click("MemberStartButton");
        // The scene is tested first, so ContentsSwitcher.instance is not touched until the game
        // scene is active.
        RunRealTimeUntil(host, () => host.Runtime.ActiveSceneName == SceneNames.Game && !ContentsSwitcher.instance!.nowTransitioning, "the menu");
        host.Advance(0.6);
        // With no card signed in, this menu button leads to the login screen instead of its own
        // content.
        app.Click("MovieDownloadButton");
        host.RunUntil(() => ContentsSwitcher.instance!.GetActiveContent() == MainContentsID.Login && !ContentsSwitcher.instance.nowTransitioning,
            "the login screen", 120);
        return host;
    }

    /// <summary>
    /// Assigning Text replaces whatever an earlier attempt left in the fields, so no separate
    /// clearing is needed. It returns right after the click, without waiting for the reply; the
    /// caller does that.
    /// </summary>
    private static void ClearAndLogIn(HeadlessHost host, AppDriver app, string id, string password)
    {
        app.Get<InputField>(LoginCard + "TarvoId").Text = id;
        app.Get<InputField>(LoginCard + "Password").Text = password;
        host.Step();
        app.Click(LoginCard + "LoginButton");
    }

    /// <summary>
    /// Lets 0.6 s of application time pass first, so that fades and slides are over before the
    /// picture is taken.
    /// </summary>
    private static PixelImage Settle(HeadlessHost host, string name)
    {
        host.Advance(0.6);
        return Shoot(host, name);
    }

    // Waits for the warning, checks its text, lets the window settle and shoots.
    private static void ShootWarning(HeadlessHost host, string name, string message)
    {
        // The warning appears after the server has answered, so this wait needs real time.
        RunRealTimeUntil(host, () => host.Runtime.Find(WarningWindow) != null, "the warning for " + name);
        var text = AlertWindow.SearchChild(host.Runtime.Find(WarningWindow)!, "InfoWarningText")!;
        Assert.Equal(message, text.GetRequiredComponent<Label>().Text);
        host.Advance(0.8);
        var image = Shoot(host, name);
        // The exact label text was compared above; the pixels now prove that it was also drawn.
        var (l, t, r, b) = PixelBox(text.Rect!);
        Assert.True(InkPixels(image, l, t, r, b, threshold: 60) > 100, name + ": the message drew no ink");
    }

    private static void Confirm(HeadlessHost host, AppDriver app)
    {
        // The button is searched for inside the warning and then clicked by its full path, so a
        // button of the same name elsewhere cannot be hit.
        app.Click(AlertWindow.SearchChild(host.Runtime.Find(WarningWindow)!, "ButtonOK")!.Path);
        host.RunUntil(() => host.Runtime.Find(WarningWindow) == null, "the warning to close", 120);
        host.Step();
    }

    /// <summary>
    /// Each part is looked up below root and needs more than 100 ink pixels in its own box. The
    /// check stops at the first blank part and names it.
    /// </summary>
    private static void AssertInk(PixelImage image, string root, HeadlessHost host, params string[] parts)
    {
        foreach (var part in parts)
        {
            var (l, t, r, b) = PixelBox(host.Runtime.Find(root + part)!.Rect!);
            Assert.True(InkPixels(image, l, t, r, b, threshold: 60) > 100, $"{part} drew no ink");
        }
    }

    /// <summary>
    /// The box is taken from the element as it stands now and applied to both pictures, so the
    /// element must not have moved between them.
    /// </summary>
    private static int Differing(PixelImage a, PixelImage b, string path, HeadlessHost host)
    {
        var (l, t, r, bottom) = PixelBox(host.Runtime.Find(path)!.Rect!);
        return PixelCheck.Differing(a, b, l, t, r, bottom);
    }

    // Frames as long as the real time since the last, so the member site's replies can arrive.
    private static void RunRealTimeUntil(HeadlessHost host, Func<bool> condition, string what)
    {
        var real = Stopwatch.StartNew();
        double last = 0;
        while (!condition())
        {
            // Looked at after the condition, so a wait that has just come true does not fail at
            // the limit. The error list in the message helps to tell a slow reply from a broken
            // screen.
            if (real.Elapsed.TotalSeconds > 20)
                throw new TimeoutException($"Still waiting for {what}. Errors: {string.Join("; ", host.Runtime.Errors)}");
            double now = real.Elapsed.TotalSeconds;
            // A frame is capped at 0.1 s: if 0.35 s have passed, the application moves on by 0.1
            // and the rest is dropped, which avoids a jump through an animation.
            host.Step((float)Math.Min(now - last, 0.1));
            // Uses the time read before the step, so the duration of the step itself counts
            // towards the next frame.
            last = now;
        }
    }
}
