/*
 * Counts the bytes given to Write and drops the samples, so QueuedBytes grows until Clear sets it
 * to zero; pausing, volume and disposal do nothing.
 */
using Quelmora.Engine.Audio;

namespace Quelmora.Device.Desktop.Tests.Viewer;

/// <summary>A sound output whose device never takes anything: what is written stays queued.</summary>
internal sealed class StuckOutput(int sampleRate, int channels) : IPcmOutput
{
    /// <summary>
    /// Accessed only through Interlocked, so writing and reading may happen on different threads.
    /// </summary>
    private long _queued;

    public int SampleRate { get; } = sampleRate;

    public int Channels { get; } = channels;

    public long QueuedBytes => Interlocked.Read(ref _queued);

    public bool Write(ReadOnlySpan<byte> pcm)
    {
        Interlocked.Add(ref _queued, pcm.Length);
        return true;
    }

    public void Clear() => Interlocked.Exchange(ref _queued, 0);

    public void SetPaused(bool paused)
    {
    }

    public void SetVolume(float volume)
    {
    }

    public void Dispose()
    {
    }
}
