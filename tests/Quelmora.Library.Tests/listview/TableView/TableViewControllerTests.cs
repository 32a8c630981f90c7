using Quelmora.Engine.Hosting;
using Quelmora.Library.ListView.TableView;
using Quelmora.Testing.ListView;

namespace Quelmora.Library.Tests.ListView.TableView;

/// <summary>
/// The recycling list on a 1520-unit viewport: rows of 144 with a gap of 4 (148 a row), paddings of 10 above and
/// below the rows, and a visible band 100 units taller than the viewport at either end.
/// </summary>
public sealed class TableViewControllerTests
{
    private const float Pitch = TextTableView.RowHeight + 4;
    private const float Viewport = 1920 - 400;
    private const string List = "Canvas/List";

    private static TableViewFixture Filled(int rows)
    {
        var f = new TableViewFixture();
        f.Table.CreateTable(TableViewFixture.Rows(rows));
        f.Host.Step();
        return f;
    }

    // Every cell shows the row its index names, in order and in its place, and every row in the viewport has a cell.
    private static void AssertShowsRowsInPlace(TableViewFixture f, int rows)
    {
        var pool = f.Pool();
        for (int i = 0; i < pool.Count; i++)
        {
            var cell = pool[i];
            if (i > 0)
                Assert.Equal(pool[i - 1].Index + 1, cell.Index);
            Assert.Equal(-10 - (cell.Index * Pitch), cell.Top, 2);
            Assert.Equal(cell.Index >= 0 && cell.Index < rows, cell.Active);
            if (cell.Active)
                Assert.Equal("行 " + cell.Index, cell.Text);
        }
        float offset = f.Scroll.Offset;
        int firstSeen = Math.Max(0, (int)Math.Floor((offset - 10) / Pitch));
        int lastSeen = Math.Min(rows - 1, (int)Math.Floor((offset + Viewport - 10) / Pitch));
        for (int row = firstSeen; row <= lastSeen; row++)
            Assert.Contains(pool, c => c.Index == row && c.Active);
    }

    [Theory]
    [InlineData(0, 1200)]
    [InlineData(3, 1200)]
    [InlineData(100, (100 * 144) + (99 * 4) + 20)]
    public void Content_height_is_the_rows_gaps_and_paddings_at_least_the_minimum(int rows, float height)
    {
        using var f = Filled(rows);

        Assert.Equal(height, f.Scroll.Content!.Height);
        Assert.Equal(rows == 0 ? 0 : Math.Min(rows, 11), f.Table.CellCount);
    }

    [Fact]
    public void Cells_are_laid_out_from_the_top_padding_with_the_spacing_between()
    {
        using var f = new TableViewFixture();
        f.Table.Heights = _ => 100;
        f.Table.CreateTable(TableViewFixture.Rows(3));

        Assert.Equal([(-10f, -110f), (-114f, -214f), (-218f, -318f)], f.Pool().Select(c => (c.Top, c.Bottom)));
        Assert.Equal(1200, f.Scroll.Content!.Height);
    }

    [Theory]
    [InlineData(100)]
    [InlineData(1000)]
    [InlineData(10_000)]
    public void Dragging_and_the_wheel_keep_the_right_rows_in_a_pool_whose_size_does_not_grow_with_the_list(int rows)
    {
        using var f = Filled(rows);
        int poolAtStart = f.Table.CellCount;

        for (int i = 0; i < 6; i++)
        {
            f.Driver.Drag(List, 900, frames: 3);
            f.Driver.Advance(0.4);
            AssertShowsRowsInPlace(f, rows);
        }
        f.Driver.Advance(5);
        AssertShowsRowsInPlace(f, rows);
        for (int i = 0; i < 15; i++)
            f.Driver.Wheel(List, -1);
        AssertShowsRowsInPlace(f, rows);
        for (int i = 0; i < 25; i++)
            f.Driver.Wheel(List, 1);
        AssertShowsRowsInPlace(f, rows);
        f.Driver.Drag(List, -700);
        f.Driver.Advance(3);
        AssertShowsRowsInPlace(f, rows);

        Assert.True(f.Scroll.Offset > 0 || rows < 20);
        // The band (1720) and one row more: twelve or thirteen cells, whatever the list's length.
        Assert.InRange(f.Table.CellCount, poolAtStart, (int)Math.Ceiling((Viewport + 200) / Pitch) + 1);
    }

    [Fact]
    public void A_list_that_fits_makes_one_cell_per_row_and_scrolling_makes_no_more()
    {
        using var f = Filled(10);
        f.Driver.Drag(List, 600);
        f.Driver.Advance(2);
        f.Driver.Wheel(List, -3);

        Assert.Equal(10, f.Table.CellCount);
        AssertShowsRowsInPlace(f, 10);
    }

