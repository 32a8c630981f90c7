/*
 * Checks the synthesizer that turns tone descriptions into clips, by measuring the samples instead
 * of comparing them with stored audio. Signal supplies the loudness, the strength at one frequency
 * and the zero crossings. Note, Chord, Sequence and Sweep are tested for length, pitch and
 * envelope, Arrange for mixing and refusals, and Hz for reading note names. Expected lengths are
 * seconds times the shared Rate.
 */
using Quelmora.Engine.Audio;

namespace Quelmora.Engine.Tests.Audio;

public sealed class PcmSynthTests
{
    private const int Rate = 48_000;
    /// <summary>
    /// xUnit creates the class anew for each test case, so no synthesizer is shared between them.
    /// </summary>
    private readonly PcmSynth _synth = new(Rate);

    [Theory]
    [InlineData(Waveform.Sine)]
    [InlineData(Waveform.Triangle)]
    [InlineData(Waveform.Square)]
    public void A_note_lasts_its_length_sounds_at_its_pitch_and_fades_in_and_out(Waveform wave)
    {
        // Zero decay keeps the body level, so only the fades change the loudness.
        var clip = _synth.Note(Tone.Note(440, 0.2, wave, amplitude: 0.5, decay: 0));
        var samples = clip.Samples;

        Assert.Equal(1, clip.Channels);
        Assert.Equal(Rate, clip.SampleRate);
        // 0.2 s at 48,000 frames per second.
        Assert.Equal(9_600, clip.FrameCount);
        Assert.True(Signal.Rms(samples) > 0.2, $"RMS {Signal.Rms(samples)}");

        // Pitch: the fundamental stands far above neighbouring frequencies.
        double fundamental = Signal.AmplitudeAt(samples, 440, Rate);
        // The limit has to suit all three shapes. An ideal triangle has the weakest fundamental,
        // 8/π² of its peak, which is about 0.405 for an amplitude of 0.5.
        Assert.True(fundamental > 0.35, $"440 Hz at {fundamental}");
        // Neither 300 nor 600 Hz is a multiple of 440, so the overtones of the triangle and square
        // do not fall on them.
        Assert.True(Signal.AmplitudeAt(samples, 300, Rate) < fundamental / 10);
        Assert.True(Signal.AmplitudeAt(samples, 600, Rate) < fundamental / 10);

        // Fades: both ends start from silence and stay well below the body for the first and last millisecond.
        double body = Signal.Peak(samples);
        Assert.Equal(0, samples[0]);
        Assert.Equal(0, samples[^1]);
        Assert.True(Signal.Peak(samples[..48]) < body / 4, "fade-in");
        Assert.True(Signal.Peak(samples[^48..]) < body / 4, "fade-out");
    }

    [Fact]
    public void Decay_makes_a_note_fall_away_and_no_decay_holds_it()
    {
        var decaying = _synth.Note(Tone.Note(660, 0.4, decay: 8)).Samples;
        var held = _synth.Note(Tone.Note(660, 0.4, decay: 0)).Samples;
        // A quarter is 0.1 s, so the first and last quarters lie 0.3 s apart. Their loudness ratio
        // shows the decay without depending on the absolute level.
        int quarter = decaying.Length / 4;

        double decayingRatio = Signal.Rms(decaying[^quarter..]) / Signal.Rms(decaying[..quarter]);
        double heldRatio = Signal.Rms(held[^quarter..]) / Signal.Rms(held[..quarter]);

        Assert.InRange(decayingRatio, 0.05, 0.3);
        Assert.InRange(heldRatio, 0.9, 1.1);
    }

    [Fact]
    public void A_chord_holds_every_pitch_and_peaks_no_higher_than_one_note()
    {
        double[] pitches = [PcmSynth.Hz("C5"), PcmSynth.Hz("E5"), PcmSynth.Hz("G5")];
        var samples = _synth.Chord(pitches, 0.3, amplitude: 0.6, decay: 0).Samples;

        Assert.Equal(14_400, samples.Length);
        foreach (double hz in pitches)
        {
            // Three notes share the amplitude of 0.6, about 0.2 each. The lower limit leaves room
            // for the fades.
            Assert.InRange(Signal.AmplitudeAt(samples, hz, Rate), 0.15, 0.21);
        }

        Assert.True(Signal.AmplitudeAt(samples, PcmSynth.Hz("A5"), Rate) < 0.02);
        // The small allowance covers rounding to 16-bit samples, whose steps are about 3e-5.
        Assert.True(Signal.Peak(samples) <= 0.6 + 1e-4, $"peak {Signal.Peak(samples)}");
    }

