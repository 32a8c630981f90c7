/*
 * Checks PcmClip, which holds interleaved 16-bit samples with their rate and channel count, on its
 * way in from arrays and Ogg Vorbis data and out to WAV. The decoding tests share OggFixture's
 * stereo tone and measure the result with Signal.
 */
using System.Buffers.Binary;
using System.Text;
using Quelmora.Engine.Audio;

namespace Quelmora.Engine.Tests.Audio;

public sealed class PcmClipTests
{
    [Fact]
    public void A_clip_keeps_its_own_copy_and_counts_frames_per_channel()
    {
        // Six samples in two channels make 3 frames; at 3 frames per second that is 1 s, and at 2
        // bytes per sample 12 bytes.
        short[] source = [1, -1, 2, -2, 3, -3];
        var clip = new PcmClip(3, 2, source);
        source[0] = 99;

        Assert.Equal(1, clip.Samples[0]);
        Assert.Equal(3, clip.FrameCount);
        Assert.Equal(12, clip.ByteCount);
        Assert.Equal(TimeSpan.FromSeconds(1), clip.Duration);
    }

    /// <summary>
    /// The rows are a zero rate, no channels, three channels, and three samples that cannot fill
    /// whole stereo frames.
    /// </summary>
    [Theory]
    [InlineData(0, 1, 4)]
    [InlineData(48_000, 0, 4)]
    [InlineData(48_000, 3, 6)]
    [InlineData(48_000, 2, 3)]
    public void Impossible_formats_are_refused(int sampleRate, int channels, int sampleCount)
    {
        Assert.ThrowsAny<ArgumentException>(() => new PcmClip(sampleRate, channels, new short[sampleCount]));
    }

    [Fact]
    public void An_ogg_vorbis_file_decodes_to_its_rate_length_and_channels_in_order()
    {
        using var stream = new MemoryStream(OggFixture.StereoTone440Left660Right());

        var clip = PcmClip.FromOgg(stream);

        Assert.Equal(44_100, clip.SampleRate);
        Assert.Equal(2, clip.Channels);
        // 11,025 frames at 44,100 per second are a quarter of a second.
        Assert.Equal(11_025, clip.FrameCount);
        var left = Signal.Channel(clip.Samples, 0);
        var right = Signal.Channel(clip.Samples, 1);
        // Each side is checked for its own tone and for the absence of the other, so swapped or
        // mixed channels fail.
        Assert.True(Signal.AmplitudeAt(left, 440, 44_100) > 0.3);
        Assert.True(Signal.AmplitudeAt(left, 660, 44_100) < 0.03);
        Assert.True(Signal.AmplitudeAt(right, 660, 44_100) > 0.3);
        Assert.True(Signal.AmplitudeAt(right, 440, 44_100) < 0.03);
    }

    [Fact]
    public void Data_that_is_not_ogg_vorbis_is_refused_as_invalid()
    {
        byte[] ogg = OggFixture.StereoTone440Left660Right();
        // No data at all, text of another format, and a real file cut after 120 bytes, which must
        // fail as InvalidDataException too rather than as a decoder's own error.
        byte[][] bad = [[], Encoding.ASCII.GetBytes("RIFF....WAVEfmt not a vorbis file at all"), ogg[..120]];

        foreach (byte[] data in bad)
        {
            using var stream = new MemoryStream(data);
            Assert.Throws<InvalidDataException>(() => PcmClip.FromOgg(stream));
        }
    }

    [Fact]
    public void A_clip_writes_as_a_wav_file_with_its_format_and_samples()
    {
        var clip = new PcmClip(22_050, 2, [100, -100, short.MaxValue, short.MinValue]);
        using var stream = new MemoryStream();

        clip.WriteWav(stream);
        var wav = stream.ToArray().AsSpan();

        // A 44-byte header and four samples of 2 bytes each, 52 in all. The RIFF size leaves out
        // its first 8 bytes and so reads 44.
        Assert.Equal(44 + 8, wav.Length);
        Assert.Equal("RIFF", Encoding.ASCII.GetString(wav[..4]));
        Assert.Equal(wav.Length - 8, BinaryPrimitives.ReadInt32LittleEndian(wav[4..]));
        Assert.Equal("WAVEfmt ", Encoding.ASCII.GetString(wav[8..16]));
        // Format tag 1 means uncompressed PCM.
        Assert.Equal(1, BinaryPrimitives.ReadInt16LittleEndian(wav[20..]));
        Assert.Equal(2, BinaryPrimitives.ReadInt16LittleEndian(wav[22..]));
        Assert.Equal(22_050, BinaryPrimitives.ReadInt32LittleEndian(wav[24..]));
        // Bytes per second: 22,050 frames of 2 channels at 2 bytes each, or 88,200.
        Assert.Equal(22_050 * 4, BinaryPrimitives.ReadInt32LittleEndian(wav[28..]));
        Assert.Equal(16, BinaryPrimitives.ReadInt16LittleEndian(wav[34..]));
        Assert.Equal("data", Encoding.ASCII.GetString(wav[36..40]));
        Assert.Equal(8, BinaryPrimitives.ReadInt32LittleEndian(wav[40..]));
        // Samples start at byte 44, so byte 50 holds the fourth and last one.
        Assert.Equal(short.MinValue, BinaryPrimitives.ReadInt16LittleEndian(wav[50..]));
    }
}
