namespace Quelmora.Device.Desktop.Downloads;

/// <summary>
/// Reads the framing headers of a download answer (Content-Length, Content-Range) from their raw text and
/// decides whether a partial answer continues the partial file. Pure: nothing here throws or touches the
/// network, so that whatever a server sends ends as "not usable" at worst.
/// </summary>
internal static class ResponseFraming
{
    // Nineteen digits can overflow a 64-bit count; the parsers check the overflow themselves.
    private const int MaxDigits = 19;

    /// <summary>A Content-Length: decimal digits only (surrounding spaces allowed), at most <see cref="long.MaxValue"/>.</summary>
    public static bool TryParseLength(string? text, out long length)
    {
        length = 0;
        if (text == null)
            return false;
        var span = text.AsSpan().Trim(" \t");
        return TryParseDigits(span, out length);
    }

    /// <summary>
    /// A Content-Range of the form "bytes first-last/complete" with first ≤ last &lt; complete; false for
    /// anything else, including "bytes */complete" and an unknown complete length ("*").
    /// </summary>
    public static bool TryParseRange(string? text, out long first, out long last, out long complete)
    {
        first = last = complete = 0;
        if (text == null)
            return false;
        var span = text.AsSpan().Trim(" \t");
        const string unit = "bytes";
        if (span.Length <= unit.Length || !span[..unit.Length].Equals(unit, StringComparison.OrdinalIgnoreCase) || span[unit.Length] != ' ')
            return false;
        span = span[(unit.Length + 1)..].TrimStart(' ');
        int dash = span.IndexOf('-');
        int slash = span.IndexOf('/');
        if (dash <= 0 || slash <= dash + 1)
            return false;
        return TryParseDigits(span[..dash], out first)
            && TryParseDigits(span[(dash + 1)..slash], out last)
            && TryParseDigits(span[(slash + 1)..], out complete)
            && first <= last && last < complete;
    }

    /// <summary>
    /// Whether a 206 answer carries exactly the rest of the file after <paramref name="offset"/>: its range
    /// starts there and runs to the end, its complete length equals <paramref name="known"/> (when known,
    /// that is not negative), and its Content-Length, when sent, equals the range's size.
    /// </summary>
    public static bool ContinuesAt(string? contentRange, string? contentLength, long offset, long known, out long total)
    {
        total = -1;
        if (!TryParseRange(contentRange, out long first, out long last, out long complete))
            return false;
        if (first != offset || last != complete - 1 || (known >= 0 && complete != known))
            return false;
        if (contentLength != null && (!TryParseLength(contentLength, out long length) || length != last - first + 1))
            return false;
        total = complete;
        return true;
    }

    private static bool TryParseDigits(ReadOnlySpan<char> digits, out long value)
    {
        value = 0;
        if (digits.IsEmpty || digits.Length > MaxDigits)
            return false;
        foreach (char c in digits)
        {
            if (c is < '0' or > '9')
                return false;
            int digit = c - '0';
            if (value > (long.MaxValue - digit) / 10)
                return false;
            value = value * 10 + digit;
        }
        return true;
    }
}
