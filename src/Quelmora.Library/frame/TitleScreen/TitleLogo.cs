/*
 * Draws the title's logo from discs, polygons and labels in two sibling boxes of equal size and
 * place, one for the still art and one for the sparkles. Build makes both boxes, has the helper
 * methods fill them, and finally passes both to Intro, which moves and fades them as one. Pieces
 * are placed by their centres, measured from a box's top centre with y growing downward, so the Y
 * constants read as distances below the logo's top. The caller gets just the still box back; the
 * sparkle box hangs beside it under the same parent.
 */
using System.Numerics;
using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;
using Quelmora.Engine.Text;
using Quelmora.Engine.Ui;
using Quelmora.Library.Ui;

namespace Quelmora.Library.Frame.TitleScreen;

/// <summary>
/// The application's logo, drawn as type and shapes: an emblem with an open book under a sparkle, the
/// "Quelmora" wordmark in gold and "LIBRARY" between two gold rules. It fades in when the title starts. The still
/// shapes and type are kept as one picture; the breathing sparkles lie over it in a layer of their own.
/// </summary>
internal static class TitleLogo
{
    public const float Width = 984;
    public const float Height = 640;

    private const float IntroSeconds = 0.9f;
    /// <summary>
    /// Units below its resting place at which the logo starts its rise.
    /// </summary>
    private const float IntroRise = 28;

    private const float EmblemY = 130;
    /// <summary>
    /// TitleBackdrop keeps stars out of a box from 480 to 920 below the canvas top. With
    /// TitleScene's top of 290 the wordmark's centre lies at 290 + 352 = 642, inside it, so a large
    /// move here needs that box moved too.
    /// </summary>
    private const float WordmarkY = 352;
    private const float SubY = 488;
    private const float TaglineY = 578;
    internal const float WordmarkSize = 164;
    private const float SubSize = 64;

    /// <summary>Builds the logo under <paramref name="parent"/> with its top <paramref name="top"/> units below the parent's top.</summary>
    public static GameObject Build(GameObject parent, float top)
    {
        var logo = UiKit.TopCentered(parent, "Logo", top, new Vector2(Width, Height));
        var group = logo.AddComponent<CanvasGroup>();
        group.BlocksRaycasts = false;
        logo.AddComponent<RenderCache>();
        // A sibling, not a child: inside the logo each step of a breathing sparkle would change
        // the logo's kept picture. It must share the logo's top and size, as Intro gives both
        // boxes the same position.
        var sparkles = UiKit.TopCentered(parent, "LogoSparkles", top, new Vector2(Width, Height));
        var sparkleGroup = sparkles.AddComponent<CanvasGroup>();
        sparkleGroup.BlocksRaycasts = false;

        Emblem(logo, sparkles);
        Wordmark(logo);
        Subtitle(logo);

        var tagline = TitleArt.Centered(logo, "Tagline", 0, TaglineY, new Vector2(Width, 48));
        UiKit.Label(tagline, "Text", "Quelmora Wars コンパニオンアプリ", Theme.CaptionSize, Theme.TextOnDarkSecondary);

        TitleArt.Sparkle(sparkles, "SparkleA", 408, 232, 76, TitleArt.GoldLight, 3.2f, 0.1f);
        TitleArt.Sparkle(sparkles, "SparkleB", -418, 420, 48, TitleArt.SkyLight.WithAlpha(0.9f), 4.1f, 0.55f);
        TitleArt.Sparkle(sparkles, "SparkleC", 346, 452, 30, TitleArt.Gold, 2.7f, 0.8f);
        TitleArt.Sparkle(sparkles, "SparkleD", -300, 196, 26, TitleArt.GoldLight.WithAlpha(0.8f), 3.6f, 0.3f);

        Intro(logo, group, sparkles.Rect!, sparkleGroup);
        return logo;
    }

    private static void Emblem(GameObject logo, GameObject sparkles)
    {
        var ring = TitleArt.Disc(logo, "EmblemRing", 0, EmblemY, 244, TitleArt.EmblemTop);
        ring.GradientBottom = TitleArt.EmblemBottom;
        ring.BorderColor = TitleArt.Gold;
        ring.BorderWidth = 6;
        var inner = TitleArt.Disc(logo, "EmblemInner", 0, EmblemY, 208, Color.Transparent);
        inner.BorderColor = TitleArt.Gold.WithAlpha(0.45f);
        // With a transparent fill this disc shows as a thin line inside the ring.
        inner.BorderWidth = 2;

        // An open book: two slanted pages with a gap for the spine, a gold cover edge beneath.
        TitleArt.Shape(logo, "BookCover", 0, EmblemY + 34, new Vector2(168, 88),
            [new(0, 0.18f), new(0.5f, 0.34f), new(1, 0.18f), new(1, 0.9f), new(0.5f, 1), new(0, 0.9f)], TitleArt.Gold);
        // The pages are 74 wide and centred 40 off the middle, so each stops 3 short of it and the
        // spine gap is 6. They come after the cover, which shows past their outer and lower edges.
        TitleArt.Shape(logo, "PageLeft", -40, EmblemY + 24, new Vector2(74, 84),
            [new(0, 0), new(1, 0.16f), new(1, 1), new(0, 0.84f)], Theme.Surface);
        TitleArt.Shape(logo, "PageRight", 40, EmblemY + 24, new Vector2(74, 84),
            [new(0, 0.16f), new(1, 0), new(1, 0.84f), new(0, 1)], Theme.Surface);
        for (int i = 0; i < 3; i++)
        {
            // Gives 136, 154 and 172; the middle line falls on the pages' own centre, EmblemY +
            // 24.
            float y = EmblemY + 6 + (i * 18);
            Line(logo, $"LineLeft{i}", -40, y, 46);
            Line(logo, $"LineRight{i}", 40, y, 46);
        }
        TitleArt.Sparkle(sparkles, "EmblemSparkle", 0, EmblemY - 58, 46, TitleArt.GoldLight, 2.4f, 0);
        // 122 is half the ring's diameter of 244, so the gems sit centred on its outer edge.
        TitleArt.Shape(logo, "EmblemGemLeft", -122, EmblemY, new Vector2(26, 26), TitleArt.Diamond(), TitleArt.Gold);
        TitleArt.Shape(logo, "EmblemGemRight", 122, EmblemY, new Vector2(26, 26), TitleArt.Diamond(), TitleArt.Gold);
    }

