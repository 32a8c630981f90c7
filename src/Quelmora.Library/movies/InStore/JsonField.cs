using System.Globalization;
using System.Text.Json;

namespace Quelmora.Library.Movies.InStore;

/// <summary>One member of a list page as read: its kind, and its whole number or text.</summary>
internal readonly struct JsonField
{
    // Texts up to this many bytes are decoded on the stack and pooled; longer ones are made directly.
    private const int PooledBytes = 256;

    private JsonField(JsonFieldKind kind, long whole, string? text)
    {
        Kind = kind;
        Whole = whole;
        Text = text;
    }

    public JsonFieldKind Kind { get; }

    public long Whole { get; }

    public string? Text { get; }

    public bool IsPresent => Kind != JsonFieldKind.Missing;

    /// <summary>A text member's value; another JSON type counts as no text.</summary>
    public string TextOrEmpty => Kind == JsonFieldKind.Text ? Text! : string.Empty;

    /// <summary>The value as joined into an address: a text unchanged, a whole number in decimal, anything else empty.</summary>
    public string UrlPart => Kind switch
    {
        JsonFieldKind.Text => Text!,
        JsonFieldKind.Whole => Whole.ToString(CultureInfo.InvariantCulture),
        _ => string.Empty,
    };

    /// <summary>
    /// Reads the value at <paramref name="reader"/> (positioned on its first token) and moves past it. Texts come
    /// from <paramref name="pool"/> when one is given.
    /// </summary>
    public static JsonField Read(ref Utf8JsonReader reader, TextPool? pool = null)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Number:
                // TryGetInt64 refuses a fraction or an exponent (1.0, 1e0) and values beyond 64 bits.
                return reader.TryGetInt64(out long whole) ? new(JsonFieldKind.Whole, whole, null) : new(JsonFieldKind.Other, 0, null);
            case JsonTokenType.String:
                try
                {
                    return new(JsonFieldKind.Text, 0, ReadText(ref reader, pool));
                }
                catch (InvalidOperationException)
                {
                    // A lone surrogate escape: no readable text.
                    return new(JsonFieldKind.Other, 0, null);
                }
            case JsonTokenType.Null:
                return new(JsonFieldKind.Null, 0, null);
            case JsonTokenType.StartObject or JsonTokenType.StartArray:
                reader.Skip();
                return new(JsonFieldKind.Other, 0, null);
            default:
                return new(JsonFieldKind.Other, 0, null);
        }
    }

    private static string ReadText(ref Utf8JsonReader reader, TextPool? pool)
    {
        if (pool == null || reader.HasValueSequence || reader.ValueSpan.Length > PooledBytes)
            return reader.GetString()!;
        // A JSON text never decodes to more characters than it has bytes.
        Span<char> chars = stackalloc char[reader.ValueSpan.Length];
        int length = reader.CopyString(chars);
        return pool.Get(chars[..length]);
    }
}
