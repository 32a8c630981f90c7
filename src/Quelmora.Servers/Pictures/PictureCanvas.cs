using SkiaSharp;

namespace Quelmora.Servers.Pictures;

/// <summary>A picture being drawn with Skia (antialiased, source-over) and handed out as PNG.</summary>
internal sealed class PictureCanvas : IDisposable
{
    private readonly SKSurface _surface;

    public PictureCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        _surface = SKSurface.Create(new SKImageInfo(width, height, SKColorType.Rgba8888, SKAlphaType.Premul))
            ?? throw new InvalidOperationException("Skia could not make a drawing surface.");
        _surface.Canvas.Clear(SKColors.Transparent);
    }

    public int Width { get; }

    public int Height { get; }

    public void Dispose() => _surface.Dispose();

    /// <summary>Fills the whole picture with a vertical gradient, top colour on the first row, bottom on the last.</summary>
    public void FillVerticalGradient(Rgba top, Rgba bottom)
    {
        using var path = new SKPath();
        path.AddRect(new SKRect(0, 0, Width, Height));
        Paint(path, top, bottom, 0.5f, Height - 0.5f, stroke: 0);
    }

    /// <summary>Paints <paramref name="path"/> in <paramref name="color"/>.</summary>
    public void Fill(SKPath path, Rgba color) => Fill(path, color, color);

    /// <summary>Paints <paramref name="path"/> with a vertical gradient from its top edge to its bottom edge.</summary>
    public void Fill(SKPath path, Rgba top, Rgba bottom)
    {
        ArgumentNullException.ThrowIfNull(path);
        var bounds = path.Bounds;
        Paint(path, top, bottom, bounds.Top, bounds.Bottom, stroke: 0);
    }

    /// <summary>Paints the band of <paramref name="width"/> pixels centred on the edge of <paramref name="path"/>.</summary>
    public void Outline(SKPath path, float width, Rgba color)
    {
        ArgumentNullException.ThrowIfNull(path);
        Paint(path, color, color, 0, 0, width);
    }

    public byte[] ToPng()
    {
        using var image = _surface.Snapshot();
        using var data = image.Encode(SKEncodedImageFormat.Png, 100);
        return data.ToArray();
    }

    private void Paint(SKPath path, Rgba top, Rgba bottom, float from, float to, float stroke)
    {
        using var paint = new SKPaint
        {
            IsAntialias = true,
            Style = stroke > 0 ? SKPaintStyle.Stroke : SKPaintStyle.Fill,
            StrokeWidth = stroke,
            StrokeJoin = SKStrokeJoin.Round,
            Color = top.ToSkColor(),
        };
        if (top != bottom)
        {
            paint.Shader = SKShader.CreateLinearGradient(
                new SKPoint(0, from), new SKPoint(0, Math.Max(to, from + 1)), [top.ToSkColor(), bottom.ToSkColor()], SKShaderTileMode.Clamp);
        }

        _surface.Canvas.DrawPath(path, paint);
    }
}
