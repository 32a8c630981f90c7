using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;
using Quelmora.Library.Ui.Art;

namespace Quelmora.Library.ListView.MovieList;

/// <summary>
/// The movie cell's button icons, white on transparent so the image's colour tints them; drawn at 144 × 144 for
/// 72 × 72 on the button; registered with the run's resources at its start (drawn ahead on the pool in a window), or
/// on first use where nothing registered them.
/// </summary>
internal static class MovieCellArt
{
    public const string Download = "icon/movie/download";
    public const string Cancel = "icon/movie/cancel";
    public const string View = "icon/movie/view";

    private const int Size = 144;
    private const float C = Size / 2f;
    private static readonly Color Ink = Color.White;

    /// <summary>Registers the three icons on <paramref name="resources"/>; with <paramref name="ahead"/> they start drawing on the pool at once.</summary>
    public static void Register(ResourceRegistry resources, bool ahead = false)
    {
        ArgumentNullException.ThrowIfNull(resources);
        foreach (string name in (ReadOnlySpan<string>)[Download, Cancel, View])
            PreparedPicture.Add(resources, name, DrawingOf(name), ahead);
    }

    /// <summary>The picture <paramref name="name"/> of the runtime's resources, drawn and registered the first time when nothing registered it.</summary>
    public static Texture Picture(Runtime runtime, string name)
    {
        var resources = runtime.Resources;
        if (resources.LoadPicture(name) is { } loaded)
            return loaded;
        var draw = DrawingOf(name);
        resources.AddPicture(name, () => draw().ToTexture(name));
        return resources.LoadPicture(name)!;
    }

    private static Func<ArtCanvas> DrawingOf(string name) => name switch
    {
        Download => DrawDownload,
        Cancel => DrawCancel,
        View => DrawView,
        _ => throw new ArgumentOutOfRangeException(nameof(name), name, "Not a movie cell icon."),
    };

    // An arrow down into a tray.
    private static ArtCanvas DrawDownload()
    {
        var canvas = new ArtCanvas(Size, Size);
        canvas.Fill(new SegmentShape(C, 16, C, 80, 18), Ink);
        canvas.Fill(new PolygonShape((36, 66), (108, 66), (C, 106)), Ink);
        canvas.Fill(new SegmentShape(22, 98, 22, 124, 14), Ink);
        canvas.Fill(new SegmentShape(22, 124, 122, 124, 14), Ink);
        canvas.Fill(new SegmentShape(122, 98, 122, 124, 14), Ink);
        return canvas;
    }

    // A cross in a ring.
    private static ArtCanvas DrawCancel()
    {
        var canvas = new ArtCanvas(Size, Size);
        canvas.Fill(new OutlineShape(new CircleShape(C, C, 60), 12), Ink);
        canvas.Fill(new SegmentShape(48, 48, 96, 96, 14), Ink);
        canvas.Fill(new SegmentShape(96, 48, 48, 96, 14), Ink);
        return canvas;
    }

    // A play sign.
    private static ArtCanvas DrawView()
    {
        var canvas = new ArtCanvas(Size, Size);
        canvas.Fill(new PolygonShape((46, 24), (46, 120), (124, C)), Ink);
        return canvas;
    }
}
