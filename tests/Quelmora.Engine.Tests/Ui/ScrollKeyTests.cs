using System.Numerics;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Ui;

namespace Quelmora.Engine.Tests.Ui;

public sealed class ScrollKeyTests
{
    // A 1000-unit viewport over 3000 units of text: the largest offset is 2000, a page 900, a line 60.
    [Theory]
    [InlineData(Key.Down, 0, 60)]
    [InlineData(Key.Up, 500, 440)]
    [InlineData(Key.PageDown, 0, 900)]
    [InlineData(Key.PageDown, 1500, 2000)]
    [InlineData(Key.PageUp, 500, 0)]
    [InlineData(Key.End, 0, 2000)]
    [InlineData(Key.Home, 1700, 0)]
    public void Scroll_keys_move_a_long_text_and_stop_at_its_ends(Key key, float from, float expected)
    {
        using var f = new UiFixture();
        var (scroll, _) = ScrollFixture.Make(f, 3000);
        f.Driver.Step();
        scroll.Offset = from;
        f.Driver.PressKey(key);
        Assert.Equal(expected, scroll.Offset, 0.01f);
    }

    [Fact]
    public void Arrows_scroll_the_text_until_its_end_then_move_through_the_buttons()
    {
        using var f = new UiFixture();
        var (scroll, _) = ScrollFixture.Make(f, 1100);
        var back = f.Button("Back", new Vector2(0, -850), new Vector2(400, 144));
        f.Driver.Step();
        f.Driver.PressKey(Key.Down);
        Assert.Equal(60, scroll.Offset, 0.01f);
        Assert.Null(f.Runtime.Ui.Selected);
        f.Driver.PressKey(Key.Down);
        Assert.Equal(100, scroll.Offset, 0.01f);
        f.Driver.PressKey(Key.Down);
        Assert.Same(back, f.Runtime.Ui.Selected);
        Assert.Equal(100, scroll.Offset, 0.01f);
        // Page keys still reach the text while a button outside it is selected.
        f.Driver.PressKey(Key.Home);
        Assert.Equal(0, scroll.Offset, 0.01f);
    }

    [Fact]
    public void Arrows_navigate_a_list_of_controls_and_only_the_page_keys_scroll_it()
    {
        using var f = new UiFixture();
        var (scroll, content) = ScrollFixture.Make(f, 3000);
        var first = f.Button("Row0", new Vector2(0, -100), new Vector2(800, 144), content.GameObject);
        var second = f.Button("Row1", new Vector2(0, -300), new Vector2(800, 144), content.GameObject);
        first.GameObject.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(0, -100), new Vector2(800, 144));
        second.GameObject.Rect!.Place(new Vector2(0.5f, 1f), new Vector2(0, -300), new Vector2(800, 144));
        f.Driver.Step();
        f.Driver.PressKey(Key.Down);
        Assert.Same(first, f.Runtime.Ui.Selected);
        f.Driver.PressKey(Key.Down);
        Assert.Same(second, f.Runtime.Ui.Selected);
        Assert.Equal(0, scroll.Offset, 0.01f);
        f.Driver.PressKey(Key.PageDown);
        Assert.Equal(900, scroll.Offset, 0.01f);
    }

    [Fact]
    public void Scroll_keys_in_a_modal_window_leave_the_page_behind_it_alone()
    {
        using var f = new UiFixture();
        var (behind, _) = ScrollFixture.Make(f, 3000);
        var modal = UiTestCanvas.Make(f.Runtime, "Modal", CanvasLayer.Windows);
        modal.GetComponent<Canvas>()!.Modal = true;
        f.Driver.Step();
        f.Driver.PressKey(Key.End);
        Assert.Equal(0, behind.Offset, 0.01f);
    }

    [Fact]
    public void Space_presses_the_selected_button_once_and_not_on_repeat()
    {
        using var f = new UiFixture();
        var button = f.Button("OK", Vector2.Zero, new Vector2(400, 144));
        int presses = 0;
        button.OnClick.Add(() => presses++);
        f.Driver.PressKey(Key.Tab);
        f.Driver.PressKey(Key.Space);
        Assert.Equal(1, presses);
        f.Driver.Inject(new InputEvent(InputEventKind.KeyDown, Key: Key.Space, Repeat: true));
        f.Driver.Step();
        Assert.Equal(1, presses);
    }

    [Fact]
    public void Space_in_a_text_field_types_a_blank_instead_of_submitting()
    {
        using var f = new UiFixture();
        var field = FieldFactory.Make(f);
        int submits = 0;
        field.Submitted += _ => submits++;
        f.Runtime.Ui.SetSelected(field);
        f.Driver.PressKey(Key.Space);
        f.Driver.TypeKeys(" ");
        Assert.Equal(0, submits);
        Assert.Equal(" ", field.Text);
    }
}
