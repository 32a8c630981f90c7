using Quelmora.Engine.Rendering;

namespace Quelmora.Engine.Ui;

/// <summary>
/// A texture, or a flat shape when there is none: a rectangle with optional rounded corners,
/// vertical gradient and border.
/// </summary>
public sealed class Image : Graphic
{
    public Texture? Texture { get; set; }

    public ImageFill Fill { get; set; } = ImageFill.Stretch;

    /// <summary>Nine-slice insets in texture pixels: left, top, right, bottom.</summary>
    public (int Left, int Top, int Right, int Bottom) SliceBorder { get; set; }

    /// <summary>Corner radius in layout units, for shapes.</summary>
    public float CornerRadius { get; set; }

    /// <summary>When set, the shape fades from <see cref="Graphic.Color"/> at the top to this at the bottom.</summary>
    public Color? GradientBottom { get; set; }

    public Color BorderColor { get; set; } = Color.Transparent;

    /// <summary>Border thickness in layout units; 0 draws none.</summary>
    public float BorderWidth { get; set; }

    /// <summary>When set, the image takes hits but draws nothing (click catchers).</summary>
    public bool Invisible { get; set; }

    protected internal override void Draw(in DrawContext ctx)
    {
        if (Invisible)
            return;
        var r = ctx.Rect;
        var color = Effective(Color, ctx);
        if (Texture is { IsDisposed: false } tex)
        {
            switch (Fill)
            {
                case ImageFill.Sliced:
                    ShapeBuilder.NineSlice(ctx.List, ctx.LocalToPixel, r.XMin, r.YMin, r.XMax, r.YMax, tex, SliceBorder, color);
                    break;
                case ImageFill.PreserveAspect:
                    float s = Math.Min(r.Width / tex.Width, r.Height / tex.Height);
                    float w = tex.Width * s, h = tex.Height * s;
                    float x = r.XMin + (r.Width - w) / 2, y = r.YMin + (r.Height - h) / 2;
                    ShapeBuilder.TexturedQuad(ctx.List, ctx.LocalToPixel, x, y, x + w, y + h, tex, color);
                    break;
                default:
                    ShapeBuilder.TexturedQuad(ctx.List, ctx.LocalToPixel, r.XMin, r.YMin, r.XMax, r.YMax, tex, color);
                    break;
            }
        }
        else if (color.A > 0)
        {
            var bottom = GradientBottom is { } g ? Effective(g, ctx) : color;
            ShapeBuilder.FillRoundedRect(ctx.List, ctx.LocalToPixel, r.XMin, r.YMin, r.XMax, r.YMax, CornerRadius, color, bottom);
        }
        if (BorderWidth > 0 && BorderColor.A > 0)
            ShapeBuilder.StrokeRoundedRect(ctx.List, ctx.LocalToPixel, r.XMin, r.YMin, r.XMax, r.YMax, CornerRadius, BorderWidth, Effective(BorderColor, ctx));
    }
}
