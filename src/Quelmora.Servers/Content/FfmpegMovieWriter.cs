using System.Diagnostics;
using System.Globalization;

namespace Quelmora.Servers.Content;

/// <summary>
/// Makes a real, playable sample movie (540×960 test picture and a tone, H.264 and AAC in MP4) with ffmpeg. The
/// video runs at a constant rate chosen to come near the seed's size (1 to 4 Mbit/s), so the files have some bulk.
/// </summary>
internal sealed class FfmpegMovieWriter(string ffmpegPath)
{
    private static readonly TimeSpan Limit = TimeSpan.FromMinutes(2);

    /// <summary>The video bit rate that makes <paramref name="seconds"/> of movie about <paramref name="size"/> bytes, within 1 to 4 Mbit/s.</summary>
    public static long BitRate(long size, int seconds) => Math.Clamp(size * 8 / Math.Max(1, seconds), 1_000_000, 4_000_000);

    /// <summary>The text that names the settings a file was made with; a file made otherwise is made again.</summary>
    public static string Stamp(int seconds, int tone, long bitRate) =>
        string.Create(CultureInfo.InvariantCulture, $"v2 testsrc 540x960@30 sine {tone}Hz {seconds}s libx264 cbr {bitRate} aac faststart");

    /// <summary>Writes the movie to <paramref name="outputPath"/>; false when ffmpeg failed (nothing is left behind).</summary>
    public async Task<bool> WriteAsync(string outputPath, int seconds, int tone, long bitRate, CancellationToken cancellationToken)
    {
        string rate = bitRate.ToString(CultureInfo.InvariantCulture);
        string buffer = (bitRate * 2).ToString(CultureInfo.InvariantCulture);
        string temp = outputPath + ".part";
        var start = new ProcessStartInfo(ffmpegPath)
        {
            UseShellExecute = false,
            RedirectStandardError = true,
            RedirectStandardOutput = true,
            RedirectStandardInput = false,
            CreateNoWindow = true,
        };
        foreach (var a in new[]
        {
            "-nostdin", "-hide_banner", "-loglevel", "error", "-y",
            "-f", "lavfi", "-i", "testsrc=size=540x960:rate=30",
            "-f", "lavfi", "-i", string.Create(CultureInfo.InvariantCulture, $"sine=frequency={tone}:sample_rate=48000"),
            "-t", seconds.ToString(CultureInfo.InvariantCulture),
            "-map", "0:v", "-map", "1:a",
            "-c:v", "libx264", "-preset", "veryfast", "-pix_fmt", "yuv420p",
            "-b:v", rate, "-maxrate", rate, "-bufsize", buffer, "-x264-params", "nal-hrd=cbr",
            "-c:a", "aac", "-b:a", "96k",
            "-movflags", "+faststart", "-f", "mp4", temp,
        })
        {
            start.ArgumentList.Add(a);
        }

        using var timeout = CancellationTokenSource.CreateLinkedTokenSource(cancellationToken);
        timeout.CancelAfter(Limit);
        using var process = new Process { StartInfo = start };
        try
        {
            if (!process.Start())
            {
                return false;
            }

            var drainOut = process.StandardOutput.ReadToEndAsync(timeout.Token);
            var drainErr = process.StandardError.ReadToEndAsync(timeout.Token);
            await process.WaitForExitAsync(timeout.Token).ConfigureAwait(false);
            await Task.WhenAll(drainOut, drainErr).ConfigureAwait(false);
            if (process.ExitCode != 0 || !File.Exists(temp) || new FileInfo(temp).Length == 0)
            {
                DeleteQuietly(temp);
                return false;
            }

            File.Move(temp, outputPath, overwrite: true);
            return true;
        }
        catch (OperationCanceledException)
        {
            await StopQuietlyAsync(process).ConfigureAwait(false);
            DeleteQuietly(temp);
            cancellationToken.ThrowIfCancellationRequested();
            return false;
        }
        catch (System.ComponentModel.Win32Exception)
        {
            DeleteQuietly(temp);
            return false;
        }
    }

    // Kills the ffmpeg this writer started (by its process id) and waits briefly until it has gone.
    private static async Task StopQuietlyAsync(Process process)
    {
        try
        {
            if (!process.HasExited)
            {
                process.Kill(entireProcessTree: true);
                using var grace = new CancellationTokenSource(TimeSpan.FromSeconds(5));
                await process.WaitForExitAsync(grace.Token).ConfigureAwait(false);
            }
        }
        catch (InvalidOperationException)
        {
            // Best-effort clean-up: the process has already ended.
        }
        catch (OperationCanceledException)
        {
            // It did not end in time; the kill has been sent, and stopping must not hang.
        }
    }

    private static void DeleteQuietly(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (IOException)
        {
            // Best-effort clean-up of a partial file; the next start overwrites it.
        }
        catch (UnauthorizedAccessException)
        {
            // Best-effort clean-up, as above.
        }
    }
}
