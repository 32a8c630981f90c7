using Quelmora.Device.Desktop.Common;

namespace Quelmora.Device.Desktop.Viewer.Media;

/// <summary>
/// Where the decoding programs are: ffmpeg and ffprobe named by a setting (ffprobe is then looked for beside
/// ffmpeg) or found on the PATH. Either may be absent; the viewer then lists without decoding.
/// </summary>
internal sealed record MovieTools(string? Ffmpeg, string? Ffprobe)
{
    /// <summary>Both programs are there: thumbnails, durations and playing in the window work.</summary>
    public bool CanDecode => Ffmpeg != null && Ffprobe != null;

    /// <summary>
    /// Finds the programs: <paramref name="ffmpegSetting"/> (a path or a program name) when given, else "ffmpeg" on
    /// the PATH; ffprobe beside that ffmpeg first, then on the PATH. Without ffmpeg neither is used.
    /// </summary>
    public static MovieTools Locate(string? ffmpegSetting, Func<string, string?> locate)
    {
        ArgumentNullException.ThrowIfNull(locate);
        string? ffmpeg = locate(string.IsNullOrWhiteSpace(ffmpegSetting) ? "ffmpeg" : ffmpegSetting.Trim());
        string? ffprobe = null;
        if (ffmpeg != null && Path.GetDirectoryName(ffmpeg) is { Length: > 0 } folder)
        {
            string name = "ffprobe" + Path.GetExtension(ffmpeg);
            ffprobe = locate(Path.Combine(folder, name));
        }
        if (ffmpeg == null)
            return new MovieTools(null, null);
        ffprobe ??= locate("ffprobe");
        return new MovieTools(ffmpeg, ffprobe);
    }

    /// <summary>The programs of this machine, by the setting or the PATH.</summary>
    public static MovieTools OnThisMachine(string? ffmpegSetting) => Locate(ffmpegSetting, ExecutableSearch.FindOnThisMachine);
}
