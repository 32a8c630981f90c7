using Quelmora.Engine.Core;
using Quelmora.Engine.Rendering;
using Quelmora.Library.Ui.Art;

namespace Quelmora.Library.Movies.Confirm;

/// <summary>
/// The match result pictures of the movie windows, drawn at 400 × 144 for 200 × 72: a gold plate with a crown and an
/// arrow pointing at the winning team's column (left for team 1, right for team 2), so the result is told by shape,
/// not colour alone.
/// </summary>
public static class MoviePictures
{
    /// <summary>Team 1 (the left column, result 0) won.</summary>
    public const string ResultTeam0 = "movie/result/0";

    /// <summary>Team 2 (the right column, result 1) won.</summary>
    public const string ResultTeam1 = "movie/result/1";

    /// <summary>A complete download: a white tick on a green disc, drawn at 288 × 288 for 144 × 144.</summary>
    public const string Completed = "movie/completed";

    private const int Width = 400;
    private const int Height = 144;

    public static void Register(ResourceRegistry resources, bool ahead = false)
    {
        ArgumentNullException.ThrowIfNull(resources);
        PreparedPicture.Add(resources, ResultTeam0, () => Result(pointsLeft: true), ahead);
        PreparedPicture.Add(resources, ResultTeam1, () => Result(pointsLeft: false), ahead);
        PreparedPicture.Add(resources, Completed, Tick, ahead);
    }

    internal static ArtCanvas Tick()
    {
        const int size = 288;
        var canvas = new ArtCanvas(size, size);
        canvas.Fill(new CircleShape(size / 2f, size / 2f, 140), Color.FromHex("#4fb39a"), Color.FromHex("#2f8a73"));
        canvas.Fill(new SegmentShape(84, 150, 126, 194, 26), Color.White);
        canvas.Fill(new SegmentShape(126, 194, 208, 104, 26), Color.White);
        return canvas;
    }

    internal static ArtCanvas Result(bool pointsLeft)
    {
        var canvas = new ArtCanvas(Width, Height);
        canvas.Fill(new BoxShape(4, 4, Width - 4, Height - 4, 68), Color.FromHex("#f0c964"), Color.FromHex("#c99a32"));
        canvas.Fill(new OutlineShape(new BoxShape(4, 4, Width - 4, Height - 4, 68), 4), Color.FromHex("#8a6420"));
        var ink = Color.FromHex("#3a2a0c");
        // The crown in the middle.
        const float c = Width / 2f;
        canvas.Fill(new PolygonShape((c - 52, 100), (c - 58, 44), (c - 26, 72), (c, 32), (c + 26, 72), (c + 58, 44), (c + 52, 100)), ink);
        canvas.Fill(new BoxShape(c - 52, 104, c + 52, 116, 4), ink);
        // The arrow towards the winners' column.
        float tip = pointsLeft ? 36 : Width - 36;
        float back = pointsLeft ? 116 : Width - 116;
        canvas.Fill(new PolygonShape((tip, Height / 2f), (back, 30), (back, Height - 30)), ink);
        return canvas;
    }
}
