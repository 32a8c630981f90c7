/*
 * Drives a Dropdown with clicks, keys, the wheel and drags, and checks its value, caption,
 * highlight, scrolling and scroll bar. Make builds the closed control; opening it creates a
 * DropdownList object whose panel, viewport, rows and bar are looked up by path. Row objects are
 * reused for the options near the view and named after the option they show, so a path to a row
 * exists only while that option has one. The highlight is the UI's selection and moves apart from
 * the value, which changes only on a choice. Tests step a frame after opening before they measure
 * positions.
 */
using System.Numerics;
using Quelmora.Engine.Hosting;
using Quelmora.Engine.Ui;

namespace Quelmora.Engine.Tests.Ui;

public sealed class DropdownTests
{
    /// <summary>
    /// Path prefix of the rows. A row is named "Item" plus the index of its option, not its place
    /// on screen, and holds its caption in a child named "Text".
    /// </summary>
    private const string Rows = "DropdownList/Panel/Viewport/Content/";

    /// <summary>
    /// Builds a closed dropdown with options カード0, カード1 and so on, and steps one frame so that it
    /// is laid out before a test drives it. A count of 0 gives an empty control whose options a
    /// test can set itself.
    /// </summary>
    private static Dropdown Make(UiFixture f, int count, Vector2 position = default)
    {
        var obj = f.Box("Cards", new Vector2(0.5f, 0.5f), position, new Vector2(800, 120));
        obj.AddComponent<Image>();
        var dropdown = obj.AddComponent<Dropdown>();
        dropdown.Caption = f.Box("Caption", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(760, 100), obj).AddComponent<Label>();
        dropdown.SetOptions(Enumerable.Range(0, count).Select(i => $"カード{i}"));
        f.Driver.Step();
        return dropdown;
    }

    /// <summary>
    /// The highlighted row is whatever the UI has selected, so this is null while the list is
    /// closed and the selection is the dropdown itself.
    /// </summary>
    private static DropdownItem? Highlighted(UiFixture f) => f.Runtime.Ui.Selected as DropdownItem;

    private static ScrollRect ListScroll(UiFixture f) => f.Driver.Get<ScrollRect>("DropdownList/Panel/Viewport");

    [Fact]
    public void Click_opens_the_list_below_the_control_and_choosing_sets_value_and_caption()
    {
        using var f = new UiFixture();
        var dropdown = Make(f, 3, new Vector2(0, 600));
        var changes = new List<int>();
        // Records each event, so the later comparison with [2] proves one single notification
        // carrying the new value.
        dropdown.ValueChanged += changes.Add;
        Assert.Equal("カード0", dropdown.Caption!.Text);

        f.Driver.Click("Cards");
        Assert.True(dropdown.IsOpen);
        f.Driver.Step();
        // The panel hangs from the control's lower edge, as wide as the control, over the content below.
        var panel = f.Driver.Find("DropdownList/Panel").Rect!;
        // Local y grows upwards and pixel y downwards: YMax is the upper edge in local units, and
        // the gap between control and panel is the panel's top minus the control's bottom in
        // pixels.
        var (_, panelTop) = panel.LocalToPixel.Apply(0, panel.LaidOutRect.YMax);
        var control = dropdown.GameObject.Rect!;
        var (_, controlBottom) = control.LocalToPixel.Apply(0, control.LaidOutRect.YMin);
        Assert.InRange(panelTop - controlBottom, 0, 4);
        Assert.Equal(control.LaidOutRect.Width, panel.LaidOutRect.Width, 1f);

        f.Driver.Click(Rows + "Item2");
        f.Driver.Step();
        Assert.False(dropdown.IsOpen);
        Assert.Equal(2, dropdown.Value);
        Assert.Equal("カード2", dropdown.Caption.Text);
        Assert.Equal([2], changes);
        // Choosing removes the list object altogether and gives the selection back to the control,
        // so that further keys act on it.
        Assert.Null(f.Runtime.Find("DropdownList"));
        Assert.Same(dropdown, f.Runtime.Ui.Selected);
    }