    [Fact]
    public void A_strummed_chord_starts_its_notes_one_after_another()
    {
        double low = PcmSynth.Hz("C5"), high = PcmSynth.Hz("G5");
        var samples = _synth.Chord([low, high], 0.2, decay: 0, strumSeconds: 0.05).Samples;

        // The second note starts 0.05 s late and still lasts its full 0.2 s, so the clip runs to
        // 0.25 s.
        Assert.Equal((int)(0.25 * Rate), samples.Length);
        var beforeSecond = samples[..(int)(0.05 * Rate)];
        Assert.True(Signal.AmplitudeAt(beforeSecond, low, Rate) > 0.1);
        Assert.True(Signal.AmplitudeAt(beforeSecond, high, Rate) < 0.01);
        // From 0.1 s on the high note has started, so it must now be clearly present.
        Assert.True(Signal.AmplitudeAt(samples[(int)(0.1 * Rate)..], high, Rate) > 0.1);
    }

    [Fact]
    public void A_sequence_is_its_notes_and_gaps_end_to_end_with_silence_in_the_gaps()
    {
        var clip = _synth.Sequence(0.05, Tone.Note(440, 0.1, decay: 0), Tone.Note(880, 0.1, decay: 0));
        var samples = clip.Samples;

        // 4,800 frames of note, 2,400 of gap and 4,800 of note. The slices below cut at these
        // borders, 4,800 and 7,200.
        Assert.Equal(12_000, clip.FrameCount);
        Assert.Equal(TimeSpan.FromSeconds(0.25), clip.Duration);
        Assert.Equal(0, Signal.Peak(samples[4_800..7_200]));

        var first = samples[..4_800];
        var second = samples[7_200..];
        // Comparing the two pitches within one slice shows the order of the notes, whatever their
        // level.
        Assert.True(Signal.AmplitudeAt(first, 440, Rate) > 10 * Signal.AmplitudeAt(first, 880, Rate));
        Assert.True(Signal.AmplitudeAt(second, 880, Rate) > 10 * Signal.AmplitudeAt(second, 440, Rate));
    }

    [Theory]
    [InlineData(300, 1200)]
    [InlineData(1200, 300)]
    public void A_sweep_glides_from_its_first_pitch_to_its_last(double fromHz, double toHz)
    {
        var samples = _synth.Sweep(fromHz, toHz, 0.5, decay: 0).Samples;
        // 2,400 samples, or 50 ms, is a tenth of the sweep. The pitch moves within it, which is
        // why the limits below are wide: a linear glide from 300 to 1,200 Hz would average 345 Hz
        // in the first window, inside 255 to 360.
        int window = Rate / 20;

        // Two zero crossings per cycle; the windows sit near the ends where the pitch is close to the end points.
        double start = Signal.CrossingsPerSecond(samples[..window], Rate) / 2;
        double end = Signal.CrossingsPerSecond(samples[^window..], Rate) / 2;

        Assert.InRange(start, fromHz * 0.85, fromHz * 1.2);
        Assert.InRange(end, toHz * 0.85, toHz * 1.2);
    }

    [Fact]
    public void A_mix_louder_than_the_headroom_is_scaled_down_instead_of_clipping()
    {
        var loud = Tone.Note(220, 0.2, amplitude: 0.8, decay: 0);
        // The two tones at time 0 coincide and would peak near 1.6, far above full scale. The
        // third starts 0.01 s later and so stretches the clip to 0.21 s.
        var samples = _synth.Arrange(new PlacedTone(0, loud), new PlacedTone(0, loud), new PlacedTone(0.01, loud)).Samples;

        // The range is closed on both sides: the mix must be brought down to the headroom, not
        // below it.
        Assert.InRange(Signal.Peak(samples), PcmSynth.Headroom - 0.001, PcmSynth.Headroom + 0.001);
        Assert.Equal((int)(0.21 * Rate), samples.Length);
    }

