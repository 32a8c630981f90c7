using Quelmora.Engine.Rendering;

namespace Quelmora.Library.Ui.Art;

/// <summary>
/// A picture being drawn: shapes are filled one over the other with anti-aliased edges (coverage from the
/// signed distance across a fringe of two picture pixels, so the edge stays smooth when the picture is
/// shown at half its size or less), then turned into an RGBA texture.
/// </summary>
internal sealed class ArtCanvas
{
    private const float Fringe = 2f;

    // Premultiplied red, green, blue, alpha per pixel.
    private readonly float[] _pixels;

    public ArtCanvas(int width, int height)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(width, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(height, 1);
        Width = width;
        Height = height;
        _pixels = new float[width * height * 4];
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>Fills <paramref name="shape"/> with one colour over what is drawn.</summary>
    public void Fill(IArtShape shape, Color color) => Fill(shape, color, color);

    /// <summary>Fills <paramref name="shape"/> with a vertical gradient over the whole picture height.</summary>
    public void Fill(IArtShape shape, Color top, Color bottom)
    {
        ArgumentNullException.ThrowIfNull(shape);
        for (int y = 0; y < Height; y++)
        {
            float t = Height > 1 ? y / (float)(Height - 1) : 0;
            float r = top.R + ((bottom.R - top.R) * t), g = top.G + ((bottom.G - top.G) * t);
            float b = top.B + ((bottom.B - top.B) * t), a = top.A + ((bottom.A - top.A) * t);
            for (int x = 0; x < Width; x++)
            {
                float coverage = Math.Clamp(0.5f - (shape.Distance(x + 0.5f, y + 0.5f) / Fringe), 0, 1);
                if (coverage <= 0)
                    continue;
                float sa = a * coverage;
                int i = ((y * Width) + x) * 4;
                float keep = 1 - sa;
                _pixels[i] = (r * sa) + (_pixels[i] * keep);
                _pixels[i + 1] = (g * sa) + (_pixels[i + 1] * keep);
                _pixels[i + 2] = (b * sa) + (_pixels[i + 2] * keep);
                _pixels[i + 3] = sa + (_pixels[i + 3] * keep);
            }
        }
    }

    /// <summary>The opacity of one pixel, 0..1 (for tests of the drawing).</summary>
    public float AlphaAt(int x, int y) => _pixels[(((y * Width) + x) * 4) + 3];

    /// <summary>
    /// The picture as straight-alpha RGBA bytes. Transparent pixels take the colour of their drawn neighbours,
    /// so linear filtering does not darken the edges.
    /// </summary>
    public byte[] ToRgba()
    {
        var rgba = new byte[Width * Height * 4];
        var colour = new float[Width * Height * 3];
        var known = new bool[Width * Height];
        for (int p = 0; p < Width * Height; p++)
        {
            float a = _pixels[(p * 4) + 3];
            if (a <= 0)
                continue;
            known[p] = true;
            for (int c = 0; c < 3; c++)
                colour[(p * 3) + c] = Math.Clamp(_pixels[(p * 4) + c] / a, 0, 1);
        }
        BleedIntoTransparent(colour, known, passes: 2);
        for (int p = 0; p < Width * Height; p++)
        {
            for (int c = 0; c < 3; c++)
                rgba[(p * 4) + c] = ToByte(colour[(p * 3) + c]);
            rgba[(p * 4) + 3] = ToByte(_pixels[(p * 4) + 3]);
        }
        return rgba;
    }

    /// <summary>The picture as a texture named <paramref name="name"/>.</summary>
    public Texture ToTexture(string name) => new(Width, Height, ToRgba(), name);

    private void BleedIntoTransparent(float[] colour, bool[] known, int passes)
    {
        for (int pass = 0; pass < passes; pass++)
        {
            var next = (bool[])known.Clone();
            for (int y = 0; y < Height; y++)
            {
                for (int x = 0; x < Width; x++)
                {
                    int p = (y * Width) + x;
                    if (known[p])
                        continue;
                    float r = 0, g = 0, b = 0;
                    int n = 0;
                    for (int dy = -1; dy <= 1; dy++)
                    {
                        for (int dx = -1; dx <= 1; dx++)
                        {
                            int nx = x + dx, ny = y + dy;
                            if (nx < 0 || ny < 0 || nx >= Width || ny >= Height || !known[(ny * Width) + nx])
                                continue;
                            int q = ((ny * Width) + nx) * 3;
                            r += colour[q];
                            g += colour[q + 1];
                            b += colour[q + 2];
                            n++;
                        }
                    }
                    if (n == 0)
                        continue;
                    colour[p * 3] = r / n;
                    colour[(p * 3) + 1] = g / n;
                    colour[(p * 3) + 2] = b / n;
                    next[p] = true;
                }
            }
            Array.Copy(next, known, known.Length);
        }
    }

    private static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255), 0, 255);
}
