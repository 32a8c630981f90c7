namespace Quelmora.Device.Desktop.Viewer.Media;

/// <summary>Takes one picture from a movie with ffmpeg, as RGBA pixels of a given size.</summary>
internal static class ThumbnailReader
{
    private static readonly TimeSpan Timeout = TimeSpan.FromSeconds(15);

    /// <summary>Where the picture is taken: a second in, or a third of a short movie.</summary>
    public static double PickTime(double duration) => duration <= 0 ? 0 : Math.Min(1, duration / 3);

    /// <summary>The pixels, or null when ffmpeg gave no whole picture.</summary>
    public static async Task<byte[]?> ReadAsync(string ffmpeg, string path, double at, int width, int height, CancellationToken cancel)
    {
        var pixels = new byte[width * height * 4];
        using var tool = ToolProcess.Start(ffmpeg, FfmpegArgs.Thumbnail(path, at, width, height));
        int total = 0;
        using (var limit = CancellationTokenSource.CreateLinkedTokenSource(cancel))
        {
            limit.CancelAfter(Timeout);
            while (total < pixels.Length)
            {
                int n = await tool.Output.ReadAsync(pixels.AsMemory(total), limit.Token).ConfigureAwait(false);
                if (n == 0)
                    break;
                total += n;
            }
        }
        await tool.WaitAsync(Timeout, cancel).ConfigureAwait(false);
        return total == pixels.Length ? pixels : null;
    }
}
