/*
 * Runs ffprobe on a movie and turns its JSON answer into a MovieInfo. ProbeAsync collects the
 * tool's output, error text and exit code, and hands the output to Parse only after exit code 0.
 * Parse takes the first video stream that has a size and is not a cover picture, reading its
 * values through Number and Rate, where 0 means unknown. A failed run or unusable JSON comes back
 * as error text, while cancellation reaches the caller as an exception.
 */
using System.Globalization;
using System.Text.Json;

namespace Quelmora.Device.Desktop.Viewer.Media;

/// <summary>Reads a movie's picture size, frame rate, length and sound with ffprobe; never changes the file.</summary>
internal static class MovieProbe
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(15);

    /// <summary>The movie's facts, or null with <paramref name="error"/> set when ffprobe finds no playable picture.</summary>
    public static async Task<(MovieInfo? Info, string? Error)> ProbeAsync(string ffprobe, string path, CancellationToken cancel)
    {
        string[] args = ["-v", "error", "-print_format", "json", "-show_streams", "-show_format", FfmpegArgs.FileUrl(path)];
        string text;
        string errors;
        int? code;
        using (var tool = ToolProcess.Start(ffprobe, args))
        {
            using var reader = new StreamReader(tool.Output);
            // Reads to the end before waiting for the exit: a process blocked on a full output
            // pipe would not finish.
            text = await reader.ReadToEndAsync(cancel).ConfigureAwait(false);
            code = await tool.WaitAsync(Timeout, cancel).ConfigureAwait(false);
            errors = tool.ErrorText;
        }
        // A null code also differs from 0, so a run without an exit code counts as failed.
        if (code != 0)
            return (null, errors.Length > 0 ? errors : "ffprobe failed");
        try
        {
            return Parse(text) is { } info ? (info, null) : (null, "no video stream");
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException or FormatException)
        {
            return (null, "unreadable ffprobe answer: " + ex.Message);
        }
    }

    /// <summary>The facts from ffprobe's JSON, or null when there is no video stream with a size.</summary>
    public static MovieInfo? Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        int width = 0, height = 0;
        double rate = 0, duration = 0;
        bool audio = false, video = false;
        if (root.TryGetProperty("streams", out var streams) && streams.ValueKind == JsonValueKind.Array)
        {
            foreach (var s in streams.EnumerateArray())
            {
                string? type = s.TryGetProperty("codec_type", out var t) ? t.GetString() : null;
                if (type == "audio")
                    audio = true;
                // Sound is noted above this check, so an audio stream listed after the chosen
                // picture still counts. A video stream without a size leaves the flag false, and
                // the next one is tried.
                if (type != "video" || video)
                    continue;
                // Cover art is listed as a video stream too; skipping it keeps a song with a cover
                // from passing as a movie.
                if (s.TryGetProperty("disposition", out var disp) && disp.TryGetProperty("attached_pic", out var pic) && pic.GetInt32() == 1)
                    continue;
                width = s.TryGetProperty("width", out var w) ? w.GetInt32() : 0;
                height = s.TryGetProperty("height", out var h) ? h.GetInt32() : 0;
                rate = Rate(s, "avg_frame_rate");
                if (rate <= 0)
                    rate = Rate(s, "r_frame_rate");
                duration = Number(s, "duration");
                video = width > 0 && height > 0;
            }
        }
        if (!video)
            return null;
        // Some containers give the length only for the whole file, not per stream.
        if (duration <= 0 && root.TryGetProperty("format", out var format))
            duration = Number(format, "duration");
        // Keeps the rate positive, since MovieInfo.FrameSeconds divides by it.
        if (rate <= 0 || rate > 240)
            rate = 30;
        return new MovieInfo(width, height, rate, Math.Max(0, duration), audio);
    }

    private static double Number(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String
            && double.TryParse(v.GetString(), NumberStyles.Float, CultureInfo.InvariantCulture, out double d) && double.IsFinite(d)
            ? d
            : 0;

    /// <summary>
    /// Rates come as fractions: "30000/1001" gives about 29.97, while "0/0" fails the denominator
    /// check and gives 0, which makes Parse try its next source.
    /// </summary>
    private static double Rate(JsonElement e, string name)
    {
        if (!e.TryGetProperty(name, out var v) || v.GetString() is not { } text)
            return 0;
        var parts = text.Split('/');
        if (parts.Length != 2 || !double.TryParse(parts[0], NumberStyles.Float, CultureInfo.InvariantCulture, out double n)
            || !double.TryParse(parts[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double d) || d <= 0)
            return 0;
        return n / d;
    }
}
