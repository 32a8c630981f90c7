/*
 * Judges whether something was drawn in part of a screenshot: the region's commonest colour is
 * taken as background, and pixels that stand apart from it in brightness are counted.
 */
using Quelmora.Engine.Rendering;

namespace Quelmora.Desktop.Tests;

internal static class PixelCheck
{
    /// <summary>Pixels in the region whose brightness differs from the region's most common colour by more than a threshold.</summary>
    public static int InkPixels(PixelImage image, int x0, int y0, int x1, int y1, int threshold = 80)
    {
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
        // A region without pixels has no commonest colour, and MaxBy throws.
        int bg = counts.MaxBy(kv => kv.Value).Key;
        // Keys keep four bits per channel, so this is the bucket's lower edge: a background of 31,
        // 31, 31 gives 48 against a real sum of 93, still within the default threshold.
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
}
