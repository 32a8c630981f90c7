using System.Globalization;
using System.Text.Json.Serialization;

namespace Quelmora.Servers.Seed;

/// <summary>
/// A point in time in a seed: absolute (Unix seconds or ISO 8601) or relative to the moment the seed is
/// loaded ("now", "now-2d", "now+1d12h", "now-90m"), so a demo data set stays current.
/// </summary>
[JsonConverter(typeof(SeedTimeJsonConverter))]
public readonly record struct SeedTime
{
    private readonly long? _unixSeconds;
    private readonly TimeSpan _offset;

    private SeedTime(long? unixSeconds, TimeSpan offset)
    {
        _unixSeconds = unixSeconds;
        _offset = offset;
    }

    /// <summary>True when the time is relative to the load time.</summary>
    public bool IsRelative => _unixSeconds is null;

    /// <summary>A fixed time in Unix seconds.</summary>
    public static SeedTime At(long unixSeconds) => new(unixSeconds, TimeSpan.Zero);

    /// <summary>A fixed time.</summary>
    public static SeedTime At(DateTimeOffset time) => At(time.ToUnixTimeSeconds());

    /// <summary>A time relative to the load time.</summary>
    public static SeedTime FromNow(TimeSpan offset) => new(null, TimeSpan.FromSeconds(Math.Truncate(offset.TotalSeconds)));

    /// <summary>The time in Unix seconds, relative times taken from <paramref name="now"/>.</summary>
    public long Resolve(DateTimeOffset now) => _unixSeconds ?? now.ToUnixTimeSeconds() + (long)_offset.TotalSeconds;

    /// <summary>Reads "now", "now+1d2h3m4s", "now-30m", a decimal Unix time or an ISO 8601 time with offset.</summary>
    public static SeedTime Parse(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return TryParse(text, out var time) ? time : throw new FormatException($"Not a seed time: \"{text}\".");
    }

    /// <summary>Like <see cref="Parse"/>, without throwing.</summary>
    public static bool TryParse(string? text, out SeedTime time)
    {
        time = default;
        if (string.IsNullOrWhiteSpace(text))
        {
            return false;
        }

        var s = text.Trim();
        if (s.StartsWith("now", StringComparison.Ordinal))
        {
            if (!TryParseOffset(s.AsSpan(3), out var offset))
            {
                return false;
            }

            time = FromNow(offset);
            return true;
        }

        if (long.TryParse(s, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out long unix))
        {
            time = At(unix);
            return true;
        }

        if (s.Contains('T', StringComparison.Ordinal)
            && DateTimeOffset.TryParse(s, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var absolute))
        {
            time = At(absolute);
            return true;
        }

        return false;
    }

    private static bool TryParseOffset(ReadOnlySpan<char> s, out TimeSpan offset)
    {
        offset = TimeSpan.Zero;
        if (s.IsEmpty)
        {
            return true;
        }

        int sign = s[0] switch { '+' => 1, '-' => -1, _ => 0 };
        if (sign == 0 || s.Length == 1)
        {
            return false;
        }

        long seconds = 0;
        int i = 1;
        while (i < s.Length)
        {
            int start = i;
            while (i < s.Length && char.IsAsciiDigit(s[i]))
            {
                i++;
            }

            if (i == start || i == s.Length || i - start > 9)
            {
                return false;
            }

            long n = long.Parse(s[start..i], NumberStyles.None, CultureInfo.InvariantCulture);
            long unit = s[i] switch { 'd' => 86400, 'h' => 3600, 'm' => 60, 's' => 1, _ => 0 };
            if (unit == 0)
            {
                return false;
            }

            seconds += n * unit;
            i++;
        }

        offset = TimeSpan.FromSeconds(sign * seconds);
        return true;
    }

    /// <summary>The seed text form: "now±…" for relative times, the decimal Unix time otherwise.</summary>
    public override string ToString()
    {
        if (_unixSeconds is long unix)
        {
            return unix.ToString(CultureInfo.InvariantCulture);
        }

        long total = (long)_offset.TotalSeconds;
        if (total == 0)
        {
            return "now";
        }

        return string.Create(CultureInfo.InvariantCulture, $"now{(total < 0 ? '-' : '+')}{Math.Abs(total)}s");
    }
}
