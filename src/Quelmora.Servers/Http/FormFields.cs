using System.Text;

namespace Quelmora.Servers.Http;

/// <summary>The fields of a query or an application/x-www-form-urlencoded body, in the order they were sent.</summary>
public sealed class FormFields
{
    private readonly List<KeyValuePair<string, string>> _fields;

    private FormFields(List<KeyValuePair<string, string>> fields) => _fields = fields;

    /// <summary>No fields.</summary>
    public static FormFields Empty { get; } = new([]);

    /// <summary>The fields in order; a name may repeat.</summary>
    public IReadOnlyList<KeyValuePair<string, string>> All => _fields;

    /// <summary>The first value of <paramref name="name"/>, or none.</summary>
    public string? this[string name]
    {
        get
        {
            foreach (var f in _fields)
            {
                if (f.Key == name)
                {
                    return f.Value;
                }
            }

            return null;
        }
    }

    /// <summary>Parses "a=1&amp;b=2" ('+' is a space, percent escapes are UTF-8); pieces without '=' count as empty values.</summary>
    public static FormFields Parse(string? text)
    {
        var fields = new List<KeyValuePair<string, string>>();
        if (string.IsNullOrEmpty(text))
        {
            return new FormFields(fields);
        }

        foreach (var piece in text.TrimStart('?').Split('&'))
        {
            if (piece.Length == 0)
            {
                continue;
            }

            int eq = piece.IndexOf('=', StringComparison.Ordinal);
            string name = eq < 0 ? piece : piece[..eq];
            string value = eq < 0 ? "" : piece[(eq + 1)..];
            fields.Add(new(Decode(name), Decode(value)));
        }

        return new FormFields(fields);
    }

    /// <summary>These fields followed by <paramref name="later"/>'s, whose values win on lookup when both are set.</summary>
    public FormFields ThenPreferring(FormFields later)
    {
        ArgumentNullException.ThrowIfNull(later);
        return new FormFields([.. later._fields, .. _fields.Where(f => later[f.Key] is null)]);
    }

    private static string Decode(string s)
    {
        try
        {
            return Uri.UnescapeDataString(s.Replace('+', ' '));
        }
        catch (UriFormatException)
        {
            return s;
        }
    }

    /// <summary>The fields as form text, percent-encoded in UTF-8.</summary>
    public override string ToString()
    {
        var sb = new StringBuilder();
        foreach (var f in _fields)
        {
            if (sb.Length > 0)
            {
                sb.Append('&');
            }

            sb.Append(Uri.EscapeDataString(f.Key)).Append('=').Append(Uri.EscapeDataString(f.Value));
        }

        return sb.ToString();
    }
}
