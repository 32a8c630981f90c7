using Quelmora.Engine.Audio;

namespace Quelmora.Device.Desktop.Tests.Viewer;

/// <summary>A real sound output that also counts the bytes written to it since it was last cleared.</summary>
internal sealed class CountingOutput(IPcmOutput inner) : IPcmOutput
{
    private long _written;

    public int SampleRate => inner.SampleRate;

    public int Channels => inner.Channels;

    public long QueuedBytes => inner.QueuedBytes;

    /// <summary>Bytes the output took since the last <see cref="Clear"/>.</summary>
    public long WrittenBytes => Interlocked.Read(ref _written);

    /// <summary>Seconds of sound <see cref="WrittenBytes"/> hold (16-bit samples).</summary>
    public double WrittenSeconds => WrittenBytes / (double)(SampleRate * Channels * 2);

    public bool Write(ReadOnlySpan<byte> pcm)
    {
        if (!inner.Write(pcm))
            return false;
        Interlocked.Add(ref _written, pcm.Length);
        return true;
    }

    public void Clear()
    {
        inner.Clear();
        Interlocked.Exchange(ref _written, 0);
    }

    public void SetPaused(bool paused) => inner.SetPaused(paused);

    public void SetVolume(float volume) => inner.SetVolume(volume);

    public void Dispose() => inner.Dispose();
}
