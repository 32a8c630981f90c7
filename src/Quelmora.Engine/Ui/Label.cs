using Quelmora.Engine.Rendering;
using Quelmora.Engine.Text;

namespace Quelmora.Engine.Ui;

/// <summary>A text element: wrapped, aligned and coloured text laid out in its rectangle.</summary>
public sealed class Label : Graphic
{
    public Label() => RaycastTarget = false;

    public string Text { get; set; } = string.Empty;

    /// <summary>Em size in layout units.</summary>
    public float FontSize { get; set; } = 40;

    public TextAnchor Alignment { get; set; } = TextAnchor.UpperLeft;

    public bool Wrap { get; set; } = true;

    /// <summary>Multiplier of the 1.35 em line height.</summary>
    public float LineSpacing { get; set; } = 1;

    public bool Bold { get; set; }

    /// <summary>
    /// When the text wraps, narrows the lines so they come out of similar length instead of leaving a word or two
    /// on the last line (titles, notices). Texts with their own line breaks are left as they are.
    /// </summary>
    public bool BalanceLines { get; set; }

    /// <summary>The layout for the rectangle as it is now (cached by the text system).</summary>
    public TextLayout GetLayout()
    {
        var r = GameObject.Rect?.LocalRect ?? default;
        return Layout(r).Layout;
    }

    internal (TextLayout Layout, float Shift) Layout(RectF r)
    {
        var settings = new TextSettings(FontSize, r.Width, r.Height, Alignment, Wrap, LineSpacing, Bold);
        if (!BalanceLines)
            return (Runtime.Text.Layout(Text, settings), 0);
        var layout = Runtime.Text.LayoutBalanced(Text, settings, out float width);
        float shift = Alignment switch
        {
            TextAnchor.UpperCenter or TextAnchor.MiddleCenter or TextAnchor.LowerCenter => (r.Width - width) / 2,
            TextAnchor.UpperRight or TextAnchor.MiddleRight or TextAnchor.LowerRight => r.Width - width,
            _ => 0,
        };
        return (layout, shift);
    }

    protected internal override void Draw(in DrawContext ctx)
    {
        if (Text.Length == 0)
            return;
        var color = Effective(Color, ctx);
        if (color.A <= 0)
            return;
        var r = ctx.Rect;
        var (layout, shift) = Layout(r);
        // The text box's frame: origin at the top-left, y down.
        var boxToLocal = new Affine2D(1, 0, 0, -1, r.XMin + shift, r.YMax);
        var boxToPixel = Affine2D.Compose(boxToLocal, ctx.LocalToPixel);
        Runtime.Text.Draw(ctx.List, layout, boxToPixel, ctx.PixelScale, color);
    }
}