    [Fact]
    public void A_control_near_the_bottom_opens_its_list_upward()
    {
        using var f = new UiFixture();
        // The control's lower edge is at about -910 on a canvas that ends at -960, which leaves
        // some 50 units below it, too little for five rows.
        var dropdown = Make(f, 5, new Vector2(0, -850));
        f.Driver.Click("Cards");
        f.Driver.Step();
        var panel = f.Driver.Find("DropdownList/Panel").Rect!;
        var (_, panelBottom) = panel.LocalToPixel.Apply(0, panel.LaidOutRect.YMin);
        var control = dropdown.GameObject.Rect!;
        var (_, controlTop) = control.LocalToPixel.Apply(0, control.LaidOutRect.YMax);
        // The panel now ends at the control's top, so the gap is measured the other way round.
        Assert.InRange(controlTop - panelBottom, 0, 4);
    }

    [Fact]
    public void Clicking_outside_the_list_closes_it_without_a_change_and_reaches_nothing_below()
    {
        using var f = new UiFixture();
        var dropdown = Make(f, 2);
        var below = f.Button("Below", new Vector2(0, -700), new Vector2(400, 144));
        int pressed = 0;
        below.OnClick.Add(() => pressed++);
        f.Driver.Click("Cards");
        var at = f.Driver.CenterOf(below.GameObject);
        // Taps the place on screen where the button lies. The tap that closes the list must be
        // used up by it, or the user would press a button while only meaning to dismiss the list.
        f.Driver.TapAt(at.X, at.Y);
        f.Driver.Step();
        Assert.False(dropdown.IsOpen);
        Assert.Equal(0, dropdown.Value);
        Assert.Equal(0, pressed);
    }

    [Fact]
    public void Keys_open_move_the_highlight_and_choose()
    {
        using var f = new UiFixture();
        var dropdown = Make(f, 5);
        f.Driver.PressKey(Key.Tab);
        Assert.Same(dropdown, f.Runtime.Ui.Selected);

        f.Driver.PressKey(Key.Enter);
        Assert.True(dropdown.IsOpen);
        Assert.Equal(0, Highlighted(f)!.Index);
        // Three steps down and one up lead from option 0 to 2. The value stays 0 until Enter, so
        // moving the highlight alone changes nothing.
        FieldFactory.Press(f, "Down Down Down Up");
        Assert.Equal(2, Highlighted(f)!.Index);
        Assert.Equal(0, dropdown.Value);
        f.Driver.PressKey(Key.Enter);
        Assert.False(dropdown.IsOpen);
        Assert.Equal(2, dropdown.Value);
        Assert.Same(dropdown, f.Runtime.Ui.Selected);

        // Space opens and chooses too; the highlight stops at the ends.
        f.Driver.PressKey(Key.Space);
        Assert.True(dropdown.IsOpen);
        Assert.Equal(2, Highlighted(f)!.Index);
        // End goes to 4, the last of five, and two more Downs stay there. Home goes to 0, Up
        // stays, and Down moves to 1, so the highlight does not wrap round.
        FieldFactory.Press(f, "End Down Down");
        Assert.Equal(4, Highlighted(f)!.Index);
        FieldFactory.Press(f, "Home Up Down");
        Assert.Equal(1, Highlighted(f)!.Index);
        f.Driver.PressKey(Key.Space);
        // A press of the space bar also types a space. That text arrives after the choice closed
        // the list and must not open it again.
        f.Driver.Inject(InputEvent.TextTyped(" "));
        f.Driver.Step();
        Assert.False(dropdown.IsOpen);
        Assert.Equal(1, dropdown.Value);

        // The combination written "A+Down" opens the closed list as well.
        FieldFactory.Press(f, "A+Down");
        Assert.True(dropdown.IsOpen);
    }

    [Fact]
    public void Escape_closes_the_open_list_unchanged_and_is_not_the_back_key()
    {
        using var f = new UiFixture();
        var dropdown = Make(f, 4);
        dropdown.Value = 1;
        f.Driver.Click("Cards");
        // Moves the highlight from 1 to 2, so that Escape has something to discard.
        f.Driver.PressKey(Key.Down);
        f.Driver.PressKey(Key.Escape);
        Assert.False(dropdown.IsOpen);
        Assert.Equal(1, dropdown.Value);
        // The list takes the key for itself. If either flag were still set, a screen that watches
        // for the back key would close along with the list.
        Assert.False(f.Runtime.Input.BackKeyReleased);
        Assert.False(f.Runtime.Input.WasPressed(Key.Escape));

        // A press in one frame and its release in a later one are both taken.
        f.Driver.Click("Cards");
        f.Driver.Inject(InputEvent.KeyDown(Key.Escape));
        f.Driver.Step();
        Assert.False(dropdown.IsOpen);
        // The list is already closed when the release arrives. Without keeping hold of the key
        // until then, the release would count as a press of the back key.
        f.Driver.Inject(InputEvent.KeyUp(Key.Escape));
        f.Driver.Step();
        Assert.False(f.Runtime.Input.BackKeyReleased);

        // With the list closed, Escape is the back key again.
        f.Driver.PressBack();
        Assert.True(f.Runtime.Input.BackKeyReleased);
    }

