/*
 * Checks when a host draws a frame and when it merely ticks, by comparing counters around each
 * step: FramesDrawn and LastFrameDrawn on the host, and Renders, Uploads, Captures and Wakes on
 * the RecordingWindow. Tests on a RedrawScene start from a screen that is already still, so a
 * drawn frame comes from what the test did. Those on a UiFixture bring the screen to rest
 * themselves before they count.
 */
using System.Collections;
using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Tests.Ui;
using Quelmora.Engine.Ui;

namespace Quelmora.Engine.Tests.Hosting;

public sealed class RedrawTests
{
    [Fact]
    public void Textures_asked_ahead_reach_the_window_on_the_next_frame_although_the_still_screen_is_not_drawn_and_only_once()
    {
        using var scene = new RedrawScene();
        using var page = new Texture(4, 4, new byte[64], "page");
        using var gone = new Texture(4, 4, new byte[64], "gone");
        scene.Runtime.Ui.UploadAhead(page);
        scene.Runtime.Ui.UploadAhead(gone);
        // Disposed while still waiting for upload, so the host has to drop it: the window must
        // receive the other texture alone.
        gone.Dispose();
        int renders = scene.Window.Renders;

        // The first step hands over the waiting texture; the second shows that it is not sent
        // again.
        scene.Host.Step();
        scene.Host.Step();

        Assert.Equal(renders, scene.Window.Renders);
        Assert.Equal([page], scene.Window.Uploads);
    }

    [Fact]
    public void A_still_screen_is_drawn_once_and_then_only_ticks()
    {
        using var scene = new RedrawScene();
        int ticks = 0;
        // Due after ten seconds, far beyond the 130 frames run here (a little over two seconds),
        // so it shows that a pending timer does not cause drawing.
        scene.Runtime.Scheduler.Schedule(10, () => { });
        // The counter's object has no visual component, so adding it must not cause a draw either.
        var counter = new GameObject(scene.Runtime, "Counter").AddComponent<TickCounter>();

        Assert.Equal(0, scene.DrawnIn(120));
        Assert.False(scene.Host.LastFrameDrawn);
        ticks = counter.Ticks;
        // Ticks run on every frame although nothing is drawn: per-tick work keeps its timing.
        Assert.True(ticks >= 119, $"only {ticks} ticks");
        Assert.True(scene.Window.Renders >= 1);
        int renders = scene.Window.Renders;
        scene.DrawnIn(10);
        Assert.Equal(renders, scene.Window.Renders);
    }

    [Theory]
    [InlineData("pointer moved")]
    [InlineData("key pressed")]
    [InlineData("colour (a tween)")]
    [InlineData("position (a transition)")]
    [InlineData("size")]
    [InlineData("group opacity (a fade)")]
    [InlineData("text (a download's figures)")]
    [InlineData("texture set (a picture arrived)")]
    [InlineData("texture pixels changed")]
    [InlineData("element shown")]
    [InlineData("element hidden")]
    [InlineData("background colour")]
    [InlineData("redraw asked for")]
    [InlineData("picture lost (window uncovered)")]
    public void A_change_draws_the_next_frame_and_then_the_screen_is_still_again(string change)
    {
        using var scene = new RedrawScene();
        var texture = new Texture(2, 2);
        scene.Box.Texture = texture;
        // Lets the new texture be drawn before the change under test. The local variable keeps
        // hold of the texture on screen, which the "texture pixels changed" case marks dirty.
        scene.DrawnIn(2);

        switch (change)
        {
            case "pointer moved": scene.Window.Inject(InputEvent.PointerMove(10, 10)); break;
            case "key pressed": scene.Window.Inject(new InputEvent(InputEventKind.KeyDown, Key: Key.A)); break;
            case "colour (a tween)": scene.Box.Color = Color.FromHex("#ff0000"); break;
            case "position (a transition)": scene.BoxRect.AnchoredPosition = new Vector2(30, 0); break;
            case "size": scene.BoxRect.SizeDelta = new Vector2(420, 200); break;
            case "group opacity (a fade)": scene.Group.Alpha = 0.5f; break;
            case "text (a download's figures)": scene.Caption.Text = "42 %"; break;
            case "texture set (a picture arrived)": scene.Box.Texture = new Texture(4, 4); break;
            case "texture pixels changed": texture.MarkDirty(new PixelRect(0, 0, 1, 1)); break;
            case "element shown": AddBox(scene); break;
            case "element hidden": scene.Caption.GameObject.SetActive(false); break;
            case "background colour": scene.Runtime.Ui.BackgroundColor = Color.White; break;
            case "redraw asked for": scene.Runtime.RequestRedraw(); break;
            case "picture lost (window uncovered)": scene.Window.Lost = true; break;
            // Makes a misspelt or unhandled case name fail here, instead of as a puzzling "did not
            // draw".
            default: throw new ArgumentException(change);
        }
        int renders = scene.Window.Renders;
        scene.Host.Step();

        Assert.True(scene.Host.LastFrameDrawn, change + " did not draw");
        Assert.Equal(renders + 1, scene.Window.Renders);
        // One change is worth one frame: the five after it must go undrawn.
        Assert.Equal(0, scene.DrawnIn(5));
    }

