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
            row.Rect!.Pivot = new Vector2(0.5f, 1f);
            row.AddComponent<Image>();
            var caption = f.Box("Caption", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(800, 100), row);
            caption.AddComponent<Label>().Text = "row " + i;
        }
        f.Host.Step();
        return (f, scroll, content);
    }

    [Fact]
    public void Only_the_rows_inside_the_mask_are_drawn()
    {
        var (f, _, _) = Rows();
        using (f)
        {
            // The view's own image, and the box and caption of the five rows it shows (the sixth starts at its edge).
            int drawn = f.Runtime.Ui.DrawnElementCount;
            Assert.InRange(drawn, 1 + (5 * 2), 1 + (6 * 2));
        }
    }

    [Theory]
    [InlineData(0f, 0)]
    [InlineData(3000f, 15)]
    [InlineData(3100f, 15)]
    [InlineData(19000f, 95)]
    public void After_scrolling_the_rows_in_view_are_drawn_and_take_hits(float offset, int firstRow)
    {
        var (f, _, content) = Rows();
        using (f)
        {
            content.AnchoredPosition = new Vector2(0, offset);
            f.Host.Step();

            int drawn = f.Runtime.Ui.DrawnElementCount;
            Assert.InRange(drawn, 1 + (5 * 2), 1 + (6 * 2));
            // The first row in view, whole or partly shown, takes a click just below the view's top edge
            // (the view is 1000 units, 500 pixels, high).
            var first = f.Runtime.Find($"Canvas/Scroll/Content/Row{firstRow}")!;
            var viewCentre = f.Driver.CenterOf(f.Runtime.Find("Canvas/Scroll")!);
            Assert.Equal(first, f.Runtime.Ui.HitTest(viewCentre with { Y = viewCentre.Y - 240 })?.GameObject);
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
            var tall = f.Box("Tall", new Vector2(0.5f, 1f), new Vector2(0, 1200), new Vector2(100, 1400), row);
            tall.AddComponent<Image>();
            int before = f.Runtime.Ui.DrawnElementCount;
            f.Host.Step();

            Assert.Equal(before + 1, f.Runtime.Ui.DrawnElementCount);
        }
    }

    [Fact]
    public void Elements_wholly_off_the_screen_are_not_drawn_without_a_mask()
    {
        using var f = new UiFixture();
        f.Box("On", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(200, 200)).AddComponent<Image>();
        f.Box("Off", new Vector2(0.5f, 0.5f), new Vector2(3000, 0), new Vector2(200, 200)).AddComponent<Image>();
        f.Box("Edge", new Vector2(0.5f, 0.5f), new Vector2(600, 0), new Vector2(200, 200)).AddComponent<Image>();
        f.Host.Step();

        Assert.Equal(2, f.Runtime.Ui.DrawnElementCount);
    }

    [Fact]
    public void A_change_to_a_row_outside_the_view_draws_nothing()
    {
        var (f, _, _) = Rows();
        using (f)
        {
            f.Host.Step();
            long drawn = f.Host.FramesDrawn;

            f.Runtime.Find("Canvas/Scroll/Content/Row50")!.GetRequiredComponent<Image>().Color = Quelmora.Engine.Rendering.Color.FromHex("#ff0000");
            f.Host.Step();
            Assert.Equal(drawn, f.Host.FramesDrawn);

            f.Runtime.Find("Canvas/Scroll/Content/Row1")!.GetRequiredComponent<Image>().Color = Quelmora.Engine.Rendering.Color.FromHex("#ff0000");
            f.Host.Step();
            Assert.Equal(drawn + 1, f.Host.FramesDrawn);
        }
    }
}
