/*
 * Boots the whole application against a temporary folder and checks finer points of its look: the
 * keyboard focus ring, the menu without a card and the letterbox bars. Boot starts a host of a
 * given window size and returns once the title scene is active. The tests then drive it through
 * AppDriver or by advancing time, shoot a frame and examine its pixels. TabTo and RingPixels work
 * as a pair, the first moving focus by keyboard and the second measuring the ring that results.
 */
using Quelmora.Engine.Automation;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Rendering.Sdl;
using Quelmora.Engine.Ui;
using Quelmora.Library.Account.Config;
using Quelmora.Library.Account.Store;
using Quelmora.Library.Frame.Navigation;
using Quelmora.Library.Scenes;
using Quelmora.Testing.Pixels;
using static Quelmora.Testing.Pixels.PixelCheck;
using static Quelmora.Testing.Screenshots.ScreenshotFolder;

namespace Quelmora.Desktop.Tests.Screens;

/// <summary>The focus ring on light and dark ground, the menu of a member with no card, and the title in a wide window.</summary>
[Collection(DesktopCollection.Name)]
public sealed class PolishScreenshotTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test, so every test gets its own folder.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("quelmora-polish-shots-").FullName;

    /// <summary>
    /// Runs after the test method has returned, by which time its using declaration has disposed
    /// the host.
    /// </summary>
    public void Dispose() => Directory.Delete(_root, recursive: true);

    [WindowFact]
    public void The_focus_ring_shows_on_the_light_terms_panel_and_on_the_dark_title()
    {
        using var host = Boot(540, 960);
        var app = new AppDriver(host);
        host.Advance(1.5);
        var ui = host.Runtime.Ui;
        var member = app.Get<Button>("TitleCanvas/MemberStartButton");
        TabTo(app, ui, member);
        var dark = Shoot(host, "focus-ring-dark.png");
        Assert.True(RingPixels(dark, member.GameObject.Rect!) > 200, "no focus ring around the start button");

        // Enter presses the focused start button. The terms have not been agreed to in this run,
        // so the terms window opens, and its agree button is looked up only afterwards.
        app.PressKey(Key.Enter);
        host.Advance(0.5);
        var agree = app.Get<Button>("FirstAssentWindow/Panel/AgreeButton");
        TabTo(app, ui, agree);
        var light = Shoot(host, "focus-ring-light-panel.png");
        Assert.True(RingPixels(light, agree.GameObject.Rect!) > 200, "no focus ring around the agree button");
    }

    [WindowFact]
    public void A_member_without_a_card_reads_that_no_card_is_chosen_and_a_quiet_news_notice()
    {
        using var host = Boot(540, 960);
        var app = new AppDriver(host);
        // With the terms already agreed to, the click leads on to the game scene instead of
        // opening the terms window.
        UserData.AgreeTermsAndConditions();
        app.Click("TitleCanvas/MemberStartButton");
        // The scene name alone is not enough: the wait also lasts while the switcher is missing or
        // still in transition.
        host.RunUntil(() => host.Runtime.ActiveSceneName == SceneNames.Game && ContentsSwitcher.instance is { nowTransitioning: false }, "the menu", 600);
        // No member site answers here: the news request fails at once.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // The limit is wall-clock time because the request fails in real time, however far the
        // host's own clock has moved. Running out of time does not fail here; the assertion on
        // Message below does.
        while (app.ReadText("NewsArea/InformationWindow/Message") != Setting.Text.NewsUnavailable && clock.Elapsed < TimeSpan.FromSeconds(10))
            host.Step();
        host.Advance(0.6);
        var image = Shoot(host, "menu-no-card.png");

        Assert.Equal(Setting.Text.NoRavikChosen, app.ReadText("Header/PlayerName"));
        Assert.Equal(Setting.Text.NewsUnavailable, app.ReadText("NewsArea/InformationWindow/Message"));
        Assert.True(InkPixels(image, host.Runtime.Find("Header/PlayerName")!.Rect!, threshold: 60) > 100, "the player bar drew no text");
    }

    [WindowFact]
    public void In_a_wide_window_the_title_s_glow_stays_inside_the_canvas()
    {
        using var host = Boot(1200, 700);
        host.Advance(1.5);
        var image = Shoot(host, "title-wide.png");
        var view = host.Runtime.Ui.Viewport;
        Assert.True(view.X > 20, "the window gave no letterbox bars");

        // Every pixel of both bars keeps the clear colour of the bars' outer edge.
        var bar = Pixel(image, 1, image.Height / 2);
        // Counts mirrored sample pairs, not pixels: x = 2 is checked together with column 1197 of
        // a 1200 pixel image. The loop ends short of view.X, keeping the blended edge of the
        // canvas out of the count.
        int stray = 0;
        for (int y = 0; y < image.Height; y += 2)
        {
            for (int x = 0; x < view.X - 1; x += 2)
            {
                if (Distance(Pixel(image, x, y), bar) > 6 || Distance(Pixel(image, image.Width - 1 - x, y), bar) > 6)
                    stray++;
            }
        }
        Assert.Equal(0, stray);
    }

    private HeadlessHost Boot(int width, int height)
    {
        // Bundled servers are off and the member and store addresses point at ports where the
        // tests expect no answer, which the news test relies on.
        var settings = AppSettings.Load(
        [
            "--data-folder=" + Path.Combine(_root, "data" + width),
            "--storage-root=" + Path.Combine(_root, "storage"),
            "--audio=false",
            "--bundled-servers=false",
            "--member-host=localhost:9",
            "--store-port=9",
        ], new Dictionary<string, string?>());
        var backend = SdlRenderBackend.Create(new SdlWindowOptions(DesktopApp.WindowTitle, width, height));
        var host = DesktopApp.CreateHeadless(settings, new InjectingBackend(backend));
        host.RunUntil(() => host.Runtime.ActiveSceneName == SceneNames.Title, "the title scene");
        return host;
    }

    /// <summary>
    /// Presses Tab at most 12 times and not at all if the target is already selected. The final
    /// checks therefore cover both a target never reached and a selection without a visible
    /// keyboard focus.
    /// </summary>
    private static void TabTo(AppDriver app, UiSystem ui, Selectable target)
    {
        for (int i = 0; i < 12 && ui.Selected != target; i++)
            app.PressKey(Key.Tab);
        Assert.Same(target, ui.Selected);
        Assert.True(ui.KeyboardFocusVisible);
    }

    // Pixels of the ring's colour in the band just outside the control.
    private static int RingPixels(PixelImage image, RectTransform rect)
    {
        var (l, t, r, b) = PixelBox(rect);
        // Colour channels from 0 to 1 are scaled to the 0 to 255 range of the image's pixels.
        var ring = new[] { (int)(Selectable.FocusColor.R * 255), (int)(Selectable.FocusColor.G * 255), (int)(Selectable.FocusColor.B * 255) };
        int count = 0;
        // The scan reaches 8 pixels beyond the control, clamped to the image. For a control from
        // 100 to 300 it visits x from 92 to 307, and the outside test drops the interior so the
        // button's own colours cannot count.
        for (int y = Math.Max(0, t - 8); y < Math.Min(image.Height, b + 8); y++)
        {
            for (int x = Math.Max(0, l - 8); x < Math.Min(image.Width, r + 8); x++)
            {
                bool outside = x < l || x >= r || y < t || y >= b;
                if (outside && Distance(Pixel(image, x, y), ring) < 40)
                    count++;
            }
        }
        return count;
    }
}
