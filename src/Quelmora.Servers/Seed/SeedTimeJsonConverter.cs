/*
 * Reads and writes a SeedTime in JSON, picking the form by token type on reading and by IsRelative
 * on writing. Read tries a whole number first, then hands text to SeedTime.TryParse, and turns
 * whatever is left into a JsonException.
 */
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Quelmora.Servers.Seed;

/// <summary>Reads a <see cref="SeedTime"/> from a JSON number (Unix seconds) or text; writes the same forms.</summary>
public sealed class SeedTimeJsonConverter : JsonConverter<SeedTime>
{
    /// <inheritdoc />
    public override SeedTime Read(ref Utf8JsonReader reader, Type typeToConvert, JsonSerializerOptions options)
    {
        // A fraction such as 1.5 makes TryGetInt64 return false, so it falls through to the
        // exception instead of being rounded.
        if (reader.TokenType == JsonTokenType.Number && reader.TryGetInt64(out long unix))
        {
            return SeedTime.At(unix);
        }

        if (reader.TokenType == JsonTokenType.String && SeedTime.TryParse(reader.GetString(), out var time))
        {
            return time;
        }

        throw new JsonException("A time is a whole number of Unix seconds, an ISO 8601 text or \"now±NdNhNmNs\".");
    }

    /// <inheritdoc />
    public override void Write(Utf8JsonWriter writer, SeedTime value, JsonSerializerOptions options)
    {
        ArgumentNullException.ThrowIfNull(writer);
        if (value.IsRelative)
        {
            writer.WriteStringValue(value.ToString());
        }
        else
        {
            // Only absolute times get here; the number goes back through SeedTime.At when read.
            writer.WriteNumberValue(value.Resolve(DateTimeOffset.UnixEpoch));
        }
    }
}
