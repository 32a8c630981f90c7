using System.Globalization;

namespace Quelmora.Library.Movies.ReplayScreen;

/// <summary>The estimated rest time of a running download as minutes and seconds, "MM:SS", capped at "99:99".</summary>
public static class RestTimeText
{
    private const long Cap = 6000;

    /// <summary>
    /// The rest of <paramref name="data"/>'s file at its measured speed, or null while no speed is known. The rest
    /// seconds are cut toward zero; from 6000 seconds on the text is "99:99".
    /// </summary>
    public static string? Format(MovieFileData data)
    {
        ArgumentNullException.ThrowIfNull(data);
        if (data.loadSpeedBytesPerSec <= 0)
            return null;
        double rest = (data.fileSize - Math.Max(data.loadedSize, 0)) / (double)data.loadSpeedBytesPerSec;
        long seconds = (long)Math.Max(rest, 0);
        if (seconds >= Cap)
            return "99:99";
        return string.Format(CultureInfo.InvariantCulture, "{0:D2}:{1:D2}", seconds / 60, seconds % 60);
    }
}
