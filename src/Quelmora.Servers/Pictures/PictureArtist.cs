/*
 * Turns a picture name into PNG bytes: the part before the slash picks a drawing method, and a
 * hash of the full name supplies the hue and the variant where the name itself does not settle
 * them. A drawing method opens a canvas of fixed size, paints from back to front, so later shapes
 * cover earlier ones, and encodes the result before the canvas is disposed. Coordinates are
 * literal pixels tied to that size, so resizing a canvas means reworking its shapes.
 * PictureCatalog filters names through CanDraw first, then calls Draw lazily and keeps the bytes.
 * The only shared state is the read-only palette.
 */
using System.Text;
using SkiaSharp;

namespace Quelmora.Servers.Pictures;

/// <summary>
/// Draws every picture the servers hand out, from its name alone, so the same name always gives the same
/// picture: cast portraits (stylised silhouettes in the cast's own colour), game-mode emblems, match result
/// banners, news icons and guest sample posters. Pictures are drawn at twice the size they are shown.
/// </summary>
internal static class PictureArtist
{
    /// <summary>
    /// Shared by the win banner's gradient, the second news colour and the sample poster's disc, so
    /// a change shows in all three.
    /// </summary>
    private static readonly Rgba Gold = Rgba.Hex("#e0b44c");
    private static readonly Rgba GoldLight = Rgba.Hex("#f6dc8c");
    private static readonly Rgba GoldDark = Rgba.Hex("#c29530");
    private static readonly Rgba Border = Rgba.Hex("#d8c690");
    private static readonly Rgba Navy = Rgba.Hex("#101a33");
    private static readonly Rgba White = Rgba.Hex("#f4f4f4");

    /// <summary>Whether <paramref name="name"/> is a kind of picture this artist draws.</summary>
    public static bool CanDraw(string name) =>
        name.EndsWith(".png", StringComparison.Ordinal)
        && (name.StartsWith("cast/", StringComparison.Ordinal) || name.StartsWith("mode/", StringComparison.Ordinal)
            || name.StartsWith("result/", StringComparison.Ordinal) || name.StartsWith("news/", StringComparison.Ordinal)
            || name.StartsWith("sample/", StringComparison.Ordinal));

    /// <summary>The PNG of the picture named <paramref name="name"/> (for example "cast/arven.png").</summary>
    public static byte[] Draw(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        // The whole name is hashed, folder and extension included, so renaming a picture can
        // change its look.
        uint hash = Fnv1a(name);
        // The slice needs a slash in the name; the prefixes CanDraw tests for guarantee one. Any
        // folder not listed falls through to the sample poster.
        return name[..name.IndexOf('/', StringComparison.Ordinal)] switch
        {
            "cast" => Cast(hash),
            "mode" => Mode(hash),
            "result" => Result(name.Contains("lose", StringComparison.Ordinal) ? 1 : name.Contains("win", StringComparison.Ordinal) ? 0 : (int)(hash % 2)),
            "news" => NewsIcon(hash, name),
            _ => SamplePoster(hash),
        };
    }

    private static byte[] Cast(uint hash)
    {
        // 360 is a multiple of 8, so the hue already fixes the hash's low three bits. The hair
        // choice below therefore shifts them away; a plain hash % 4 would tie each hue to one
        // style.
        double hue = hash % 360;
        using var canvas = new PictureCanvas(480, 480);
        canvas.FillVerticalGradient(Rgba.FromHsv(hue, 0.45, 0.38), Rgba.FromHsv(hue + 20, 0.6, 0.16));
        // The offset is not wrapped here: a hue of 359 passes 389 to FromHsv.
        var accent = Rgba.FromHsv(hue + 30, 0.65, 1.0);
        var body = Rgba.FromHsv(hue, 0.35, 0.12);
        Fill(canvas, PicturePaths.Circle(240, 215, 160), Rgba.FromHsv(hue, 0.45, 0.95).WithAlpha(0.30));
        Outline(canvas, PicturePaths.Circle(240, 215, 182), 6, GoldLight.WithAlpha(0.55));

        // Hair goes down before the head, which then hides its middle. The helmet's radius of 92
        // against the head's 76 leaves a rim about 16 pixels wide at the sides.
        switch ((hash >> 9) % 4)
        {
            case 0: // spiked hair
                Fill(canvas, PicturePaths.Polygon((150, 215), (165, 120), (195, 150), (215, 85), (245, 135), (280, 92), (292, 150), (330, 125), (330, 215)), body);
                break;
            case 1: // long hair
                Fill(canvas, PicturePaths.Ellipse(240, 235, 108, 140), body.Mix(accent, 0.18));
                break;
            case 2: // helmet with a crest
                Fill(canvas, PicturePaths.Polygon((240, 70), (222, 140), (258, 140)), accent);
                Fill(canvas, PicturePaths.Circle(240, 200, 92), body.Mix(accent, 0.12));
                break;
            default: // hood
                Fill(canvas, PicturePaths.Ellipse(240, 210, 118, 112), body.Mix(White, 0.08));
                break;
        }

        // The shoulders span y 315 to 665, so the canvas edge at 480 cuts them off. The neck, y
        // 240 to 330, overlaps both them and the head, leaving no gap in the silhouette.
        Fill(canvas, PicturePaths.Ellipse(240, 490, 200, 175), body);
        Fill(canvas, PicturePaths.RoundedRectangle(212, 240, 56, 90, 20), body);
        Fill(canvas, PicturePaths.Circle(240, 198, 76), body);
        Fill(canvas, PicturePaths.RoundedRectangle(196, 188, 88, 16, 8), accent);
        Fill(canvas, PicturePaths.Star(240, 425, 30, 13), accent);
        Outline(canvas, PicturePaths.RoundedRectangle(8, 8, 464, 464, 40), 8, Border);
        return canvas.ToPng();
    }

