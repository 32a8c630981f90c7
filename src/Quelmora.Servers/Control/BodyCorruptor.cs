/*
 * Turns a complete reply body into a spoiled one, either by cutting it in half or by copying its
 * JSON token by token with whole numbers changed. It works on bytes in memory and can change their
 * count, so the caller must take the length from the returned array.
 */
using System.Text;
using System.Text.Json;

namespace Quelmora.Servers.Control;

/// <summary>Spoils a reply body as a <see cref="FaultCorruption"/> says.</summary>
internal static class BodyCorruptor
{
    /// <summary>
    /// Halving rounds down: 7 bytes leave 3, and 1 byte leaves an empty body. Without corruption
    /// the same array comes back, not a copy.
    /// </summary>
    public static byte[] Apply(byte[] body, FaultCorruption corruption) => corruption switch
    {
        FaultCorruption.Truncate => body[..(body.Length / 2)],
        FaultCorruption.WrongTypes => WholeNumbersAsFractions(body),
        _ => body,
    };

    // Rewrites every integer token ("3") as "3.0"; a body that is not JSON is returned unchanged.
    private static byte[] WholeNumbersAsFractions(byte[] body)
    {
        try
        {
            var reader = new Utf8JsonReader(body);
            using var output = new MemoryStream();
            // The writer has its own block because disposing it flushes the last buffered JSON
            // into output, which ToArray then reads.
            using (var writer = new Utf8JsonWriter(output, new JsonWriterOptions { Encoder = System.Text.Encodings.Web.JavaScriptEncoder.UnsafeRelaxedJsonEscaping }))
            {
                while (reader.Read())
                {
                    switch (reader.TokenType)
                    {
                        case JsonTokenType.StartObject: writer.WriteStartObject(); break;
                        case JsonTokenType.EndObject: writer.WriteEndObject(); break;
                        case JsonTokenType.StartArray: writer.WriteStartArray(); break;
                        case JsonTokenType.EndArray: writer.WriteEndArray(); break;
                        case JsonTokenType.PropertyName: writer.WritePropertyName(reader.GetString()!); break;
                        case JsonTokenType.String: writer.WriteStringValue(reader.GetString()); break;
                        case JsonTokenType.True: writer.WriteBooleanValue(true); break;
                        case JsonTokenType.False: writer.WriteBooleanValue(false); break;
                        case JsonTokenType.Null: writer.WriteNullValue(); break;
                        case JsonTokenType.Number:
                            string raw = Encoding.UTF8.GetString(reader.ValueSpan);
                            // 12 becomes 12.0, while 1.5 and 1e3 already hold one of the searched
                            // characters and stay as they came.
                            writer.WriteRawValue(raw.AsSpan().ContainsAny(".eE") ? raw : raw + ".0", skipInputValidation: true);
                            break;
                    }
                }
            }

            return output.ToArray();
        }
        catch (JsonException)
        {
            // An empty body ends here too, since the reader throws when it finds no token;
            // whatever was written so far is dropped.
            return body;
        }
    }
}
