/*
 * Boots the application in a real window and checks what it draws, by scene names, frame counts
 * and pixels read back from screenshots. Some tests let the window host run its own loop, with a
 * stop callback that both acts on the application and decides when to end. Others wrap the SDL
 * backend in a host that is stepped by hand. In both cases a screenshot is requested first and
 * drawn by a later frame, so a frame must follow each request before the capture is read. Loops
 * also end on a time limit, and the assertions after them tell success from a timeout.
 */
using System.Diagnostics;
using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Rendering.Sdl;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Text;
using Quelmora.Engine.Ui;
using Quelmora.Library.Frame.Boot;
using Quelmora.Library.Frame.TitleScreen;
using Quelmora.Library.Scenes;
using Quelmora.Library.Ui;
using Quelmora.Testing.Pixels;
using Quelmora.Testing.Screenshots;
using static Quelmora.Testing.Pixels.PixelCheck;

namespace Quelmora.Desktop.Tests;

[Collection(DesktopCollection.Name)]
public sealed class WindowBootTests : IDisposable
{
    /// <summary>
    /// The test framework builds a new instance for each test case, so each one boots with its own
    /// empty data folder, deleted afterwards.
    /// </summary>
    private readonly string _data = Directory.CreateTempSubdirectory("quelmora-window-").FullName;

    public void Dispose() => Directory.Delete(_data, recursive: true);

    private AppSettings Settings(params string[] extra) =>
        AppSettings.Load(["--data-folder=" + _data, "--audio=false", .. extra], new Dictionary<string, string?>());

    [WindowFact]
    public void Real_window_leaves_the_boot_screen_for_the_title_a_little_more_than_one_second_after_showing_it()
    {
        var clock = Stopwatch.StartNew();
        double shownAt = -1;
        // The callback runs while the window is being created, before the frame loop, so the clock
        // has to be started earlier.
        using var host = DesktopApp.CreateWindowed(Settings(), shown: () => shownAt = clock.Elapsed.TotalSeconds);
        bool bootSeen = false;
        host.Run(stop: () =>
        {
            // Collected with |= because the boot scene is no longer active by the time the loop
            // ends.
            bootSeen |= host.Runtime.ActiveSceneName == SceneNames.FirstBoot;
            return host.Runtime.ActiveSceneName == SceneNames.Title || clock.Elapsed.TotalSeconds > 20;
        });
        double titleAt = clock.Elapsed.TotalSeconds;
        Assert.Equal(SceneNames.Title, host.Runtime.ActiveSceneName);
        Assert.True(bootSeen, "the boot scene never ran a frame");
        // The boot scene counts frame time from its first picture, the background shown before it was built; frame
        // time never runs ahead of the clock, so the title cannot come sooner than one second after that picture.
        Assert.True(titleAt - shownAt > 1.0, $"title after {titleAt - shownAt:0.000} s");
        // The upper bound catches a boot that hangs on well past its one second, which the 20
        // second limit of the loop would let through.
        Assert.True(titleAt - shownAt < 5.0, $"title after {titleAt - shownAt:0.000} s");
        Assert.Equal(DesktopApp.WindowTitle, "Quelmora LIBRARY");
    }

