using System.Globalization;
using System.Text.Json;

namespace Quelmora.Device.Desktop.Downloads;

/// <summary>
/// Reads the table file's JSON defensively: the file is data from the disk and may be damaged or edited.
/// An entry that is not a valid download (not an object, a required field missing or of the wrong type, a
/// value out of range, a URL or path that a request would not have been given, a repeated id) is dropped
/// with one reason passed to <c>log</c>, and the other entries are kept. Text that is not a JSON object
/// gives an empty table and <c>damaged</c> set.
/// </summary>
internal static class DownloadTableReader
{
    private static readonly JsonDocumentOptions Options = new() { MaxDepth = 16 };

    public static DownloadTableData Read(ReadOnlyMemory<byte> utf8, Action<string> log, out bool damaged)
    {
        damaged = false;
        if (utf8.Span.StartsWith("\uFEFF"u8))
            utf8 = utf8[3..];
        try
        {
            using var document = JsonDocument.Parse(utf8, Options);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                damaged = true;
                return new DownloadTableData();
            }
            var records = ReadDownloads(root, log);
            long nextId = 1;
            if (root.TryGetProperty("nextId", out var next) && next.ValueKind != JsonValueKind.Null)
            {
                if (next.ValueKind == JsonValueKind.Number && next.TryGetInt64(out long value) && value >= 1)
                    nextId = value;
                else
                    log("\"nextId\" is not a request id; counting on from the listed downloads");
            }
            return new DownloadTableData { NextId = nextId, Downloads = records };
        }
        catch (Exception ex) when (ex is JsonException or InvalidOperationException)
        {
            // Not JSON, or a name at the top that is not valid text (a lone surrogate escape): no table.
            damaged = true;
            return new DownloadTableData();
        }
    }

    private static List<DownloadRecord> ReadDownloads(JsonElement root, Action<string> log)
    {
        var records = new List<DownloadRecord>();
        if (!root.TryGetProperty("downloads", out var list) || list.ValueKind == JsonValueKind.Null)
            return records;
        if (list.ValueKind != JsonValueKind.Array)
        {
            log("\"downloads\" is not a list; no download is kept");
            return records;
        }
        var ids = new HashSet<long>();
        int index = 0;
        foreach (var item in list.EnumerateArray())
        {
            index++;
            string? problem;
            DownloadRecord? record;
            try
            {
                problem = TryReadRecord(item, out record);
            }
            catch (InvalidOperationException)
            {
                // A string with a lone surrogate escape cannot be read as text.
                (problem, record) = ("a text field is not valid text", null);
            }
            if (problem == null && !ids.Add(record!.Id))
                problem = "its request id is listed before";
            if (problem != null)
                log(string.Create(CultureInfo.InvariantCulture, $"entry {index} dropped: {problem}"));
            else
                records.Add(record!);
        }
        return records;
    }

    // Null when the entry is a valid download, else why not.
    private static string? TryReadRecord(JsonElement item, out DownloadRecord? record)
    {
        record = null;
        if (item.ValueKind != JsonValueKind.Object)
            return "not an object";
        if (!TryInt64(item, "id", out long? id) || id is not (> 0 and < long.MaxValue))
            return "no valid \"id\"";
        if (!TryString(item, "url", out string? url) || !DownloadRequestRules.TryParseUrl(url, out _))
            return "no valid \"url\"";
        if (!TryString(item, "path", out string? path) || !DownloadRequestRules.IsWellFormedPath(path))
            return "no valid \"path\"";
        if (!TryInt64(item, "status", out long? status) || status is not (>= int.MinValue and <= int.MaxValue)
            || !Enum.IsDefined((DownloadStatus)(int)status.Value))
            return "no valid \"status\"";
        if (!TryString(item, "title", out string? title) || !TryString(item, "description", out string? description))
            return "a \"title\" or \"description\" that is not text";
        if (!TryBool(item, "wifiOnly", out bool wifiOnly))
            return "a \"wifiOnly\" that is not true or false";
        if (!TryInt64(item, "totalBytes", out long? total) || total < -1)
            return "a \"totalBytes\" that is not a length";
        if (!TryString(item, "eTag", out string? etag))
            return "an \"eTag\" that is not text";
        if (!TryDate(item, "lastModified", out DateTimeOffset? lastModified))
            return "a \"lastModified\" that is not a date";
        if (!TryInt64(item, "errorNo", out long? errorNo) || errorNo is < int.MinValue or > int.MaxValue)
            return "an \"errorNo\" that is not a number";
        if (!TryBool(item, "awaitsTakeover", out bool awaitsTakeover))
            return "an \"awaitsTakeover\" that is not true or false";

        record = new DownloadRecord
        {
            Id = id.Value,
            Url = url!,
            Path = path,
            Title = title ?? string.Empty,
            Description = description ?? string.Empty,
            WifiOnly = wifiOnly,
            Status = (DownloadStatus)(int)status.Value,
            TotalBytes = total ?? -1,
            ETag = etag,
            LastModified = lastModified,
            ErrorNo = (int)(errorNo ?? 0),
            // Only a finished download can wait for the app to take its completion over.
            AwaitsTakeover = awaitsTakeover && status.Value == (int)DownloadStatus.Successful,
        };
        return null;
    }

    // Each reader is true for an absent or null field (value null or the default) and for a value of its
    // type, false for any other value.
    private static bool TryString(JsonElement item, string name, out string? value)
    {
        value = null;
        if (!item.TryGetProperty(name, out var field) || field.ValueKind == JsonValueKind.Null)
            return true;
        if (field.ValueKind != JsonValueKind.String)
            return false;
        value = field.GetString();
        return true;
    }

    private static bool TryInt64(JsonElement item, string name, out long? value)
    {
        value = null;
        if (!item.TryGetProperty(name, out var field) || field.ValueKind == JsonValueKind.Null)
            return true;
        if (field.ValueKind != JsonValueKind.Number || !field.TryGetInt64(out long number))
            return false;
        value = number;
        return true;
    }

    private static bool TryBool(JsonElement item, string name, out bool value)
    {
        value = false;
        if (!item.TryGetProperty(name, out var field) || field.ValueKind == JsonValueKind.Null)
            return true;
        if (field.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            return false;
        value = field.GetBoolean();
        return true;
    }

    private static bool TryDate(JsonElement item, string name, out DateTimeOffset? value)
    {
        value = null;
        if (!item.TryGetProperty(name, out var field) || field.ValueKind == JsonValueKind.Null)
            return true;
        if (field.ValueKind != JsonValueKind.String || !field.TryGetDateTimeOffset(out var date))
            return false;
        value = date;
        return true;
    }
}
