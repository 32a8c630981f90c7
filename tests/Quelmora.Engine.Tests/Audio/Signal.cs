/*
 * Measures runs of 16-bit samples so that tests can check loudness, pitch and mixing by number.
 * The methods keep no state, and levels are divided by short.MaxValue, so 32767 reads as 1.0.
 * Interleaved audio goes through Channel first, because the pitch measures take neighbouring
 * samples as consecutive in time.
 */
namespace Quelmora.Engine.Tests.Audio;

/// <summary>Measurements of 16-bit sample runs, as fractions of full scale.</summary>
internal static class Signal
{
    public static double Rms(ReadOnlySpan<short> samples)
    {
        if (samples.IsEmpty)
        {
            return 0;
        }

        double sum = 0;
        foreach (short s in samples)
        {
            sum += (double)s * s;
        }

        return Math.Sqrt(sum / samples.Length) / short.MaxValue;
    }

    public static double Peak(ReadOnlySpan<short> samples)
    {
        int peak = 0;
        foreach (short s in samples)
        {
            // Widened to int because Math.Abs on a short throws for -32768, which here reads
            // slightly above 1.
            peak = Math.Max(peak, Math.Abs((int)s));
        }

        return (double)peak / short.MaxValue;
    }

    /// <summary>Amplitude of the sinusoid at <paramref name="hz"/> in the run (a single-bin Fourier transform).</summary>
    public static double AmplitudeAt(ReadOnlySpan<short> samples, double hz, int sampleRate)
    {
        double re = 0, im = 0;
        double w = 2 * Math.PI * hz / sampleRate;
        for (int n = 0; n < samples.Length; n++)
        {
            re += samples[n] * Math.Cos(w * n);
            im += samples[n] * Math.Sin(w * n);
        }

        // A sine of amplitude A over N samples sums to about A * N / 2, hence the 2 and the
        // division by length. An empty run gives NaN.
        return 2 * Math.Sqrt((re * re) + (im * im)) / samples.Length / short.MaxValue;
    }

    /// <summary>Sign changes per second, a rough measure of pitch.</summary>
    public static double CrossingsPerSecond(ReadOnlySpan<short> samples, int sampleRate)
    {
        int crossings = 0;
        for (int i = 1; i < samples.Length; i++)
        {
            // Zero counts as positive. A sine changes sign twice per cycle, so 440 Hz reads as
            // about 880.
            if ((samples[i - 1] < 0) != (samples[i] < 0))
            {
                crossings++;
            }
        }

        return crossings * (double)sampleRate / samples.Length;
    }

    /// <summary>One channel of interleaved samples.</summary>
    public static short[] Channel(ReadOnlySpan<short> interleaved, int channel, int channels = 2)
    {
        // The division drops an incomplete last frame.
        var result = new short[interleaved.Length / channels];
        for (int i = 0; i < result.Length; i++)
        {
            result[i] = interleaved[(channels * i) + channel];
        }

        return result;
    }
}
