using Quelmora.Engine.Audio;
using Quelmora.Engine.Core;
using static Quelmora.Engine.Audio.PcmSynth;

namespace Quelmora.Library.Frame.Sound;

/// <summary>
/// The application's sound bank: the effects are synthesised at start-up (calm, a little festive,
/// mostly bell-like sines), the three voices are decoded from the recordings embedded in this assembly.
/// </summary>
public static class SoundCueLibrary
{
    /// <summary>The ten cue names the bank holds.</summary>
    public static IReadOnlyList<string> CueNames { get; } =
    [
        "SE_SYSTEM_SELECT_01",
        "SE_SYSTEM_FIX_01",
        "SE_SYSTEM_CANCEL_01",
        "SE_DL_COMPLETE",
        "SE_DL_ERROR",
        "VOICE_MAME_01",
        "VOICE_MAME_02",
        "VOICE_MAME_03",
        "SE_TITLE_01",
        "SE_TITLE_LOGO",
    ];

    /// <summary>Builds a bank with all ten cues (a few milliseconds of work).</summary>
    /// <exception cref="InvalidOperationException">A voice recording is missing from the assembly.</exception>
    public static CueBank Build()
    {
        var synth = new PcmSynth();
        var bank = new CueBank();
        bank.Add("SE_SYSTEM_SELECT_01", Select(synth));
        bank.Add("SE_SYSTEM_FIX_01", Fix(synth));
        bank.Add("SE_SYSTEM_CANCEL_01", Cancel(synth));
        bank.Add("SE_DL_COMPLETE", DownloadComplete(synth));
        bank.Add("SE_DL_ERROR", DownloadError(synth));
        bank.Add("VOICE_MAME_01", Voice("VOICE_MAME_01"));
        bank.Add("VOICE_MAME_02", Voice("VOICE_MAME_02"));
        bank.Add("VOICE_MAME_03", Voice("VOICE_MAME_03"));
        bank.Add("SE_TITLE_01", TitleFanfare(synth));
        bank.Add("SE_TITLE_LOGO", LogoShimmer(synth));
        return bank;
    }

    /// <summary>A light upward blip with a faint sparkle on top (60 ms).</summary>
    private static PcmClip Select(PcmSynth synth) => synth.Arrange(
        new PlacedTone(0, Tone.Sweep(1250, 1650, 0.06, Waveform.Sine, 0.32, 25)),
        new PlacedTone(0, Tone.Note(3300, 0.04, Waveform.Sine, 0.05, 40)));

    /// <summary>A confirming chime: a rising fifth, G5 then D6, as two soft bells.</summary>
    private static PcmClip Fix(PcmSynth synth) => synth.Arrange(
    [
        .. Bell(0, Hz("G5"), 0.22, 0.3, 9),
        .. Bell(0.085, Hz("D6"), 0.32, 0.3, 7),
    ]);

    /// <summary>A falling two-note cancel, E5 to A4, on a mellow triangle.</summary>
    private static PcmClip Cancel(PcmSynth synth) => synth.Arrange(
        new PlacedTone(0, Tone.Note(Hz("E5"), 0.09, Waveform.Triangle, 0.34, 10)),
        new PlacedTone(0.1, Tone.Note(Hz("A4"), 0.14, Waveform.Triangle, 0.34, 10)));

    /// <summary>A cheerful rising arpeggio, C5 E5 G5 C6, the last bell left to ring.</summary>
    private static PcmClip DownloadComplete(PcmSynth synth) => synth.Arrange(
    [
        .. Bell(0, Hz("C5"), 0.2, 0.24, 8),
        .. Bell(0.075, Hz("E5"), 0.2, 0.24, 8),
        .. Bell(0.15, Hz("G5"), 0.2, 0.24, 8),
        .. Bell(0.225, Hz("C6"), 0.45, 0.28, 5),
    ]);