    // A window of the canvas's own aspect, and a wider one whose sides show the clear colour around the canvas.
    [WindowTheory]
    [InlineData(540, 960)]
    [InlineData(800, 960)]
    public void The_window_shows_the_boot_background_before_the_boot_scene_is_built_and_the_scene_draws_the_same_behind_its_logo(
        int width, int height)
    {
        int shown = 0;
        using var host = DesktopApp.CreateWindowed(Settings($"--window-width={width}", $"--window-height={height}"), shown: () => shown++);
        // Exactly one picture has been shown, yet no frame is drawn and no scene is active: the
        // background came from window creation alone.
        Assert.Equal(1, shown);
        Assert.Equal(0, host.FramesDrawn);
        Assert.Equal(string.Empty, host.Runtime.ActiveSceneName);
        // The same picture again, this time read back.
        var backdrop = BootBackdrop.Present(host.Backend, capture: true)!;
        PngWriter.Save(backdrop, ScreenshotFolder.PathFor($"boot-backdrop-{width}x{height}.png"));

        // Requested before the loop starts, so that the capture comes from the first frames, while
        // the boot scene is still active.
        host.RequestScreenshot(ScreenshotFolder.PathFor($"boot-scene-{width}x{height}.png"));
        var clock = Stopwatch.StartNew();
        host.Run(stop: () => host.LastCapture != null || clock.Elapsed.TotalSeconds > 20);
        var boot = host.LastCapture!;
        Assert.Equal(SceneNames.FirstBoot, host.Runtime.ActiveSceneName);

        // The points below are used in both pictures, which only makes sense if they have the same
        // size.
        Assert.Equal((boot.Width, boot.Height), (backdrop.Width, backdrop.Height));
        // The part of the window the canvas covers. In the 800 pixel wide window it starts to the
        // right of x = 0, so the window's corners lie outside it.
        var canvas = host.Runtime.Ui.Viewport;
        // Corners of the window, of the canvas, and the canvas's edges halfway down: away from the logo and tagline.
        (int X, int Y)[] points =
        [
            (0, 0), (boot.Width - 1, boot.Height - 1), (canvas.X + 2, canvas.Y + 2), (canvas.Right - 3, canvas.Bottom - 3),
            (canvas.X + 2, canvas.Y + (canvas.Height / 2)), (canvas.Right - 3, canvas.Y + (canvas.Height / 4)),
        ];
        foreach (var (x, y) in points)
        {
            var first = Pixel(backdrop, x, y);
            var scene = Pixel(boot, x, y);
            // A small difference is accepted, so that rounding in the shade does not fail the
            // test.
            Assert.True(Distance(first, scene) <= 6, $"at ({x}, {y}) the first picture shows {Show(first)}, the boot scene {Show(scene)}");
        }
        // The shade runs from the theme's top colour to its bottom colour.
        Assert.True(Distance(Pixel(backdrop, canvas.X + 2, canvas.Y + 1), Rgb(Theme.Background)) <= 6);
        Assert.True(Distance(Pixel(backdrop, canvas.X + 2, canvas.Bottom - 2), Rgb(Theme.BackgroundBottom)) <= 6);
        // The window's corner has the top colour in both cases: as the top of the canvas in the
        // narrow window, as the clear colour beside it in the wide one.
        Assert.True(Distance(Pixel(backdrop, 0, 0), Rgb(Theme.Background)) <= 6);
    }

    /// <summary>
    /// Turns channels from 0..1 into 0..255 in the order red, green, blue, to compare with pixels
    /// read back; 0.2 becomes 51.
    /// </summary>
    private static int[] Rgb(Color c) => [(int)MathF.Round(c.R * 255), (int)MathF.Round(c.G * 255), (int)MathF.Round(c.B * 255)];

    [WindowFact]
    public void The_window_draws_the_title_and_the_terms_window_from_glyphs_prepared_off_the_frame()
    {
        using var host = DesktopApp.CreateWindowed(Settings());
        string path = ScreenshotFolder.PathFor("terms-from-prepared-glyphs.png");
        var clock = Stopwatch.StartNew();
        int titleFrames = 0;
        host.Run(stop: () =>
        {
            // Frames count only while the title is active. The button is pressed on the 30th,
            // which leaves another 30 for the terms window to open before the screenshot.
            if (host.Runtime.ActiveSceneName == SceneNames.Title && ++titleFrames == 30)
                {
                foreach (var press in host.Runtime.Find("MemberStartButton")!.GetRequiredComponent<Button>().OnClick)
                    press();
            }
            if (titleFrames == 60)
                host.RequestScreenshot(path);
            // Ends on the 63rd title frame, three after the screenshot request, so the capture
            // exists when it is read below.
            return titleFrames > 62 || clock.Elapsed.TotalSeconds > 20;
        });

        var preparer = host.Runtime.Text.Preparer!;
        // A screenful of text alone would not show where its glyphs came from; this count shows
        // that they were taken from the preparer.
        Assert.True(preparer.TakenCount > 1000, $"{preparer.TakenCount} prepared glyphs taken");
        var image = host.LastCapture!;
        var (l, t, r, b) = PixelBox(host.Runtime.Find("FirstAssentWindow/Panel")!.Rect!);
        // Counts ink only inside the panel's box, so text of the title around it does not help the
        // test pass.
        Assert.True(PixelCheck.InkPixels(image, l, t, r, b) > 3000, "the terms window drew no text");
    }

