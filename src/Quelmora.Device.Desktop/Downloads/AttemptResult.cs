namespace Quelmora.Device.Desktop.Downloads;

/// <summary>
/// The end of one attempt: its kind, the error number to report if the download ends here, whether the
/// attempt stored new bytes, and the wait the server asked for (Retry-After).
/// </summary>
internal readonly record struct AttemptResult(AttemptKind Kind, int ErrorNo, bool Gained, TimeSpan? RetryAfter)
{
    public static AttemptResult Complete => new(AttemptKind.Complete, 0, false, null);

    public static AttemptResult Fail(int errorNo) => new(AttemptKind.Fail, errorNo, false, null);

    public static AttemptResult Retry(int errorNo, bool gained, TimeSpan? retryAfter = null) =>
        new(AttemptKind.Retry, errorNo, gained, retryAfter);
}