    // The ruled lines of a page, tilted with it.
    private static void Line(GameObject logo, string name, float x, float y, float width)
    {
        // The sign of x picks the page. 0.16 is the slant in the page polygons of Emblem, a share
        // of their height, and must change together with it.
        float tilt = x < 0 ? -0.16f : 0.16f;
        var line = TitleArt.Centered(logo, name, x, y, new Vector2(width, 4));
        // A page edge drops 0.16 * 84 = 13.44 units over a width of 74, an angle of about 10.3
        // degrees; the left page's lines turn by the negative of it.
        line.Rect!.Rotation = MathF.Atan(tilt * 84 / 74) * 180 / MathF.PI;
        var image = line.AddComponent<Image>();
        image.Color = TitleArt.Sky.WithAlpha(0.55f);
        image.CornerRadius = 2;
        image.RaycastTarget = false;
    }

    private static void Wordmark(GameObject logo)
    {
        var size = new Vector2(Width, 220);
        // Made before the gold word so that it lies beneath, 8 units lower.
        var shadow = TitleArt.Centered(logo, "WordmarkShadow", 0, WordmarkY + 8, size);
        UiKit.Label(shadow, "Text", "Quelmora", WordmarkSize, TitleArt.Night.WithAlpha(0.6f), TextAnchor.MiddleCenter, bold: true);
        var name = TitleArt.Centered(logo, "Name", 0, WordmarkY, size);
        UiKit.Label(name, "Text", "Quelmora", WordmarkSize, Theme.Primary, TextAnchor.MiddleCenter, bold: true);
    }

    private static void Subtitle(GameObject logo)
    {
        const string text = "LIBRARY";
        var sub = TitleArt.Centered(logo, "Sub", 0, SubY, new Vector2(Width, 96));
        UiKit.Label(sub, "Text", text, SubSize, Theme.TextOnDark, TextAnchor.MiddleCenter, bold: true);

        // Measured with the label's own text, size and weight, so the rules keep their distance
        // from the word if any of these change.
        float half = TextLayout.MeasureWidth(logo.Runtime.Text.Face, text, SubSize, bold: true) / 2;
        const float gap = 40, rule = 150;
        foreach (int side in (ReadOnlySpan<int>)[-1, 1])
        {
            string suffix = side < 0 ? "Left" : "Right";
            // Bars are placed by their centre, hence half a rule more: the bar runs from 40 to 190
            // units past the word's edge, and the gem's centre follows at 206.
            var bar = TitleArt.Centered(logo, "Rule" + suffix, side * (half + gap + (rule / 2)), SubY + 4, new Vector2(rule, 5));
            var image = bar.AddComponent<Image>();
            image.Color = TitleArt.Gold;
            image.CornerRadius = 2.5f;
            image.RaycastTarget = false;
            TitleArt.Shape(logo, "RuleGem" + suffix, side * (half + gap + rule + 16), SubY + 4, new Vector2(22, 22), TitleArt.Diamond(), TitleArt.Gold);
        }
    }

    // The logo and its sparkles rise and fade in together.
    private static void Intro(GameObject logo, CanvasGroup group, RectTransform sparkleRect, CanvasGroup sparkleGroup)
    {
        var rect = logo.Rect!;
        // Both boxes were built at this same position, so one resting place serves the two.
        var rest = rect.AnchoredPosition;
        var intro = new AnimatorState("Intro", IntroSeconds) { Next = "Shown" };
        intro.Apply = (_, n) =>
        {
            // Cubic ease-out, fast first and slow at the end: at n = 0.5 it gives 0.875, leaving
            // 28 * 0.125 = 3.5 units to rise.
            float eased = 1 - ((1 - n) * (1 - n) * (1 - n));
            group.Alpha = eased;
            // The fade goes to the layer's group because each sparkle's Twinkle keeps writing the
            // alpha of the sparkle's own group.
            sparkleGroup.Alpha = eased;
            rect.AnchoredPosition = rest - new Vector2(0, IntroRise * (1 - eased));
            sparkleRect.AnchoredPosition = rect.AnchoredPosition;
        };
        // Reached through the name in Intro's Next, so the two strings must match. It sets the
        // exact final values, whatever the last step of the intro left.
        var shown = new AnimatorState("Shown")
        {
            Apply = (_, _) =>
            {
                group.Alpha = 1;
                sparkleGroup.Alpha = 1;
                rect.AnchoredPosition = rest;
                sparkleRect.AnchoredPosition = rest;
            },
        };
        logo.AddComponent<Animator>().AddState(intro).AddState(shown);
    }
}
