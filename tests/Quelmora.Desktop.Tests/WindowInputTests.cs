/*
 * Checks the path from SDL's event queue through the real backend to the user interface, and the
 * shapes the renderer draws. An input test builds a small canvas, runs one frame, pushes events
 * and steps the host again; that step polls the queue, so the result can be asserted right after
 * it. Events pushed together before a step therefore arrive in one frame. Mouse positions are
 * taken from the drawn output and scaled to window coordinates before they are pushed. The shape
 * test reads a captured frame back and measures the pixels of one rounded corner.
 */
using System.Numerics;
using Quelmora.Engine.Automation;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Rendering.Sdl;
using Quelmora.Engine.Ui;
using Quelmora.Testing.Pixels;
using Quelmora.Testing.Screenshots;
using Quelmora.Testing.Ui;
using SDL;
using static Quelmora.Testing.Pixels.PixelCheck;

namespace Quelmora.Desktop.Tests;

/// <summary>Input pushed into SDL's own queue, and shapes drawn by the real renderer, in a real window.</summary>
[Collection(DesktopCollection.Name)]
public sealed class WindowInputTests
{
    /// <summary>
    /// Also the numerator when output pixels are converted to window coordinates, so it must match
    /// the width the window is opened with.
    /// </summary>
    private const int WindowWidth = 540;
    private const int WindowHeight = 960;

    [WindowFact]
    public void Press_and_release_in_the_window_queue_before_one_frame_click_the_button_once()
    {
        var backend = OpenWindow();
        using var host = new HeadlessHost(new InjectingBackend(backend), QuietOptions());
        var canvas = MakeCanvas(host.Runtime);
        var button = AddButton(canvas, "Go", new Vector2(0, 200), new Vector2(480, 144), Color.FromHex("#f2c14e"), 40);
        int clicks = 0;
        button.OnClick.Add(() => clicks++);
        // A frame with the button in place comes before its position is asked for and input is
        // pushed.
        host.Step();

        var at = new AppDriver(host).CenterOf(button.GameObject);
        // The centre is in output pixels, SDL's mouse events in window coordinates. With an output
        // 1080 wide for the 540 wide window the factor is 0.5, and x = 540 becomes 270. The same
        // factor serves y, as both axes scale alike.
        float toWindow = (float)WindowWidth / backend.OutputSize.Width;
        SdlEventQueue.MouseButton(down: true, at.X * toWindow, at.Y * toWindow);
        SdlEventQueue.MouseButton(down: false, at.X * toWindow, at.Y * toWindow);
        host.Step();
        Assert.Equal(1, clicks);
        // The release came in the same frame as the press, so the button must not be left held
        // down.
        Assert.False(button.IsPressed);

        // A further frame without events shows that the click is not reported again.
        host.Step();
        Assert.Equal(1, clicks);
    }

    [WindowFact]
    public void Escape_from_the_window_is_the_back_key_and_does_not_quit()
    {
        var backend = OpenWindow();
        using var host = new HeadlessHost(new InjectingBackend(backend), QuietOptions());
        host.Step();

        SdlEventQueue.Key(SDL_Keycode.SDLK_ESCAPE, down: true);
        SdlEventQueue.Key(SDL_Keycode.SDLK_ESCAPE, down: false);
        host.Step();
        // The flag belongs to the frame that polled the release; the next step below must find it
        // cleared.
        Assert.True(host.Runtime.Input.BackKeyReleased);
        Assert.False(host.Quitting);

        host.Step();
        Assert.False(host.Runtime.Input.BackKeyReleased);
        Assert.False(host.Quitting);
    }

