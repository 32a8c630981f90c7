using System.ComponentModel;
using System.Diagnostics;
using Quelmora.Engine.Audio;
using Quelmora.Engine.Rendering;

namespace Quelmora.Device.Desktop.Viewer.Media;

/// <summary>
/// Plays one movie into one texture: ffmpeg decodes the picture (scaled to the view) and, in a second run, the
/// sound into an <see cref="IPcmOutput"/>; <see cref="Tick"/> shows the newest picture that is due by the
/// <see cref="PlaybackClock"/>. A seek, a speed change or a frame step restarts both runs at the new time.
/// Frame thread only; the decoders' threads never touch the texture.
/// </summary>
internal sealed class MoviePlayer : IDisposable
{
    public const double MinSpeed = 0.25;
    public const double MaxSpeed = 2;

    private const double FileCheckSeconds = 0.5;

    /// <summary>Sound that stops coming for this long while playing no longer holds the picture.</summary>
    private const double SoundStallSeconds = 1;

    private readonly string _ffmpeg;
    private readonly Func<int, int, IPcmOutput?> _openAudio;
    private readonly TimeProvider _time;
    private readonly PlaybackClock _clock;
    private IPcmOutput? _output;
    private VideoDecoder? _video;
    private AudioDecoder? _audio;
    private bool _wantPlay;
    private bool _awaitingFrame;
    private bool _ended;
    private double _runStart;
    private long _startedAt;
    private long _lastFileCheck;
    private long _lastPlayed = -1;
    private long _lastPlayedMoved;
    private bool _disposed;

    public MoviePlayer(string ffmpeg, string path, MovieInfo info, int maxWidth, int maxHeight, Func<int, int, IPcmOutput?> openAudio, TimeProvider? time = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(ffmpeg);
        ArgumentException.ThrowIfNullOrEmpty(path);
        ArgumentNullException.ThrowIfNull(info);
        ArgumentNullException.ThrowIfNull(openAudio);
        _ffmpeg = ffmpeg;
        _openAudio = openAudio;
        _time = time ?? TimeProvider.System;
        _clock = new PlaybackClock(_time);
        Path = path;
        Info = info;
        (int w, int h) = info.FitInto(maxWidth, maxHeight);
        Frame = new Texture(w, h, name: "movie");
    }

    public string Path { get; }

    public MovieInfo Info { get; }

    /// <summary>The picture shown; its pixels change as the movie plays.</summary>
    public Texture Frame { get; }

    /// <summary>Why the movie cannot be played, in words for the user; null while it plays.</summary>
    public string? Problem { get; private set; }

    /// <summary>ffmpeg's own words for the problem, when it said any.</summary>
    public string? ProblemDetail { get; private set; }

    public PlayerState State =>
        Problem != null ? PlayerState.Failed
        : _ended ? PlayerState.Ended
        : _awaitingFrame ? PlayerState.Loading
        : _wantPlay ? PlayerState.Playing
        : PlayerState.Paused;

    /// <summary>True when the player will run once the picture is there (playing or loading to play).</summary>
    public bool WantsToPlay => _wantPlay && Problem == null && !_ended;

    /// <summary>Movie seconds now.</summary>
    public double Position { get; private set; }

    /// <summary>The time of the picture on screen, -1 before the first.</summary>
    public double ShownTime { get; private set; } = -1;

    public double Duration => Info.Duration;

    public double Speed { get; private set; } = 1;

    public float Volume { get; private set; } = 1;

    public bool Muted { get; private set; }

    /// <summary>True when the sound sets the clock (a device is open and the movie has sound).</summary>
    public bool HasSound => _output != null;

    /// <summary>Pictures put into the texture so far.</summary>
    public long FramesShown { get; private set; }

    /// <summary>Time from the last start, seek or step to its first picture.</summary>
    public TimeSpan? LastStartLatency { get; private set; }

    /// <summary>The picture decoder's process id (tests end it to play a crash), or null.</summary>
    public int? DecoderProcessId => _video?.ProcessId;

    /// <summary>The sound decoder's process id, or null.</summary>
    public int? SoundProcessId => _audio?.ProcessId;

    /// <summary>Raised after new pixels were put into <see cref="Frame"/>.</summary>
    public event Action? FrameChanged;