    [Fact]
    public void Pulling_past_the_end_leaves_the_cells_beyond_the_last_row_hidden_and_the_spring_back_shows_the_rows_again()
    {
        using var f = Filled(40);
        f.Driver.PressKey(Key.Tab);
        f.Driver.PressKey(Key.End);
        f.Driver.Step(2);
        // Held past the end: the finger stays down while the pool is looked at.
        var from = f.Driver.CenterOf(f.Driver.Find(List));
        float scale = f.Host.Runtime.Ui.ScaleAt(f.Driver.Find(List));
        f.Driver.Inject(InputEvent.PointerDown(from.X, from.Y));
        f.Driver.Step();
        for (int i = 1; i <= 6; i++)
        {
            f.Driver.Inject(InputEvent.PointerMove(from.X, from.Y - (1200 * scale * i / 6)));
            f.Driver.Step();
        }

        var pool = f.Pool();
        Assert.Contains(pool, c => c.Index >= 40 && !c.Active);
        Assert.Contains(pool, c => c.Index == 39 && c.Active);
        AssertShowsRowsInPlace(f, 40);

        f.Driver.Inject(InputEvent.PointerUp(from.X, from.Y - (1200 * scale)));
        f.Driver.Advance(2);
        AssertShowsRowsInPlace(f, 40);
        Assert.Equal(f.Scroll.MaxOffset, f.Scroll.Offset, 1);
    }

    [Fact]
    public void A_jump_across_a_long_list_shows_each_moved_cell_once_with_its_final_row()
    {
        using var f = Filled(10_000);
        var before = f.Table.Cells.Cast<TextRowCell>().ToDictionary(c => c, c => c.Bindings);

        f.Driver.PressKey(Key.Tab);
        f.Driver.PressKey(Key.End);
        f.Driver.Step(2);

        foreach (var cell in f.Table.Cells.Cast<TextRowCell>())
            Assert.InRange(cell.Bindings - before.GetValueOrDefault(cell), 0, 1);
        AssertShowsRowsInPlace(f, 10_000);
        Assert.Contains(f.Pool(), c => c.Text == "行 9999");
    }

    [Fact]
    public void Keys_move_a_focused_list_by_a_notch_a_page_or_to_either_end()
    {
        using var f = Filled(100);
        f.Driver.PressKey(Key.Tab);
        float max = f.Scroll.MaxOffset;

        f.Driver.PressKey(Key.Down);
        Assert.Equal(f.Scroll.ScrollSensitivity, f.Scroll.Offset, 1);
        f.Driver.PressKey(Key.PageDown);
        Assert.Equal(Viewport, f.Scroll.Offset, 1);
        f.Driver.PressKey(Key.End);
        Assert.Equal(max, f.Scroll.Offset, 1);
        f.Driver.PressKey(Key.PageDown);
        Assert.Equal(max, f.Scroll.Offset, 1);
        AssertShowsRowsInPlace(f, 100);
        f.Driver.PressKey(Key.Home);
        Assert.Equal(0, f.Scroll.Offset, 1);
        AssertShowsRowsInPlace(f, 100);
    }

    [Fact]
    public void The_same_position_reported_again_changes_nothing()
    {
        using var f = Filled(100);
        f.Driver.Drag(List, 500);
        f.Driver.Advance(3);
        var pool = f.Pool();
        var bindings = f.Table.Cells.Cast<TextRowCell>().Select(c => c.Bindings).ToArray();

        f.Table.OnScrollPosChanged(f.Scroll.NormalizedPosition);
        f.Table.OnScrollPosChanged(f.Scroll.NormalizedPosition);

        Assert.Equal(pool, f.Pool());
        Assert.Equal(bindings, f.Table.Cells.Cast<TextRowCell>().Select(c => c.Bindings));
    }

    [Fact]
    public void A_shorter_list_hides_the_cells_past_its_end_and_a_longer_one_binds_them_again()
    {
        using var f = Filled(30);
        var rows = TableViewFixture.Rows(30);
        f.Table.CreateTable(rows);
        int pool = f.Table.CellCount;

        rows.RemoveRange(3, 27);
        f.Table.Reload();
        Assert.Equal(pool, f.Table.CellCount);
        Assert.Equal([true, true, true], f.Pool().Take(3).Select(c => c.Active));
        Assert.All(f.Pool().Skip(3), c => Assert.False(c.Active));
        Assert.Equal(-10 - (5 * Pitch), f.Pool()[5].Top, 2);

        rows.AddRange(TableViewFixture.Rows(30).Skip(3));
        rows[1] = "新しい行";
        f.Table.Reload();
        Assert.Equal(pool, f.Table.CellCount);
        Assert.All(f.Pool(), c => Assert.True(c.Active));
        Assert.Equal("新しい行", f.Pool()[1].Text);
    }

    [Fact]
    public void A_cell_taller_than_the_band_that_covers_it_is_not_taken_by_the_first_search()
    {
        // A band that starts 50 units below the content's top: row 0 begins above it and ends below it.
        using var f = new TableViewFixture(bandPadding: new TableViewPadding(0, 0, -50, 0));
        f.Table.Heights = i => i == 0 ? 5000 : 144;
        f.Table.CreateTable(TableViewFixture.Rows(5));

        Assert.Equal(0, f.Table.CellCount);
    }

    [Fact]
    public void The_template_stays_hidden_and_every_cell_is_its_clone_under_the_content()
    {
        using var f = Filled(5);
        var template = f.Scroll.Content!.GameObject.Children[0];

        Assert.False(template.ActiveSelf);
        Assert.All(f.Table.Cells, c => Assert.Same(f.Scroll.Content.GameObject, c.GameObject.Parent));
        Assert.DoesNotContain(f.Table.Cells, c => c.GameObject == template);
    }
}
