using Quelmora.Engine.Audio;

namespace Quelmora.Device.Desktop.Viewer.Media;

/// <summary>
/// Feeds the sound of one ffmpeg run into an <see cref="IPcmOutput"/> on a pool thread, keeping about
/// <see cref="AheadSeconds"/> queued so a pause or seek answers quickly. <see cref="WrittenBytes"/> minus the
/// output's queued bytes is what was heard: the audio clock.
/// </summary>
internal sealed class AudioDecoder : IDisposable
{
    public const double AheadSeconds = 0.25;

    private readonly ToolProcess _tool;
    private readonly IPcmOutput _output;
    private readonly CancellationTokenSource _stop = new();
    private readonly Lock _gate = new();
    private long _written;
    private bool _stopped;
    private volatile bool _ended;

    private AudioDecoder(ToolProcess tool, IPcmOutput output)
    {
        _tool = tool;
        _output = output;
        Feeding = Task.Run(FeedAsync);
    }

    /// <summary>The feeding loop.</summary>
    public Task Feeding { get; }

    /// <summary>Bytes handed to the output so far.</summary>
    public long WrittenBytes => Interlocked.Read(ref _written);

    /// <summary>The ffmpeg process id.</summary>
    public int ProcessId => _tool.Id;

    /// <summary>True once the sound's output ended (its end, or ffmpeg stopped).</summary>
    public bool Ended => _ended;

    public static AudioDecoder Start(string ffmpeg, string path, double start, double speed, IPcmOutput output) =>
        new(ToolProcess.Start(ffmpeg, FfmpegArgs.Audio(path, start, speed)), output);

    /// <summary>Stops feeding; once it returns nothing more is written, so the output can be cleared or closed.</summary>
    public void Dispose()
    {
        lock (_gate)
        {
            if (_stopped)
                return;
            _stopped = true;
        }
        _stop.Cancel();
        _tool.Dispose();
    }

    private async Task FeedAsync()
    {
        int bytesPerSecond = _output.SampleRate * _output.Channels * 2;
        long ahead = (long)(bytesPerSecond * AheadSeconds);
        var buffer = new byte[8192];
        int carry = 0;
        try
        {
            while (true)
            {
                while (_output.QueuedBytes > ahead)
                    await Task.Delay(10, _stop.Token).ConfigureAwait(false);
                int n = await _tool.Output.ReadAsync(buffer.AsMemory(carry), _stop.Token).ConfigureAwait(false);
                if (n == 0)
                    break;
                // Whole sample frames only, so a seek never shifts the channels.
                int have = carry + n;
                int whole = have - (have % (_output.Channels * 2));
                lock (_gate)
                {
                    if (_stopped || !_output.Write(buffer.AsSpan(0, whole)))
                        break;
                }
                Interlocked.Add(ref _written, whole);
                carry = have - whole;
                if (carry > 0)
                    Buffer.BlockCopy(buffer, whole, buffer, 0, carry);
            }
        }
        catch (OperationCanceledException)
        {
            // Disposed: stops with the run.
        }
        catch (IOException)
        {
            // ffmpeg went away; the clock falls back to the wall clock.
        }
        catch (ObjectDisposedException)
        {
            // Disposed while reading.
        }
        finally
        {
            _ended = true;
        }
    }
}
