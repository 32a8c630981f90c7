using Quelmora.Engine.Rendering;
using Quelmora.Library.Ui.Art;

namespace Quelmora.Library.ListView.Pictures;

/// <summary>
/// The two stand-in pictures of the picture cache: a calm grey card with a faint picture sign while a picture is on
/// its way, and a muted card with a struck-out picture sign when it could not be fetched.
/// </summary>
internal static class PictureArt
{
    public const int Size = 128;

    private const float C = Size / 2f;

    /// <summary>Shown while a picture loads.</summary>
    public const string WaitingName = "ImageLoader.preload";

    public const string ErrorName = "ImageLoader.error";

    public static ArtCanvas Waiting()
    {
        var canvas = new ArtCanvas(Size, Size);
        canvas.Fill(new BoxShape(0, 0, Size, Size, 18), Color.FromHex("#e4e1d8"), Color.FromHex("#d3cfc3"));
        PictureSign(canvas, Color.FromHex("#b9b4a6"));
        return canvas;
    }

    /// <summary>Shown for a picture whose download failed.</summary>
    public static ArtCanvas Error()
    {
        var canvas = new ArtCanvas(Size, Size);
        canvas.Fill(new BoxShape(0, 0, Size, Size, 18), Color.FromHex("#d9d4cc"), Color.FromHex("#c6bfb4"));
        var sign = Color.FromHex("#8a8275");
        PictureSign(canvas, sign);
        canvas.Fill(new SegmentShape(30, 98, 98, 30, 9), Color.FromHex("#d9d4cc"));
        canvas.Fill(new SegmentShape(30, 98, 98, 30, 5), Color.FromHex("#b5473f"));
        return canvas;
    }

    // A framed landscape: a sun and a hill inside a rounded frame.
    private static void PictureSign(ArtCanvas canvas, Color color)
    {
        canvas.Fill(new OutlineShape(new BoxShape(C - 36, C - 28, C + 36, C + 28, 8), 4), color);
        canvas.Fill(new CircleShape(C - 14, C - 10, 8), color);
        canvas.Fill(new PolygonShape([(C - 30, C + 22), (C - 6, C - 2), (C + 8, C + 10), (C + 18, C + 2), (C + 30, C + 22)]), color);
    }
}
