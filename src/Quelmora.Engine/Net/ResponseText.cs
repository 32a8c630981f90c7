using System.Text;

namespace Quelmora.Engine.Net;

/// <summary>Turns a response body into text: UTF-8 unless the response names another character set.</summary>
internal static class ResponseText
{
    public static string Decode(ReadOnlySpan<byte> body, string? charset) => EncodingFor(charset).GetString(body);

    internal static Encoding EncodingFor(string? charset)
    {
        if (string.IsNullOrWhiteSpace(charset))
            return Encoding.UTF8;
        string name = charset.Trim().Trim('"');
        try
        {
            // The legacy code pages (Shift_JIS, EUC-JP, ...) are asked for directly, without a process-wide registration.
            return CodePagesEncodingProvider.Instance.GetEncoding(name) ?? Encoding.GetEncoding(name);
        }
        catch (ArgumentException)
        {
            // An unknown character set name: UTF-8 is the best guess for a body of this system.
            return Encoding.UTF8;
        }
    }
}