    [WindowFact]
    public void Keys_and_text_from_the_window_queue_edit_a_field_and_go_through_the_system_clipboard()
    {
        var backend = OpenWindow();
        using var host = new HeadlessHost(new InjectingBackend(backend), QuietOptions());
        var canvas = MakeCanvas(host.Runtime);
        var field = TextFields.Add(canvas, "Field", new Vector2(0, 200), new Vector2(800, 144));
        host.Step();

        var at = new AppDriver(host).CenterOf(field.GameObject);
        float toWindow = (float)WindowWidth / backend.OutputSize.Width;
        SdlEventQueue.MouseButton(down: true, at.X * toWindow, at.Y * toWindow);
        SdlEventQueue.MouseButton(down: false, at.X * toWindow, at.Y * toWindow);
        host.Step();
        // Typing reaches the field only once it has focus, so the click is confirmed before any
        // text is sent.
        Assert.True(field.IsFocused);

        // Both texts are held until the step has polled them, because the events only point at
        // their memory. They arrive in one frame and must be added in the order pushed.
        using (SdlEventQueue.Text("abc"))
        using (SdlEventQueue.Text("日本"))
        {
            host.Step();
        }
        Assert.Equal("abc日本", field.Text);
        // Home puts the caret at 0, two steps right put it at 2, and Backspace removes the
        // character before it, the "b" of "abc日本".
        SdlEventQueue.Tap(SDL_Keycode.SDLK_HOME);
        SdlEventQueue.Tap(SDL_Keycode.SDLK_RIGHT);
        SdlEventQueue.Tap(SDL_Keycode.SDLK_RIGHT);
        SdlEventQueue.Tap(SDL_Keycode.SDLK_BACKSPACE);
        host.Step();
        Assert.Equal("ac日本", field.Text);

        SdlEventQueue.Tap(SDL_Keycode.SDLK_A, SDL_Keymod.SDL_KMOD_LCTRL);
        SdlEventQueue.Tap(SDL_Keycode.SDLK_C, SDL_Keymod.SDL_KMOD_LCTRL);
        // End drops the selection and moves behind the text, so the paste adds a second copy; with
        // everything still selected it would replace the text and leave it looking unchanged.
        SdlEventQueue.Tap(SDL_Keycode.SDLK_END);
        // The right Ctrl key is used here and the left one above, so both are covered as the
        // shortcut's modifier.
        SdlEventQueue.Tap(SDL_Keycode.SDLK_V, SDL_Keymod.SDL_KMOD_RCTRL);
        host.Step();
        // Read through the backend, which shows that the copy reached the clipboard and not just
        // the field.
        Assert.Equal("ac日本", backend.GetClipboardText());
        Assert.Equal("ac日本ac日本", field.Text);
        Assert.Empty(host.Runtime.Errors);
    }

    [WindowFact]
    public void An_input_method_composition_from_the_window_shows_in_the_field_and_only_its_commit_becomes_text()
    {
        var backend = OpenWindow();
        using var host = new HeadlessHost(new InjectingBackend(backend), QuietOptions());
        var canvas = MakeCanvas(host.Runtime);
        var field = TextFields.Add(canvas, "Field", new Vector2(0, 200), new Vector2(800, 144));
        host.Step();
        var at = new AppDriver(host).CenterOf(field.GameObject);
        float toWindow = (float)WindowWidth / backend.OutputSize.Width;
        SdlEventQueue.MouseButton(down: true, at.X * toWindow, at.Y * toWindow);
        SdlEventQueue.MouseButton(down: false, at.X * toWindow, at.Y * toWindow);
        host.Step();
        // Text committed beforehand shows that a composition neither replaces nor changes what the
        // field already holds.
        using (SdlEventQueue.Text("ID:"))
        {
            host.Step();
        }

        // As an input method sends it: the reading grows, is converted, then committed as text.
        using (SdlEventQueue.Editing("に", 1, 0))
        using (SdlEventQueue.Editing("にほん", 3, 0))
        {
            host.Step();
        }
        Assert.Equal("にほん", field.Composition);
        Assert.Equal("ID:", field.Text);
        // The converted reading comes with its two characters selected and the cursor at 0; it is
        // still only a composition, so the field's text stays "ID:".
        using (SdlEventQueue.Editing("日本", 0, 2))
        {
            host.Step();
        }
        Assert.Equal("日本", field.Composition);
        Assert.Equal("ID:", field.Text);
        // The empty composition ends the editing and the text event commits it, both in one frame.
        // The characters must enter the text once and leave the composition empty.
        using (SdlEventQueue.Editing("", 0, 0))
        using (SdlEventQueue.Text("日本"))
        {
            host.Step();
        }
        Assert.Equal("", field.Composition);
        Assert.Equal("ID:日本", field.Text);
        // Three characters of "ID:" and two committed ones put the caret at 5, behind the new
        // text.
        Assert.Equal(5, field.CaretPosition);
        Assert.Empty(host.Runtime.Errors);
    }

