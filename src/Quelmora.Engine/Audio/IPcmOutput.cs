namespace Quelmora.Engine.Audio;

/// <summary>
/// A stream of 16-bit interleaved PCM played as it is written (a movie's sound). <see cref="Write"/>,
/// <see cref="QueuedBytes"/> and <see cref="Clear"/> are safe from any thread; the rest from the frame thread.
/// </summary>
public interface IPcmOutput : IDisposable
{
    /// <summary>Frames per second of the written sound.</summary>
    int SampleRate { get; }

    /// <summary>Channels of the written sound.</summary>
    int Channels { get; }

    /// <summary>Appends sound after what is queued; false when the output failed.</summary>
    bool Write(ReadOnlySpan<byte> pcm);

    /// <summary>Bytes written but not yet taken by the device.</summary>
    long QueuedBytes { get; }

    /// <summary>Drops every queued byte (a seek).</summary>
    void Clear();

    /// <summary>Stops (true) or resumes (false) taking sound; queued sound waits.</summary>
    void SetPaused(bool paused);

    /// <summary>Loudness, 0 (silent) to 1 (as written).</summary>
    void SetVolume(float volume);
}
