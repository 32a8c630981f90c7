using System.Globalization;

namespace Quelmora.Engine.Audio;

/// <summary>
/// Builds short cues in memory as mono 16-bit clips: notes, chords, sequences and pitch sweeps.
/// Every tone fades in and out over <see cref="FadeSeconds"/> and decays exponentially; the same
/// arguments always give the same samples.
/// </summary>
public sealed class PcmSynth
{
    /// <summary>Rate used when none is given.</summary>
    public const int DefaultSampleRate = 48_000;

    /// <summary>Length of the fade at each end of every tone (shorter for very short tones).</summary>
    public const double FadeSeconds = 0.005;

    /// <summary>A mix whose peak would pass this level (of full scale) is scaled down to it, so it never clips.</summary>
    public const double Headroom = 0.9;

    /// <summary>Creates a synthesiser that renders at <paramref name="sampleRate"/> frames per second.</summary>
    public PcmSynth(int sampleRate = DefaultSampleRate)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 8_000);
        SampleRate = sampleRate;
    }

    /// <summary>Frames per second of the clips made.</summary>
    public int SampleRate { get; }

    /// <summary>One tone as a clip of exactly its length.</summary>
    public PcmClip Note(Tone tone) => Arrange(new PlacedTone(0, tone));

    /// <summary>
    /// Several pitches sounding together, each at <paramref name="amplitude"/> divided by their number
    /// so the chord peaks no higher than one note; with <paramref name="strumSeconds"/> each note starts
    /// that much after the one before (lowest first as given) and still lasts <paramref name="seconds"/>.
    /// </summary>
    public PcmClip Chord(
        ReadOnlySpan<double> frequencies,
        double seconds,
        Waveform wave = Waveform.Sine,
        double amplitude = Tone.DefaultAmplitude,
        double decay = Tone.DefaultDecay,
        double strumSeconds = 0)
    {
        if (frequencies.IsEmpty)
        {
            throw new ArgumentException("A chord needs at least one pitch.", nameof(frequencies));
        }

        if (!(strumSeconds >= 0) || double.IsInfinity(strumSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(strumSeconds), strumSeconds, "The strum delay is a finite, non-negative time.");
        }

        var placed = new PlacedTone[frequencies.Length];
        for (int i = 0; i < frequencies.Length; i++)
        {
            placed[i] = new PlacedTone(i * strumSeconds, Tone.Note(frequencies[i], seconds, wave, amplitude / frequencies.Length, decay));
        }

        return Arrange(placed);
    }

    /// <summary>Tones one after another with <paramref name="gapSeconds"/> of silence between each two.</summary>
    public PcmClip Sequence(double gapSeconds, params ReadOnlySpan<Tone> tones)
    {
        if (!(gapSeconds >= 0) || double.IsInfinity(gapSeconds))
        {
            throw new ArgumentOutOfRangeException(nameof(gapSeconds), gapSeconds, "The gap is a finite, non-negative time.");
        }

        var placed = new PlacedTone[tones.Length];
        long startFrame = 0;
        for (int i = 0; i < tones.Length; i++)
        {
            // Start frames are counted in whole frames so the clip is exactly the sum of its parts.
            placed[i] = new PlacedTone((double)startFrame / SampleRate, tones[i]);
            startFrame += FramesOf(tones[i].Seconds) + FramesOf(gapSeconds);
        }

        return Arrange(placed);
    }

    /// <summary>A tone whose pitch glides exponentially from <paramref name="fromHz"/> to <paramref name="toHz"/>.</summary>
    public PcmClip Sweep(
        double fromHz,
        double toHz,
        double seconds,
        Waveform wave = Waveform.Sine,
        double amplitude = Tone.DefaultAmplitude,
        double decay = Tone.DefaultDecay)
        => Note(Tone.Sweep(fromHz, toHz, seconds, wave, amplitude, decay));

    /// <summary>
    /// Mixes tones placed at start times into one clip that ends with the last tone; the mix is scaled
    /// down to <see cref="Headroom"/> if it would peak above it.
    /// </summary>
    /// <exception cref="ArgumentException">No tones, or a tone with a pitch, length, level or start out of range.</exception>
    public PcmClip Arrange(params ReadOnlySpan<PlacedTone> tones)
    {
        if (tones.IsEmpty)
        {
            throw new ArgumentException("A cue needs at least one tone.", nameof(tones));
        }

        long totalFrames = 0;
        foreach (var placed in tones)
        {
            Validate(placed);
            totalFrames = Math.Max(totalFrames, StartFrame(placed) + FramesOf(placed.Tone.Seconds));
        }

        if (totalFrames > 60L * SampleRate)
        {
            throw new ArgumentException("A cue lasts at most one minute.", nameof(tones));
        }

        var mix = new double[totalFrames];
        foreach (var placed in tones)
        {
            Render(placed.Tone, mix.AsSpan((int)StartFrame(placed), FramesOf(placed.Tone.Seconds)));
        }

        double peak = 0;
        foreach (double v in mix)
        {
            peak = Math.Max(peak, Math.Abs(v));
        }

        double gain = peak > Headroom ? Headroom / peak : 1.0;
        var samples = new short[mix.Length];
        for (int i = 0; i < mix.Length; i++)
        {
            samples[i] = PcmClip.ToPcm16(mix[i] * gain);
        }

        return PcmClip.Adopt(SampleRate, 1, samples);
    }

    /// <summary>Frequency of a note name such as "A4" (440 Hz), "C#5" or "Bb3"; octave 4 holds middle C.</summary>
    /// <exception cref="FormatException">The text is not a note name.</exception>
    public static double Hz(string noteName)
    {
        ArgumentNullException.ThrowIfNull(noteName);
        int semitone = noteName.Length == 0 ? -1 : char.ToUpperInvariant(noteName[0]) switch
        {
            'C' => 0,
            'D' => 2,
            'E' => 4,
            'F' => 5,
            'G' => 7,
            'A' => 9,
            'B' => 11,
            _ => -1,
        };
        if (semitone < 0)
        {
            throw new FormatException($"'{noteName}' is not a note name (letter A-G, optional # or b, octave number).");
        }

        int index = 1;
        if (index < noteName.Length && noteName[index] is '#' or 'b')
        {
            semitone += noteName[index] == '#' ? 1 : -1;
            index++;
        }

        if (!int.TryParse(noteName.AsSpan(index), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int octave)
            || octave is < -1 or > 9)
        {
            throw new FormatException($"'{noteName}' is not a note name (letter A-G, optional # or b, octave number).");
        }

        return MidiHz(((octave + 1) * 12) + semitone);
    }

    /// <summary>Frequency of a MIDI note number in equal temperament (69 is A4, 440 Hz).</summary>
    public static double MidiHz(int noteNumber) => 440.0 * Math.Pow(2.0, (noteNumber - 69) / 12.0);

    private int FramesOf(double seconds) => (int)Math.Round(seconds * SampleRate);

    private long StartFrame(PlacedTone placed) => (long)Math.Round(placed.AtSeconds * SampleRate);

    private void Validate(PlacedTone placed)
    {
        var tone = placed.Tone;
        double nyquist = SampleRate / 2.0;
        if (!(tone.StartHz > 0 && tone.StartHz < nyquist && tone.EndHz > 0 && tone.EndHz < nyquist))
        {
            throw new ArgumentOutOfRangeException(nameof(placed), tone, $"A pitch lies between 0 and {nyquist} Hz.");
        }

        if (!(tone.Seconds > 0 && tone.Seconds <= 60) || FramesOf(tone.Seconds) == 0)
        {
            throw new ArgumentOutOfRangeException(nameof(placed), tone, "A tone lasts at least one frame and at most one minute.");
        }

        if (!(tone.Amplitude is >= 0 and <= 1) || !(tone.Decay >= 0) || double.IsInfinity(tone.Decay))
        {
            throw new ArgumentOutOfRangeException(nameof(placed), tone, "A tone's level lies in [0, 1] and its decay is finite and non-negative.");
        }

        if (!(placed.AtSeconds >= 0 && placed.AtSeconds <= 60))
        {
            throw new ArgumentOutOfRangeException(nameof(placed), placed.AtSeconds, "A tone starts within the first minute.");
        }
    }

    /// <summary>Adds one tone into <paramref name="target"/>, which is exactly as long as the tone.</summary>
    private void Render(Tone tone, Span<double> target)
    {
        int frames = target.Length;
        int fade = Math.Max(1, Math.Min((int)Math.Round(FadeSeconds * SampleRate), frames / 3));
        double hz = tone.StartHz;
        double glide = tone.EndHz == tone.StartHz ? 1.0 : Math.Pow(tone.EndHz / tone.StartHz, 1.0 / Math.Max(1, frames - 1));
        double level = tone.Amplitude;
        double fall = Math.Exp(-tone.Decay / SampleRate);
        double phase = 0;
        for (int i = 0; i < frames; i++)
        {
            double step = hz / SampleRate;
            double edge = Math.Min(i, frames - 1 - i);
            double fadeGain = edge >= fade ? 1.0 : 0.5 - (0.5 * Math.Cos(Math.PI * edge / fade));
            target[i] += Oscillate(tone.Wave, phase, step) * level * fadeGain;

            phase += step;
            if (phase >= 1.0)
            {
                phase -= 1.0;
            }

            hz *= glide;
            level *= fall;
        }
    }

    /// <summary>One waveform value at <paramref name="phase"/> (in cycles, [0, 1)), starting at zero and rising like a sine.</summary>
    private static double Oscillate(Waveform wave, double phase, double step) => wave switch
    {
        Waveform.Sine => Math.Sin(2.0 * Math.PI * phase),
        Waveform.Triangle => phase < 0.25 ? 4.0 * phase : phase < 0.75 ? 2.0 - (4.0 * phase) : (4.0 * phase) - 4.0,
        Waveform.Square => (phase < 0.5 ? 1.0 : -1.0) + PolyBlep(phase, step) - PolyBlep((phase + 0.5) % 1.0, step),
        _ => throw new ArgumentOutOfRangeException(nameof(wave), wave, "Unknown waveform."),
    };

    /// <summary>Smooths a square wave's jumps over one sample on each side, which removes most aliasing.</summary>
    private static double PolyBlep(double t, double step)
    {
        if (t < step)
        {
            t /= step;
            return t + t - (t * t) - 1.0;
        }

        if (t > 1.0 - step)
        {
            t = (t - 1.0) / step;
            return (t * t) + t + t + 1.0;
        }

        return 0.0;
    }
}
