using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Ui;

namespace Quelmora.Engine.Tests.Ui;

public sealed class MaskCullingTests
{
    private const int Rows = 20;
    private const float RowHeight = 100;

    // Rows of a 1000-unit viewport, each drawn in its own colour so the emitted geometry names its rows.
    private static (UiFixture Fixture, ScrollRect Scroll, GameObject[] Rows) MakeList()
    {
        var f = new UiFixture();
        var (scroll, content) = ScrollFixture.Make(f, contentHeight: Rows * RowHeight);
        scroll.GameObject.GetRequiredComponent<Image>().Color = Color.White;
        var rows = new GameObject[Rows];
        for (int i = 0; i < Rows; i++)
        {
            rows[i] = f.Box("Row" + i, new Vector2(0.5f, 1f), new Vector2(0, -i * RowHeight), new Vector2(800, RowHeight - 10), content.GameObject);
            rows[i].Rect!.Pivot = new Vector2(0.5f, 1f);
            rows[i].AddComponent<Image>().Color = RowColor(i);
            var mark = f.Box("Mark", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40), rows[i]);
            mark.AddComponent<Image>().Color = RowColor(i);
        }
        f.Host.Step();
        return (f, scroll, rows);
    }

    private static Color RowColor(int i) => new(i / 100f, 0.5f, 0.25f);

    private static SortedSet<int> DrawnRows(UiFixture f)
    {
        var list = new DrawList();
        f.Runtime.Ui.Draw(list);
        var rows = new SortedSet<int>();
        foreach (var v in list.Vertices)
        {
            if (Math.Abs(v.Color.G - 0.5f) < 0.01f)
                rows.Add((int)MathF.Round(v.Color.R * 100));
        }
        return rows;
    }

    [Theory]
    [InlineData(0, 0, 9)]
    [InlineData(450, 4, 14)]
    [InlineData(1000, 10, 19)]
    public void A_masked_scroll_view_emits_only_the_rows_that_show(float offset, int first, int last)
    {
        var (f, scroll, _) = MakeList();
        using var _f = f;
        scroll.Offset = offset;
        f.Host.Step();

        Assert.Equal(Enumerable.Range(first, last - first + 1), DrawnRows(f));
    }

    [Fact]
    public void A_culled_row_takes_no_hits_and_shows_again_when_scrolled_back()
    {
        var (f, scroll, rows) = MakeList();
        using var _f = f;
        scroll.Offset = 1000;
        f.Host.Step();
        Assert.DoesNotContain(0, DrawnRows(f));

        scroll.Offset = 0;
        f.Host.Step();
        Assert.Contains(0, DrawnRows(f));
        var centre = f.Runtime.Ui.CenterInPixels(rows[0].Rect!);
        Assert.Equal(rows[0].FindChild("Mark"), f.Runtime.Ui.HitTest(centre)?.GameObject);
    }

    [Fact]
    public void Without_a_mask_only_the_screen_culls()
    {
        using var f = new UiFixture();
        var far = f.Box("Far", new Vector2(0.5f, 0.5f), new Vector2(0, 5000), new Vector2(100, 100));
        far.AddComponent<Image>().Color = RowColor(7);
        var near = f.Box("Near", new Vector2(0.5f, 0.5f), new Vector2(0, 900), new Vector2(100, 100));
        near.AddComponent<Image>().Color = RowColor(3);
        f.Host.Step();

        Assert.Equal([3], DrawnRows(f));
    }
}
