/*
 * Checks how a scroll view answers drags, flicks, wheel notches and direct positioning, using
 * simulated input and simulated frames. Each test builds its own view 1000 units high, acts
 * through the driver or the scroll properties, and advances time where motion has to settle.
 * Offsets count from 0 at the top up to content height minus 1000, while the normalized position
 * runs the other way, from 1 at the top to 0 at the end.
 */
namespace Quelmora.Engine.Tests.Ui;

public sealed class ScrollRectTests
{
    [Fact]
    public void Drag_past_the_top_stretches_less_than_the_finger_and_springs_back_after_release()
    {
        using var f = new UiFixture();
        var (scroll, _) = ScrollFixture.Make(f, contentHeight: 3000);
        f.Driver.Drag("Scroll", -400);
        float stretched = scroll.Offset;
        // Past the top the offset is negative; staying above -400 shows that the stretch lags
        // behind the 400-unit drag.
        Assert.InRange(stretched, -399, -1);
        f.Driver.Advance(1.0);
        Assert.Equal(0, scroll.Offset);
        Assert.Equal(1, scroll.VerticalNormalizedPosition);
    }

    [Fact]
    public void Drag_past_the_bottom_springs_back_to_the_end()
    {
        using var f = new UiFixture();
        var (scroll, _) = ScrollFixture.Make(f, contentHeight: 1500);
        f.Driver.Drag("Scroll", 900);
        // The end lies at 1500 - 1000 = 500, so a larger offset means the content is
        // overstretched.
        Assert.True(scroll.Offset > 500);
        f.Driver.Advance(1.5);
        Assert.Equal(500, scroll.Offset, 1);
        Assert.Equal(0, scroll.VerticalNormalizedPosition, 3);
    }

    [Fact]
    public void Flick_keeps_moving_after_release_and_comes_to_rest_in_bounds()
    {
        using var f = new UiFixture();
        var (scroll, _) = ScrollFixture.Make(f, contentHeight: 20000);
        // Few frames make the drag fast, and the tall content leaves 19000 units for it to coast.
        f.Driver.Drag("Scroll", 300, frames: 3);
        float atRelease = scroll.Offset;
        f.Driver.Advance(0.2);
        Assert.True(scroll.Offset > atRelease + 10, $"{scroll.Offset} vs {atRelease}");
        f.Driver.Advance(10);
        Assert.Equal(0, scroll.Velocity);
        Assert.InRange(scroll.Offset, 0, scroll.MaxOffset);
    }

    [Fact]
    public void Wheel_scrolls_by_notches_within_bounds_and_reports_position_changes()
    {
        using var f = new UiFixture();
        var (scroll, _) = ScrollFixture.Make(f, contentHeight: 2000);
        var reported = new List<float>();
        scroll.ValueChanged += p => reported.Add(p.Y);
        // This frame lets any report caused by the set-up arrive, so that clearing the list leaves
        // the wheel's reports alone.
        f.Driver.Step();
        reported.Clear();
        f.Driver.Wheel("Scroll", -2);
        // Two notches down give 240, or 120 a notch; five notches up would be 600 and stop at 0.
        Assert.Equal(240, scroll.Offset);
        f.Driver.Wheel("Scroll", 5);
        Assert.Equal(0, scroll.Offset);
        f.Driver.Step();
        Assert.Equal([1 - 240f / 1000, 1f], reported);
    }

    [Fact]
    public void Normalized_position_sets_the_offset_and_content_that_fits_reads_as_top()
    {
        using var f = new UiFixture();
        var (scroll, content) = ScrollFixture.Make(f, contentHeight: 3000);
        scroll.VerticalNormalizedPosition = 0;
        Assert.Equal(2000, scroll.Offset);
        scroll.VerticalNormalizedPosition = 0.5f;
        Assert.Equal(1000, scroll.Offset);
        // Content of 800 in a view of 1000 has no scroll range, and that must read as 1.
        content.SetHeight(800);
        scroll.ScrollToTop();
        Assert.Equal(1, scroll.VerticalNormalizedPosition);
    }

    [Fact]
    public void Same_motion_gives_the_same_rest_position_at_30_and_120_frames_per_second()
    {
        float Run(float frameTime)
        {
            using var f = new UiFixture();
            // The drag runs at 60 frames per second in both runs, so they start the spring-back
            // alike and differ just in the frame time after release.
            f.Host.FrameTime = 1f / 60;
            var (scroll, _) = ScrollFixture.Make(f, contentHeight: 3000);
            f.Driver.Drag("Scroll", -400);
            f.Host.FrameTime = frameTime;
            f.Driver.Advance(0.1);
            return scroll.Offset;
        }
        float slow = Run(1f / 30), fast = Run(1f / 120);
        Assert.True(MathF.Abs(slow - fast) < 8, $"30 fps: {slow}, 120 fps: {fast}");
    }
}