    [Fact]
    public void A_long_list_scrolls_with_the_wheel_and_keeps_the_highlight_in_view()
    {
        using var f = new UiFixture();
        var dropdown = Make(f, 100, new Vector2(0, 600));
        // Set before opening, so the list has to open already scrolled to option 50.
        dropdown.Value = 50;
        f.Driver.Click("Cards");
        f.Driver.Step();
        var scroll = ListScroll(f);
        AssertShown(50);

        // A negative wheel amount scrolls towards later options and raises the offset.
        f.Driver.Wheel(Rows + "Item50", -2);
        float scrolled = scroll.Offset;
        Assert.True(scrolled > 0 && scroll.MaxOffset > scrolled);
        // Both large amounts overshoot: the offset stops at 0 at the top and at MaxOffset at the
        // bottom.
        f.Driver.Wheel("DropdownList/Panel/Viewport", 100);
        Assert.Equal(0, scroll.Offset);
        f.Driver.Wheel("DropdownList/Panel/Viewport", -100);
        Assert.Equal(scroll.MaxOffset, scroll.Offset);

        // The highlighted row is still 50: a key brings it back into view.
        f.Driver.PressKey(Key.Down);
        AssertShown(51);
        f.Driver.PressKey(Key.PageDown);
        int afterPage = Highlighted(f)!.Index;
        // From 51, PageDown must move further than a single Down would, by an amount that depends
        // on how many rows show.
        Assert.True(afterPage > 52);
        AssertShown(afterPage);
        f.Driver.PressKey(Key.End);
        AssertShown(99);
        f.Driver.PressKey(Key.Home);
        AssertShown(0);
        Assert.Equal(0, scroll.Offset);
        f.Driver.PressKey(Key.Enter);
        Assert.Equal(0, dropdown.Value);

        // Takes a row as shown if a hit test at its centre finds that very row and both its edges
        // lie within the viewport, give or take half a pixel. Fails as well if the option has no
        // row object. The layout is updated first, because a key may have moved the rows since the
        // last frame.
        void AssertShown(int index)
        {
            f.Runtime.Ui.UpdateLayout();
            var row = f.Driver.Find(Rows + "Item" + index);
            var center = f.Driver.CenterOf(row);
            Assert.Same(row, f.Runtime.Ui.HitTest(center)?.GameObject);
            var viewport = f.Driver.Find("DropdownList/Panel/Viewport").Rect!;
            var r = row.Rect!;
            var (_, rowTop) = r.LocalToPixel.Apply(0, r.LaidOutRect.YMax);
            var (_, rowBottom) = r.LocalToPixel.Apply(0, r.LaidOutRect.YMin);
            var (_, viewTop) = viewport.LocalToPixel.Apply(0, viewport.LaidOutRect.YMax);
            var (_, viewBottom) = viewport.LocalToPixel.Apply(0, viewport.LaidOutRect.YMin);
            Assert.InRange(rowTop, viewTop - 0.5f, viewBottom + 0.5f);
            Assert.InRange(rowBottom, viewTop - 0.5f, viewBottom + 0.5f);
        }
    }

