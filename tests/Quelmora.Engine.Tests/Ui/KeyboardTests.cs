/*
 * Checks keyboard focus between controls and who gets to see a key. Tab, Shift+Tab and Down move
 * the selection, Enter clicks the selected button, and a modal canvas keeps navigation to itself.
 * Escape counts as the back key for the one frame in which it is released. A KeyboardOwner
 * callback reads the input first and hides it from navigation and later readers until it is set
 * back to null.
 */
using System.Numerics;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Ui;

namespace Quelmora.Engine.Tests.Ui;

public sealed class KeyboardTests
{
    [Fact]
    public void Tab_moves_through_interactable_controls_in_drawing_order_and_Enter_submits()
    {
        using var f = new UiFixture();
        var a = f.Button("A", new Vector2(0, 300), new Vector2(400, 144));
        var b = f.Button("B", new Vector2(0, 0), new Vector2(400, 144));
        var c = f.Button("C", new Vector2(0, -300), new Vector2(400, 144));
        // B lies between A and C, so both Tab and Down must step over it.
        b.Interactable = false;
        var clicked = new List<string>();
        a.OnClick.Add(() => clicked.Add("A"));
        c.OnClick.Add(() => clicked.Add("C"));

        f.Driver.PressKey(Key.Tab);
        Assert.Same(a, f.Runtime.Ui.Selected);
        Assert.True(f.Runtime.Ui.KeyboardFocusVisible);
        f.Driver.PressKey(Key.Tab);
        Assert.Same(c, f.Runtime.Ui.Selected);
        f.Driver.PressKey(Key.Enter);
        f.Driver.PressKey(Key.Tab, KeyModifiers.Shift);
        Assert.Same(a, f.Runtime.Ui.Selected);
        f.Driver.PressKey(Key.Down);
        Assert.Same(c, f.Runtime.Ui.Selected);
        // Enter was pressed once, while C was selected; moving the selection must not click
        // anything.
        Assert.Equal(["C"], clicked);

        f.Runtime.Ui.SetSelected(null);
        Assert.Null(f.Runtime.Ui.Selected);
        Assert.False(f.Runtime.Ui.KeyboardFocusVisible);
    }

    [Fact]
    public void Navigation_stays_inside_the_topmost_modal_canvas()
    {
        using var f = new UiFixture();
        f.Button("Behind", new Vector2(0, 300), new Vector2(400, 144));
        var modal = UiTestCanvas.Make(f.Runtime, "Modal", CanvasLayer.Windows);
        modal.GetComponent<Canvas>()!.Modal = true;
        var ok = new Quelmora.Engine.Core.GameObject(f.Runtime, "OK", modal);
        ok.AddComponent<RectTransform>().Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(300, 144));
        ok.AddComponent<Image>();
        var okButton = ok.AddComponent<Button>();
        f.Driver.PressKey(Key.Tab);
        Assert.Same(okButton, f.Runtime.Ui.Selected);
        // OK is the one control on the modal canvas, so a second Tab comes back to it and not to
        // "Behind".
        f.Driver.PressKey(Key.Tab);
        Assert.Same(okButton, f.Runtime.Ui.Selected);
    }

    [Fact]
    public void Back_key_is_the_Escape_release_of_this_frame_only()
    {
        using var f = new UiFixture();
        f.Driver.Inject(InputEvent.KeyDown(Key.Escape));
        f.Driver.Step();
        // Pressing Escape alone does nothing; the release sets the flag, and the next step clears
        // it.
        Assert.False(f.Runtime.Input.BackKeyReleased);
        f.Driver.Inject(InputEvent.KeyUp(Key.Escape));
        f.Driver.Step();
        Assert.True(f.Runtime.Input.BackKeyReleased);
        f.Driver.Step();
        Assert.False(f.Runtime.Input.BackKeyReleased);
        Assert.False(f.Runtime.QuitRequested);
    }

    [Fact]
    public void A_keyboard_owner_sees_the_keys_first_and_nothing_beneath_acts_on_them()
    {
        using var f = new UiFixture();
        var button = f.Button("A", new Vector2(0, 300), new Vector2(400, 144));
        var seen = new List<Key>();
        f.Runtime.Input.KeyboardOwner = input =>
        {
            foreach (var key in new[] { Key.Tab, Key.Space, Key.Escape, Key.F })
            {
                // Press and release are tested together, so a key whose two events fall in the
                // same frame is recorded once.
                if (input.WasPressed(key) || input.WasReleased(key))
                    seen.Add(key);
            }
        };

        f.Driver.PressKey(Key.Tab);
        f.Driver.PressKey(Key.F);
        f.Driver.PressBack();

        // PressBack reaches the owner as Escape. The checks below confirm that the same keys
        // neither moved the selection nor remained readable afterwards.
        Assert.Equal([Key.Tab, Key.F, Key.Escape], seen);
        Assert.Null(f.Runtime.Ui.Selected);
        Assert.False(f.Runtime.Input.BackKeyReleased);
        Assert.False(f.Runtime.Input.WasPressed(Key.F));

        // Without an owner, Tab moves the selection again at the next press.
        f.Runtime.Input.KeyboardOwner = null;
        f.Driver.PressKey(Key.Tab);
        Assert.Same(button, f.Runtime.Ui.Selected);
    }
}
