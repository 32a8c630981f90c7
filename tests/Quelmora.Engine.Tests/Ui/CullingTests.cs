/*
 * Checks that elements outside a scroll view's mask or off the screen are left out of the draw
 * pass, by counting drawn elements and frames. Rows builds a tall list inside a ScrollRect and
 * steps one frame; the tests then move the content, add a child or change a colour, step the host
 * again and read the counters. The counters tell about frames already stepped, so a change shows
 * in them only after the next Step. Rows hands its fixture to the caller, who must dispose it.
 */
using System.Numerics;
using Quelmora.Engine.Ui;

namespace Quelmora.Engine.Tests.Ui;

public sealed class CullingTests
{
    // A 1000-unit view over 100 rows of 200 units, each a box with a caption: five rows fit.
    private static (UiFixture Fixture, ScrollRect Scroll, RectTransform Content) Rows(int rows = 100)
    {
        var f = new UiFixture();
        var (scroll, content) = ScrollFixture.Make(f, rows * 200);
        for (int i = 0; i < rows; i++)
        {
            var row = f.Box("Row" + i, new Vector2(0.5f, 1f), new Vector2(0, -i * 200), new Vector2(900, 200), content.GameObject);
            // With the pivot on the top edge, the position gives the row's top: row i covers 200·i
            // to 200·(i + 1) units below the top of the content.
            row.Rect!.Pivot = new Vector2(0.5f, 1f);
            row.AddComponent<Image>();
            var caption = f.Box("Caption", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 100), row);
            caption.AddComponent<Label>().Text = "row " + i;
        }
        f.Host.Step();
        return (f, scroll, content);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(3100f)]
    [InlineData(19000f)]
    public void The_draw_pass_keeps_only_what_the_mask_shows_wherever_the_list_is_scrolled(float offset)
    {
        var (f, _, content) = Rows();
        using (f)
        {
            // At 3100 the view covers 3100 to 4100, which shows rows 15 to 20, the first and last
            // by half. At 0 and 19000 it lines up with the rows and shows five.
            content.AnchoredPosition = new Vector2(0, offset);
            f.Host.Step();

            // The view's own image, and the box and caption of the five or six rows it shows, of 100.
            Assert.InRange(f.Runtime.Ui.DrawnElementCount, 1 + (5 * 2), 1 + (6 * 2));
        }
    }

    [Fact]
    public void A_child_reaching_into_view_is_drawn_though_its_parent_lies_outside()
    {
        var (f, _, content) = Rows(10);
        using (f)
        {
            // Row 9 lies below the view; its tall child reaches up into it.
            var row = f.Runtime.Find("Canvas/Scroll/Content/Row9")!;
            // Row 9 starts 1800 units down, so 1200 upwards puts the tall box's pivot at 600,
            // inside the view of 0 to 1000.
            var tall = f.Box("Tall", new Vector2(0.5f, 1f), new Vector2(0, 1200), new Vector2(100, 1400), row);
            tall.AddComponent<Image>();
            // Read before the step, so this is still the count without the new box.
            int before = f.Runtime.Ui.DrawnElementCount;
            f.Host.Step();

            Assert.Equal(before + 1, f.Runtime.Ui.DrawnElementCount);
        }
    }

    [Fact]
    public void A_change_to_a_row_outside_the_view_draws_nothing()
    {
        var (f, _, _) = Rows();
        using (f)
        {
            f.Host.Step();
            long drawn = f.Host.FramesDrawn;

            // Row 50 starts 10,000 units down, far below the view.
            f.Runtime.Find("Canvas/Scroll/Content/Row50")!.GetRequiredComponent<Image>().Color = Quelmora.Engine.Rendering.Color.FromHex("#ff0000");
            f.Host.Step();
            Assert.Equal(drawn, f.Host.FramesDrawn);

            // The same change on a visible row must draw one frame, which shows that the unchanged
            // count above is not due to colour changes going unnoticed.
            f.Runtime.Find("Canvas/Scroll/Content/Row1")!.GetRequiredComponent<Image>().Color = Quelmora.Engine.Rendering.Color.FromHex("#ff0000");
            f.Host.Step();
            Assert.Equal(drawn + 1, f.Host.FramesDrawn);
        }
    }

    // The 1080×1920 canvas spans ±540 × ±960 units around its centre; each box is 200 units square.
    [Theory]
    [InlineData(-700f, 0f, false)]
    [InlineData(700f, 0f, false)]
    [InlineData(0f, 1100f, false)]
    [InlineData(0f, -1100f, false)]
    [InlineData(-600f, 0f, true)]
    [InlineData(0f, 1040f, true)]
    [InlineData(0f, 0f, true)]
    public void Without_a_mask_an_element_wholly_off_screen_is_neither_drawn_nor_hit(float x, float y, bool shown)
    {
        // A box at x = -700 spans -800 to -600 and misses the edge at -540, while one at -600
        // reaches in by 40 units. At y = 1040 a strip of 20 units remains visible.
        using var f = new UiFixture();
        var box = f.Box("Box", new Vector2(0.5f, 0.5f), new Vector2(x, y), new Vector2(200, 200));
        box.AddComponent<Image>();
        f.Host.Step();

        Assert.Equal(shown ? 1 : 0, f.Runtime.Ui.DrawnElementCount);
        // Partly shown boxes are not hit-tested here, since the centre of one at x = -600 is off
        // screen too.
        if (!shown)
            Assert.Null(f.Runtime.Ui.HitTest(f.Runtime.Ui.CenterInPixels(box.Rect!)));
    }
}
