/*
 * Checks the position indicator below the news panel, which marks the current entry with dots for
 * short lists and with figures for long ones. Each test feeds a reply to the panel, steps a frame
 * so the indicator can follow, and where needed advances time to make the panel rotate. Results
 * are read from the indicator's properties and from the objects on screen.
 */
using Quelmora.Library.Account.News;
using static Quelmora.Library.Tests.Account.News.NewsReplies;

namespace Quelmora.Library.Tests.Account.News;

public sealed class PageDotsTests : IDisposable
{
    private readonly NewsPanelRun _run = new();

    public void Dispose() => _run.Dispose();

    private InformationWindowView.PageDots Dots => _run.App.Get<InformationWindowView.PageDots>("InformationWindow/PageDots");

    [Fact]
    public void One_dot_per_entry_with_the_shown_entry_marked_as_the_panel_rotates()
    {
        _run.Panel.UpdateNews(Three());
        _run.Host.Step();
        Assert.Equal(3, Dots.VisibleCount);
        Assert.Equal(0, Dots.HighlightedDot);

        // An advance of 5.2 seconds is expected to move the panel by exactly one entry, here from
        // index 0 to 1.
        _run.Host.Advance(5.2);

        Assert.Equal(1, Dots.HighlightedDot);
        var marked = _run.App.Find("InformationWindow/PageDots/Dot1").Rect!;
        var plain = _run.App.Find("InformationWindow/PageDots/Dot0").Rect!;
        Assert.True(marked.SizeDelta.X > plain.SizeDelta.X, "the shown entry's dot is not told apart by its shape");
    }

    [Fact]
    public void A_single_entry_or_none_shows_no_dots()
    {
        // Three entries come first so that dots are already visible and the single entry has to
        // hide them.
        _run.Panel.UpdateNews(Three());
        _run.Host.Step();
        _run.Panel.UpdateNews(Reply([Entry(0, "2021/03/04 20:00:00.0", "a", MemberPage)]));
        _run.Host.Step();

        Assert.Equal(0, Dots.VisibleCount);
        Assert.False(_run.App.IsShown("InformationWindow/PageDots/Dot0"));
    }

    /// <summary>
    /// Twelve entries still get dots, and index 11 marks the last of them. From thirteen on the
    /// text takes over and counts from one: after 13 rotations, 5.2 * 13 = 67.6 seconds, index 13
    /// reads "14 / 1000".
    /// </summary>
    [Theory]
    [InlineData(12, 11, null)]
    [InlineData(13, 0, "1 / 13")]
    [InlineData(1000, 13, "14 / 1000")]
    public void Past_twelve_entries_the_position_is_shown_in_figures_instead_of_dots(int count, int shown, string? expected)
    {
        _run.Panel.UpdateNews(Many(count));
        _run.Host.Step();
        _run.Host.Advance(5.2 * shown);

        Assert.Equal(shown, _run.Panel.CurrentNewsNo);
        Assert.Equal(expected, Dots.PositionText);
        if (expected is null)
        {
            Assert.Equal(count, Dots.VisibleCount);
            Assert.Equal(shown, Dots.HighlightedDot);
            return;
        }
        Assert.Equal(0, Dots.VisibleCount);
        Assert.False(_run.App.IsShown("InformationWindow/PageDots/Dot0"));
        Assert.Equal(expected, _run.App.ReadText("InformationWindow/PageDots/Position"));
    }
}
