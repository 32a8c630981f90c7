/*
 * Runs the download table reader and the response framing checks on generated inputs and tallies
 * what goes wrong. Run alternates between ReadTable and CheckFraming, each of which measures the
 * calls first and judges the results afterwards. Both return a problem text, the bytes allocated
 * and whether an exception escaped, from which Run builds the report. The counters for kept
 * records and accepted answers are fields that add up over the life of the instance, reset only by
 * the warm-up at the start of a run.
 */
using System.Globalization;
using System.Text;
using Quelmora.Device.Desktop.Downloads;

namespace Quelmora.Testing.Fuzz;

/// <summary>
/// Feeds seeded inputs (<see cref="FuzzInputs"/>) to the downloader's readers of outside input, the table
/// reader and the answer framing checks, alternately. Each call is watched for an escaping exception, for
/// the bytes it allocates on its thread against a bound, and for results that break what the reader
/// promises. Used by the test suite for a short run and by the benchmark command for a long one.
/// </summary>
public sealed class DownloadFuzzer
{
    /// <summary>The framing checks read spans of the header text: they allocate nothing.</summary>
    public const long FramingBound = 0;

    private readonly FuzzInputs _inputs;
    /// <summary>
    /// Holds one delegate for every read. Passing the method itself would create a delegate inside
    /// the measured stretch and add to the reader's byte count.
    /// </summary>
    private readonly Action<string> _log;
    /// <summary>
    /// Set by OnLog during a read and examined by TableProblem after it; ReadTable clears it first
    /// so that one bad message is not blamed on later inputs.
    /// </summary>
    private bool _logBroken;
    private long _kept;
    private long _accepted;

    /// <summary>
    /// The same seed gives the same sequence of inputs, but a second Run on the same instance
    /// continues the sequence instead of repeating it.
    /// </summary>
    public DownloadFuzzer(int seed)
    {
        _inputs = new FuzzInputs(seed);
        _log = OnLog;
    }

    /// <summary>
    /// Allowed allocation of one table read: the parsed document and the kept records grow with the text,
    /// and a fixed part covers the document's first buffers and the result.
    /// </summary>
    public static long TableBound(int inputBytes) => 64 * 1024 + 32L * inputBytes;

    /// <summary>
    /// Even rounds read a table and odd ones check framing, so a count of 5 makes three table reads
    /// and two framing checks. A count of zero or less does only the warm-up.
    /// </summary>
    public FuzzReport Run(long count)
    {
        WarmUp();
        long tried = 0, escaped = 0, overBound = 0, invalid = 0, mostTable = 0, mostFraming = 0;
        string? first = null;
        for (long i = 0; i < count; i++)
        {
            tried++;
            string? problem;
            if (i % 2 == 0)
            {
                byte[] table = _inputs.NextTable();
                (problem, long bytes, bool threw) = ReadTable(table);
                // The maximum also takes in calls that threw. Each call then lands in at most one
                // counter: an escape comes before the bound, and the bound before a broken
                // promise. A 1,000-byte table may allocate 65,536 + 32,000 = 97,536 bytes.
                mostTable = Math.Max(mostTable, bytes);
                if (threw)
                    escaped++;
                else if (bytes > TableBound(table.Length))
                    (overBound, problem) = (overBound + 1, $"allocated {bytes} bytes");
                else if (problem != null)
                    invalid++;
                // Only the first problem of the run is kept, with its input. Base64 preserves
                // table bytes that may not be valid UTF-8.
                if (problem != null)
                    first ??= $"table: {problem}; input (base64) {Convert.ToBase64String(table)}";
            }
            else
            {
                // An answer's framing is judged in the same order as a table, but against a bound
                // of zero bytes.
                var framing = _inputs.NextFraming();
                (problem, long bytes, bool threw) = CheckFraming(framing);
                mostFraming = Math.Max(mostFraming, bytes);
                if (threw)
                    escaped++;
                else if (bytes > FramingBound)
                    (overBound, problem) = (overBound + 1, $"allocated {bytes} bytes");
                else if (problem != null)
                    invalid++;
                if (problem != null)
                    first ??= $"framing: {problem}; input {Show(framing)}";
            }
        }
        return new FuzzReport(tried, escaped, overBound, invalid, mostTable, mostFraming, _kept, _accepted, first);
    }

