namespace Quelmora.Device.Desktop.Viewer.Media;

/// <summary>
/// The movie time that pictures are shown against. With sound it follows what the device has played (bytes
/// written minus bytes still queued), so the picture waits for the sound; without sound, or once the sound has
/// ended, it follows the wall clock. Both run at the playback speed. Frame thread only.
/// </summary>
internal sealed class PlaybackClock(TimeProvider time)
{
    private double _base;
    private double _speed = 1;
    private bool _running;
    private long _wallStart;
    private long _audioBase = -1;
    private int _bytesPerSecond;

    /// <summary>True while the clock follows the sound.</summary>
    public bool FollowsAudio => _audioBase >= 0;

    public bool Running => _running;

    public double Speed => _speed;

    /// <summary>Stops at <paramref name="position"/> (a seek, a pause, a new run).</summary>
    public void Reset(double position, double speed)
    {
        _base = position;
        _speed = speed;
        _running = false;
        _audioBase = -1;
    }

    /// <summary>Runs from the current position by the wall clock.</summary>
    public void StartWall()
    {
        _audioBase = -1;
        _wallStart = time.GetTimestamp();
        _running = true;
    }

    /// <summary>Runs from the current position by the sound: <paramref name="playedBytes"/> is what was heard so far.</summary>
    public void StartAudio(long playedBytes, int bytesPerSecond)
    {
        _audioBase = playedBytes;
        _bytesPerSecond = bytesPerSecond;
        _running = true;
    }

    /// <summary>Holds the clock at its position now.</summary>
    public void Stop(long playedBytes)
    {
        _base = Position(playedBytes);
        _running = false;
        _audioBase = -1;
    }

    /// <summary>Switches from sound to the wall clock without a jump (the sound ended or failed).</summary>
    public void FallBackToWall(long playedBytes)
    {
        if (!FollowsAudio)
            return;
        _base = Position(playedBytes);
        StartWall();
    }

    /// <summary>Movie seconds now; <paramref name="playedBytes"/> is read only while following the sound.</summary>
    public double Position(long playedBytes)
    {
        if (!_running)
            return _base;
        if (FollowsAudio)
            return _base + Math.Max(0, playedBytes - _audioBase) / (double)_bytesPerSecond * _speed;
        return _base + time.GetElapsedTime(_wallStart).TotalSeconds * _speed;
    }
}
