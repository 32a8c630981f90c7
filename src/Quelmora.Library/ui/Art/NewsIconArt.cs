using Quelmora.Engine.Rendering;

namespace Quelmora.Library.Ui.Art;

/// <summary>
/// The news type icons: a coloured disc with a white sign, so a type is told by its sign as well as its colour.
/// Drawn at 240 × 240 for 120 × 120 on the panel.
/// </summary>
internal static class NewsIconArt
{
    public const int Size = 240;

    /// <summary>The types that have an icon of their own: information, event, maintenance, campaign.</summary>
    public const int TypeCount = 4;

    private const float C = Size / 2f;
    private static readonly Color White = Color.White;

    /// <summary>The icon of news type <paramref name="type"/>; any other number gets the general speech bubble.</summary>
    public static ArtCanvas Draw(int type)
    {
        var canvas = new ArtCanvas(Size, Size);
        var (light, dark) = Colours(type);
        canvas.Fill(new CircleShape(C, C, 114), light, dark);
        canvas.Fill(new OutlineShape(new CircleShape(C, C, 104), 3), White.WithAlpha(0.35f));
        switch (type)
        {
            case 0:
                Information(canvas);
                break;
            case 1:
                canvas.Fill(PolygonShape.Star(C, 128, 76, 32), White);
                break;
            case 2:
                Wrench(canvas, dark);
                break;
            case 3:
                Gift(canvas, dark);
                break;
            default:
                SpeechBubble(canvas, dark);
                break;
        }
        return canvas;
    }

    private static (Color Light, Color Dark) Colours(int type) => type switch
    {
        0 => (Color.FromHex("#6fa7ec"), Color.FromHex("#3a74c2")),
        1 => (Color.FromHex("#f0cb6e"), Color.FromHex("#c29530")),
        2 => (Color.FromHex("#e57773"), Color.FromHex("#b8403c")),
        3 => (Color.FromHex("#72d39d"), Color.FromHex("#3c9a66")),
        _ => (Color.FromHex("#9aa3bd"), Color.FromHex("#5a6275")),
    };

    private static void Information(ArtCanvas canvas)
    {
        canvas.Fill(new CircleShape(C, 68, 17), White);
        canvas.Fill(new BoxShape(C - 16, 98, C + 16, 180, 14), White);
    }

    private static void Wrench(ArtCanvas canvas, Color ink)
    {
        var head = new CutShape(new CircleShape(148, 92, 38),
            new UnionShape(new CircleShape(148, 92, 15), PolygonShape.Bar(170, 70, 52, 30, -45)));
        canvas.Fill(new UnionShape(head, new SegmentShape(136, 104, 74, 166, 32)), White);
        canvas.Fill(new CircleShape(80, 160, 7), ink);
    }

    private static void Gift(ArtCanvas canvas, Color ink)
    {
        canvas.Fill(new OutlineShape(new CircleShape(102, 80, 16), 11), White);
        canvas.Fill(new OutlineShape(new CircleShape(138, 80, 16), 11), White);
        canvas.Fill(new BoxShape(62, 96, 178, 126, 8), White);
        canvas.Fill(new BoxShape(72, 130, 168, 186, 8), White);
        canvas.Fill(new BoxShape(C - 8, 96, C + 8, 186), ink);
    }

    private static void SpeechBubble(ArtCanvas canvas, Color ink)
    {
        canvas.Fill(new UnionShape(new BoxShape(56, 62, 184, 158, 30), new PolygonShape((84, 150), (122, 150), (76, 190))), White);
        foreach (float x in (float[])[88, C, 152])
            canvas.Fill(new CircleShape(x, 110, 11), ink);
    }
}
