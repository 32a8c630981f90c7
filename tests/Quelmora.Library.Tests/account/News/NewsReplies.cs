using System.Text.Json;

namespace Quelmora.Library.Tests.Account.News;

/// <summary>News list replies written the way the member site writes them.</summary>
internal static class NewsReplies
{
    public const string MemberPage = "https://localhost:8443/news/";

    public static readonly string[] Titles = ["アプリの提供を開始しました", "店内大会のエントリー受付中", "メンテナンスのお知らせ"];

    /// <summary>A reply with one entry per title: types 0, 1, 2…, a day apart from 2021/03/04 20:00.</summary>
    public static string Three() => Reply(Titles.Select((t, i) => Entry(i, $"2021/03/0{4 + i} 20:00:00.0", t, MemberPage + (i + 1) + ".html")));

    /// <summary>A reply of <paramref name="count"/> entries titled お知らせ1, お知らせ2….</summary>
    public static string Many(int count) => Reply(Enumerable.Range(1, count).Select(i =>
        Entry(i % 3, "2021/03/04 20:00:00.0", "お知らせ" + i, MemberPage + i + ".html")));

    public static string Reply(IEnumerable<string> entries, string status = "\"OK\"") =>
        "{\"status\":" + status + ",\"news\":[" + string.Join(",", entries) + "]}";

    public static string Entry(int type, string start, string title, string link, string end = "2031/03/04 20:00:00.0") =>
        Entry(type.ToString(System.Globalization.CultureInfo.InvariantCulture), Quote(start), Quote(title), Quote(link), Quote(end));

    /// <summary>An entry from raw JSON values; a null value leaves the key out.</summary>
    public static string Entry(string? type, string? start, string? title, string? link, string? end)
    {
        var parts = new List<string>();
        void Add(string key, string? value)
        {
            if (value != null)
                parts.Add("\"" + key + "\":" + value);
        }
        Add("type", type);
        Add("start", start);
        Add("end", end);
        Add("title", title);
        Add("link", link);
        return "{" + string.Join(",", parts) + "}";
    }

    public static string Quote(string text) => JsonSerializer.Serialize(text);
}
