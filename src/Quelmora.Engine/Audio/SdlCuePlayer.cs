using SDL;
using static SDL.SDL3;

namespace Quelmora.Engine.Audio;

/// <summary>
/// Plays cues through SDL audio. The default playback device is opened once; each <see cref="Play"/> binds
/// a new audio stream holding the clip to it, and SDL converts the clip's format and mixes the streams.
/// When SDL audio cannot start or no device opens, the player stays silent.
/// Use it from the frame thread and dispose it to release the device.
/// </summary>
public sealed unsafe class SdlCuePlayer : ICuePlayer
{
    /// <summary>Cues that sound at once at most; the oldest is cut off to make room for a new one.</summary>
    public const int MaxVoices = 16;

    private readonly CueBank _bank;

    /// <summary>The streams of the cues still sounding (<c>SDL_AudioStream*</c>), oldest first.</summary>
    private readonly List<nint> _voices = [];

    private SDL_AudioDeviceID _device;
    private SDL_AudioSpec _deviceFormat;
    private bool _holdsAudioSubsystem;
    private bool _disposed;

    /// <summary>
    /// Starts SDL's audio subsystem (shared with any other user of SDL in the process) and opens the
    /// default playback device. <paramref name="audioDriver"/>, when given, picks SDL's audio driver
    /// ("dummy", "disk", ...) if audio is not already running in the process. Never throws for a
    /// missing device or driver: the player is then silent and <see cref="SilenceReason"/> says why.
    /// </summary>
    public SdlCuePlayer(CueBank bank, string? audioDriver = null)
    {
        ArgumentNullException.ThrowIfNull(bank);
        _bank = bank;
        try
        {
            SilenceReason = Open(audioDriver);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            SilenceReason = "The SDL library could not be loaded: " + e.Message;
        }
    }

    /// <summary>Whether a device is open, so cues are heard.</summary>
    public bool IsAudible => _device != 0 && !_disposed;

    /// <summary>Why the player is silent since construction (SDL's error text), or null when a device opened.</summary>
    public string? SilenceReason { get; }

    /// <summary>SDL's error text from the last cue that failed to start, or null if none has.</summary>
    public string? LastError { get; private set; }

    /// <summary>The open device's own format (what SDL converts each clip to); zeroes while silent.</summary>
    internal SDL_AudioSpec DeviceFormat => _deviceFormat;

    /// <summary>Cues whose sound has not yet been fully handed to the device (until the next <see cref="Pump"/>).</summary>
    public int ActiveVoices => _voices.Count;

    /// <summary>Starts the named cue on a new stream. Unknown names and a silent player play nothing.</summary>
    public void Play(string cueName)
    {
        if (!IsAudible)
        {
            return;
        }

        Pump();
        if (!_bank.TryGet(cueName!, out var clip) || clip.FrameCount == 0)
        {
            return;
        }

        if (_voices.Count >= MaxVoices)
        {
            SDL_DestroyAudioStream((SDL_AudioStream*)_voices[0]);
            _voices.RemoveAt(0);
        }

        var source = new SDL_AudioSpec { format = SDL_AUDIO_S16, channels = clip.Channels, freq = clip.SampleRate };
        var target = _deviceFormat;
        SDL_AudioStream* stream = SDL_CreateAudioStream(&source, &target);
        if (stream == null)
        {
            LastError = SDL_GetError();
            return;
        }

        bool started;
        fixed (short* data = clip.Samples)
        {
            // The stream copies the samples; flushing marks the end so the last frames are converted too.
            started = SDL_PutAudioStreamData(stream, (nint)data, clip.ByteCount)
                && SDL_FlushAudioStream(stream)
                && SDL_BindAudioStream(_device, stream);
        }

        if (!started)
        {
            LastError = SDL_GetError();
            SDL_DestroyAudioStream(stream);
            return;
        }

        _voices.Add((nint)stream);
    }

    /// <summary>Destroys the streams whose sound the device has taken in full. A few SDL calls per sounding cue.</summary>
    public void Pump()
    {
        for (int i = _voices.Count - 1; i >= 0; i--)
        {
            var stream = (SDL_AudioStream*)_voices[i];
            if (SDL_GetAudioStreamQueued(stream) <= 0 && SDL_GetAudioStreamAvailable(stream) <= 0)
            {
                SDL_DestroyAudioStream(stream);
                _voices.RemoveAt(i);
            }
        }
    }

    /// <summary>Stops every cue, closes the device and releases this player's hold on SDL audio (other SDL subsystems stay).</summary>
    public void Dispose()
    {
        if (_disposed)
        {
            return;
        }

        _disposed = true;
        foreach (nint stream in _voices)
        {
            SDL_DestroyAudioStream((SDL_AudioStream*)stream);
        }

        _voices.Clear();
        if (_device != 0)
        {
            SDL_CloseAudioDevice(_device);
            _device = 0;
        }

        ReleaseAudioSubsystem();
    }

    /// <summary>Starts audio and opens the device; returns why it stays silent, or null.</summary>
    private string? Open(string? audioDriver)
    {
        if (audioDriver is not null)
        {
            // Read by SDL only while audio starts; dropped again so the choice does not stick to the process.
            SDL_SetHintWithPriority(SDL_HINT_AUDIO_DRIVER, audioDriver, SDL_HintPriority.SDL_HINT_OVERRIDE);
        }

        // Probing the drivers makes ALSA complain on standard error where there is no card; SDL's own error says enough.
        using var quiet = AlsaProbeQuiet.Begin();
        bool started = SDL_InitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        if (audioDriver is not null)
        {
            SDL_ResetHint(SDL_HINT_AUDIO_DRIVER);
        }

        if (!started)
        {
            return "SDL audio did not start: " + SDL_GetError();
        }

        _holdsAudioSubsystem = true;
        var device = SDL_OpenAudioDevice(SDL_AUDIO_DEVICE_DEFAULT_PLAYBACK, null);
        if (device == 0)
        {
            string reason = "No audio playback device: " + SDL_GetError();
            ReleaseAudioSubsystem();
            return reason;
        }

        SDL_AudioSpec format;
        int bufferFrames;
        if (!SDL_GetAudioDeviceFormat(device, &format, &bufferFrames))
        {
            string reason = "The audio device's format is unknown: " + SDL_GetError();
            SDL_CloseAudioDevice(device);
            ReleaseAudioSubsystem();
            return reason;
        }

        // A device opened this way starts playing; resuming is harmless and covers drivers that start paused.
        SDL_ResumeAudioDevice(device);
        _deviceFormat = format;
        _device = device;
        return null;
    }

    private void ReleaseAudioSubsystem()
    {
        if (_holdsAudioSubsystem)
        {
            _holdsAudioSubsystem = false;
            SDL_QuitSubSystem(SDL_InitFlags.SDL_INIT_AUDIO);
        }
    }
}
