using SDL;
using static SDL.SDL3;

namespace Quelmora.Engine.Audio;

/// <summary>
/// An <see cref="IPcmOutput"/> on SDL: one audio stream bound to its own opening of the default playback
/// device (SDL mixes it with the cues). SDL's audio streams lock themselves, so writing from a decoding thread
/// is safe.
/// </summary>
public sealed unsafe class SdlPcmOutput : IPcmOutput
{
    private SDL_AudioStream* _stream;
    private bool _disposed;

    private SdlPcmOutput(SDL_AudioStream* stream, int sampleRate, int channels)
    {
        _stream = stream;
        SampleRate = sampleRate;
        Channels = channels;
    }

    /// <inheritdoc />
    public int SampleRate { get; }

    /// <inheritdoc />
    public int Channels { get; }

    /// <summary>
    /// Opens a paused output, or returns null with <paramref name="reason"/> when SDL audio cannot start or no
    /// playback device opens. <paramref name="audioDriver"/> picks SDL's driver ("dummy", "disk") if audio is not
    /// running yet in the process.
    /// </summary>
    public static SdlPcmOutput? TryOpen(int sampleRate, int channels, out string? reason, string? audioDriver = null)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(sampleRate, 1);
        ArgumentOutOfRangeException.ThrowIfLessThan(channels, 1);
        try
        {
            if (audioDriver is not null)
                SDL_SetHintWithPriority(SDL_HINT_AUDIO_DRIVER, audioDriver, SDL_HintPriority.SDL_HINT_OVERRIDE);
            bool started = SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
            if (audioDriver is not null)
                SDL_ResetHint(SDL_HINT_AUDIO_DRIVER);
            if (!started)
            {
                reason = "SDL audio did not start: " + SDL_GetError();
                return null;
            }
            var pcmFormat = new SDL_AudioSpec { format = SDL_AUDIO_S16, channels = channels, freq = sampleRate };
            SDL_AudioStream* stream = SDL_OpenAudioDeviceStream(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, &pcmFormat, null, 0);
            if (stream == null)
            {
                reason = "No audio playback device: " + SDL_GetError();
                SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
                return null;
            }
            reason = null;
            return new SdlPcmOutput(stream, sampleRate, channels);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            reason = "The SDL library could not be loaded: " + e.Message;
            return null;
        }
    }

    /// <inheritdoc />
    public long QueuedBytes => _disposed ? 0 : Math.Max(0, SDL_GetAudioStreamQueued(_stream));

    /// <inheritdoc />
    public bool Write(ReadOnlySpan<byte> pcm)
    {
        if (_disposed)
            return false;
        fixed (byte* data = pcm)
            return SDL_PutAudioStreamData(_stream, (nint)data, pcm.Length);
    }

    /// <inheritdoc />
    public void Clear()
    {
        if (!_disposed)
            SDL_ClearAudioStream(_stream);
    }

    /// <inheritdoc />
    public void SetPaused(bool paused)
    {
        if (_disposed)
            return;
        if (paused)
            SDL_PauseAudioStreamDevice(_stream);
        else
            SDL_ResumeAudioStreamDevice(_stream);
    }

    /// <inheritdoc />
    public void SetVolume(float volume)
    {
        if (!_disposed)
            SDL_SetAudioStreamGain(_stream, Math.Clamp(volume, 0, 1));
    }

    /// <summary>Closes the stream and its device, and lets go of SDL audio.</summary>
    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        SDL_DestroyAudioStream(_stream);
        _stream = null;
        SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
    }
}
