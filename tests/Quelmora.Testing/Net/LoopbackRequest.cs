using System.Net;
using System.Text;

namespace Quelmora.Testing.Net;

/// <summary>One request as it arrived at the loopback server.</summary>
public sealed record LoopbackRequest(string Method, string Target, IReadOnlyDictionary<string, string> Headers, byte[] Body)
{
    public string Path => Target.Split('?')[0];

    public string? Header(string name) => Headers.TryGetValue(name, out var v) ? v : null;

    /// <summary>The body read as an HTML form: fields in order, names and values decoded.</summary>
    public List<KeyValuePair<string, string>> Form()
    {
        var fields = new List<KeyValuePair<string, string>>();
        string text = Encoding.ASCII.GetString(Body);
        if (text.Length == 0)
            return fields;
        foreach (var piece in text.Split('&'))
        {
            int eq = piece.IndexOf('=', StringComparison.Ordinal);
            fields.Add(eq < 0
                ? new(WebUtility.UrlDecode(piece), string.Empty)
                : new(WebUtility.UrlDecode(piece[..eq]), WebUtility.UrlDecode(piece[(eq + 1)..])));
        }
        return fields;
    }
}