    [Fact]
    public void Setting_a_value_it_already_has_draws_nothing()
    {
        using var scene = new RedrawScene();

        // Each assignment goes through the property setter with the current value; "0 %" is the
        // text the scene's constructor gave the caption.
        scene.Box.Color = scene.Box.Color;
        scene.Caption.Text = "0 %";
        scene.BoxRect.AnchoredPosition = scene.BoxRect.AnchoredPosition;

        Assert.Equal(0, scene.DrawnIn(3));
    }

    [Fact]
    public void A_running_animation_draws_every_frame_until_it_ends()
    {
        using var scene = new RedrawScene();
        var animator = scene.Box.GameObject.AddComponent<Animator>();
        // Alpha falls as t grows, so each frame of the animation brings a new colour and therefore
        // a draw.
        animator.AddState(new AnimatorState("fade", duration: 0.5f) { Apply = (t, _) => scene.Box.Color = Color.White.WithAlpha(1 - t) });
        scene.DrawnIn(2);

        animator.Play("fade");

        // 24 frames are 0.4 s of the 0.5 s fade, with one undrawn frame allowed. The 12 after them
        // pass the end at frame 30, and from then on nothing may be drawn.
        Assert.True(scene.DrawnIn(24) >= 23, "the animation did not draw on every frame");
        scene.DrawnIn(12);
        Assert.Equal(0, scene.DrawnIn(10));
    }

    [Fact]
    public void Delayed_calls_and_coroutine_waits_draw_when_they_come_due_and_not_before()
    {
        using var scene = new RedrawScene();
        scene.Runtime.Scheduler.Schedule(0.5f, () => scene.Box.Color = Color.FromHex("#00ff00"));
        var runner = scene.Caption.GameObject.AddComponent<TickCounter>();
        runner.StartCoroutine(SetTextAfter(scene.Caption, 1.0f, "done"));

        // At 60 frames a second the call is due at frame 30 and the coroutine at frame 60. The
        // counts split the run into frames 1 to 29, 30 to 31, 32 to 58 and 59 to 61, so each
        // change falls inside a short window that tolerates one frame of rounding.
        Assert.Equal(0, scene.DrawnIn(29));
        Assert.Equal(1, scene.DrawnIn(2));
        Assert.Equal(0, scene.DrawnIn(27));
        Assert.Equal(1, scene.DrawnIn(3));
        Assert.Equal("done", scene.Caption.Text);
        Assert.Equal(0, scene.DrawnIn(10));
    }

    [Fact]
    public void Scroll_inertia_draws_until_the_content_comes_to_rest()
    {
        using var f = new UiFixture();
        var (scroll, content) = ScrollFixture.Make(f, 6000);
        for (int i = 0; i < 30; i++)
            f.Box("Row" + i, new Vector2(0.5f, 1f), new Vector2(0, -i * 200), new Vector2(900, 180), content.GameObject).AddComponent<Image>();
        // Lets the new rows be laid out and drawn before the drag.
        f.Host.Advance(0.5);

        f.Driver.Drag("Scroll", 600, frames: 3);
        long drawnAtRelease = f.Host.FramesDrawn;
        f.Host.Step();
        Assert.True(scroll.Velocity != 0, "the drag left no inertia");
        int moving = 0;
        // The limit of 600 frames keeps the loop finite if the velocity does not reach zero;
        // content still moving then would show up in the rest check below.
        while (scroll.Velocity != 0 && moving < 600)
        {
            f.Host.Step();
            Assert.True(f.Host.LastFrameDrawn, "a frame of the moving content was not drawn");
            moving++;
        }

        // More than five drawn frames shows that the content coasted after the release and did not
        // stop dead.
        Assert.True(f.Host.FramesDrawn - drawnAtRelease > 5);
        long rest = f.Host.FramesDrawn;
        f.Host.Advance(0.5);
        Assert.Equal(rest, f.Host.FramesDrawn);
    }

