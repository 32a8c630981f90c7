namespace Quelmora.Engine.Audio;

/// <summary>
/// One synthesised tone: its pitch glides exponentially from <see cref="StartHz"/> to <see cref="EndHz"/>
/// (equal for a plain note), its loudness starts at <see cref="Amplitude"/> (of full scale) and falls by
/// <c>exp(-Decay · t)</c>; it always fades in and out over a few milliseconds so it never clicks.
/// </summary>
/// <param name="StartHz">Pitch at the start, in hertz.</param>
/// <param name="EndHz">Pitch at the end, in hertz.</param>
/// <param name="Seconds">Length.</param>
/// <param name="Wave">Waveform.</param>
/// <param name="Amplitude">Peak level, 0 to 1 of full scale.</param>
/// <param name="Decay">Exponential decay rate per second; 0 holds the level.</param>
public readonly record struct Tone(double StartHz, double EndHz, double Seconds, Waveform Wave, double Amplitude, double Decay)
{
    /// <summary>Level used when none is given: leaves headroom for a few tones at once.</summary>
    public const double DefaultAmplitude = 0.35;

    /// <summary>Decay used when none is given: a plucked, bell-like fall.</summary>
    public const double DefaultDecay = 6.0;

    /// <summary>A note of one pitch.</summary>
    public static Tone Note(double hz, double seconds, Waveform wave = Waveform.Sine, double amplitude = DefaultAmplitude, double decay = DefaultDecay)
        => new(hz, hz, seconds, wave, amplitude, decay);

    /// <summary>A tone whose pitch glides from one frequency to another.</summary>
    public static Tone Sweep(double fromHz, double toHz, double seconds, Waveform wave = Waveform.Sine, double amplitude = DefaultAmplitude, double decay = DefaultDecay)
        => new(fromHz, toHz, seconds, wave, amplitude, decay);
}
