namespace Quelmora.Servers.Content;

/// <summary>
/// Decides what a movie's bytes are: a real movie made once by ffmpeg into the data folder when ffmpeg is
/// wanted and on the PATH, otherwise (or when making it fails) computed sample bytes of the seed's size.
/// </summary>
internal sealed class MovieMaker : IDisposable
{
    private readonly string _folder;
    private readonly FfmpegMovieWriter? _writer;
    private readonly SemaphoreSlim _gate = new(Math.Clamp(Environment.ProcessorCount / 2, 1, 4));

    public MovieMaker(string folder, string? ffmpegPath)
    {
        _folder = folder;
        _writer = ffmpegPath is null ? null : new FfmpegMovieWriter(ffmpegPath);
    }

    public void Dispose() => _gate.Dispose();

    /// <summary>True when real movies are made.</summary>
    public bool MakesRealMovies => _writer is not null;

    /// <summary>The content for <paramref name="relativePath"/> (for example "movies/x.mp4").</summary>
    public async Task<IServedContent> MakeAsync(string relativePath, int seconds, long sampleSize, int tone, DateTimeOffset made, CancellationToken cancellationToken)
    {
        if (_writer is null)
        {
            return new VirtualContent(relativePath, sampleSize, made);
        }

        string path = Path.Combine(_folder, relativePath.Replace('/', Path.DirectorySeparatorChar));
        string stampPath = path + ".made";
        long bitRate = FfmpegMovieWriter.BitRate(sampleSize, seconds);
        string stamp = FfmpegMovieWriter.Stamp(seconds, tone, bitRate);
        await _gate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            if (File.Exists(path) && File.Exists(stampPath) && await File.ReadAllTextAsync(stampPath, cancellationToken).ConfigureAwait(false) == stamp)
            {
                return new FileContent(path, isPlayableMovie: true);
            }

            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (await _writer.WriteAsync(path, seconds, tone, bitRate, cancellationToken).ConfigureAwait(false))
            {
                await File.WriteAllTextAsync(stampPath, stamp, cancellationToken).ConfigureAwait(false);
                return new FileContent(path, isPlayableMovie: true);
            }
        }
        finally
        {
            _gate.Release();
        }

        return new VirtualContent(relativePath, sampleSize, made);
    }
}
