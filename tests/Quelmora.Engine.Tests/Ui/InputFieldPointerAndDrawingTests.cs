/*
 * Checks how pointer positions map to caret positions in a field, and how the caret, selection and
 * scrolling appear in the drawn output. PixelBefore turns a text index into an output pixel, used
 * both to aim taps and to predict where things are drawn. DrawnIn redraws the UI and picks out
 * vertices by colour, and Span reduces them to a horizontal extent. Focused prepares the field and
 * gives the caret and selection the colours that DrawnIn looks for. Time matters here: taps close
 * together count as multiple clicks, and the caret blinks.
 */
using System.Numerics;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Ui;

namespace Quelmora.Engine.Tests.Ui;

public sealed class InputFieldPointerAndDrawingTests
{
    /// <summary>
    /// DrawnIn matches colours exactly, so these two must differ from each other and from
    /// everything else on the canvas.
    /// </summary>
    private static readonly Color Caret = Color.FromHex("#d01010");
    private static readonly Color Selection = Color.FromHex("#10d010");

    private static InputField Focused(UiFixture f, string text, float width = 800)
    {
        var field = FieldFactory.Make(f, width: width);
        field.CaretColor = Caret;
        field.SelectionColor = Selection;
        field.SetTextWithoutNotify(text);
        f.Driver.Click("Field");
        // Later clicks must not count as a double-click with this one.
        f.Driver.Advance(1);
        return field;
    }

    // The output pixel of the caret slot before text index `index`, on the label's middle line.
    private static Vector2 PixelBefore(UiFixture f, InputField field, int index, float into = 0)
    {
        var rect = field.TextComponent!.GameObject.Rect!;
        var label = field.TextComponent;
        // The slot is the label's left edge, moved back by the scroll offset, plus the measured
        // width of the text before the index. A non-zero `into` adds that fraction of the next
        // character, so the index must then be below the text length.
        float x = rect.LaidOutRect.XMin - field.ScrollOffset + f.Runtime.Text.MeasureWidth(field.Text[..index], label.FontSize);
        if (into != 0)
            x += into * f.Runtime.Text.MeasureWidth(field.Text[index..(index + 1)], label.FontSize);
        var (px, py) = rect.LocalToPixel.Apply(x, 0);
        return new Vector2(px, py);
    }

    private static List<Vertex> DrawnIn(UiFixture f, Color color)
    {
        // Layout is brought up to date first, so the vertices reflect the latest input.
        f.Runtime.Ui.UpdateLayout();
        var list = new DrawList();
        f.Runtime.Ui.Draw(list);
        var found = new List<Vertex>();
        foreach (var v in list.Vertices)
        {
            if (v.Color == color)
                found.Add(v);
        }
        return found;
    }

    /// <summary>
    /// Min and Max throw on an empty list, so a caller also fails when nothing was drawn in the
    /// colour.
    /// </summary>
    private static (float Min, float Max) Span(List<Vertex> vertices) => (vertices.Min(v => v.X), vertices.Max(v => v.X));

    [Fact]
    public void A_click_places_the_caret_at_the_nearest_character_boundary()
    {
        using var f = new UiFixture();
        var field = Focused(f, "abcdef");
        // 0.3 into the character at index 3 is nearer its left edge, giving 3; 0.7 below is nearer
        // the right edge, giving 4.
        var at = PixelBefore(f, field, 3, into: 0.3f);
        f.Driver.TapAt(at.X, at.Y);
        Assert.Equal(3, field.CaretPosition);
        Assert.False(field.HasSelection);

        f.Driver.Advance(1);
        at = PixelBefore(f, field, 3, into: 0.7f);
        f.Driver.TapAt(at.X, at.Y);
        Assert.Equal(4, field.CaretPosition);
    }

    [Fact]
    public void Dragging_selects_from_the_press_and_Shift_click_extends_the_selection()
    {
        using var f = new UiFixture();
        var field = Focused(f, "abcdefgh");
        var from = PixelBefore(f, field, 1);
        var to = PixelBefore(f, field, 5);
        f.Driver.Inject(InputEvent.PointerDown(from.X, from.Y));
        f.Driver.Step();
        // Each quarter of the way gets its own step, so the selection has to follow the pointer
        // over several frames.
        for (int i = 1; i <= 4; i++)
        {
            f.Driver.Inject(InputEvent.PointerMove(from.X + (to.X - from.X) * i / 4, from.Y));
            f.Driver.Step();
        }
        f.Driver.Inject(InputEvent.PointerUp(to.X, to.Y));
        f.Driver.Step();
        Assert.Equal("bcde", field.SelectedText);
        Assert.Equal(5, field.CaretPosition);

        f.Driver.Advance(1);
        var end = PixelBefore(f, field, 7);
        // Shift is pressed and not released, so it is still held during the tap. The start stays
        // at 1 while the caret goes to 7, giving "bcdefg".
        f.Driver.Inject(InputEvent.KeyDown(Key.Other, KeyModifiers.Shift));
        f.Driver.TapAt(end.X, end.Y);
        Assert.Equal("bcdefg", field.SelectedText);
    }

