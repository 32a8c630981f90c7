using System.Numerics;
using Quelmora.Engine.Text;
using Quelmora.Engine.Ui;

namespace Quelmora.Engine.Tests.Ui;

public sealed class LabelBalanceTests
{
    // A character and a half more than a line holds: unbalanced, the second line has only the last phrase.
    private const string Title = "お知らせ：店内大会のエントリー受付を開始しました";

    /// <summary>
    /// The caller receives the fixture too and must dispose it, but only after it has finished with
    /// the label.
    /// </summary>
    private static (Label Label, UiFixture Ui) Make(float width, bool balance, TextAnchor alignment = TextAnchor.UpperLeft, string text = Title)
    {
        var ui = new UiFixture();
        var label = ui.Box("Title", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, 200)).AddComponent<Label>();
        label.Text = text;
        label.FontSize = 40;
        label.Alignment = alignment;
        label.BalanceLines = balance;
        ui.Host.Step();
        return (label, ui);
    }

    /// <summary>
    /// Min throws on a layout without lines, so the text must yield at least one.
    /// </summary>
    private static float ShortestLine(TextLayout layout) => layout.Lines.ToArray().Min(l => l.Width);

    [Fact]
    public void Balanced_wrapping_keeps_the_line_count_and_evens_the_lines()
    {
        float oneLine;
        using (var measure = new UiFixture())
            oneLine = measure.Runtime.Text.MeasureWidth(Title, 40);
        float width = oneLine - 60;
        var (plain, a) = Make(width, balance: false);
        var (balanced, b) = Make(width, balance: true);
        using var _ = a;
        using var __ = b;

        var before = plain.GetLayout();
        var after = balanced.GetLayout();
        Assert.Equal(2, before.Lines.Length);
        Assert.Equal(2, after.Lines.Length);
        Assert.True(ShortestLine(before) < oneLine / 3, $"the plain layout's short line is {ShortestLine(before)} wide");
        Assert.True(ShortestLine(after) > oneLine / 3, $"the balanced layout's short line is {ShortestLine(after)} wide");
    }

    [Theory]
    [InlineData("一行に収まる短い文")]
    [InlineData("改行を含む文は\nそのまま")]
    public void Texts_that_fit_or_break_on_their_own_are_laid_out_as_usual(string text)
    {
        var (plain, a) = Make(600, balance: false, text: text);
        var (balanced, b) = Make(600, balance: true, text: text);
        using var _ = a;
        using var __ = b;

        // Comparing the sequences checks the number of lines together with their widths.
        Assert.Equal(plain.GetLayout().Lines.ToArray().Select(l => l.Width), balanced.GetLayout().Lines.ToArray().Select(l => l.Width));
    }
}
