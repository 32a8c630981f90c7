using Quelmora.Engine.Rendering;

namespace Quelmora.Engine.Ui;

/// <summary>
/// A texture, or a flat shape when there is none: a rectangle with optional rounded corners,
/// vertical gradient and border.
/// </summary>
public sealed class Image : Graphic
{
    private Texture? _texture;
    private ImageFill _fill = ImageFill.Stretch;
    private (int Left, int Top, int Right, int Bottom) _sliceBorder;
    private float _cornerRadius;
    private Color? _gradientBottom;
    private Color _borderColor = Color.Transparent;
    private float _borderWidth;
    private bool _invisible;

    public Texture? Texture
    {
        get => _texture;
        set => Set(ref _texture, value);
    }

    public ImageFill Fill
    {
        get => _fill;
        set => Set(ref _fill, value);
    }

    /// <summary>Nine-slice insets in texture pixels: left, top, right, bottom.</summary>
    public (int Left, int Top, int Right, int Bottom) SliceBorder
    {
        get => _sliceBorder;
        set => Set(ref _sliceBorder, value);
    }

    /// <summary>Corner radius in layout units, for shapes.</summary>
    public float CornerRadius
    {
        get => _cornerRadius;
        set => Set(ref _cornerRadius, value);
    }

    /// <summary>When set, the shape fades from <see cref="Graphic.Color"/> at the top to this at the bottom.</summary>
    public Color? GradientBottom
    {
        get => _gradientBottom;
        set => Set(ref _gradientBottom, value);
    }

    public Color BorderColor
    {
        get => _borderColor;
        set => Set(ref _borderColor, value);
    }

    /// <summary>Border thickness in layout units; 0 draws none.</summary>
    public float BorderWidth
    {
        get => _borderWidth;
        set => Set(ref _borderWidth, value);
    }

    /// <summary>When set, the image takes hits but draws nothing (click catchers).</summary>
    public bool Invisible
    {
        get => _invisible;
        set => Set(ref _invisible, value);
    }

    /// <summary>Also moves when the texture's pixels change, so a picture that arrives or is redrawn shows.</summary>
    public override int ContentVersion => unchecked(base.ContentVersion + (_texture?.Version ?? 0));

    protected internal override void Draw(in DrawContext ctx)
    {
        if (Invisible)
            return;
        var r = ctx.Rect;
        var color = Effective(Color, ctx);
        // Shapes and textures are laid out top-down: (0, 0) is the element's top-left corner.
        var box = Affine2D.Compose(new Affine2D(1, 0, 0, -1, r.XMin, r.YMax), ctx.LocalToPixel);
        float w = r.Width, h = r.Height;
        if (Texture is { IsDisposed: false } tex)
        {
            switch (Fill)
            {
                case ImageFill.Sliced:
                    var (left, top, right, bottom) = SliceBorder;
                    ShapeBuilder.NineSlice(ctx.List, tex, box, 0, 0, w, h, left, top, right, bottom, 1f, color);
                    break;
                case ImageFill.PreserveAspect:
                    float s = Math.Min(w / tex.Width, h / tex.Height);
                    float fw = tex.Width * s, fh = tex.Height * s;
                    float x = (w - fw) / 2, y = (h - fh) / 2;
                    ShapeBuilder.AddTransformedQuad(ctx.List, tex, box, x, y, x + fw, y + fh, color);
                    break;
                default:
                    ShapeBuilder.AddTransformedQuad(ctx.List, tex, box, 0, 0, w, h, color);
                    break;
            }
        }
        else if (color.A > 0)
        {
            var bottomColor = GradientBottom is { } g ? Effective(g, ctx) : color;
            ShapeBuilder.FillRoundedRect(ctx.List, box, 0, 0, w, h, CornerRadius, color, bottomColor);
        }
        if (BorderWidth > 0 && BorderColor.A > 0)
            ShapeBuilder.StrokeRoundedRect(ctx.List, box, 0, 0, w, h, CornerRadius, BorderWidth, Effective(BorderColor, ctx));
    }
}
