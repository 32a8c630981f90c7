using Quelmora.Engine.Rendering;

namespace Quelmora.Library.Frame.TitleScreen;

/// <summary>
/// The title's glow behind the logo as one picture: a wide sky-coloured falloff and a smaller gold one a little
/// above its centre, the look of twenty and eight faint stacked discs, made smooth.
/// </summary>
internal static class GlowPicture
{
    /// <summary>Width and height of the picture in layout units (the widest disc and a margin that fades to nothing).</summary>
    public const float Extent = 1620;

    private const int Size = 256;

    // The stacked discs it stands for: outer radius, step between radii, count, and opacity of each layer.
    private const float SkyRadius = 780, SkyStep = 30, SkyLayers = 20, SkyAlpha = 0.011f;
    private const float GoldRadius = 320, GoldStep = 30, GoldLayers = 8, GoldAlpha = 0.009f;

    /// <summary>The gold falloff's centre above the sky falloff's, in layout units.</summary>
    private const float GoldRise = 40;

    public static Texture Make(Color sky, Color gold) => new(Size, Size, Pixels(sky, gold), Name);

    /// <summary>
    /// Starts drawing the picture on the pool; the returned maker takes it, or draws it on the spot before it is done.
    /// </summary>
    public static Func<Texture> Ahead(Color sky, Color gold)
    {
        var drawing = Task.Run(() => Pixels(sky, gold));
        return () => drawing.IsCompletedSuccessfully ? new Texture(Size, Size, drawing.GetAwaiter().GetResult(), Name) : Make(sky, gold);
    }

    private const string Name = "title glow";

    private static byte[] Pixels(Color sky, Color gold)
    {
        var pixels = new byte[Size * Size * 4];
        float unit = Extent / Size, half = Extent / 2;
        for (int py = 0; py < Size; py++)
        {
            float y = ((py + 0.5f) * unit) - half;
            for (int px = 0; px < Size; px++)
            {
                float x = ((px + 0.5f) * unit) - half;
                float skyA = Layered(MathF.Sqrt((x * x) + (y * y)), SkyRadius, SkyStep, SkyLayers, SkyAlpha);
                float goldA = Layered(MathF.Sqrt((x * x) + ((y + GoldRise) * (y + GoldRise))), GoldRadius, GoldStep, GoldLayers, GoldAlpha);
                // Gold over sky, as one layer: its opacity and the colour that gives the same blend.
                float a = skyA + (goldA * (1 - skyA));
                float skyShare = a > 0 ? skyA * (1 - goldA) / a : 1;
                float goldShare = a > 0 ? goldA / a : 0;
                int at = ((py * Size) + px) * 4;
                pixels[at] = Byte((sky.R * skyShare) + (gold.R * goldShare));
                pixels[at + 1] = Byte((sky.G * skyShare) + (gold.G * goldShare));
                pixels[at + 2] = Byte((sky.B * skyShare) + (gold.B * goldShare));
                pixels[at + 3] = Byte(a);
            }
        }
        return pixels;
    }

    // Opacity of a stack of equal faint discs at distance r: how many cover it (smoothly), composed one over another.
    private static float Layered(float r, float outer, float step, float layers, float alpha)
    {
        float covering = Math.Clamp(((outer - r) / step) + 0.5f, 0, layers);
        return 1 - MathF.Pow(1 - alpha, covering);
    }

    private static byte Byte(float value) => (byte)Math.Clamp(MathF.Round(value * 255), 0, 255);
}