    [Fact]
    public void A_double_click_selects_the_word_and_a_triple_click_everything()
    {
        using var f = new UiFixture();
        var field = Focused(f, "hello big world");
        // Index 7 is the "i" of "big". No time is advanced between the taps, so they add up to a
        // double and then a triple click.
        var at = PixelBefore(f, field, 7, into: 0.2f);
        f.Driver.TapAt(at.X, at.Y);
        f.Driver.TapAt(at.X, at.Y);
        Assert.Equal("big", field.SelectedText);
        f.Driver.TapAt(at.X, at.Y);
        Assert.Equal("hello big world", field.SelectedText);
    }

    [Fact]
    public void The_caret_is_drawn_at_its_glyph_boundary_and_blinks_from_the_last_move()
    {
        using var f = new UiFixture();
        var field = Focused(f, "");
        f.Driver.TypeKeys("あいうabc");
        f.Driver.PressKey(Key.Left);
        var caret = DrawnIn(f, Caret);
        // The caret is one rectangle, hence four vertices; its centre is compared with the slot
        // before index 5, where Left put it.
        Assert.Equal(4, caret.Count);
        var (min, max) = Span(caret);
        Assert.Equal(PixelBefore(f, field, 5).X, (min + max) / 2, 0.5f);

        // The blink counts from the Left key: hidden at 0.6, shown again at 1.1.
        f.Driver.Advance(0.6);
        Assert.Empty(DrawnIn(f, Caret));
        f.Driver.Advance(0.5);
        Assert.NotEmpty(DrawnIn(f, Caret));

        f.Runtime.Ui.SetSelected(null);
        Assert.Empty(DrawnIn(f, Caret));
    }

    [Fact]
    public void The_selection_is_drawn_behind_the_selected_characters_while_focused()
    {
        using var f = new UiFixture();
        var field = Focused(f, "hello world");
        // Control+Right puts the caret at 6 and the Shift step extends to 11, so the band must
        // span "world".
        FieldFactory.Press(f, "Home C+Right S+C+Right");
        var (min, max) = Span(DrawnIn(f, Selection));
        Assert.Equal(PixelBefore(f, field, 6).X, min, 0.5f);
        Assert.Equal(PixelBefore(f, field, 11).X, max, 0.5f);

        f.Runtime.Ui.SetSelected(null);
        Assert.Empty(DrawnIn(f, Selection));
    }

    [Fact]
    public void A_long_text_scrolls_to_keep_the_caret_inside_the_field()
    {
        using var f = new UiFixture();
        var field = Focused(f, "", width: 400);
        var rect = field.TextComponent!.GameObject.Rect!;
        f.Driver.TypeKeys("ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789");
        Assert.True(field.ScrollOffset > 0, "a text wider than the field did not scroll");
        AssertCaretInside();

        f.Driver.PressKey(Key.Home);
        Assert.Equal(0, field.ScrollOffset);
        AssertCaretInside();
        f.Driver.PressKey(Key.End);
        Assert.True(field.ScrollOffset > 0);
        AssertCaretInside();

        // Deleting most of it brings the start back into view.
        FieldFactory.Press(f, "S+Home Backspace");
        f.Driver.TypeKeys("ok");
        Assert.Equal(0, field.ScrollOffset);

        void AssertCaretInside()
        {
            // The edges are read after layout and turned into pixels, the unit of the drawn
            // vertices. One pixel of slack on each side allows for a caret sitting right on the
            // edge.
            f.Runtime.Ui.UpdateLayout();
            var (left, _) = rect.LocalToPixel.Apply(rect.LaidOutRect.XMin, 0);
            var (right, _) = rect.LocalToPixel.Apply(rect.LaidOutRect.XMax, 0);
            var (min, max) = Span(DrawnIn(f, Caret));
            Assert.InRange((min + max) / 2, left - 1, right + 1);
        }
    }

    [Fact]
    public void The_input_method_is_told_where_the_caret_is_inside_the_composition()
    {
        using var f = new UiFixture();
        var field = Focused(f, "ab");
        var backend = (HeadlessBackend)f.Host.Backend;
        f.Driver.Step();
        var before = backend.TextInputArea!.Value;
        // CursorX is measured from the left of the reported area, so the area's X is taken off the
        // caret's rounded pixel.
        Assert.Equal((int)MathF.Round(PixelBefore(f, field, 2).X) - before.Area.X, before.CursorX);

        f.Driver.Inject(InputEvent.Composition("にほん", 1, 2));
        f.Driver.Step();
        f.Driver.Step();
        var composing = backend.TextInputArea!.Value;
        Assert.Equal(before.Area, composing.Area);
        // The composition caret is 1, after に, so the cursor moves by one kana, scaled from canvas
        // units to pixels. The area itself stays put.
        float oneKana = f.Runtime.Text.MeasureWidth("に", field.TextComponent!.FontSize) * f.Runtime.Ui.ScaleAt(field.GameObject);
        Assert.Equal(before.CursorX + oneKana, composing.CursorX, 1.5f);
    }
}
