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

    /// <summary>The layout for the rectangle as it is now (cached by the text system).</summary>
    public TextLayout GetLayout()
    {
        var r = GameObject.Rect?.LocalRect ?? default;
        return Layout(r);
    }

    internal TextLayout Layout(RectF r) =>
        Runtime.Text.Layout(Text, new TextSettings(FontSize, r.Width, r.Height, Alignment, Wrap, LineSpacing, Bold));

    protected internal override void Draw(in DrawContext ctx)
    {
        if (Text.Length == 0)
            return;
        var color = Effective(Color, ctx);
        if (color.A <= 0)
            return;
        var r = ctx.Rect;
        var layout = Layout(r);
        // The text box's frame: origin at the top-left, y down.
        var boxToLocal = new Affine2D(1, 0, 0, -1, r.XMin, r.YMax);
        var boxToPixel = Affine2D.Compose(boxToLocal, ctx.LocalToPixel);
        Runtime.Text.Draw(ctx.List, layout, boxToPixel, ctx.PixelScale, color);
    }
}