    [Fact]
    public void The_same_tones_give_the_same_samples_and_different_tones_differ()
    {
        var a = _synth.Note(Tone.Note(523.25, 0.15));
        // A second synthesizer shows that the output depends on the rate and the tone, not on what
        // an instance has played before.
        var again = new PcmSynth(Rate).Note(Tone.Note(523.25, 0.15));
        var otherPitch = _synth.Note(Tone.Note(587.33, 0.15));
        var otherWave = _synth.Note(Tone.Note(523.25, 0.15, Waveform.Triangle));

        Assert.True(a.Samples.SequenceEqual(again.Samples));
        Assert.False(a.Samples.SequenceEqual(otherPitch.Samples));
        Assert.False(a.Samples.SequenceEqual(otherWave.Samples));
    }

    /// <summary>
    /// Each row spoils one property of a valid tone: pitch at zero, below zero, at half the sample
    /// rate (24,000 of 48,000) or ending above it; length zero, not a number or 61 s; amplitude
    /// above 1 or negative; negative decay; negative start time.
    /// </summary>
    [Theory]
    [InlineData(0, 440, 0.1, 0.5, 1, 0)]
    [InlineData(-440, -440, 0.1, 0.5, 1, 0)]
    [InlineData(24_000, 24_000, 0.1, 0.5, 1, 0)]
    [InlineData(440, 30_000, 0.1, 0.5, 1, 0)]
    [InlineData(440, 440, 0, 0.5, 1, 0)]
    [InlineData(440, 440, double.NaN, 0.5, 1, 0)]
    [InlineData(440, 440, 61, 0.5, 1, 0)]
    [InlineData(440, 440, 0.1, 1.5, 1, 0)]
    [InlineData(440, 440, 0.1, -0.1, 1, 0)]
    [InlineData(440, 440, 0.1, 0.5, -1, 0)]
    [InlineData(440, 440, 0.1, 0.5, 1, -0.5)]
    public void Tones_out_of_range_are_refused(double startHz, double endHz, double seconds, double amplitude, double decay, double at)
    {
        // Built outside the assertion because creating a Tone must not throw; the refusal has to
        // come from Arrange.
        var tone = new Tone(startHz, endHz, seconds, Waveform.Sine, amplitude, decay);

        Assert.ThrowsAny<ArgumentException>(() => _synth.Arrange(new PlacedTone(at, tone)));
    }

    [Fact]
    public void Empty_cues_and_negative_gaps_are_refused()
    {
        // An arrangement, chord or sequence without any notes is an error, not an empty clip.
        Assert.ThrowsAny<ArgumentException>(() => _synth.Arrange());
        Assert.ThrowsAny<ArgumentException>(() => _synth.Chord([], 0.1));
        Assert.ThrowsAny<ArgumentException>(() => _synth.Sequence(0.1));
        Assert.ThrowsAny<ArgumentException>(() => _synth.Sequence(-0.1, Tone.Note(440, 0.1)));
        Assert.ThrowsAny<ArgumentException>(() => _synth.Chord([440], 0.1, strumSeconds: -1));
    }

    /// <summary>
    /// Letters work in either case, and A#4 and Bb4 are the same pitch. Octave numbers change at C,
    /// so B3 lies just below C4, and they may be negative. C4 is nine semitones under A4: 440 /
    /// 2^(9/12) = 261.6256.
    /// </summary>
    [Theory]
    [InlineData("A4", 440.0)]
    [InlineData("a5", 880.0)]
    [InlineData("C4", 261.6256)]
    [InlineData("A#4", 466.1638)]
    [InlineData("Bb4", 466.1638)]
    [InlineData("B3", 246.9417)]
    [InlineData("C-1", 8.1758)]
    public void Note_names_give_equal_tempered_frequencies(string name, double hz)
    {
        Assert.Equal(hz, PcmSynth.Hz(name), 3);
    }

    /// <summary>
    /// The rows cover empty text, an unknown letter, a missing octave with and without a sharp, a
    /// wrong accidental, a two-digit octave and a leading space, which is not trimmed.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("H4")]
    [InlineData("A")]
    [InlineData("A#")]
    [InlineData("Ax4")]
    [InlineData("A10")]
    [InlineData(" A4")]
    public void Text_that_is_not_a_note_name_is_refused(string name)
    {
        Assert.Throws<FormatException>(() => PcmSynth.Hz(name));
    }
}
