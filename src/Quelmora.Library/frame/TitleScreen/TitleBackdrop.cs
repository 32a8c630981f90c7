using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Ui;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Frame.TitleScreen;

/// <summary>
/// The title's night sky behind the logo: the background and a soft glow kept as one still picture, and over it a
/// field of slowly breathing stars, small quads of one shared picture, and two breathing sparkles.
/// </summary>
internal static class TitleBackdrop
{
    private const int Stars = 34;

    // A fixed seed: the sky looks the same at every start.
    private const int StarSeed = 2051;

    /// <summary>Builds the sky under <paramref name="parent"/>; the glow is centred <paramref name="glowY"/> units below the top.</summary>
    public static GameObject Build(GameObject parent, float glowY)
    {
        var sky = UiKit.Stretched(parent, "Sky");
        // The glow is wider than the canvas: clipped here, it stays out of a wide window's side bars.
        sky.AddComponent<RectMask>();
        sky.AddComponent<RenderCache>();
        UiKit.Background(sky);
        Glow(sky, glowY);
        var stars = UiKit.Stretched(parent, "Stars");
        stars.AddComponent<RectMask>();
        StarField(stars);
        return sky;
    }

    private static void Glow(GameObject sky, float y)
    {
        // One picture, drawn once, of what used to be many faint full-window discs: each disc cost a fill of most
        // of the window on every frame.
        var glow = TitleArt.Centered(sky, "Glow", 0, y, new Vector2(GlowPicture.Extent, GlowPicture.Extent)).AddComponent<Image>();
        glow.Texture = TitleAhead.TakeGlow();
        glow.RaycastTarget = false;
        glow.GameObject.AddComponent<TextureKeeper>().Texture = glow.Texture;
    }

    private static void StarField(GameObject sky)
    {
        var disc = StarPicture.Make();
        sky.AddComponent<TextureKeeper>().Texture = disc;
        var random = new Random(StarSeed);
        int placed = 0;
        while (placed < Stars)
        {
            float x = (float)((random.NextDouble() * 1000) - 500);
            float y = (float)(40 + (random.NextDouble() * 1140));
            // Keep the wordmark's box clear so the type stays calm.
            if (MathF.Abs(x) < 440 && y > 480 && y < 920)
                continue;
            float size = 4 + (float)(random.NextDouble() * 7);
            var color = random.Next(3) == 0 ? TitleArt.GoldLight : Color.White;
            var star = TitleArt.Centered(sky, "Star" + placed, x, y, new Vector2(size, size)).AddComponent<Image>();
            star.Texture = disc;
            star.Color = color.WithAlpha(0.35f + (float)(random.NextDouble() * 0.45));
            star.RaycastTarget = false;
            var twinkle = star.GameObject.AddComponent<Twinkle>();
            twinkle.Peak = star.Color.A;
            twinkle.Period = 2.5f + (float)(random.NextDouble() * 3);
            twinkle.Phase = (float)random.NextDouble();
            placed++;
        }
        // A few larger sparkles low in the sky, so the space above the buttons is not empty.
        TitleArt.Sparkle(sky, "LowSparkleA", -380, 1090, 34, TitleArt.GoldLight.WithAlpha(0.7f), 3.8f, 0.2f);
        TitleArt.Sparkle(sky, "LowSparkleB", 420, 1020, 26, Color.White.WithAlpha(0.6f), 4.4f, 0.65f);
    }
}