    /// <summary>A low buzzy double tone, the second a semitone lower: clearly "no", without being harsh.</summary>
    private static PcmClip DownloadError(PcmSynth synth) => synth.Arrange(
        new PlacedTone(0, Tone.Note(Hz("E3"), 0.13, Waveform.Square, 0.2, 4)),
        new PlacedTone(0, Tone.Note(Hz("E2"), 0.13, Waveform.Triangle, 0.12, 4)),
        new PlacedTone(0.19, Tone.Note(Hz("Eb3"), 0.18, Waveform.Square, 0.2, 5)),
        new PlacedTone(0.19, Tone.Note(Hz("Eb2"), 0.18, Waveform.Triangle, 0.12, 5)));

    /// <summary>A festive start (0.8 s): a quick G4 C5 E5 pickup, then a ringing C major chord over a low C with a sparkle.</summary>
    private static PcmClip TitleFanfare(PcmSynth synth)
    {
        const double chordAt = 0.21, ring = 0.58;
        return synth.Arrange(
        [
            new PlacedTone(0, Tone.Note(Hz("G4"), 0.12, Waveform.Triangle, 0.26, 6)),
            new PlacedTone(0.07, Tone.Note(Hz("C5"), 0.12, Waveform.Triangle, 0.26, 6)),
            new PlacedTone(0.14, Tone.Note(Hz("E5"), 0.12, Waveform.Triangle, 0.26, 6)),
            new PlacedTone(chordAt, Tone.Note(Hz("G5"), ring, Waveform.Triangle, 0.24, 3.5)),
            .. Bell(chordAt, Hz("C5"), ring, 0.14, 3.5),
            .. Bell(chordAt + 0.015, Hz("E5"), ring - 0.015, 0.12, 3.5),
            .. Bell(chordAt + 0.03, Hz("C6"), ring - 0.03, 0.1, 4),
            new PlacedTone(chordAt, Tone.Note(Hz("C3"), ring, Waveform.Triangle, 0.16, 3)),
            new PlacedTone(chordAt + 0.04, Tone.Sweep(2000, 3000, 0.12, Waveform.Sine, 0.05, 12)),
        ]);
    }

    /// <summary>A soft shimmer (1 s): a pentatonic cascade of high bells rising over a quiet C chord.</summary>
    private static PcmClip LogoShimmer(PcmSynth synth)
    {
        string[] cascade = ["C6", "D6", "E6", "G6", "A6", "C7", "E7"];
        var tones = new List<PlacedTone>
        {
            new(0, Tone.Note(Hz("C5"), 1.0, Waveform.Sine, 0.12, 2.5)),
            new(0, Tone.Note(Hz("G5"), 1.0, Waveform.Sine, 0.08, 2.5)),
            new(0, Tone.Note(Hz("E6"), 1.0, Waveform.Sine, 0.05, 3)),
        };
        for (int i = 0; i < cascade.Length; i++)
        {
            tones.Add(new PlacedTone(0.07 * i, Tone.Note(Hz(cascade[i]), 0.55, Waveform.Sine, 0.1, 5)));
        }

        return synth.Arrange(tones.ToArray());
    }

    /// <summary>A soft bell: the fundamental with a quieter octave and twelfth that die away faster.</summary>
    private static PlacedTone[] Bell(double at, double hz, double seconds, double amplitude, double decay) =>
    [
        new(at, Tone.Note(hz, seconds, Waveform.Sine, amplitude, decay)),
        new(at, Tone.Note(hz * 2, seconds, Waveform.Sine, amplitude * 0.3, decay * 1.6)),
        new(at, Tone.Note(hz * 3, seconds, Waveform.Sine, amplitude * 0.1, decay * 2.5)),
    ];

    /// <summary>Decodes an embedded voice recording (resources/sound/NAME.ogg).</summary>
    private static PcmClip Voice(string name)
    {
        string resource = $"sound/{name}.ogg";
        using var stream = EmbeddedResources.TryOpen(typeof(SoundCueLibrary).Assembly, resource)
            ?? throw new InvalidOperationException($"The voice recording '{resource}' is not embedded in the assembly.");
        return PcmClip.FromOgg(stream);
    }
}
