namespace Quelmora.Device.Desktop.Viewer.Media;

/// <summary>What ffprobe tells of a movie: picture size, frame rate, length and whether it has sound.</summary>
internal sealed record MovieInfo(int Width, int Height, double FrameRate, double Duration, bool HasAudio)
{
    /// <summary>Seconds of one frame.</summary>
    public double FrameSeconds => 1.0 / FrameRate;

    /// <summary>
    /// The decoding size that fits the picture into <paramref name="maxWidth"/>×<paramref name="maxHeight"/>
    /// keeping its aspect, never larger than the movie, in even numbers (what the scaler wants).
    /// </summary>
    public (int Width, int Height) FitInto(int maxWidth, int maxHeight)
    {
        double scale = Math.Min(1, Math.Min((double)Math.Max(2, maxWidth) / Width, (double)Math.Max(2, maxHeight) / Height));
        int w = Math.Max(2, (int)(Width * scale) & ~1);
        int h = Math.Max(2, (int)(Height * scale) & ~1);
        return (w, h);
    }
}