    private static byte[] Mode(uint hash)
    {
        double hue = hash % 360;
        using var canvas = new PictureCanvas(480, 240);
        canvas.FillVerticalGradient(Rgba.FromHsv(hue, 0.55, 0.45), Rgba.FromHsv(hue, 0.65, 0.20));
        var stripe = Rgba.FromHsv(hue, 0.3, 1.0).WithAlpha(0.25);
        // At 25 degrees a 320-pixel bar still reaches about 290 pixels vertically, so both ends
        // fall outside the 240-pixel canvas and only the slanted sides show.
        Fill(canvas, PicturePaths.RotatedRectangle(70, 120, 40, 320, 25), stripe);
        Fill(canvas, PicturePaths.RotatedRectangle(410, 120, 40, 320, 25), stripe);
        // The shield is painted twice, so it is held here and drawn through the canvas directly;
        // the Fill helper below would dispose it after the first use.
        using (var shield = PicturePaths.Polygon((165, 30), (315, 30), (315, 118), (240, 212), (165, 118)))
        {
            canvas.Fill(shield, GoldLight, GoldDark);
            canvas.Outline(shield, 6, Navy.WithAlpha(0.6));
        }

        switch ((hash >> 7) % 4)
        {
            case 0:
                Fill(canvas, PicturePaths.Star(240, 105, 50, 21), Navy);
                break;
            case 1:
                Outline(canvas, PicturePaths.Circle(240, 105, 40), 12, Navy);
                Fill(canvas, PicturePaths.Circle(240, 105, 14), Navy);
                break;
            case 2:
                Fill(canvas, PicturePaths.RotatedRectangle(240, 108, 18, 120, 45), Navy);
                Fill(canvas, PicturePaths.RotatedRectangle(240, 108, 18, 120, -45), Navy);
                break;
            default:
                Fill(canvas, PicturePaths.Polygon((255, 45), (205, 118), (238, 118), (222, 170), (278, 92), (244, 92)), Navy);
                break;
        }

        Outline(canvas, PicturePaths.RoundedRectangle(5, 5, 470, 230, 28), 6, Border);
        return canvas.ToPng();
    }

    private static byte[] Result(int lose)
    {
        using var canvas = new PictureCanvas(480, 240);
        if (lose == 0)
        {
            canvas.FillVerticalGradient(Gold, Rgba.Hex("#7a4e0c"));
            // The crown's base lies at y 168, exactly where the band in the next step starts, so
            // the two join without a seam.
            Fill(canvas, PicturePaths.Polygon((140, 168), (140, 78), (190, 122), (240, 55), (290, 122), (340, 78), (340, 168)), Rgba.Hex("#fff3c4"), GoldLight);
            Fill(canvas, PicturePaths.RoundedRectangle(134, 168, 212, 30, 10), Rgba.Hex("#fff3c4"));
            Fill(canvas, PicturePaths.Star(70, 70, 26, 11), White.WithAlpha(0.8));
            Fill(canvas, PicturePaths.Star(410, 170, 22, 9), White.WithAlpha(0.8));
        }
        else
        {
            canvas.FillVerticalGradient(Rgba.Hex("#4a5878"), Rgba.Hex("#1c2438"));
            Fill(canvas, PicturePaths.RotatedRectangle(200, 110, 30, 130, -35), Rgba.Hex("#b8c2d9"));
            Fill(canvas, PicturePaths.RotatedRectangle(285, 140, 30, 80, -20), Rgba.Hex("#8e99b3"));
            Fill(canvas, PicturePaths.RotatedRectangle(150, 175, 70, 18, -35), Rgba.Hex("#5a6275"));
        }

        Outline(canvas, PicturePaths.RoundedRectangle(5, 5, 470, 230, 28), 6, Border);
        return canvas.ToPng();
    }

