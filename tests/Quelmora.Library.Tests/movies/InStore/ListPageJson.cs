using System.Globalization;
using System.Text;

namespace Quelmora.Library.Tests.Movies.InStore;

/// <summary>Writes list pages: entries built from a complete default whose members a test replaces or leaves out.</summary>
internal static class ListPageJson
{
    public const long Card = 1001;
    public const long OtherCard = 20002;

    /// <summary>The members of a complete entry in page order, as raw JSON values.</summary>
    public static Dictionary<string, string> Entry(string fileName, long makeDateTime = 1_700_000_000, long limit = 4_000_000_000, long card = Card, int players = 8)
    {
        var entry = new Dictionary<string, string>
        {
            ["RavikId"] = card.ToString(CultureInfo.InvariantCulture),
            ["LimitDateTime"] = limit.ToString(CultureInfo.InvariantCulture),
            ["FileName"] = Quote(fileName),
            ["WinTeam"] = "1",
            ["FileNameOrg"] = Quote("org_" + fileName),
            ["FileSize"] = "1048576",
            ["CastFile0"] = Quote("c0.png"),
            ["CastFile1"] = Quote("c1.png"),
            ["ModeFile"] = Quote("mode.png"),
            ["PlayerData"] = Players(players),
            ["MakeDateTime"] = makeDateTime.ToString(CultureInfo.InvariantCulture),
            ["PlayDateTime"] = (makeDateTime - 60).ToString(CultureInfo.InvariantCulture),
            ["Mode"] = Quote("チーム戦"),
            ["Cast"] = Quote("アリア"),
        };
        return entry;
    }

    public static string Players(int count) =>
        "[" + string.Join(",", Enumerable.Range(0, count).Select(i => $"{{\"PlCastFile0\":\"p{i}.png\",\"PlCast\":\"cast{i}\",\"PlName\":\"name{i}\"}}")) + "]";

    public static string Object(Dictionary<string, string> members) =>
        "{" + string.Join(",", members.Select(m => Quote(m.Key) + ":" + m.Value)) + "}";

    public static string Page(params Dictionary<string, string>[] entries) => PageOf(entries.Select(Object));

    /// <summary>A page of raw element texts.</summary>
    public static string PageOf(IEnumerable<string> elements)
    {
        var page = new StringBuilder("{\"root\":{\"FileData\":[");
        page.AppendJoin(",", elements);
        return page.Append("]}}").ToString();
    }

    public static string Quote(string text) => "\"" + text.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal) + "\"";

    public static Dictionary<string, string> With(this Dictionary<string, string> entry, string key, string? rawValue)
    {
        var copy = new Dictionary<string, string>(entry);
        if (rawValue == null)
            copy.Remove(key);
        else
            copy[key] = rawValue;
        return copy;
    }
}
