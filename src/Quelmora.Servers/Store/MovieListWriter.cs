using System.Text.Encodings.Web;
using System.Text.Json;

namespace Quelmora.Servers.Store;

/// <summary>Writes the in-store documents: the list index and the list page, with whole numbers and UTF-8 texts.</summary>
internal static class MovieListWriter
{
    public static readonly JsonWriterOptions Options = new() { Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping };

    /// <summary>{"root":{"Index":N}}</summary>
    public static byte[] Index(int index)
    {
        using var buffer = new MemoryStream();
        // The inner block disposes the writer, which flushes its last bytes into the buffer;
        // ToArray must come after it or the document would be cut short.
        using (var w = new Utf8JsonWriter(buffer, Options))
        {
            w.WriteStartObject();
            w.WriteStartObject("root");
            w.WriteNumber("Index", index);
            w.WriteEndObject();
            w.WriteEndObject();
        }

        return buffer.ToArray();
    }

    /// <summary>{"root":{"FileData":[…]}} with one element per movie, in order.</summary>
    public static byte[] Page(IEnumerable<MovieEntry> movies)
    {
        using var buffer = new MemoryStream();
        using (var w = new Utf8JsonWriter(buffer, Options))
        {
            w.WriteStartObject();
            w.WriteStartObject("root");
            w.WriteStartArray("FileData");
            foreach (var m in movies)
            {
                var s = m.Source;
                w.WriteStartObject();
                w.WriteNumber("RavikId", s.Card);
                w.WriteNumber("LimitDateTime", m.LimitUnix);
                w.WriteString("FileName", s.FileName);
                w.WriteNumber("WinTeam", s.WinTeam);
                w.WriteString("FileNameOrg", m.Path);
                w.WriteNumber("FileSize", m.Movie.Length);
                w.WriteString("CastFile0", s.CastPictures[0]);
                w.WriteString("CastFile1", s.CastPictures[1]);
                w.WriteString("ModeFile", s.ModePicture);
                w.WriteStartArray("PlayerData");
                foreach (var p in s.Players)
                {
                    w.WriteStartObject();
                    w.WriteString("PlCastFile0", p.Picture);
                    w.WriteString("PlCast", p.Cast);
                    w.WriteString("PlName", p.Name);
                    w.WriteEndObject();
                }

                w.WriteEndArray();
                w.WriteNumber("MakeDateTime", m.MadeUnix);
                w.WriteNumber("PlayDateTime", m.PlayedUnix);
                w.WriteString("Mode", s.Mode);
                w.WriteString("Cast", s.Cast);
                w.WriteEndObject();
            }

            w.WriteEndArray();
            w.WriteEndObject();
            w.WriteEndObject();
        }

        return buffer.ToArray();
    }
}