    [Fact]
    public void A_focused_field_draws_only_at_its_caret_blink_edges()
    {
        using var f = new UiFixture();
        var field = FieldFactory.Make(f);
        field.BlinkPeriod = 1.0;
        f.Driver.Click("Field");
        // Gives the drawing caused by the click time to finish, so the count below holds blink
        // edges alone.
        f.Host.Advance(0.1);

        long before = f.Host.FramesDrawn;
        var edges = new List<double>();
        for (int i = 0; i < 120; i++)
        {
            f.Host.Step();
            if (f.Host.LastFrameDrawn)
                edges.Add(f.Runtime.Clock.Time);
        }

        // Two seconds of a one-second blink: shown and hidden twice each, and nothing drawn in between.
        Assert.InRange(f.Host.FramesDrawn - before, 4, 5);
        // Half of the one-second period lies between edges, and the range allows three frames
        // (0.05 s) either way.
        for (int i = 1; i < edges.Count; i++)
            Assert.InRange(edges[i] - edges[i - 1], 0.45, 0.55);
    }

    [Fact]
    public void Showing_the_keyboard_focus_outline_draws()
    {
        using var f = new UiFixture();
        f.Button("A", new Vector2(0, 200), new Vector2(400, 120));
        f.Button("B", new Vector2(0, -200), new Vector2(400, 120));
        // Two frames bring the new buttons to rest, so the draw after Tab is due to the outline.
        f.Host.Step();
        f.Host.Step();

        // The driver runs the frame itself, which is why LastFrameDrawn can be read without a Step
        // in between.
        f.Driver.PressKey(Key.Tab);
        Assert.True(f.Host.LastFrameDrawn);
        f.Host.Step();
        Assert.False(f.Host.LastFrameDrawn);
        f.Driver.PressKey(Key.Tab);
        Assert.True(f.Host.LastFrameDrawn);
    }

    [Fact]
    public void A_screenshot_of_a_still_screen_draws_and_captures_the_whole_frame()
    {
        using var scene = new RedrawScene();
        scene.DrawnIn(3);
        // The GUID keeps test runs that share the temp folder from using the same file.
        string path = Path.Combine(Path.GetTempPath(), $"quelmora-redraw-{Guid.NewGuid():N}.png");
        try
        {
            // The request is carried out by the next step, which has to draw although nothing on
            // the screen has changed.
            Assert.True(scene.Host.RequestScreenshot(path));
            scene.Host.Step();

            Assert.True(scene.Host.LastFrameDrawn);
            Assert.Equal(1, scene.Window.Captures);
            Assert.True(File.Exists(path));
            // The recording window returns a picture of one pixel whatever the list holds, so the
            // file shows only that a capture was saved; the draw list shows that the frame was
            // built in full.
            Assert.True(scene.Host.LastDrawList.Vertices.Length > 0, "the captured frame was not drawn in full");
        }
        finally
        {
            // Runs when an assertion fails too, and File.Delete does not throw if the file was
            // never written.
            File.Delete(path);
        }
    }

    [Fact]
    public async Task Work_posted_from_another_thread_wakes_a_waiting_window()
    {
        using var scene = new RedrawScene();
        int wakes = scene.Window.Wakes;

        await Task.Run(() => scene.Runtime.MainThread.Post(() => scene.Caption.Text = "posted"));

        // Checked before any Step: a window asleep in its event wait has to be woken by the post
        // itself, as it would not reach its next step soon enough on its own.
        Assert.Equal(wakes + 1, scene.Window.Wakes);
        scene.Host.Step();
        Assert.True(scene.Host.LastFrameDrawn);
    }

    private static void AddBox(RedrawScene scene)
    {
        // Placed 400 units below the centre, clear of the box, which spans -100 to 100, and of the
        // caption above it.
        var obj = new GameObject(scene.Runtime, "New", scene.Panel);
        obj.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), new Vector2(0, -400), new Vector2(100, 100));
        obj.AddComponent<Image>();
    }

    private static IEnumerator SetTextAfter(Label label, float seconds, string text)
    {
        yield return new WaitForSeconds(seconds);
        label.Text = text;
    }
}
