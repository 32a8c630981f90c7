namespace Quelmora.Library.Movies;

/// <summary>How much of a movie is stored, as the gauges show it.</summary>
internal static class DownloadFraction
{
    /// <summary>
    /// max(stored, 0) ÷ whole in double precision, as a float; 0 for a movie of no known size, and never more than
    /// the whole (a file that grew past its listed size shows a full gauge, not one past its track).
    /// </summary>
    public static float Of(long loaded_size, long file_size) =>
        file_size <= 0 ? 0 : (float)Math.Min(1, Math.Max(loaded_size, 0) / (double)file_size);
}
