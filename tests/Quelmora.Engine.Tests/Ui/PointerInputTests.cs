/*
 * Sends pointer presses, releases and drags to buttons and counts the clicks that result. Events
 * injected before a Step are handled together in that frame, and the driver's Click and Drag wrap
 * this for a control found by name. Positions are in pixels, while button sizes are in canvas
 * units, two to a pixel.
 */
using System.Numerics;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Ui;

namespace Quelmora.Engine.Tests.Ui;

public sealed class PointerInputTests
{
    [Fact]
    public void Press_and_release_within_one_frame_clicks_once_and_runs_pointer_down_listeners_first()
    {
        using var f = new UiFixture();
        var button = f.Button("Go", Vector2.Zero, new Vector2(400, 144));
        var log = new List<string>();
        button.OnPointerDownListeners.Add(_ => log.Add("down"));
        button.OnClick.Add(() => log.Add("click"));
        f.Driver.Click("Go");
        Assert.Equal(["down", "click"], log);
    }

    [Fact]
    public void Many_taps_in_one_frame_each_click()
    {
        using var f = new UiFixture();
        var button = f.Button("Go", Vector2.Zero, new Vector2(400, 144));
        int clicks = 0;
        button.OnClick.Add(() => clicks++);
        var at = f.Driver.CenterOf(button.GameObject);
        // The five pairs are queued before a single Step, so a button that kept only the last
        // pointer state of the frame would count too few.
        for (int i = 0; i < 5; i++)
        {
            f.Driver.Inject(InputEvent.PointerDown(at.X, at.Y));
            f.Driver.Inject(InputEvent.PointerUp(at.X, at.Y));
        }
        f.Driver.Step();
        Assert.Equal(5, clicks);
    }

    [Fact]
    public void Release_outside_or_on_a_disabled_button_does_not_click()
    {
        using var f = new UiFixture();
        var button = f.Button("Go", Vector2.Zero, new Vector2(400, 144));
        int clicks = 0, downs = 0;
        button.OnClick.Add(() => clicks++);
        button.OnPointerDownListeners.Add(_ => downs++);
        var at = f.Driver.CenterOf(button.GameObject);
        f.Driver.Inject(InputEvent.PointerDown(at.X, at.Y));
        // The button is 200 pixels wide, so 300 to the right of its centre is well outside.
        f.Driver.Inject(InputEvent.PointerUp(at.X + 300, at.Y));
        f.Driver.Step();
        // The press itself was on the button, so its listener ran although no click followed.
        Assert.Equal((0, 1), (clicks, downs));

        button.Interactable = false;
        f.Driver.Click("Go");
        // A direct Press respects the disabled state too, and the pointer-down count does not move
        // either.
        button.Press();
        Assert.Equal((0, 1), (clicks, downs));
    }

    [Fact]
    public void A_full_screen_blocker_above_takes_the_click()
    {
        using var f = new UiFixture();
        var button = f.Button("Below", Vector2.Zero, new Vector2(400, 144));
        int clicks = 0;
        button.OnClick.Add(() => clicks++);
        UiTestCanvas.Make(f.Runtime, "Backdrop", CanvasLayer.Windows);
        // The driver refuses to click a control that is covered, so the tap below goes to the bare
        // position to test the real hit.
        Assert.Throws<InvalidOperationException>(() => f.Driver.Click("Below"));
        var at = f.Driver.CenterOf(button.GameObject);
        f.Driver.TapAt(at.X, at.Y);
        Assert.Equal(0, clicks);
    }

    [Fact]
    public void Non_interactable_group_disables_the_buttons_inside()
    {
        using var f = new UiFixture();
        var panel = f.Box("Panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 800));
        var group = panel.AddComponent<CanvasGroup>();
        var button = f.Button("Inside", Vector2.Zero, new Vector2(400, 144), panel);
        int clicks = 0;
        button.OnClick.Add(() => clicks++);
        // The button's own flag is untouched; the group above it is enough to block the first
        // click, and turning it back on lets the second through.
        group.Interactable = false;
        f.Driver.Click("Inside");
        group.Interactable = true;
        f.Driver.Click("Inside");
        Assert.Equal(1, clicks);
    }

    [Fact]
    public void Dragging_a_button_inside_a_scroll_view_scrolls_instead_of_clicking()
    {
        using var f = new UiFixture();
        var (scroll, content) = ScrollFixture.Make(f, contentHeight: 4000);
        var button = f.Button("Row", new Vector2(0, -200), new Vector2(600, 144), content.GameObject);
        // Moving the anchors to the top edge makes the position count from there, which puts the
        // row's centre 200 units below the top of the content.
        button.GameObject.Rect!.AnchorMin = button.GameObject.Rect.AnchorMax = new Vector2(0.5f, 1f);
        int clicks = 0;
        button.OnClick.Add(() => clicks++);
        f.Driver.Drag("Row", 300);
        Assert.Equal(0, clicks);
        Assert.True(scroll.Offset > 250, $"offset {scroll.Offset}");
        // The drag must also release the pressed state, or the button would stay down after
        // scrolling.
        Assert.False(button.IsPressed);
    }
}
