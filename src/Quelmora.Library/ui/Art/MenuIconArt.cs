using Quelmora.Engine.Rendering;

namespace Quelmora.Library.Ui.Art;

/// <summary>
/// The main menu's button icons, white on transparent so the image's colour tints them. Drawn at 288 × 288
/// for 144 × 144 on a button.
/// </summary>
internal static class MenuIconArt
{
    public const int Size = 288;
    private const float C = Size / 2f;
    private static readonly Color Ink = Color.White;

    /// <summary>The member site: a globe.</summary>
    public static ArtCanvas MemberSite()
    {
        var canvas = new ArtCanvas(Size, Size);
        const float r = 104, line = 16;
        canvas.Fill(new OutlineShape(new CircleShape(C, C, r), line), Ink);
        canvas.Fill(new OutlineShape(new EllipseShape(C, C, 44, r), line), Ink);
        canvas.Fill(new SegmentShape(C - r, C, C + r, C, line), Ink);
        const float lat = 56;
        float half = MathF.Sqrt((r * r) - (lat * lat)) - 4;
        canvas.Fill(new SegmentShape(C - half, C - lat, C + half, C - lat, line * 0.8f), Ink);
        canvas.Fill(new SegmentShape(C - half, C + lat, C + half, C + lat, line * 0.8f), Ink);
        return canvas;
    }

    /// <summary>The replay movies: a screen with a play sign and a download arrow under it.</summary>
    public static ArtCanvas ReplayMovies()
    {
        var canvas = new ArtCanvas(Size, Size);
        canvas.Fill(new OutlineShape(new BoxShape(36, 52, 252, 202, 28), 18), Ink);
        canvas.Fill(new PolygonShape((122, 92), (122, 162), (182, 127)), Ink);
        canvas.Fill(new SegmentShape(C, 206, C, 256, 18), Ink);
        canvas.Fill(new PolygonShape((112, 236), (176, 236), (C, 270)), Ink);
        return canvas;
    }

    /// <summary>The settings: a gear.</summary>
    public static ArtCanvas Settings()
    {
        var canvas = new ArtCanvas(Size, Size);
        const int teeth = 8;
        var parts = new IArtShape[teeth + 1];
        parts[0] = new CircleShape(C, C, 84);
        for (int i = 0; i < teeth; i++)
        {
            float degrees = i * 360f / teeth;
            float a = degrees * MathF.PI / 180;
            parts[i + 1] = PolygonShape.Bar(C + (96 * MathF.Cos(a)), C + (96 * MathF.Sin(a)), 48, 44, degrees);
        }
        canvas.Fill(new CutShape(new UnionShape(parts), new CircleShape(C, C, 38)), Ink);
        return canvas;
    }

    /// <summary>The other options: three dots in a rounded frame.</summary>
    public static ArtCanvas OtherOptions()
    {
        var canvas = new ArtCanvas(Size, Size);
        canvas.Fill(new OutlineShape(new BoxShape(40, 40, 248, 248, 56), 16), Ink);
        foreach (float x in (float[])[88, C, 200])
            canvas.Fill(new CircleShape(x, C, 22), Ink);
        return canvas;
    }
}
