/*
 * Holds a picture as rows of four-byte RGBA pixels, top row first, and paints shapes onto it with
 * soft edges. Both fills pick one colour per row and send each pixel through Put, which blends it
 * over what is already there, so painting order matters. ToPng passes the current pixels to
 * PngEncoder.
 */
namespace Quelmora.Servers.Pictures;

/// <summary>An RGBA picture that shapes are painted onto with source-over blending.</summary>
internal sealed class RasterCanvas
{
    private readonly byte[] _rgba;

    public RasterCanvas(int width, int height)
    {
        Width = width;
        Height = height;
        // New arrays are zeroed, so the canvas starts fully transparent.
        _rgba = new byte[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Fills the whole picture with a vertical gradient.</summary>
    public void FillVerticalGradient(Rgba top, Rgba bottom)
    {
        for (int y = 0; y < Height; y++)
        {
            // Dividing by Height - 1 lets the last row reach the bottom colour exactly; a single
            // row would divide by zero and takes the top colour.
            var c = top.Mix(bottom, Height == 1 ? 0 : (double)y / (Height - 1));
            for (int x = 0; x < Width; x++)
            {
                Put(x, y, c, 1);
            }
        }
    }

    /// <summary>Paints <paramref name="shape"/> in <paramref name="color"/>.</summary>
    public void Fill(IShape shape, Rgba color) => Fill(shape, color, color);

    /// <summary>Paints <paramref name="shape"/> with a vertical gradient across its bounds.</summary>
    public void Fill(IShape shape, Rgba top, Rgba bottom)
    {
        var (l, t, r, b) = shape.Bounds;
        // The scanned box is clipped to the canvas, with x1 and y1 exclusive, because Put does no
        // range check. A shape wholly outside gives empty loops.
        int x0 = Math.Max(0, (int)MathF.Floor(l)), y0 = Math.Max(0, (int)MathF.Floor(t));
        int x1 = Math.Min(Width, (int)MathF.Ceiling(r)), y1 = Math.Min(Height, (int)MathF.Ceiling(b));
        // The gradient runs over Bounds including their margin, so a rounded rectangle 10 high
        // spreads it over 12.
        float span = MathF.Max(1, b - t);
        for (int y = y0; y < y1; y++)
        {
            var c = top.Mix(bottom, Math.Clamp((y - t) / span, 0, 1));
            for (int x = x0; x < x1; x++)
            {
                // Samples the pixel centre: a distance of -0.5 or less covers fully, 0 covers
                // half, 0.5 or more not at all.
                float coverage = Math.Clamp(0.5f - shape.Distance(x + 0.5f, y + 0.5f), 0, 1);
                if (coverage > 0)
                {
                    Put(x, y, c, coverage);
                }
            }
        }
    }

    public byte[] ToPng() => PngEncoder.Encode(Width, Height, _rgba);

    private void Put(int x, int y, Rgba c, float coverage)
    {
        int i = ((y * Width) + x) * 4;
        float a = c.A / 255f * coverage;
        float da = _rgba[i + 3] / 255f;
        float outA = a + (da * (1 - a));
        // Nothing visible results, and Blend would divide by zero.
        if (outA <= 0)
        {
            return;
        }

        _rgba[i] = Blend(c.R, _rgba[i], a, da, outA);
        _rgba[i + 1] = Blend(c.G, _rgba[i + 1], a, da, outA);
        _rgba[i + 2] = Blend(c.B, _rgba[i + 2], a, da, outA);
        _rgba[i + 3] = (byte)MathF.Round(outA * 255);
    }

    /// <summary>
    /// Weights both colours by their alpha, then divides by the resulting alpha because pixels are
    /// stored unmultiplied. 200 at half opacity over an opaque 100 gives 150; over a transparent
    /// pixel it stays 200.
    /// </summary>
    private static byte Blend(byte src, byte dst, float a, float da, float outA) =>
        (byte)MathF.Round(((src * a) + (dst * da * (1 - a))) / outA);
}
