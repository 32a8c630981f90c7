namespace Quelmora.Servers.Content;

/// <summary>
/// Decides what a movie's bytes are: a real movie made once by ffmpeg into the data folder when ffmpeg is
/// wanted and on the PATH, otherwise (or when making it fails) computed sample bytes of the seed's size.
/// A movie already made with the same settings is taken at once; a new one is made in the background (a few at
/// a time), and disposing stops every ffmpeg still running.
/// </summary>
internal sealed class MovieMaker : IAsyncDisposable
{
    private static readonly TimeSpan StopLimit = TimeSpan.FromSeconds(10);

    private readonly string _folder;
    private readonly FfmpegMovieWriter? _writer;
    private readonly SemaphoreSlim _gate = new(Math.Clamp(Environment.ProcessorCount / 2, 1, 4));
    private readonly CancellationTokenSource _stopping = new();
    private readonly Lock _lock = new();
    private readonly List<Task> _running = [];
    private int _disposed;

    public MovieMaker(string folder, string? ffmpegPath)
    {
        _folder = folder;
        _writer = ffmpegPath is null ? null : new FfmpegMovieWriter(ffmpegPath);
    }

    /// <summary>True when real movies are made.</summary>
    public bool MakesRealMovies => _writer is not null;

    /// <summary>The movie for <paramref name="relativePath"/> (for example "movies/x.mp4"), made in the background when it is new.</summary>
    public PreparedMovie Prepare(string relativePath, int seconds, long sampleSize, int tone, DateTimeOffset made)
    {
        if (_writer is null)
        {
            return new PreparedMovie(new VirtualContent(relativePath, sampleSize, made));
        }

        string path = Path.Combine(_folder, relativePath.Replace('/', Path.DirectorySeparatorChar));
        long bitRate = FfmpegMovieWriter.BitRate(sampleSize, seconds);
        string stamp = FfmpegMovieWriter.Stamp(seconds, tone, bitRate);
        if (IsMade(path, stamp))
        {
            return new PreparedMovie(new FileContent(path, isPlayableMovie: true));
        }

        var fallback = new VirtualContent(relativePath, sampleSize, made);
        Task<IServedContent> making;
        lock (_lock)
        {
            ObjectDisposedException.ThrowIf(_disposed != 0, this);
            making = Task.Run(() => MakeAsync(_writer, path, stamp, seconds, tone, bitRate, fallback, _stopping.Token));
            _running.Add(making);
        }

        return new PreparedMovie(sampleSize, making);
    }

    /// <summary>Stops the movies being made (their ffmpeg processes are killed) and waits a bounded time for that.</summary>
    public async ValueTask DisposeAsync()
    {
        Task[] running;
        lock (_lock)
        {
            if (_disposed != 0)
            {
                return;
            }

            _disposed = 1;
            running = [.. _running];
        }

        await _stopping.CancelAsync().ConfigureAwait(false);
        try
        {
            await Task.WhenAll(running).WaitAsync(StopLimit).ConfigureAwait(false);
        }
        catch (TimeoutException)
        {
            // A child that will not end is left to the operating system; stopping the servers must not hang.
            // The gate stays undisposed for the making that still holds it.
            return;
        }
        catch (OperationCanceledException)
        {
            // Expected: the makings were stopped.
        }

        _stopping.Dispose();
        _gate.Dispose();
    }

    private static bool IsMade(string path, string stamp)
    {
        string stampPath = path + ".made";
        try
        {
            return File.Exists(path) && File.Exists(stampPath) && File.ReadAllText(stampPath) == stamp;
        }
        catch (IOException)
        {
            return false;
        }
        catch (UnauthorizedAccessException)
        {
            return false;
        }
    }

    private async Task<IServedContent> MakeAsync(
        FfmpegMovieWriter writer, string path, string stamp, int seconds, int tone, long bitRate, VirtualContent fallback, CancellationToken cancellationToken)
    {
        await _gate.WaitAsync(cancellationToken).ConfigureAwait(false);
        try
        {
            // Another seed load may have made the same file meanwhile.
            if (IsMade(path, stamp))
            {
                return new FileContent(path, isPlayableMovie: true);
            }

            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            if (await writer.WriteAsync(path, seconds, tone, bitRate, cancellationToken).ConfigureAwait(false))
            {
                await File.WriteAllTextAsync(path + ".made", stamp, cancellationToken).ConfigureAwait(false);
                return new FileContent(path, isPlayableMovie: true);
            }
        }
        catch (IOException)
        {
            // The data folder refused the file: serve the sample bytes instead.
        }
        catch (UnauthorizedAccessException)
        {
            // As above.
        }
        finally
        {
            _gate.Release();
        }

        return fallback;
    }
}