    [WindowTheory]
    [InlineData(SDL_EventType.SDL_EVENT_QUIT)]
    [InlineData(SDL_EventType.SDL_EVENT_WINDOW_CLOSE_REQUESTED)]
    public void Closing_the_window_ends_the_frame_loop_after_that_frame(SDL_EventType close)
    {
        var backend = OpenWindow();
        // Not in a using statement, because the test disposes the host itself and then checks what
        // became of the backend.
        var host = new WindowHost(backend, QuietOptions());
        host.RunFrame(1f / 60);

        SdlEventQueue.Of(close);
        // The second close event shows that a repeated request in the same frame does no harm.
        SdlEventQueue.Of(close);
        int framesStarted = 0;
        // The count goes up each time the loop asks whether to stop. Over 120 ends a loop that
        // ignores the close event; a working one asks once and then leaves.
        host.Run(stop: () => ++framesStarted > 120);
        Assert.True(host.Quitting);
        Assert.Equal(1, framesStarted);

        host.Dispose();
        Assert.Empty(host.Runtime.Errors);
        // The host owns the backend given to it: disposing the host disposes the backend, which
        // then refuses use.
        Assert.Throws<ObjectDisposedException>(() => backend.OutputSize);
    }

    [WindowFact]
    public void Rounded_buttons_in_a_window_have_smooth_corners()
    {
        var backend = OpenWindow();
        using var host = new HeadlessHost(new InjectingBackend(backend), QuietOptions());
        var canvas = MakeCanvas(host.Runtime);
        // Only this button is measured; the ones after it add a gradient, a border, small and thin
        // shapes and a large card to the saved picture.
        var solid = AddButton(canvas, "Solid", new Vector2(0, 500), new Vector2(480, 144), Color.FromHex("#f2c14e"), 40);
        var pill = AddButton(canvas, "Pill", new Vector2(0, 250), new Vector2(480, 144), Color.FromHex("#5fb3f9"), 72);
        pill.GameObject.GetRequiredComponent<Image>().GradientBottom = Color.FromHex("#1f5fa8");
        var bordered = AddButton(canvas, "Bordered", new Vector2(0, 0), new Vector2(480, 144), Color.FromHex("#233a66"), 30);
        var border = bordered.GameObject.GetRequiredComponent<Image>();
        border.BorderColor = Color.FromHex("#e8eefc");
        border.BorderWidth = 6;
        AddButton(canvas, "Small", new Vector2(-200, -300), new Vector2(200, 80), Color.FromHex("#e86a5c"), 16);
        AddButton(canvas, "Thin", new Vector2(150, -300), new Vector2(360, 3), Color.FromHex("#e8eefc"), 0);
        AddButton(canvas, "Card", new Vector2(0, -600), new Vector2(800, 400), Color.FromHex("#2e4a7d"), 60);
        host.Step();

        string path = ScreenshotFolder.PathFor("shapes-test.png");
        Assert.True(host.RequestScreenshot(path));
        host.Step();
        var image = host.LastCapture!;
        Assert.True(File.Exists(path));

        var (l, t, r, b) = PixelBox(solid.GameObject.Rect!, round: true);
        // The corner radius is given in canvas units and pixels are measured, so it is scaled: at
        // a scale of 0.5 the 40 become 20 pixels.
        float radius = 40 * host.Runtime.Ui.ScaleAt(solid.GameObject);
        // Four pixels diagonally outside the box, clear of any smoothing at its edge.
        var background = Pixel(image, l - 4, t - 4);
        var fill = Pixel(image, (l + r) / 2, (t + b) / 2);
        // The two colours must be far apart, or the search below could not tell a blended pixel
        // from either of them.
        Assert.True(Distance(background, fill) > 200, $"fill {Show(fill)} is too close to the background {Show(background)}");
        Assert.True(Distance(Pixel(image, l, t), background) < 8, $"corner cut-out {Show(Pixel(image, l, t))} is not background");

        // Partly covered pixels lie along the arc, each a blend of the two colours.
        int blended = 0;
        // Covers the square of one radius at the top left, which holds the whole arc of that
        // corner.
        for (int y = t; y < t + radius; y++)
        {
            for (int x = l; x < l + radius; x++)
            {
                var c = Pixel(image, x, y);
                // Pixels close to either colour count as fully outside or inside; what remains is
                // the smoothed edge.
                if (Distance(c, background) < 24 || Distance(c, fill) < 24)
                    continue;
                blended++;
                // Offset from the arc's centre to the middle of the pixel. With l = t = 0 and a
                // radius of 20, pixel (5, 6) gives -14.5 and -13.5, a length of 19.81, so it lies
                // 0.19 px inside the arc.
                float dx = x + 0.5f - (l + radius), dy = y + 0.5f - (t + radius);
                float fromArc = MathF.Sqrt((dx * dx) + (dy * dy)) - radius;
                Assert.True(MathF.Abs(fromArc) < 1.5f, $"blended pixel ({x}, {y}) {Show(c)} lies {fromArc:0.00} px off the arc");
                for (int ch = 0; ch < 3; ch++)
                {
                    // Each channel must lie between the two colours, with 4 levels to spare, so an
                    // edge darker or brighter than both fails.
                    int lo = Math.Min(background[ch], fill[ch]) - 4, hi = Math.Max(background[ch], fill[ch]) + 4;
                    Assert.InRange(c[ch], lo, hi);
                }
            }
        }
        // A hard edge would have no blended pixels and pass the loop without a single check, so a
        // least number is required: 10 for a radius of 20.
        Assert.True(blended >= radius / 2, $"only {blended} blended pixels along a {radius} px corner: the edge is jagged");
    }

