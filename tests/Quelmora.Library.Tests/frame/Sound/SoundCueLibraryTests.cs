/*
 * Checks the bank of synthesised or recorded cues that SoundCueLibrary.Build returns: its names,
 * the length and loudness of each clip, and how far any two clips resemble each other. Clips are
 * fetched by name with TryGet and measured through the Rms, Peak and Correlation helpers, which
 * work on raw 16-bit samples. The voice clips are also compared sample by sample with the embedded
 * Ogg recordings, and a second build is compared with the first to show that building is
 * repeatable.
 */
using Quelmora.Engine.Audio;
using Quelmora.Library.Frame.Sound;

namespace Quelmora.Library.Tests.Frame.Sound;

public sealed class SoundCueLibraryTests
{
    private static readonly string[] Voices = ["VOICE_MAME_01", "VOICE_MAME_02", "VOICE_MAME_03"];

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each theory row builds its
    /// own bank and no test sees another's.
    /// </summary>
    private readonly CueBank _bank = SoundCueLibrary.Build();

    public static TheoryData<string, double, double> CueLengths => new()
    {
        { "SE_SYSTEM_SELECT_01", 0.03, 0.15 },
        { "SE_SYSTEM_FIX_01", 0.2, 0.6 },
        { "SE_SYSTEM_CANCEL_01", 0.15, 0.4 },
        { "SE_DL_COMPLETE", 0.4, 1.0 },
        { "SE_DL_ERROR", 0.2, 0.6 },
        { "VOICE_MAME_01", 1.0, 2.2 },
        { "VOICE_MAME_02", 1.0, 2.2 },
        { "VOICE_MAME_03", 1.0, 2.2 },
        { "SE_TITLE_01", 0.7, 0.9 },
        { "SE_TITLE_LOGO", 0.9, 1.1 },
    };

    [Fact]
    public void The_bank_holds_exactly_the_ten_cues_the_application_plays()
    {
        string[] expected =
        [
            "SE_SYSTEM_SELECT_01", "SE_SYSTEM_FIX_01", "SE_SYSTEM_CANCEL_01", "SE_DL_COMPLETE", "SE_DL_ERROR",
            "VOICE_MAME_01", "VOICE_MAME_02", "VOICE_MAME_03", "SE_TITLE_01", "SE_TITLE_LOGO",
        ];

        // The bank's names are sorted on both sides because their order does not matter here;
        // CueNames on the next line must match in order too.
        Assert.Equal(expected.Order(StringComparer.Ordinal), _bank.Names.Order(StringComparer.Ordinal));
        Assert.Equal(expected, SoundCueLibrary.CueNames);
    }

    [Theory]
    [MemberData(nameof(CueLengths))]
    public void Every_cue_is_audible_unclipped_quiet_at_both_ends_and_of_its_intended_length(string name, double minSeconds, double maxSeconds)
    {
        Assert.True(_bank.TryGet(name, out var clip));
        var samples = clip.Samples;

        Assert.InRange(clip.Duration.TotalSeconds, minSeconds, maxSeconds);
        Assert.True(Rms(samples) > 0.03, $"{name} RMS {Rms(samples)}");
        Assert.True(Peak(samples) <= 0.95, $"{name} peak {Peak(samples)}");

        // Each cue starts and ends at silence and stays well below its peak for the first and last
        // millisecond, so none starts or ends with a click.
        int edge = clip.SampleRate / 1000 * clip.Channels;
        double peak = Peak(samples);
        Assert.True(Peak(samples[..clip.Channels]) < 0.01 && Peak(samples[^clip.Channels..]) < 0.01, $"{name} jumps at an end");
        // The edge uses integer division, so a 44100 Hz stereo clip would give 44 * 2 = 88
        // samples. The limit is relative to the clip's own peak, so a quiet cue is held to a lower
        // level than a loud one.
        Assert.True(Peak(samples[..edge]) < peak * 0.15, $"{name} starts at {Peak(samples[..edge])} of a {peak} peak");
        Assert.True(Peak(samples[^edge..]) < peak * 0.15, $"{name} ends at {Peak(samples[^edge..])} of a {peak} peak");
    }

    [Fact]
    public void Every_cue_sounds_different_from_every_other()
    {
        var names = SoundCueLibrary.CueNames;
        for (int a = 0; a < names.Count; a++)
        {
            // Starting at a + 1 compares each pair once and keeps a cue from being compared with
            // itself.
            for (int b = a + 1; b < names.Count; b++)
            {
                Assert.True(_bank.TryGet(names[a], out var first));
                Assert.True(_bank.TryGet(names[b], out var second));
                double similarity = Correlation(first.Samples, second.Samples);
                Assert.True(similarity < 0.5, $"{names[a]} and {names[b]} correlate at {similarity:F2}");
            }
        }
    }

    [Fact]
    public void The_voices_are_the_embedded_recordings_decoded()
    {
        var assembly = typeof(SoundCueLibrary).Assembly;
        foreach (string voice in Voices)
        {
            using var stream = assembly.GetManifestResourceStream($"sound/{voice}.ogg");
            Assert.True(stream is not null, $"sound/{voice}.ogg is not embedded");
            var decoded = PcmClip.FromOgg(stream);

            Assert.True(_bank.TryGet(voice, out var clip));
            Assert.True(decoded.Samples.SequenceEqual(clip.Samples), $"{voice} differs from its recording");
            Assert.Equal(1, clip.Channels);
            Assert.Equal(decoded.SampleRate, clip.SampleRate);
        }
    }

    [Fact]
    public void Building_again_gives_the_same_cues()
    {
        var again = SoundCueLibrary.Build();

        foreach (string name in SoundCueLibrary.CueNames)
        {
            Assert.True(_bank.TryGet(name, out var first));
            Assert.True(again.TryGet(name, out var second));
            Assert.True(first.Samples.SequenceEqual(second.Samples), name);
        }
    }

    private static double Rms(ReadOnlySpan<short> samples)
    {
        double sum = 0;
        foreach (short s in samples)
        {
            sum += (double)s * s;
        }

        // Scaled so that full level is about 1. An empty clip gives 0 / 0, which is NaN, and NaN
        // fails the test's greater-than check.
        return Math.Sqrt(sum / samples.Length) / short.MaxValue;
    }

    private static double Peak(ReadOnlySpan<short> samples)
    {
        int peak = 0;
        foreach (short s in samples)
        {
            // The sample is widened first because Math.Abs on the short value -32768 throws. It
            // then counts as 32768 / 32767, slightly above 1.
            peak = Math.Max(peak, Math.Abs((int)s));
        }

        return (double)peak / short.MaxValue;
    }

    /// <summary>Normalised correlation over the shorter clip's length: 1 for the same sound, near 0 for unrelated ones.</summary>
    private static double Correlation(ReadOnlySpan<short> a, ReadOnlySpan<short> b)
    {
        int n = Math.Min(a.Length, b.Length);
        double ab = 0, aa = 0, bb = 0;
        for (int i = 0; i < n; i++)
        {
            ab += (double)a[i] * b[i];
            aa += (double)a[i] * a[i];
            bb += (double)b[i] * b[i];
        }

        // The absolute value makes an inverted copy count as the same sound. If either clip is
        // silent over the compared length, the result is NaN, which fails the caller's less-than
        // check instead of passing as different.
        return Math.Abs(ab) / Math.Sqrt(aa * bb);
    }
}