    /// <summary>Starts decoding at <paramref name="position"/>; plays when <paramref name="play"/>, else shows that picture and holds.</summary>
    public void Start(double position, bool play)
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (Info.HasAudio && _output == null)
        {
            _output = _openAudio(FfmpegArgs.SampleRate, FfmpegArgs.Channels);
            _output?.SetVolume(Muted ? 0 : Volume);
        }
        _wantPlay = play;
        Restart(position);
    }

    public void Play()
    {
        if (Problem != null)
            return;
        if (_ended)
        {
            Start(0, play: true);
            return;
        }
        if (_wantPlay)
            return;
        _wantPlay = true;
        if (!_awaitingFrame)
            RunClock();
    }

    public void Pause()
    {
        if (!_wantPlay)
            return;
        _wantPlay = false;
        _clock.Stop(Played());
        _output?.SetPaused(true);
        if (!_awaitingFrame)
            Position = Math.Min(_clock.Position(0), Duration);
    }

    public void TogglePlay()
    {
        if (State is PlayerState.Playing || (State == PlayerState.Loading && _wantPlay))
            Pause();
        else
            Play();
    }

    /// <summary>Jumps to <paramref name="position"/> (clamped to the movie), keeping play or pause.</summary>
    public void Seek(double position)
    {
        if (Problem != null)
            return;
        _ended = false;
        Restart(Math.Clamp(position, 0, Math.Max(0, Duration - Info.FrameSeconds)));
    }

    /// <summary>Pauses and moves by <paramref name="frames"/> pictures from the one shown.</summary>
    public void Step(int frames)
    {
        if (Problem != null)
            return;
        Pause();
        double from = ShownTime >= 0 ? ShownTime : Position;
        Seek(from + frames * Info.FrameSeconds);
    }

    /// <summary>Plays at <paramref name="speed"/> (0.25 to 2) from where it is; the sound keeps its pitch.</summary>
    public void SetSpeed(double speed)
    {
        speed = Math.Clamp(speed, MinSpeed, MaxSpeed);
        if (Math.Abs(speed - Speed) < 1e-9)
            return;
        Speed = speed;
        if (Problem != null || _ended)
            return;
        double from = _awaitingFrame ? _runStart : (ShownTime >= 0 ? ShownTime : Position);
        Restart(from);
    }

    public void SetVolume(float volume)
    {
        Volume = Math.Clamp(volume, 0, 1);
        if (Volume > 0)
            Muted = false;
        _output?.SetVolume(Muted ? 0 : Volume);
    }

    public void ToggleMute()
    {
        Muted = !Muted;
        _output?.SetVolume(Muted ? 0 : Volume);
    }

    /// <summary>Shows the picture that is due, notices the end and faults. Once per frame tick.</summary>
    public void Tick()
    {
        if (_disposed || _video is not { } video || Problem != null)
            return;
        if (CheckFileGone())
            return;
        if (_awaitingFrame)
        {
            if (video.TryTake(out var first))
            {
                _awaitingFrame = false;
                LastStartLatency = _time.GetElapsedTime(_startedAt);
                Show(first);
                _clock.Reset(first.Time, Speed);
                Position = first.Time;
                if (_wantPlay)
                    RunClock();
            }
            else if (video.Ended)
            {
                EndOfPictures(video, anyShown: false);
            }
            return;
        }
        if (_ended || !_wantPlay)
            return;

        long played = Played();
        if (_clock.FollowsAudio && (SoundEnded() || SoundStalled(played)))
            _clock.FallBackToWall(played);
        double now = _clock.Position(played);
        VideoFrame? due = null;
        while (video.TryPeek(out var next) && next.Time <= now + Info.FrameSeconds / 2)
        {
            video.TryTake(out next);
            if (due != null)
                video.Recycle(due);
            due = next;
        }
        if (due != null)
            Show(due);
        Position = Math.Clamp(now, 0, Duration > 0 ? Duration : now);
        if (due == null && video.Ended && video.IsEmpty)
            EndOfPictures(video, anyShown: true);
    }

    public void Dispose()
    {
        if (_disposed)
            return;
        _disposed = true;
        StopRuns();
        _output?.Dispose();
        _output = null;
        Frame.Dispose();
    }

    private void Restart(double position)
    {
        StopRuns();
        _ended = false;
        // Aim a quarter frame early so the wanted picture is the first one kept, whatever the rounding.
        long frame = (long)Math.Round(position * Info.FrameRate);
        double aim = Math.Max(0, (frame - 0.25) * Info.FrameSeconds);
        _runStart = frame * Info.FrameSeconds;
        Position = _runStart;
        _clock.Reset(_runStart, Speed);
        _awaitingFrame = true;
        _startedAt = _time.GetTimestamp();
        try
        {
            _video = VideoDecoder.Start(_ffmpeg, Path, Info, aim, Frame.Width, Frame.Height, _runStart);
            if (_output != null)
            {
                _output.SetPaused(true);
                _output.Clear();
                _audio = AudioDecoder.Start(_ffmpeg, Path, aim, Speed, _output);
            }
        }
        catch (Exception ex) when (ex is Win32Exception or IOException or InvalidOperationException)
        {
            StopRuns();
            Fail(ViewerTexts.DecoderMissing, ex.Message);
        }
    }

    private void RunClock()
    {
        _lastPlayed = -1;
        if (_output != null && _audio != null)
        {
            _output.SetPaused(false);
            _clock.StartAudio(Played(), FfmpegArgs.SampleRate * FfmpegArgs.Channels * 2);
        }
        else
        {
            _clock.StartWall();
        }
    }

    private bool SoundEnded() => _audio is { Ended: true } && (_output?.QueuedBytes ?? 0) == 0;

    // A sound decoder that is alive but sends nothing (a broken sound track) must not freeze the picture.
    private bool SoundStalled(long played)
    {
        if (played != _lastPlayed)
        {
            _lastPlayed = played;
            _lastPlayedMoved = _time.GetTimestamp();
            return false;
        }
        return _time.GetElapsedTime(_lastPlayedMoved).TotalSeconds > SoundStallSeconds;
    }

    private long Played() => _audio == null || _output == null ? 0 : _audio.WrittenBytes - _output.QueuedBytes;

    private void Show(VideoFrame frame)
    {
        Buffer.BlockCopy(frame.Pixels, 0, Frame.Pixels, 0, Math.Min(frame.Pixels.Length, Frame.Pixels.Length));
        Frame.MarkDirty(new PixelRect(0, 0, Frame.Width, Frame.Height));
        ShownTime = frame.Time;
        FramesShown++;
        _video?.Recycle(frame);
        FrameChanged?.Invoke();
    }

    private void EndOfPictures(VideoDecoder video, bool anyShown)
    {
        if (!File.Exists(Path))
        {
            Fail(ViewerTexts.FileGone, null);
            return;
        }
        bool failed = video.Failed;
        if (!anyShown && video.Decoded == 0)
        {
            // No picture at all: a seek past the last decodable picture ends, anything else cannot be read.
            if (!failed && _runStart > 0)
            {
                EndHere();
                return;
            }
            Fail(ViewerTexts.Unreadable, video.ErrorText);
            return;
        }
        if (failed && ShownTime < Duration - 1)
        {
            Fail(ViewerTexts.Interrupted, video.ErrorText);
            return;
        }
        EndHere();
    }

    private void EndHere()
    {
        _ended = true;
        _wantPlay = false;
        _awaitingFrame = false;
        _clock.Stop(Played());
        _output?.SetPaused(true);
        if (ShownTime >= 0)
            Position = Math.Max(ShownTime, Math.Min(Position, Duration));
    }

    private bool CheckFileGone()
    {
        if (_time.GetElapsedTime(_lastFileCheck).TotalSeconds < FileCheckSeconds)
            return false;
        _lastFileCheck = _time.GetTimestamp();
        if (File.Exists(Path))
            return false;
        Fail(ViewerTexts.FileGone, null);
        return true;
    }

    private void Fail(string problem, string? detail)
    {
        Problem = problem;
        ProblemDetail = string.IsNullOrWhiteSpace(detail) ? null : detail;
        _wantPlay = false;
        _awaitingFrame = false;
        StopRuns();
        _output?.SetPaused(true);
    }

    private void StopRuns()
    {
        _video?.Dispose();
        _video = null;
        _audio?.Dispose();
        _audio = null;
    }
}
