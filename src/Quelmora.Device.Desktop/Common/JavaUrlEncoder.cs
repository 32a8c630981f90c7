using System.Text;

namespace Quelmora.Device.Desktop.Common;

/// <summary>
/// Form encoding exactly as Java's URLEncoder.encode(s, "UTF-8") does it: letters, digits and ".-*_" stay,
/// a space becomes "+", every other byte of the UTF-8 form becomes "%XX" with upper-case hex. A lone surrogate
/// is encoded as "?" (Java's replacement).
/// </summary>
internal static class JavaUrlEncoder
{
    private static readonly Encoding Utf8WithQuestionMark =
        Encoding.GetEncoding("utf-8", new EncoderReplacementFallback("?"), DecoderFallback.ReplacementFallback);

    public static string Encode(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        byte[] bytes = Utf8WithQuestionMark.GetBytes(text);
        var sb = new StringBuilder(bytes.Length * 3);
        foreach (byte b in bytes)
        {
            if (IsKept(b))
                sb.Append((char)b);
            else if (b == (byte)' ')
                sb.Append('+');
            else
                sb.Append('%').Append(HexDigit(b >> 4)).Append(HexDigit(b & 0xF));
        }
        return sb.ToString();
    }

    private static bool IsKept(byte b) =>
        b is >= (byte)'a' and <= (byte)'z' or >= (byte)'A' and <= (byte)'Z' or >= (byte)'0' and <= (byte)'9'
            or (byte)'.' or (byte)'-' or (byte)'*' or (byte)'_';

    private static char HexDigit(int value) => (char)(value < 10 ? '0' + value : 'A' + value - 10);
}
