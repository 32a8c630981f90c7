using Quelmora.Engine.Rendering;
using Quelmora.Engine.Ui;

namespace Quelmora.Testing.Pixels;

/// <summary>Reads captured frames (<see cref="PixelImage"/>, RGBA rows top-down): pixels, ink, changes, and where a UI element landed.</summary>
public static class PixelCheck
{
    /// <summary>The red, green and blue of one pixel.</summary>
    public static int[] Pixel(PixelImage image, int x, int y)
    {
        ArgumentNullException.ThrowIfNull(image);
        int i = ((y * image.Width) + x) * 4;
        return [image.Rgba[i], image.Rgba[i + 1], image.Rgba[i + 2]];
    }

    /// <summary>How far apart two colours are: the sum of the channels' differences.</summary>
    public static int Distance(int[] a, int[] b)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        return Math.Abs(a[0] - b[0]) + Math.Abs(a[1] - b[1]) + Math.Abs(a[2] - b[2]);
    }

    public static string Show(int[] rgb)
    {
        ArgumentNullException.ThrowIfNull(rgb);
        return $"({rgb[0]}, {rgb[1]}, {rgb[2]})";
    }

    /// <summary>Pixels in the region whose brightness differs from the region's most common colour by more than a threshold.</summary>
    public static int InkPixels(PixelImage image, int x0, int y0, int x1, int y1, int threshold = 80)
    {
        ArgumentNullException.ThrowIfNull(image);
        var counts = new Dictionary<int, int>();
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                int i = (y * image.Width + x) * 4;
                int key = (image.Rgba[i] >> 4) << 8 | (image.Rgba[i + 1] >> 4) << 4 | (image.Rgba[i + 2] >> 4);
                counts[key] = counts.GetValueOrDefault(key) + 1;
            }
        }
        int bg = counts.MaxBy(kv => kv.Value).Key;
        int bgLuma = ((bg >> 8) & 15) * 16 + ((bg >> 4) & 15) * 16 + (bg & 15) * 16;
        int ink = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                int i = (y * image.Width + x) * 4;
                int luma = image.Rgba[i] + image.Rgba[i + 1] + image.Rgba[i + 2];
                if (Math.Abs(luma - bgLuma) > threshold)
                    ink++;
            }
        }
        return ink;
    }

    /// <summary><see cref="InkPixels(PixelImage, int, int, int, int, int)"/> over the element's <see cref="PixelBox"/>.</summary>
    public static int InkPixels(PixelImage image, RectTransform rect, int threshold = 80)
    {
        var (l, t, r, b) = PixelBox(rect);
        return InkPixels(image, l, t, r, b, threshold);
    }

    /// <summary>Pixels in the region whose colour differs between two frames by more than <paramref name="threshold"/>.</summary>
    public static int Differing(PixelImage a, PixelImage b, int x0, int y0, int x1, int y1, int threshold = 60)
    {
        ArgumentNullException.ThrowIfNull(a);
        ArgumentNullException.ThrowIfNull(b);
        int n = 0;
        for (int y = y0; y < y1; y++)
        {
            for (int x = x0; x < x1; x++)
            {
                int i = ((y * a.Width) + x) * 4;
                if (Math.Abs(a.Rgba[i] - b.Rgba[i]) + Math.Abs(a.Rgba[i + 1] - b.Rgba[i + 1]) + Math.Abs(a.Rgba[i + 2] - b.Rgba[i + 2]) > threshold)
                    n++;
            }
        }
        return n;
    }

    /// <summary>
    /// The element's laid-out rectangle in frame pixels (left, top, right, bottom), cut to whole pixels, or
    /// rounded to the nearest when <paramref name="round"/> is set (for checks on the exact edge pixels).
    /// </summary>
    public static (int L, int T, int R, int B) PixelBox(RectTransform rect, bool round = false)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var r = rect.LaidOutRect;
        var (x0, y0) = rect.LocalToPixel.Apply(r.XMin, r.YMax);
        var (x1, y1) = rect.LocalToPixel.Apply(r.XMax, r.YMin);
        return round
            ? ((int)MathF.Round(x0), (int)MathF.Round(y0), (int)MathF.Round(x1), (int)MathF.Round(y1))
            : ((int)x0, (int)y0, (int)x1, (int)y1);
    }
}
