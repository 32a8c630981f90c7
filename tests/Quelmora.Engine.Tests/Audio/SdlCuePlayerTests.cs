/*
 * Tests SdlCuePlayer on SDL's dummy and disk drivers, which need no sound hardware. The
 * constructor makes a bank of three tones for each test and requires SDL audio to be off, so each
 * test has to release what it starts. The mixing test has the disk driver write to a file, pumps
 * with DrainAsync, then uses ReadSamples and Sounding to measure the result. The others check
 * voice counts, silence without a device, and what the player still holds of SDL after Dispose.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;
using Quelmora.Engine.Audio;
using SDL;
using static SDL.SDL3;

namespace Quelmora.Engine.Tests.Audio;

[Collection(SdlAudioCollection.Name)]
public sealed class SdlCuePlayerTests
{
    private static readonly TimeSpan DrainLimit = TimeSpan.FromSeconds(10);

    private readonly CueBank _bank = new();

    public SdlCuePlayerTests()
    {
        // SDL's state belongs to the process, so audio left on by one test shows up here in the
        // next one.
        Assert.True(SDL_WasInit(SDL_InitFlags.SDL_INIT_AUDIO) == 0, "SDL audio was left running by an earlier test in this process.");
        var synth = new PcmSynth();
        // LOW and HIGH differ only in frequency, so in a mix each can be measured separately at
        // equal strength.
        _bank.Add("LOW", synth.Note(Tone.Note(440, 0.3, amplitude: 0.25, decay: 0)));
        _bank.Add("HIGH", synth.Note(Tone.Note(660, 0.3, amplitude: 0.25, decay: 0)));
        _bank.Add("LONG", synth.Note(Tone.Note(330, 1.0)));
    }

    [Fact]
    public async Task Two_cues_played_at_once_reach_the_device_mixed_together()
    {
        string output = Path.Combine(Path.GetTempPath(), $"quelmora-audio-{Guid.NewGuid():N}.raw");
        try
        {
            SDL_AudioSpec device;
            // The hint must be set before the player opens the device. The two usings end in
            // reverse order, so the player closes the file before the hint is undone.
            using (new SdlHintScope().Set("SDL_AUDIO_DISK_OUTPUT_FILE", output))
            using (var player = new SdlCuePlayer(_bank, "disk"))
            {
                Assert.True(player.IsAudible, player.SilenceReason);
                // Copied out because the samples are read after the player has been disposed.
                device = player.DeviceFormat;

                player.Play("LOW");
                player.Play("HIGH");
                Assert.Equal(2, player.ActiveVoices);
                await DrainAsync(player);

                Assert.Null(player.LastError);
            }

            // The device is closed, so the file holds everything it played, in the device's format.
            int rate = device.freq;
            Assert.InRange(device.channels, 1, 8);
            short[] mixed = ReadSamples(File.ReadAllBytes(output), device.format);
            for (int c = 0; c < device.channels; c++)
            {
                var sounding = Sounding(Signal.Channel(mixed, c, device.channels));

                // Both 0.3 s cues in one 0.3 s stretch: they were mixed, not played one after the other.
                Assert.InRange(sounding.Length / (double)rate, 0.27, 0.34);
                Assert.True(Signal.Rms(sounding) > 0.1, $"RMS {Signal.Rms(sounding)}");
                // Each cue was made with an amplitude of 0.25, so 0.12 is a little under half of
                // it. Neither cue contains 1000 Hz, so the low limit there shows that the
                // measurement does not answer to just any frequency.
                Assert.True(Signal.AmplitudeAt(sounding, 440, rate) > 0.12);
                Assert.True(Signal.AmplitudeAt(sounding, 660, rate) > 0.12);
                Assert.True(Signal.AmplitudeAt(sounding, 1000, rate) < 0.02);
            }
        }
        finally
        {
            // Runs after a failed check too; File.Delete does nothing when the file was never
            // written.
            File.Delete(output);
        }
    }

    [Fact]
    public void An_unknown_cue_starts_nothing()
    {
        using var player = new SdlCuePlayer(_bank, "dummy");
        Assert.True(player.IsAudible, player.SilenceReason);

        player.Play("NO_SUCH_CUE");

        Assert.Equal(0, player.ActiveVoices);
        Assert.Null(player.LastError);
    }

    [Fact]
    public void Past_the_voice_limit_the_oldest_cue_makes_room()
    {
        using var player = new SdlCuePlayer(_bank, "dummy");

        // Four plays more than there are voices. Nothing is pumped in between, and the count must
        // stop at the limit.
        for (int i = 0; i < SdlCuePlayer.MaxVoices + 4; i++)
        {
            player.Play("LONG");
        }

        Assert.Equal(SdlCuePlayer.MaxVoices, player.ActiveVoices);
        Assert.Null(player.LastError);
    }

    /// <summary>
    /// The first row fails on the driver's name, the second on opening a file in a missing folder.
    /// Each reason must mention its own cause.
    /// </summary>
    [Theory]
    [InlineData("no-such-driver", "unused.raw", "no-such-driver")]
    [InlineData("disk", "/no-such-folder/out.raw", "device")]
    public void Without_a_device_the_player_is_silent_takes_cues_and_holds_no_audio(string driver, string diskOutput, string reasonMentions)
    {
        using var hints = new SdlHintScope().Set("SDL_AUDIO_DISK_OUTPUT_FILE", diskOutput);
        using var player = new SdlCuePlayer(_bank, driver);

        Assert.False(player.IsAudible);
        Assert.Contains(reasonMentions, player.SilenceReason, StringComparison.Ordinal);
        // A failed start has to give back whatever part of SDL it had already started.
        Assert.True(SDL_WasInit(SDL_InitFlags.SDL_INIT_AUDIO) == 0, "a silent player still holds SDL audio");

        player.Play("LOW");
        player.Play("NO_SUCH_CUE");
        player.Pump();

        Assert.Equal(0, player.ActiveVoices);
        Assert.Null(player.LastError);
    }

    [Fact]
    public void Dispose_releases_only_the_players_own_hold_on_SDL()
    {
        // SDL counts the holders of each subsystem. The test takes its own hold on events and
        // audio, so a player that releases too much would switch one of them off.
        Assert.True(SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_EVENTS), SDL_GetError());
        try
        {
            using (new SdlHintScope().Set("SDL_AUDIO_DRIVER", "dummy"))
            {
                Assert.True(SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO), SDL_GetError());
            }

            // No driver is named, so the player joins the audio that is already running on the
            // dummy driver.
            var player = new SdlCuePlayer(_bank);
            Assert.True(player.IsAudible, player.SilenceReason);
            player.Play("LONG");
            player.Dispose();
            // A second Dispose must not release again: that would take away the test's own hold on
            // audio.
            player.Dispose();

            Assert.True(SDL_WasInit(SDL_InitFlags.SDL_INIT_AUDIO) != 0, "the other holder's audio was shut down");
            Assert.True(SDL_WasInit(SDL_InitFlags.SDL_INIT_EVENTS) != 0, "events were shut down");
            // Gives up the test's hold. If audio is still on after this, the player has kept one.
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
            Assert.True(SDL_WasInit(SDL_InitFlags.SDL_INIT_AUDIO) == 0, "audio is still held");
        }
        finally
        {
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_EVENTS);
        }
    }

    [Fact]
    public void After_dispose_play_does_nothing()
    {
        var player = new SdlCuePlayer(_bank, "dummy");
        player.Dispose();

        player.Play("LOW");
        player.Pump();

        Assert.False(player.IsAudible);
        Assert.Equal(0, player.ActiveVoices);
        Assert.True(SDL_WasInit(SDL_InitFlags.SDL_INIT_AUDIO) == 0);
    }

    /// <summary>Pumps like a frame loop until every cue has been handed to the device.</summary>
    private static async Task DrainAsync(SdlCuePlayer player)
    {
        var clock = Stopwatch.StartNew();
        while (player.ActiveVoices > 0)
        {
            // Turns a cue that never ends into a failure after ten seconds, where the loop would
            // otherwise hang.
            Assert.True(clock.Elapsed < DrainLimit, $"{player.ActiveVoices} cues still sounding after {DrainLimit}");
            await Task.Delay(10);
            player.Pump();
        }
    }

    /// <summary>Samples of the raw output as 16-bit values, whichever of SDL's common formats the device chose.</summary>
    private static short[] ReadSamples(byte[] raw, SDL_AudioFormat format) => format switch
    {
        SDL_AudioFormat.SDL_AUDIO_S16LE => MemoryMarshal.Cast<byte, short>(raw).ToArray(),
        SDL_AudioFormat.SDL_AUDIO_F32LE => Array.ConvertAll(MemoryMarshal.Cast<byte, float>(raw).ToArray(), f => (short)Math.Clamp(f * short.MaxValue, short.MinValue, short.MaxValue)),
        SDL_AudioFormat.SDL_AUDIO_S32LE => Array.ConvertAll(MemoryMarshal.Cast<byte, int>(raw).ToArray(), i => (short)(i >> 16)),
        _ => throw new NotSupportedException($"The test reads no {format} output."),
    };

    /// <summary>The stretch from the first to the last sample above 1 % of full scale.</summary>
    private static short[] Sounding(short[] samples)
    {
        // Integer division: 32767 / 100 gives 327.
        const int threshold = short.MaxValue / 100;
        // The cast to int matters: Math.Abs on the short value -32768 would throw an overflow.
        int first = Array.FindIndex(samples, s => Math.Abs((int)s) > threshold);
        int last = Array.FindLastIndex(samples, s => Math.Abs((int)s) > threshold);
        // FindIndex gives -1 when no sample is loud enough, which must be caught before the range
        // is cut.
        Assert.True(first >= 0, "the output is silent");
        return samples[first..(last + 1)];
    }
}
