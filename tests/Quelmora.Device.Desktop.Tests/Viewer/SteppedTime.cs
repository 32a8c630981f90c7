namespace Quelmora.Device.Desktop.Tests.Viewer;

/// <summary>A monotonic clock (timestamps, elapsed time) that stands still until the test moves it.</summary>
internal sealed class SteppedTime : TimeProvider
{
    private long _ticks = TimeSpan.TicksPerDay;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;

    public override long GetTimestamp() => Interlocked.Read(ref _ticks);

    /// <summary>Seconds since the clock was made.</summary>
    public double Seconds => (GetTimestamp() - TimeSpan.TicksPerDay) / (double)TimeSpan.TicksPerSecond;

    public void Advance(double seconds) => Interlocked.Add(ref _ticks, (long)Math.Round(seconds * TimeSpan.TicksPerSecond));
}
