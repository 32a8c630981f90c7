using System.Globalization;
using System.Text.Json;

namespace Quelmora.Library.Movies.InStore;

/// <summary>One member of a list page as read: its kind, and its whole number or text.</summary>
internal readonly struct JsonField
{
    // Texts up to this many bytes are decoded on the stack and pooled; longer ones are made directly.
    private const int PooledBytes = 256;

    /// <summary>Length of the scratch buffer that callers may lend to the readers.</summary>
    public const int ScratchChars = 1024;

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
    public static JsonField Read(ref Utf8JsonReader reader, TextPool? pool = null, char[]? scratch = null)
    {
        switch (reader.TokenType)
        {
            case JsonTokenType.Number:
                // TryGetInt64 refuses a fraction or an exponent (1.0, 1e0) and values beyond 64 bits.
                return reader.TryGetInt64(out long whole) ? new(JsonFieldKind.Whole, whole, null) : new(JsonFieldKind.Other, 0, null);
            case JsonTokenType.String:
                try
                {
                    return new(JsonFieldKind.Text, 0, ReadText(ref reader, pool, string.Empty, scratch));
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

    /// <summary>
    /// Reads a value that is joined into an address: the field keeps the value's kind, and its <see cref="Text"/> is
    /// <paramref name="prefix"/> followed by the value's text form (a text unchanged, a whole number in decimal,
    /// anything else nothing).
    /// </summary>
    public static JsonField ReadJoined(ref Utf8JsonReader reader, string prefix, TextPool? pool, char[]? scratch = null)
    {
        var value = Read(ref reader, pool, prefix, scratch);
        return value.Kind switch
        {
            JsonFieldKind.Text => value,
            JsonFieldKind.Whole => new(JsonFieldKind.Whole, value.Whole, Pooled(pool, prefix, value.Whole.ToString(CultureInfo.InvariantCulture))),
            _ => new(value.Kind, 0, prefix),
        };
    }

    private static string Pooled(TextPool? pool, string prefix, string text) => pool?.Join(prefix, text) ?? prefix + text;

    private static JsonField Read(ref Utf8JsonReader reader, TextPool? pool, string prefix, char[]? scratch)
    {
        if (reader.TokenType != JsonTokenType.String)
            return Read(ref reader, pool, scratch);
        try
        {
            return new(JsonFieldKind.Text, 0, ReadText(ref reader, pool, prefix, scratch));
        }
        catch (InvalidOperationException)
        {
            return new(JsonFieldKind.Other, 0, null);
        }
    }

    // The text, decoded into the caller's scratch buffer (or a new one) when it is short enough to be pooled.
    private static string ReadText(ref Utf8JsonReader reader, TextPool? pool, string prefix, char[]? scratch)
    {
        int bytes = reader.HasValueSequence ? int.MaxValue : reader.ValueSpan.Length;
        if (bytes > PooledBytes || prefix.Length + bytes > ScratchChars)
            return prefix + reader.GetString();
        bool raw = pool != null && !reader.ValueIsEscaped;
        if (raw && pool!.TryGetRaw(reader.ValueSpan, prefix, out string? known))
            return known;
        // A JSON text never decodes to more characters than it has bytes.
        Span<char> chars = (scratch ?? new char[ScratchChars]).AsSpan(0, prefix.Length + bytes);
        prefix.CopyTo(chars);
        int length = prefix.Length + reader.CopyString(chars[prefix.Length..]);
        if (pool == null)
            return new string(chars[..length]);
        string text = pool.Get(chars[..length]);
        if (raw)
            pool.PutRaw(reader.ValueSpan, prefix, text);
        return text;
    }
}