    [Fact]
    public void Ten_thousand_options_open_with_a_few_rows_that_follow_the_scroll_and_choose_what_they_show()
    {
        using var f = new UiFixture();
        var dropdown = Make(f, 10_000, new Vector2(0, 600));
        dropdown.Value = 9_000;
        f.Driver.Click("Cards");
        f.Driver.Step();
        var content = f.Driver.Find("DropdownList/Panel/Viewport/Content");
        int rowObjects = content.Children.Count;
        // The number of row objects depends on the rows that fit, plus two, and not on the 10,000
        // options.
        Assert.InRange(rowObjects, 1, dropdown.MaxVisibleItems + 2);
        Assert.Equal(9_000, Highlighted(f)!.Index);
        Assert.Equal("カード9000", f.Driver.ReadText(Rows + "Item9000/Text"));

        // Home and End reach both ends with the same row objects.
        f.Driver.PressKey(Key.End);
        Assert.Equal(9_999, Highlighted(f)!.Index);
        Assert.Equal("カード9999", f.Driver.ReadText(Rows + "Item9999/Text"));
        f.Driver.PressKey(Key.Home);
        Assert.Equal(0, Highlighted(f)!.Index);
        // The same count after jumping to both ends shows that rows were given new options instead
        // of more being created.
        Assert.Equal(rowObjects, content.Children.Count);

        // The wheel moves the rows on to later options; a click chooses the option its row shows.
        f.Driver.Wheel("DropdownList/Panel/Viewport", -10);
        f.Driver.Step();
        // Keeps the rows that a hit test finds at their own centre. The others are spare rows or
        // rows clipped so far that a click on them would miss.
        var shown = content.Children.Where(r => f.Runtime.Ui.HitTest(f.Driver.CenterOf(r))?.GameObject == r).ToList();
        Assert.NotEmpty(shown);
        Assert.DoesNotContain(shown, r => r.Name == "Item0");
        // Takes the second of the shown rows, so at least two must be in view.
        var row = shown[1];
        // The row's name tells the option it stands for; its text and the value after the click
        // are checked against that number.
        int index = int.Parse(row.Name["Item".Length..], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal("カード" + index, f.Driver.ReadText(Rows + row.Name + "/Text"));
        Assert.Equal(rowObjects, content.Children.Count);
        f.Driver.Click(Rows + row.Name);
        f.Driver.Step();
        Assert.False(dropdown.IsOpen);
        Assert.Equal(index, dropdown.Value);
        Assert.Equal("カード" + index, dropdown.Caption!.Text);
    }

    /// <summary>
    /// The bar exists only while the list is longer than its view; for a list that fits, a lookup
    /// of this path finds nothing.
    /// </summary>
    private const string Bar = "DropdownList/Panel/ScrollBar";

    // The thumb's top and length as fractions of the groove, from the laid-out pixels.
    private static (float Top, float Length) ThumbSpan(UiFixture f)
    {
        // Keys and the wheel may have moved the thumb since the last layout, so positions are
        // brought up to date before they are read.
        f.Runtime.Ui.UpdateLayout();
        var (trackTop, trackBottom) = PixelSpan(f.Driver.Find(Bar).Rect!);
        var (thumbTop, thumbBottom) = PixelSpan(f.Driver.Find(Bar + "/Thumb").Rect!);
        float track = trackBottom - trackTop;
        return ((thumbTop - trackTop) / track, (thumbBottom - thumbTop) / track);

        static (float Top, float Bottom) PixelSpan(RectTransform r)
        {
            var (_, top) = r.LocalToPixel.Apply(0, r.LaidOutRect.YMax);
            var (_, bottom) = r.LocalToPixel.Apply(0, r.LaidOutRect.YMin);
            return (top, bottom);
        }
    }

    // Where the thumb belongs: its length is the part in view (never below the minimum), its travel the offset.
    private static void AssertThumbShowsView(UiFixture f, ScrollRect scroll)
    {
        var bar = f.Driver.Get<DropdownScrollBar>(Bar);
        float content = scroll.Content!.Height, view = scroll.Viewport!.Height;
        // Both terms are fractions of the groove. If 500 of 2000 units are in view, the length is
        // 0.25, and half the largest offset puts the thumb's top at 0.5 × 0.75 = 0.375. The
        // content must be taller than the view, or MaxOffset would be 0 in the division below.
        float length = Math.Max(view / content, DropdownScrollBar.MinThumbHeight / bar.TrackHeight);
        var (top, shown) = ThumbSpan(f);
        Assert.Equal(length, shown, 0.01f);
        Assert.Equal(scroll.Offset / scroll.MaxOffset * (1 - length), top, 0.01f);
    }

    /// <summary>
    /// Twenty options give a thumb in proportion to the view. With 10,000 the part in view is so
    /// small that the minimum height can decide the length.
    /// </summary>
    [Theory]
    [InlineData(20)]
    [InlineData(10_000)]
    public void The_thumb_shows_the_place_and_size_of_the_part_in_view_as_the_wheel_and_keys_scroll(int count)
    {
        using var f = new UiFixture();
        var dropdown = Make(f, count, new Vector2(0, 600));
        f.Driver.Click("Cards");
        f.Driver.Step();
        var scroll = ListScroll(f);
        // The value is still option 0, so the list opens at its top.
        Assert.Equal(0, ThumbSpan(f).Top, 0.001f);
        AssertThumbShowsView(f, scroll);
        int rowObjects = f.Driver.Find("DropdownList/Panel/Viewport/Content").Children.Count;

        f.Driver.Wheel("DropdownList/Panel/Viewport", -3);
        f.Driver.Step();
        Assert.True(scroll.Offset > 0);
        AssertThumbShowsView(f, scroll);

        f.Driver.PressKey(Key.End);
        f.Driver.Step();
        var (top, length) = ThumbSpan(f);
        // At the end of the list the thumb's lower edge meets the end of the groove, also when the
        // minimum height makes it longer than its share.
        Assert.Equal(1, top + length, 0.001f);

        FieldFactory.Press(f, "Home PageDown PageDown");
        f.Driver.Step();
        Assert.True(ThumbSpan(f).Top > 0);
        AssertThumbShowsView(f, scroll);
        // Scrolling by wheel and by key must not have added or removed row objects.
        Assert.Equal(rowObjects, f.Driver.Find("DropdownList/Panel/Viewport/Content").Children.Count);
        Assert.True(dropdown.IsOpen);
    }

    [Fact]
    public void Dragging_the_thumb_scrolls_the_whole_list_and_the_keys_still_move_the_highlight()
    {
        using var f = new UiFixture();
        var dropdown = Make(f, 10_000, new Vector2(0, 600));
        f.Driver.Click("Cards");
        f.Driver.Step();
        var scroll = ListScroll(f);
        var bar = f.Driver.Get<DropdownScrollBar>(Bar);
        // The thumb can move by the groove's height less its own, so this distance, not the whole
        // groove, stands for the full scroll range.
        float travel = bar.TrackHeight - bar.ThumbHeight;

        // Half the thumb's travel down: the middle of the list, and the rows show it.
        f.Driver.Drag(Bar + "/Thumb", -travel / 2);
        Assert.Equal(0.5f, scroll.Offset / scroll.MaxOffset, 0.01f);
        AssertThumbShowsView(f, scroll);
        var first = f.Driver.Get<DropdownList>("DropdownList").FirstShown;
        // The range is wide because one hundredth of the travel already passes about 100 of the
        // 10,000 options.
        Assert.InRange(first, 4_900, 5_100);
        Assert.Equal("カード" + first, f.Driver.ReadText(Rows + "Item" + first + "/Text"));
        Assert.True(dropdown.IsOpen);

        // Past the end of the groove the list stops at its last option.
        f.Driver.Drag(Bar + "/Thumb", -travel);
        Assert.Equal(scroll.MaxOffset, scroll.Offset);
        Assert.Equal(1, ThumbSpan(f).Top + ThumbSpan(f).Length, 0.001f);

        // The keys still act on the highlighted option (0), which they bring back into view.
        f.Driver.PressKey(Key.Down);
        f.Driver.Step();
        Assert.Equal(1, Highlighted(f)!.Index);
        // Option 1 of 10,000 is so near the top that the thumb is practically at 0 again.
        Assert.Equal(0, ThumbSpan(f).Top, 0.01f);

        // A press on the groove below the thumb brings the thumb's middle there.
        var at = f.Driver.CenterOf(f.Driver.Find(Bar));
        var groove = f.Driver.Find(Bar).Rect!;
        // Pointer positions are in pixels while TrackHeight is in canvas units, so the distance
        // has to be scaled before it is added.
        float pixelsPerUnit = f.Runtime.Ui.ScaleAt(groove.GameObject);
        // A quarter of the groove below its centre is 0.75 from its top, and the thumb's middle is
        // expected there.
        f.Driver.TapAt(at.X, at.Y + bar.TrackHeight * 0.25f * pixelsPerUnit);
        f.Driver.Step();
        var (top, length) = ThumbSpan(f);
        Assert.Equal(0.75f, top + length / 2, 0.01f);
        Assert.True(dropdown.IsOpen);
        // Dragging, tapping the groove and moving the highlight leave the value alone; only a
        // choice sets it.
        Assert.Equal(0, dropdown.Value);
        Assert.Empty(f.Runtime.Errors);
    }

    [Fact]
    public void A_list_that_fits_has_no_scroll_bar_and_its_rows_keep_the_whole_width()
    {
        using var f = new UiFixture();
        Make(f, 4);
        f.Driver.Click("Cards");
        f.Driver.Step();
        Assert.Null(f.Runtime.Find(Bar));
        var panel = f.Driver.Find("DropdownList/Panel").Rect!;
        var viewport = f.Driver.Find("DropdownList/Panel/Viewport").Rect!;
        // The viewport is 16 units narrower than the panel in all. Room kept for a bar that is not
        // there would make it narrower still.
        Assert.Equal(panel.Width - 16, viewport.Width, 0.5f);
    }

    [Fact]
    public void Enter_chooses_the_highlighted_option_after_the_wheel_scrolled_its_row_away_and_Escape_keeps_the_value()
    {
        using var f = new UiFixture();
        var dropdown = Make(f, 500);
        dropdown.Value = 3;
        f.Driver.PressKey(Key.Tab);
        f.Driver.PressKey(Key.Enter);
        // Moves the highlight from the value 3 to 5.
        FieldFactory.Press(f, "Down Down");
        f.Driver.Wheel("DropdownList/Panel/Viewport", -30);
        f.Driver.Step();
        // Option 5 no longer has a row object once the rows have moved on, so the highlighted
        // index has to outlive the row that showed it.
        Assert.Null(f.Runtime.Find(Rows + "Item5"));
        f.Driver.PressKey(Key.Enter);
        Assert.False(dropdown.IsOpen);
        Assert.Equal(5, dropdown.Value);

        f.Driver.PressKey(Key.Enter);
        // Highlights option 498 of 500; the wheel then scrolls its row away upwards, and Escape
        // must still leave the value at 5.
        FieldFactory.Press(f, "End Up");
        f.Driver.Wheel("DropdownList/Panel/Viewport", 300);
        f.Driver.PressKey(Key.Escape);
        Assert.False(dropdown.IsOpen);
        Assert.Equal(5, dropdown.Value);
        Assert.Empty(f.Runtime.Errors);
    }

    [Fact]
    public void Long_and_unbroken_options_are_cut_with_a_mark_inside_the_caption_and_their_rows()
    {
        using var f = new UiFixture();
        var dropdown = Make(f, 0);
        // The caption has to be set to one line with an ellipsis here; the rows of the list are
        // checked below without any such setting from the test.
        dropdown.Caption!.Wrap = false;
        dropdown.Caption.Ellipsis = true;
        // Each repeat is 5 characters but 6 UTF-16 units, because the emoji is a surrogate pair,
        // which gives a careless cut the chance to split one.
        string longName = string.Concat(Enumerable.Repeat("長い名前😀", 200));
        dropdown.SetOptions([longName, "短い"]);
        f.Driver.Step();

        AssertInside(dropdown.Caption, longName);
        f.Driver.Click("Cards");
        f.Driver.Step();
        AssertInside(f.Driver.Get<Label>(Rows + "Item0/Text"), longName);
        // A text that fits is shown as it is, without the mark.
        Assert.Equal("短い", f.Driver.Get<Label>(Rows + "Item1/Text").ShownText(f.Driver.Find(Rows + "Item1/Text").Rect!.Width));

        // Checks that a label shows a true beginning of the full text followed by the ellipsis,
        // and that its layout stays inside the label's box.
        static void AssertInside(Label label, string full)
        {
            var box = label.GameObject.Rect!;
            var layout = label.GetLayout();
            string shown = label.ShownText(box.Width);
            Assert.EndsWith("…", shown, StringComparison.Ordinal);
            Assert.StartsWith(shown[..^1], full, StringComparison.Ordinal);
            // The character before the ellipsis must not be a high surrogate, which would mean
            // that the cut went through an emoji and left half of it.
            Assert.False(char.IsHighSurrogate(shown[^2]));
            // The lower bound of half the box rejects a cut that fits only because it drops far
            // too much.
            Assert.InRange(layout.Width, box.Width / 2, box.Width);
            Assert.All(layout.Glyphs.ToArray(), g => Assert.InRange(g.X + g.Advance, 0, box.Width + 0.5f));
        }
    }
}