    [WindowFact]
    public void Title_screen_in_a_window_shows_its_japanese_labels()
    {
        // The test keeps its own reference to the real backend, to compare the size of the picture
        // with the window's output size.
        var backend = SdlRenderBackend.Create(new SdlWindowOptions(DesktopApp.WindowTitle));
        using var host = DesktopApp.CreateHeadless(Settings(), new InjectingBackend(backend));
        host.RunUntil(() => host.Runtime.ActiveSceneName == SceneNames.Title, "the title scene");
        host.Step();
        string path = ScreenshotFolder.PathFor("title-placeholder.png");
        // The request only marks the next frame for capture; the step after it draws and saves the
        // picture.
        Assert.True(host.RequestScreenshot(path));
        host.Step();

        var image = host.LastCapture!;
        Assert.True(File.Exists(path));
        Assert.Equal(backend.OutputSize, (image.Width, image.Height));
        var label = host.Runtime.Find("MemberStartButton/Text")!.Rect!;
        var (l, t, r, b) = PixelBox(label);
        Assert.True(PixelCheck.InkPixels(image, l, t, r, b) > 300, "the member start label drew no ink");
    }

    [WindowFact]
    public void Japanese_test_page_draws_every_glyph_crisply()
    {
        var backend = SdlRenderBackend.Create(new SdlWindowOptions(DesktopApp.WindowTitle));
        using var host = new HeadlessHost(new InjectingBackend(backend), new RuntimeOptions { ErrorWriter = new StringWriter() });
        string[] lines = ["空き容量 本体: 11263MB", "ゲスト", "ダウンロード中… 残り 3分 ０１２３", "「利用規約」に同意します。"];
        // The page is registered as a scene of its own, so the text is drawn without the
        // application's boot or title.
        host.Runtime.Scenes.Register("typetest", rt => TypeTestPage(rt, lines));
        host.Runtime.LoadScene("typetest");
        host.Step();
        string path = ScreenshotFolder.PathFor("japanese-test-page.png");
        host.RequestScreenshot(path);
        host.Step();

        foreach (var line in lines)
        {
            // Goes by whole code points, not UTF-16 units, so a character stored as a surrogate
            // pair would be looked up once and correctly.
            foreach (var rune in line.EnumerateRunes())
                Assert.False(host.Runtime.Text.Face.IsSubstituted(rune.Value), $"'{rune}' has no glyph");
        }
        var image = host.LastCapture!;
        for (int i = 0; i < lines.Length; i++)
        {
            var (l, t, r, b) = PixelBox(host.Runtime.Find($"Line{i}")!.Rect!);
            int ink = PixelCheck.InkPixels(image, l, t, r, b);
            // Asks for more than 20 ink pixels per character: the three characters of "ゲスト" need
            // more than 40 * 3 / 2 = 60. This catches a line that has glyphs but is drawn blank.
            Assert.True(ink > 40 * lines[i].Length / 2, $"line {i} drew only {ink} ink pixels");
        }
    }

    private static void TypeTestPage(Runtime rt, string[] lines)
    {
        var canvas = UiKit.Canvas(rt, "TypeTest");
        UiKit.Background(canvas);
        for (int i = 0; i < lines.Length; i++)
        {
            // Rows are 120 high and start 160 apart, at 120, 280, 440 and 600, so their boxes
            // never overlap and ink is counted for the right line. The test finds each row by this
            // name.
            var row = UiKit.TopCentered(canvas, "Line" + i, 120 + i * 160, new Vector2(Theme.ContentWidth, 120));
            // The second line uses the title size, so the page covers two text sizes.
            UiKit.Label(row, "Text", lines[i], i == 1 ? Theme.TitleSize : Theme.BodySize, Theme.TextOnDark, TextAnchor.MiddleLeft);
        }
    }
}
