using System.Text.Json;
using Quelmora.Library.Account.Config;

namespace Quelmora.Library.Account.News;

public sealed partial class InformationWindow
{
    private const string StatusKey = "status";

    /// <summary>
    /// Reads a news list reply. Null when it never gets as far as its news array (not JSON, no "OK" status, no
    /// array); otherwise the entries read, all of them when <paramref name="complete"/>, else those before the
    /// first that could not be read. Never throws for what the text holds.
    /// </summary>
    internal static List<News>? ReadReply(string json_txt, out bool complete)
    {
        ArgumentNullException.ThrowIfNull(json_txt);
        complete = false;
        List<News>? entries = null;
        try
        {
            using var document = JsonDocument.Parse(json_txt);
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty(StatusKey, out var status)
                || status.ValueKind != JsonValueKind.String
                || status.GetString() != "OK")
            {
                return null;
            }
            if (!root.TryGetProperty(NewsKey, out var array) || array.ValueKind != JsonValueKind.Array)
                return null;
            entries = [];
            foreach (var entry in array.EnumerateArray())
            {
                if (ReadEntry(entry) is not { } item)
                    return entries;
                entries.Add(item);
            }
            complete = true;
            return entries;
        }
        catch (Exception e) when (e is JsonException or InvalidOperationException or ArgumentException)
        {
            // Not JSON, or a string the platform cannot give back (a lone surrogate escape throws
            // InvalidOperationException from GetString): the update fails silently like any other.
            return entries;
        }
    }

    // One entry with all five keys; null when any is missing or of the wrong kind. Texts are bounded here, before any label.
    private static News? ReadEntry(JsonElement entry)
    {
        if (entry.ValueKind != JsonValueKind.Object
            || !entry.TryGetProperty("type", out var type)
            || !entry.TryGetProperty("start", out var start)
            || !entry.TryGetProperty("end", out var end)
            || !entry.TryGetProperty("title", out var title)
            || !entry.TryGetProperty("link", out var link))
        {
            return null;
        }
        // An icon number is a 32-bit integer written without a decimal point or exponent ("1.0" is refused).
        if (type.ValueKind != JsonValueKind.Number || !type.TryGetInt32(out int iconNo))
            return null;
        if (!TryReadDate(start, out var date) || !TryReadDate(end, out var limitTime))
            return null;
        string text = title.ValueKind == JsonValueKind.String ? OutsideText.Cut(title.GetString()!, OutsideText.TitleLength) : string.Empty;
        string? linkURL = link.ValueKind == JsonValueKind.String ? OutsideText.WholeOrNone(link.GetString(), OutsideText.LinkLength) : null;
        return new News(iconNo, date, text, linkURL, limitTime);
    }

    private static bool TryReadDate(JsonElement value, out DateTime date)
    {
        date = default;
        return value.ValueKind == JsonValueKind.String && News.TryParseDate(value.GetString()!, out date);
    }
}