    private static byte[] NewsIcon(uint hash, string name)
    {
        // Skips the 5 characters of "news/" and the 4 of ".png": "news/12.png" has 11 characters,
        // leaving the 2 of "12". Text that is not a number, or is empty, falls back to a type from
        // 0 to 3 taken from the hash.
        int type = int.TryParse(name.AsSpan(5, name.Length - 9), out int t) ? t : (int)(hash % 4);
        Rgba[] colours = [Rgba.Hex("#4f8fe0"), Gold, Rgba.Hex("#d9534f"), Rgba.Hex("#5ac48a"), Rgba.Hex("#a070e0")];
        using var canvas = new PictureCanvas(192, 192);
        // A parsed type may be negative and % keeps the sign, hence the second modulo: -1 gives
        // colour 4 and, below, shape 3. With five colours and four shapes, type 5 has colour 0 but
        // shape 1. No background is painted, so the corners stay transparent.
        Fill(canvas, PicturePaths.Circle(96, 96, 92), colours[((type % colours.Length) + colours.Length) % colours.Length]);
        switch (((type % 4) + 4) % 4)
        {
            case 0: // information
                Fill(canvas, PicturePaths.Circle(96, 52, 15), White);
                Fill(canvas, PicturePaths.RoundedRectangle(83, 78, 26, 74, 12), White);
                break;
            case 1: // event
                Fill(canvas, PicturePaths.Star(96, 100, 62, 26), White);
                break;
            case 2: // maintenance
                // Turned by -45 degrees, the bar's upper end lands near (70.6, 70.6), the centre
                // of the ring drawn next, which joins the two.
                Fill(canvas, PicturePaths.RotatedRectangle(106, 106, 26, 100, -45), White);
                Outline(canvas, PicturePaths.Circle(70, 70, 24), 16, White);
                break;
            default: // campaign
                Fill(canvas, PicturePaths.Ellipse(96, 92, 44, 50), White);
                Fill(canvas, PicturePaths.RoundedRectangle(44, 118, 104, 20, 10), White);
                Fill(canvas, PicturePaths.Circle(96, 150, 12), White);
                break;
        }

        return canvas.ToPng();
    }

    private static byte[] SamplePoster(uint hash)
    {
        double hue = hash % 360;
        using var canvas = new PictureCanvas(360, 640);
        canvas.FillVerticalGradient(Rgba.Hex("#1c2b52"), Navy);
        Fill(canvas, PicturePaths.Circle(110, 250, 90), Rgba.FromHsv(hue, 0.6, 0.9).WithAlpha(0.45));
        // The centres are 140 apart and the radii 90, so the discs overlap by 40 pixels, where
        // their translucent colours blend.
        Fill(canvas, PicturePaths.Circle(250, 250, 90), Rgba.FromHsv(hue + 150, 0.6, 0.9).WithAlpha(0.45));
        Fill(canvas, PicturePaths.Circle(110, 230, 40), Navy);
        Fill(canvas, PicturePaths.Ellipse(110, 340, 80, 70), Navy);
        Fill(canvas, PicturePaths.Circle(250, 230, 40), Navy);
        Fill(canvas, PicturePaths.Ellipse(250, 340, 80, 70), Navy);
        Fill(canvas, PicturePaths.Circle(180, 470, 56), Gold);
        // The corners' mean x is about 180.7, which centres the triangle on the disc by weight
        // rather than by its bounding box.
        Fill(canvas, PicturePaths.Polygon((165, 440), (165, 500), (212, 470)), Navy);
        Outline(canvas, PicturePaths.RoundedRectangle(6, 6, 348, 628, 32), 6, Border);
        return canvas.ToPng();
    }

    private static void Fill(PictureCanvas canvas, SKPath path, Rgba color) => Fill(canvas, path, color, color);

    /// <summary>
    /// Takes ownership of the path and disposes it even if painting throws, so callers can pass a
    /// new path inline but must not reuse it. Differing colours run from the top to the bottom of
    /// the path's own bounds, not the canvas.
    /// </summary>
    private static void Fill(PictureCanvas canvas, SKPath path, Rgba top, Rgba bottom)
    {
        using (path)
        {
            canvas.Fill(path, top, bottom);
        }
    }

    private static void Outline(PictureCanvas canvas, SKPath path, float width, Rgba color)
    {
        using (path)
        {
            canvas.Outline(path, width, color);
        }
    }

    /// <summary>
    /// Used instead of string.GetHashCode, which .NET randomises per process and so would change
    /// the pictures on restart.
    /// </summary>
    private static uint Fnv1a(string text)
    {
        uint h = 2166136261;
        foreach (byte b in Encoding.UTF8.GetBytes(text))
        {
            // The XOR must come before the multiplication, and the product has to wrap modulo
            // 2^32, so this relies on unchecked arithmetic. Altering either would change the
            // hash-derived hues and variants.
            h = (h ^ b) * 16777619;
        }

        return h;
    }
}