    /// <summary>
    /// The size is fixed so that the conversion from output to window coordinates holds throughout
    /// a test.
    /// </summary>
    private static SdlRenderBackend OpenWindow() =>
        SdlRenderBackend.Create(new SdlWindowOptions("Quelmora input test", WindowWidth, WindowHeight, Resizable: false));

    /// <summary>
    /// Error output goes into memory instead of the console; tests that care look at the runtime's
    /// error list.
    /// </summary>
    private static RuntimeOptions QuietOptions() => new() { ErrorWriter = new StringWriter() };

    private static GameObject MakeCanvas(Runtime runtime)
    {
        // Positions and sizes in these tests are in units of this 1080 by 1920 canvas, which has
        // the same shape as the 540 by 960 window.
        runtime.Ui.ReferenceSize = new Vector2(1080, 1920);
        var root = new GameObject(runtime, "Canvas");
        root.AddComponent<RectTransform>();
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        return root;
    }

    private static Button AddButton(GameObject canvas, string name, Vector2 position, Vector2 size, Color color, float radius)
    {
        var obj = new GameObject(canvas.Runtime, name, canvas);
        // Anchored at the middle of the canvas, so a position is an offset from its centre.
        obj.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), position, size);
        var image = obj.AddComponent<Image>();
        image.Color = color;
        image.CornerRadius = radius;
        // The button gets no label, so the pixel at its centre shows the plain fill colour that
        // the corner test samples.
        return obj.AddComponent<Button>();
    }
}
