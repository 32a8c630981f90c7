using System.Globalization;

namespace Quelmora.Device.Desktop.Viewer.Media;

/// <summary>The ffmpeg command lines of the viewer: raw RGBA frames, s16 sound and one thumbnail, all to the standard output.</summary>
internal static class FfmpegArgs
{
    /// <summary>Sound rate and channels the viewer decodes to.</summary>
    public const int SampleRate = 48000;

    public const int Channels = 2;

    /// <summary>
    /// Picture decoding threads: enough for a 1080×1920 movie in real time, few enough that ffmpeg's frame buffers
    /// (one set per thread) stay small on machines with many cores.
    /// </summary>
    private const string DecoderThreads = "4";

    /// <summary>Frames from <paramref name="start"/> on, scaled to <paramref name="width"/>×<paramref name="height"/>, at the movie's own rate.</summary>
    public static IReadOnlyList<string> Video(string path, double start, int width, int height, double frameRate) =>
    [
        "-nostdin", "-v", "error", "-threads", DecoderThreads, "-ss", Seconds(start), "-i", FileUrl(path), "-an", "-sn", "-dn",
        "-vf", string.Create(CultureInfo.InvariantCulture, $"scale={width}:{height}:flags=bilinear,fps={frameRate:0.######}"),
        "-fps_mode", "cfr", "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1",
    ];

    /// <summary>Sound from <paramref name="start"/> on, sped up or slowed down by <paramref name="speed"/> without changing the pitch.</summary>
    public static IReadOnlyList<string> Audio(string path, double start, double speed) =>
    [
        "-nostdin", "-v", "error", "-ss", Seconds(start), "-i", FileUrl(path), "-vn", "-sn", "-dn",
        "-af", Tempo(speed), "-ac", Channels.ToString(CultureInfo.InvariantCulture),
        "-ar", SampleRate.ToString(CultureInfo.InvariantCulture), "-f", "s16le", "pipe:1",
    ];

    /// <summary>One frame at <paramref name="at"/> seconds, scaled to <paramref name="width"/>×<paramref name="height"/>.</summary>
    public static IReadOnlyList<string> Thumbnail(string path, double at, int width, int height) =>
    [
        "-nostdin", "-v", "error", "-ss", Seconds(at), "-i", FileUrl(path), "-an", "-sn", "-dn", "-frames:v", "1",
        "-vf", string.Create(CultureInfo.InvariantCulture, $"scale={width}:{height}"), "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1",
    ];

    /// <summary>
    /// The atempo chain for <paramref name="speed"/>: one filter takes 0.5–2, so slower speeds chain halvings.
    /// </summary>
    public static string Tempo(double speed)
    {
        var parts = new List<string>();
        double rest = speed;
        while (rest < 0.5)
        {
            parts.Add("atempo=0.5");
            rest /= 0.5;
        }
        parts.Add(string.Create(CultureInfo.InvariantCulture, $"atempo={Math.Min(rest, 2):0.####}"));
        return string.Join(',', parts);
    }

    /// <summary>The file protocol spelled out, so no part of a file name is read as another protocol or an option.</summary>
    public static string FileUrl(string path) => "file:" + Path.GetFullPath(path);

    private static string Seconds(double s) => Math.Max(0, s).ToString("0.###", CultureInfo.InvariantCulture);
}
