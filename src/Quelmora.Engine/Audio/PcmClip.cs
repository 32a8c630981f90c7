using System.Buffers.Binary;
using NVorbis;

namespace Quelmora.Engine.Audio;

/// <summary>A short sound held in memory: 16-bit signed PCM, mono or stereo, channels interleaved. Immutable.</summary>
public sealed class PcmClip
{
    private const int WavHeaderBytes = 44;

    private readonly short[] _samples;

    /// <summary>Creates a clip from a copy of <paramref name="samples"/> (interleaved when stereo).</summary>
    /// <exception cref="ArgumentOutOfRangeException">The rate is not positive, or there are not one or two channels.</exception>
    /// <exception cref="ArgumentException">The sample count is not a whole number of frames.</exception>
    public PcmClip(int sampleRate, int channels, ReadOnlySpan<short> samples)
        : this(sampleRate, channels, samples.ToArray())
    {
    }

    private PcmClip(int sampleRate, int channels, short[] samples)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(sampleRate);
        if (channels is not (1 or 2))
        {
            throw new ArgumentOutOfRangeException(nameof(channels), channels, "A clip is mono or stereo.");
        }

        if (samples.Length % channels != 0)
        {
            throw new ArgumentException($"{samples.Length} samples do not make whole frames of {channels} channels.", nameof(samples));
        }

        SampleRate = sampleRate;
        Channels = channels;
        _samples = samples;
    }

    /// <summary>Frames per second.</summary>
    public int SampleRate { get; }

    /// <summary>1 for mono, 2 for stereo (left first).</summary>
    public int Channels { get; }

    /// <summary>All samples, channels interleaved.</summary>
    public ReadOnlySpan<short> Samples => _samples;

    /// <summary>Number of frames (one sample per channel each).</summary>
    public int FrameCount => _samples.Length / Channels;

    /// <summary>Playing time.</summary>
    public TimeSpan Duration => TimeSpan.FromSeconds((double)FrameCount / SampleRate);

    /// <summary>Size of the sample data in bytes.</summary>
    public int ByteCount => _samples.Length * sizeof(short);

    /// <summary>Takes ownership of an array the caller will not touch again (no copy).</summary>
    internal static PcmClip Adopt(int sampleRate, int channels, short[] samples) => new(sampleRate, channels, samples);

    /// <summary>Decodes a whole Ogg Vorbis stream (mono or stereo) into a clip. The stream is read to its end and left open.</summary>
    /// <exception cref="InvalidDataException">The data is not Ogg Vorbis, is damaged, or has more than two channels.</exception>
    public static PcmClip FromOgg(Stream stream)
    {
        ArgumentNullException.ThrowIfNull(stream);
        try
        {
            using var reader = new VorbisReader(stream, closeOnDispose: false);
            int channels = reader.Channels;
            if (channels is not (1 or 2))
            {
                throw new InvalidDataException($"The Ogg Vorbis stream has {channels} channels; only mono and stereo are supported.");
            }

            var buffer = new float[4096 * channels];
            // The length in the headers sizes the buffer when it is plausible (up to ten minutes); else it grows.
            long expected = reader.TotalSamples * channels;
            long plausible = 600L * reader.SampleRate * channels;
            var samples = new short[expected > 0 && expected <= plausible ? (int)expected : 1 << 16];
            int count = 0;
            int read;
            while ((read = reader.ReadSamples(buffer, 0, buffer.Length)) > 0)
            {
                if (count + read > samples.Length)
                {
                    Array.Resize(ref samples, Math.Max(samples.Length * 2, count + read));
                }

                for (int i = 0; i < read; i++)
                {
                    samples[count + i] = ToPcm16(buffer[i]);
                }

                count += read;
            }

            // A damaged last page can end mid-frame; keep whole frames only.
            count -= count % channels;
            if (count != samples.Length)
            {
                Array.Resize(ref samples, count);
            }

            return new PcmClip(reader.SampleRate, channels, samples);
        }
        catch (Exception e) when (e is not InvalidDataException and not OutOfMemoryException)
        {
            throw new InvalidDataException("The data is not a readable Ogg Vorbis stream: " + e.Message, e);
        }
    }

    /// <summary>Writes the clip as a 16-bit PCM WAV file.</summary>
    public void WriteWav(Stream destination)
    {
        ArgumentNullException.ThrowIfNull(destination);
        var header = new byte[WavHeaderBytes];
        var h = header.AsSpan();
        "RIFF"u8.CopyTo(h);
        BinaryPrimitives.WriteInt32LittleEndian(h[4..], WavHeaderBytes - 8 + ByteCount);
        "WAVEfmt "u8.CopyTo(h[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(h[20..], 1);
        BinaryPrimitives.WriteInt16LittleEndian(h[22..], (short)Channels);
        BinaryPrimitives.WriteInt32LittleEndian(h[24..], SampleRate);
        BinaryPrimitives.WriteInt32LittleEndian(h[28..], SampleRate * Channels * sizeof(short));
        BinaryPrimitives.WriteInt16LittleEndian(h[32..], (short)(Channels * sizeof(short)));
        BinaryPrimitives.WriteInt16LittleEndian(h[34..], 16);
        "data"u8.CopyTo(h[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(h[40..], ByteCount);
        destination.Write(header);

        var data = new byte[ByteCount];
        for (int i = 0; i < _samples.Length; i++)
        {
            BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), _samples[i]);
        }

        destination.Write(data);
    }

    /// <summary>Converts a sample in [-1, 1] to 16 bits, clamping what lies outside.</summary>
    internal static short ToPcm16(double value) => (short)Math.Round(Math.Clamp(value, -1.0, 1.0) * short.MaxValue);
}
