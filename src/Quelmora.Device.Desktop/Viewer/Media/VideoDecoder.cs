using System.Collections.Concurrent;
using System.Threading.Channels;

namespace Quelmora.Device.Desktop.Viewer.Media;

/// <summary>
/// Reads raw RGBA frames from one ffmpeg run on a pool thread into a short queue. The frames come from a fixed
/// pool, so memory stays bounded whatever the movie: <see cref="QueueLength"/> + 2 frames of the decoding size.
/// The frame thread takes frames with <see cref="TryPeek"/>/<see cref="TryTake"/> and gives them back with
/// <see cref="Recycle"/>.
/// </summary>
internal sealed class VideoDecoder : IDisposable
{
    public const int QueueLength = 4;

    private readonly Channel<VideoFrame> _ready = Channel.CreateBounded<VideoFrame>(new BoundedChannelOptions(QueueLength) { SingleReader = true, SingleWriter = true });
    private readonly ConcurrentBag<VideoFrame> _free = [];
    private readonly SemaphoreSlim _freeCount = new(0);
    private readonly CancellationTokenSource _stop = new();
    private readonly ToolProcess _tool;
    private readonly double _start;
    private readonly double _frameSeconds;
    private readonly int _frameBytes;
    private int _decoded;
    private volatile bool _ended;
    private volatile bool _failed;

    private VideoDecoder(ToolProcess tool, double start, double frameSeconds, int width, int height)
    {
        _tool = tool;
        _start = start;
        _frameSeconds = frameSeconds;
        Width = width;
        Height = height;
        _frameBytes = width * height * 4;
        for (int i = 0; i < QueueLength + 2; i++)
            Recycle(new VideoFrame(_frameBytes));
        Reading = Task.Run(ReadAsync);
    }

    public int Width { get; }

    public int Height { get; }

    /// <summary>The reading loop; ends when the output ends, fails or the decoder is disposed.</summary>
    public Task Reading { get; }

    /// <summary>True once ffmpeg's output ended (the movie's end, or ffmpeg stopped).</summary>
    public bool Ended => _ended;

    /// <summary>True when the output ended in the middle of a frame or ffmpeg reported a failure.</summary>
    public bool Failed => _failed || (_ended && _tool.ExitCode is { } code && code != 0);

    /// <summary>What ffmpeg said on its error output.</summary>
    public string ErrorText => _tool.ErrorText;

    /// <summary>Frames read so far.</summary>
    public int Decoded => Volatile.Read(ref _decoded);

    /// <summary>The ffmpeg process id.</summary>
    public int ProcessId => _tool.Id;

    /// <summary>
    /// Starts ffmpeg at <paramref name="seekTo"/>; the pictures are timed from <paramref name="firstTime"/> on. Throws
    /// when the program cannot start.
    /// </summary>
    public static VideoDecoder Start(string ffmpeg, string path, MovieInfo info, double seekTo, int width, int height, double firstTime)
    {
        var tool = ToolProcess.Start(ffmpeg, FfmpegArgs.Video(path, seekTo, width, height, info.FrameRate));
        return new VideoDecoder(tool, firstTime, info.FrameSeconds, width, height);
    }

    public bool TryPeek(out VideoFrame frame) => _ready.Reader.TryPeek(out frame!);

    public bool TryTake(out VideoFrame frame) => _ready.Reader.TryRead(out frame!);

    /// <summary>True when no decoded frame waits.</summary>
    public bool IsEmpty => _ready.Reader.Count == 0;

    public void Recycle(VideoFrame frame)
    {
        if (frame.Pixels.Length != _frameBytes)
            return;
        _free.Add(frame);
        _freeCount.Release();
    }

    public void Dispose()
    {
        if (_stop.IsCancellationRequested)
            return;
        _stop.Cancel();
        _tool.Dispose();
    }

    private async Task ReadAsync()
    {
        var output = _tool.Output;
        try
        {
            for (int index = 0; ; index++)
            {
                await _freeCount.WaitAsync(_stop.Token).ConfigureAwait(false);
                if (!_free.TryTake(out var frame))
                    break;
                int filled = await FillAsync(output, frame.Pixels, _stop.Token).ConfigureAwait(false);
                if (filled < _frameBytes)
                {
                    // A frame cut short means ffmpeg stopped mid-write: the output ended early.
                    if (filled > 0)
                        _failed = true;
                    break;
                }
                frame.Time = _start + index * _frameSeconds;
                Interlocked.Increment(ref _decoded);
                await _ready.Writer.WriteAsync(frame, _stop.Token).ConfigureAwait(false);
            }
            await _tool.WaitAsync(TimeSpan.FromSeconds(5), _stop.Token).ConfigureAwait(false);
        }
        catch (OperationCanceledException)
        {
            // Disposed: the reader stops with the run.
        }
        catch (IOException)
        {
            _failed = true;
        }
        catch (ObjectDisposedException)
        {
            // Disposed while reading.
        }
        finally
        {
            _ended = true;
            _ready.Writer.TryComplete();
        }
    }

    private static async Task<int> FillAsync(Stream s, byte[] buffer, CancellationToken cancel)
    {
        int total = 0;
        while (total < buffer.Length)
        {
            int n = await s.ReadAsync(buffer.AsMemory(total), cancel).ConfigureAwait(false);
            if (n == 0)
                break;
            total += n;
        }
        return total;
    }
}
