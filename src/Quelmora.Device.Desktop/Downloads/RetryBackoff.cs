namespace Quelmora.Device.Desktop.Downloads;

/// <summary>
/// The wait before a retry: the first delay doubled for each further consecutive failure, plus up to a
/// quarter of random jitter, at least what the server asked for, at most the configured ceiling.
/// </summary>
internal sealed class RetryBackoff(TimeSpan first, TimeSpan max)
{
    public TimeSpan Delay(int failures, TimeSpan? serverAsked)
    {
        double ms = first.TotalMilliseconds * Math.Pow(2, Math.Clamp(failures - 1, 0, 30));
        ms += ms * 0.25 * Random.Shared.NextDouble();
        if (serverAsked is { } asked && asked.TotalMilliseconds > ms)
            ms = asked.TotalMilliseconds;
        return TimeSpan.FromMilliseconds(Math.Min(ms, max.TotalMilliseconds));
    }
}
