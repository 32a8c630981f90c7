/*
 * Turns a valid sample into a damaged one by applying one to four edits in sequence to a private
 * copy, so later edits act on what earlier ones left and the caller's input stays unchanged. The
 * byte and text overloads share one random generator, so an output depends on the seed and on the
 * calls made before it. An edit that needs content falls to the switch's default branch when its
 * guard fails, which keeps empty input legal in both overloads.
 */
namespace Quelmora.Testing.Fuzz;

/// <summary>Seeded random mutations of a valid input: a few edits each, biased to values that probe lengths and tags.</summary>
public sealed class Mutator(int seed)
{
    private static readonly int[] InterestingInts = [0, 1, -1, 2, 16, 255, 256, 1024, 65_536, 0x00ff_ffff, int.MaxValue, int.MinValue];
    private static readonly byte[] InterestingBytes = [0, 1, 2, 5, 6, 7, 9, 10, 11, 12, 15, 16, 17, 0x7f, 0x80, 0xff];

    // Pieces that reach the JSON reader's odd corners: escapes of lone surrogates, raw ones, depth, odd numbers, huge texts.
    private static readonly string[] JsonTokens =
    [
        "\"", "\\", "\\ud800", "\\udc00", "\\ud83d\\ude00", "\\u0000", "\ud800", "\udfff", "{", "}", "[", "]", ",", ":",
        "null", "true", "-0", "1.0", "1e999", "2147483648", "-2147483649", "\"OK\"", "\"2021/03/04 20:00:00.0\"",
        "\"news\":", "\"title\":", "\"link\":", new string('[', 70), new string('字', 3000), "\"https://" + new string('a', 2100) + "\"",
    ];

    /// <summary>
    /// Replaying one result needs the same seed and the same earlier calls with the same inputs,
    /// since each call advances this state.
    /// </summary>
    private readonly Random _random = new(seed);

    public byte[] Mutate(byte[] valid)
    {
        var bytes = new List<byte>(valid);
        int edits = _random.Next(1, 5);
        for (int e = 0; e < edits; e++)
        {
            // Next(Count) excludes Count, so insertions land before an existing byte and append
            // only when the list is empty.
            int at = bytes.Count == 0 ? 0 : _random.Next(bytes.Count);
            switch (_random.Next(8))
            {
                case 0 when bytes.Count > 0:
                    bytes[at] ^= (byte)(1 << _random.Next(8));
                    break;
                case 1 when bytes.Count > 0:
                    bytes[at] = InterestingBytes[_random.Next(InterestingBytes.Length)];
                    break;
                case 2 when bytes.Count >= 4:
                    // Moves the position back so four bytes fit: with 10 bytes, a position of 8
                    // becomes 6 and bytes 6 to 9 are overwritten.
                    at = Math.Min(at, bytes.Count - 4);
                    var value = BitConverter.GetBytes(InterestingInts[_random.Next(InterestingInts.Length)]);
                    for (int i = 0; i < 4; i++)
                        bytes[at + i] = value[i];
                    break;
                case 3:
                    bytes.RemoveRange(at, Math.Min(_random.Next(1, 17), bytes.Count - at));
                    break;
                case 4:
                    var inserted = new byte[_random.Next(1, 17)];
                    _random.NextBytes(inserted);
                    bytes.InsertRange(at, inserted);
                    break;
                case 5 when bytes.Count > 0:
                    int from = _random.Next(bytes.Count);
                    bytes.InsertRange(at, bytes.GetRange(from, Math.Min(_random.Next(1, 33), bytes.Count - from)).ToArray());
                    break;
                case 6:
                    // Cuts the tail off; position 0 leaves nothing, and the remaining edits then
                    // run on an empty list.
                    bytes.RemoveRange(at, bytes.Count - at);
                    break;
                default:
                    if (bytes.Count > 0)
                        bytes[at] = (byte)_random.Next(256);
                    break;
            }
        }
        return [.. bytes];
    }

    public string Mutate(string valid)
    {
        var text = new System.Text.StringBuilder(valid);
        int edits = _random.Next(1, 5);
        for (int e = 0; e < edits; e++)
        {
            int at = text.Length == 0 ? 0 : _random.Next(text.Length);
            switch (_random.Next(6))
            {
                case 0:
                    text.Insert(at, JsonTokens[_random.Next(JsonTokens.Length)]);
                    break;
                case 1:
                    text.Remove(at, Math.Min(_random.Next(1, 9), text.Length - at));
                    break;
                case 2 when text.Length > 0:
                    text[at] = (char)_random.Next(0x20, 0x7f);
                    break;
                case 3 when text.Length > 0:
                    // Draws any UTF-16 unit, including half of a surrogate pair, so the result may
                    // not be well-formed text.
                    text[at] = (char)_random.Next(0x10000);
                    break;
                case 4:
                    text.Length = at;
                    break;
                default:
                    // Repeats a run in front of itself: "abcdef" at 2 with length 3 becomes
                    // "abcdecdef". On empty text the length is 0 and nothing is inserted.
                    int length = Math.Min(_random.Next(1, 65), text.Length - at);
                    text.Insert(at, text.ToString(at, length));
                    break;
            }
        }
        return text.ToString();
    }
}