    // Loads the code paths once so that first-call costs do not count against a bound.
    private void WarmUp()
    {
        // A full record, a null entry, a broken document and an acceptable partial answer take
        // both readers through success and failure. Backslashes in the temp path are doubled to
        // keep the JSON valid. These calls raise the counters too, so they are zeroed afterwards.
        ReadTable(Encoding.UTF8.GetBytes($$"""{"nextId":2,"downloads":[{"id":1,"url":"http://127.0.0.1/m.mp4","path":"{{Path.Combine(Path.GetTempPath(), "m.mp4").Replace("\\", "\\\\", StringComparison.Ordinal)}}","status":8,"lastModified":"2024-05-01T00:00:00Z"},null]}"""));
        ReadTable("{"u8.ToArray());
        CheckFraming(("bytes 1-9/10", "9", 1, 10));
        (_kept, _accepted) = (0, 0);
    }

    private (string? Problem, long Bytes, bool Threw) ReadTable(byte[] input)
    {
        _logBroken = false;
        // The counter belongs to the current thread, so allocations on other threads do not
        // disturb the measurement.
        long before = GC.GetAllocatedBytesForCurrentThread();
        DownloadTableData table;
        try
        {
            table = DownloadTableReader.Read(input, _log, out _);
        }
        catch (Exception ex)
        {
            return ($"{ex.GetType().Name}: {ex.Message}", GC.GetAllocatedBytesForCurrentThread() - before, true);
        }
        // Taken before TableProblem runs, because its id set would otherwise count against the
        // reader.
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        return (TableProblem(table), bytes, false);
    }

    /// <summary>
    /// Returns the first broken promise, or null. It must follow the read directly, since it also
    /// looks at the log flag that read left behind.
    /// </summary>
    private string? TableProblem(DownloadTableData table)
    {
        if (_logBroken)
            return "a log message of more than one line";
        if (table.NextId < 1)
            return "next id below 1";
        _kept += table.Downloads.Count;
        var ids = new HashSet<long>();
        foreach (var record in table.Downloads)
        {
            // Add returns false for an id already seen, so this rejects duplicates as well as ids
            // below 1.
            if (record.Id <= 0 || !ids.Add(record.Id))
                return $"kept id {record.Id}";
            if (!DownloadRequestRules.TryParseUrl(record.Url, out _) || !DownloadRequestRules.IsWellFormedPath(record.Path))
                return $"kept entry {record.Id} with an unusable url or path";
            // A length of -1 is accepted; anything lower is a problem, as is a status number
            // without a defined enum value.
            if (record.TotalBytes < -1 || !Enum.IsDefined(record.Status))
                return $"kept entry {record.Id} with length {record.TotalBytes}, status {(int)record.Status}";
        }
        return null;
    }

    /// <summary>
    /// Calls the three framing methods on one input, then checks each result alone and the verdict
    /// of ContinuesAt against the two parsers.
    /// </summary>
    private (string? Problem, long Bytes, bool Threw) CheckFraming((string? Range, string? Length, long Offset, long Known) input)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        bool continues, rangeRead, lengthRead;
        long total, first, last, complete, length;
        try
        {
            continues = ResponseFraming.ContinuesAt(input.Range, input.Length, input.Offset, input.Known, out total);
            rangeRead = ResponseFraming.TryParseRange(input.Range, out first, out last, out complete);
            lengthRead = ResponseFraming.TryParseLength(input.Length, out length);
        }
        catch (Exception ex)
        {
            return ($"{ex.GetType().Name}: {ex.Message}", GC.GetAllocatedBytesForCurrentThread() - before, true);
        }
        long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
        if (continues)
            _accepted++;
        // A range that parses must satisfy 0 <= first <= last < complete.
        if (rangeRead && !(first >= 0 && first <= last && last < complete))
            return ("a range read out of order", bytes, false);
        if (lengthRead && length < 0)
            return ("a negative length read", bytes, false);
        // An accepted answer must run from the offset to the end of the file. With offset 100 and
        // known 300 that is "bytes 100-299/300" with length 200 or no length at all. A negative
        // known size is not compared.
        if (continues && !(rangeRead && first == input.Offset && last == total - 1 && total == complete
            && (input.Known < 0 || total == input.Known) && (input.Length == null || (lengthRead && length == total - input.Offset))))
            return ("a partial answer accepted that does not continue the file", bytes, false);
        return (null, bytes, false);
    }

    private static string Show((string? Range, string? Length, long Offset, long Known) input) =>
        string.Create(CultureInfo.InvariantCulture,
            $"range {Quoted(input.Range)}, length {Quoted(input.Length)}, offset {input.Offset}, known {input.Known}");

    private static string Quoted(string? text) =>
        text == null ? "none" : "\"" + string.Concat(text.Select(c => c is < ' ' or > '~' ? $"\\u{(int)c:x4}" : c.ToString())) + "\"";

    /// <summary>
    /// Either a line feed or a carriage return breaks the rule of one line per message.
    /// </summary>
    private void OnLog(string message)
    {
        if (message.AsSpan().IndexOfAny('\n', '\r') >= 0)
            _logBroken = true;
    }
}
