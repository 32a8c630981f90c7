/*
 * Generates repeatable test inputs, from fully valid to pure noise, for readers of JSON download
 * tables and of HTTP framing headers. NextTable builds a table from StructuredTable and Entry and
 * may pass it through Mutate; NextFraming combines boundary numbers into header texts and may pass
 * them through MutateText. Both draw from one random generator, so the output depends on the seed
 * and on the order of all earlier calls. Adding, removing or reordering a draw changes the inputs
 * a given seed produces from there on.
 */
using System.Globalization;
using System.Text;

namespace Quelmora.Testing.Fuzz;

/// <summary>
/// Seeded inputs for the download readers: table files (well-formed tables with random fields and values,
/// mutations of them, raw bytes) and the framing headers of an answer (structured Content-Range and
/// Content-Length texts near the values that would be accepted, mutations, raw text).
/// </summary>
public sealed class FuzzInputs(int seed)
{
    /// <summary>
    /// Entry writes fields in this order, and AnyValue and the choice of spoiled fields draw from
    /// the same list.
    /// </summary>
    private static readonly string[] Keys =
        ["id", "url", "path", "title", "description", "wifiOnly", "status", "totalBytes", "eTag", "lastModified", "errorNo"];

    /// <summary>
    /// Fragments that Mutate splices in at any position: JSON punctuation, property names, the long
    /// limits and one step beyond them, a number too large for double, a lone surrogate, deep
    /// nesting and a byte order mark.
    /// </summary>
    private static readonly string[] Tokens =
    [
        "null", "true", "false", "0", "-1", "-0", "1e309", "1.5", "9223372036854775807", "9223372036854775808",
        "-9223372036854775808", "\"\"", "\"\\ud800\"", "\"\\u0000\"", "\"\\n\"", "[", "]", "{", "}", ",", ":", "\"",
        "\\", "\"id\":", "\"url\":", "\"path\":", "\"status\":", "\"downloads\":", "\"nextId\":", "\"eTag\":",
        "\"http://127.0.0.1/a,b\"", "\"ftp://x/\"", "\"/\"", "\"/a/../b\"", "\"relative/x.mp4\"", "\"/m/x.mp4.part\"",
        "\"2024-05-01T12:00:00+09:00\"", "\"Wed, 01 May 2024 12:00:00 GMT\"", "[[[[[[[[[[[[[[[[[[", "\u00e9", "\ufeff",
    ];

    /// <summary>
    /// JSON punctuation, number characters and whitespace, which change a document's structure more
    /// often than random bytes would.
    /// </summary>
    private static readonly byte[] Bytes = "\"\\{}[],:0-.eE \t\r\n"u8.ToArray();

    private readonly Random _random = new(seed);
    /// <summary>
    /// Only used to form absolute path texts; nothing is created there.
    /// </summary>
    private readonly string _root = Path.Combine(Path.GetTempPath(), "fuzz");

    /// <summary>
    /// Of ten equally likely kinds, one is raw bytes, four are structured tables left as built, and
    /// five are such tables after one to eight mutations.
    /// </summary>
    public byte[] NextTable()
    {
        int kind = _random.Next(10);
        if (kind == 0)
            return RandomBytes(_random.Next(0, 256));
        byte[] table = Encoding.UTF8.GetBytes(StructuredTable());
        return kind <= 4 ? table : Mutate(table, _random.Next(1, 9));
    }

    /// <summary>
    /// A third of the inputs come from NearlyRightFraming, since independently chosen numbers
    /// seldom agree well enough to be accepted.
    /// </summary>
    public (string? Range, string? Length, long Offset, long Known) NextFraming()
    {
        if (_random.Next(3) == 0)
            return NearlyRightFraming();
        // The values below are built on one another, so they cluster around the edges where a
        // comparison can be off by one. Known -1 stands for an unknown size, and offset can then
        // be as low as -2. Sums at long.MaxValue wrap under C#'s default unchecked arithmetic,
        // giving negative numbers as further input.
        long known = Pick([-1, 0, 1, 2, 300_000, 301_000, _random.NextInt64(1, long.MaxValue), long.MaxValue]);
        long offset = Pick([0, 1, known - 1, known, known + 1, known / 2, _random.NextInt64(0, long.MaxValue)]);
        long first = Pick([offset, offset + 1, offset - 1, 0, known, _random.NextInt64(long.MinValue, long.MaxValue)]);
        long complete = Pick([known, known + 1, known - 1, known * 2, long.MaxValue, 0]);
        long last = Pick([complete - 1, complete, first, first - 1, long.MaxValue]);
        string unit = Pick(["bytes", "BYTES", "Bytes", "byte", "bytes ", "items", ""]);
        // Two of the six cases give the regular form; the others leave out the range or the total,
        // use a tab, or scatter spaces.
        string range = _random.Next(6) switch
        {
            0 => $"{unit} */{Number(complete)}",
            1 => $"{unit} {Number(first)}-{Number(last)}/*",
            2 => $"{unit}\t{Number(first)}-{Number(last)}/{Number(complete)}",
            3 => $" {unit}  {Number(first)} - {Number(last)} / {Number(complete)} ",
            _ => $"{unit} {Number(first)}-{Number(last)}/{Number(complete)}",
        };
        // Both ends of a range are included, so 100-299 has a size of 200.
        long size = last - first + 1;
        // Half of the cases state the size plainly. The rest repeat it in a list, add a sign or
        // whitespace, use non-ASCII digits, or append a 0 to a random long, which mostly pushes it
        // out of range.
        string length = _random.Next(8) switch
        {
            0 => $"{Number(size)}, {Number(size)}",
            1 => "+" + Number(size),
            2 => " " + Number(size) + "\t",
            3 => "\u0661\u0662",
            4 => Number(_random.NextInt64(long.MinValue, long.MaxValue)) + "0",
            _ => Number(size),
        };
        // Range and length are mutated independently, so one may stay intact while the other is
        // damaged. A later draw can still replace either with null or random text.
        string? mutatedRange = _random.Next(4) == 0 ? MutateText(range) : range;
        string? mutatedLength = _random.Next(4) == 0 ? MutateText(length) : length;
        if (_random.Next(10) == 0)
            mutatedRange = _random.Next(2) == 0 ? null : RandomText();
        if (_random.Next(5) == 0)
            mutatedLength = _random.Next(2) == 0 ? null : RandomText();
        return (mutatedRange, mutatedLength, offset, known);
    }

    // The rest of the file as a server should send it, now and then with one thing wrong.
    private (string? Range, string? Length, long Offset, long Known) NearlyRightFraming()
    {
        // At least 2, so that an offset from 1 to known - 1 exists; the upper bound of NextInt64
        // is exclusive. Half of the sizes stay below 2^40, the others may reach nearly the long
        // limit.
        long known = _random.Next(2) == 0 ? _random.NextInt64(2, 1L << 40) : _random.NextInt64(2, long.MaxValue);
        long offset = _random.NextInt64(1, known);
        // For known 300 and offset 100 this gives "bytes 100-299/300" and, unless it is left out,
        // a length of 200.
        string range = string.Create(CultureInfo.InvariantCulture, $"bytes {offset}-{known - 1}/{known}");
        string? length = _random.Next(4) == 0 ? null : Number(known - offset);
        // Half are returned untouched. In the rest both texts are mutated, and in a quarter of
        // those the known size is withheld as -1.
        return _random.Next(2) == 0
            ? (range, length, offset, known)
            : (MutateText(range), length == null ? null : MutateText(length), offset, _random.Next(4) == 0 ? -1 : known);
    }

    private string StructuredTable()
    {
        var text = new StringBuilder("{");
        // Value has no case for "version", so it gets a quoted text or an arbitrary value. Both
        // leading properties are left out a quarter of the time.
        if (_random.Next(4) != 0)
            text.Append(CultureInfo.InvariantCulture, $"\"version\":{Value("version", 0)},");
        if (_random.Next(4) != 0)
            text.Append(CultureInfo.InvariantCulture, $"\"nextId\":{Value("id", 0)},");
        text.Append("\"downloads\":");
        // One table in ten has something arbitrary in place of the array, possibly no array at
        // all.
        if (_random.Next(10) == 0)
        {
            text.Append(AnyValue(2));
        }
        else
        {
            text.Append('[');
            int count = _random.Next(0, 8);
            for (int i = 0; i < count; i++)
            {
                if (i > 0)
                    text.Append(',');
                // About one element in eight is an arbitrary value such as null or a number
                // instead of an entry.
                text.Append(_random.Next(8) == 0 ? AnyValue(2) : Entry(i));
            }
            text.Append(']');
        }
        return text.Append('}').ToString();
    }

    // A valid entry with, more often than not, a few of its fields left out or given other values, so that
    // the checks past the first field are reached.
    private string Entry(int index)
    {
        // One to three picks, or none in a quarter of the entries. Picking the same key twice
        // spoils it once.
        var spoiled = new HashSet<string>();
        int count = _random.Next(4) == 0 ? 0 : _random.Next(1, 4);
        for (int i = 0; i < count; i++)
            spoiled.Add(Pick(Keys));
        var text = new StringBuilder("{");
        bool first = true;
        foreach (string key in Keys)
        {
            bool spoil = spoiled.Contains(key);
            // A spoiled field is left out a third of the time and otherwise gets its value from
            // Value.
            if (spoil && _random.Next(3) == 0)
                continue;
            // The flag tracks fields written rather than keys visited, so skipping the first key
            // does not leave a leading comma.
            if (!first)
                text.Append(',');
            first = false;
            text.Append(CultureInfo.InvariantCulture, $"\"{key}\":{(spoil ? Value(key, index) : ValidValue(key, index))}");
        }
        return text.Append('}').ToString();
    }

    /// <summary>
    /// Returns finished JSON text, quotes included. The id is index + 1 and the path contains the
    /// index, so untouched entries of a table do not collide.
    /// </summary>
    private string ValidValue(string key, int index) => key switch
    {
        "id" => (index + 1).ToString(CultureInfo.InvariantCulture),
        "url" => Quote(Pick(["http://127.0.0.1:9/m.mp4", "https://localhost/a/b.mp4?x=1", "http://[::1]:8/x"])),
        "path" => Quote(JsonPath(Path.Combine(_root, "Movies", "QuelmoraWars", $"m{index}.mp4"))),
        "status" => Pick(["1", "2", "4", "8", "16"]),
        "totalBytes" => Pick(["-1", "0", "1000", "9223372036854775807"]),
        "wifiOnly" => Pick(["true", "false", "null"]),
        "lastModified" => Pick(["null", "\"2024-05-01T12:00:00+00:00\""]),
        "errorNo" => Pick(["0", "1004", "-5"]),
        _ => Pick(["null", "\"\\\"v1\\\"\"", "\"題名\""]),
    };

    /// <summary>
    /// Mixes usable and unusable values, so a spoiled field can still turn out valid. The fixed ids
    /// 1, 2 and 7 can repeat those of other entries.
    /// </summary>
    private string Value(string key, int index)
    {
        if (_random.Next(6) == 0)
            return AnyValue(2);
        // Some numbers sit just past a 32-bit limit: 4294967298 is 2^32 + 2, which would pass as
        // status 2 if cut to an int, and 2147483648 is int.MaxValue + 1.
        return key switch
        {
            "id" => Pick(["1", "2", "7", (index + 1).ToString(CultureInfo.InvariantCulture), "0", "-3", "9223372036854775807"]),
            "url" => Quote(Pick(["http://127.0.0.1:9/m.mp4", "https://localhost/a/b.mp4?x=1", "http://127.0.0.1/a,b", "ftp://h/x", "http://", "", "http://[::1]:8/x"])),
            "path" => Quote(JsonPath(Pick([
                Path.Combine(_root, "Movies", "QuelmoraWars", $"m{index}.mp4"), Path.Combine(_root, "a", "..", "b.mp4"),
                "relative.mp4", _root + "/", Path.Combine(_root, "x.mp4.part"), Path.Combine(_root, "x\tq.mp4"), ""]))),
            "status" => Pick(["1", "2", "4", "8", "16", "3", "0", "-2", "4294967298"]),
            "totalBytes" => Pick(["-1", "0", "1000", "-2", "9223372036854775807", "1.0"]),
            "wifiOnly" => Pick(["true", "false"]),
            "lastModified" => Quote(Pick(["2024-05-01T12:00:00+00:00", "2024-05-01T12:00:00", "Wed, 01 May 2024 12:00:00 GMT", "x"])),
            "errorNo" => Pick(["0", "1004", "2147483648", "-2147483649"]),
            _ => Quote(Pick(["\\\"v1\\\"", "W/\\\"v1\\\"", "題名", "a\\nb", "\\ud83c\\udfac"])),
        };
    }

    /// <summary>
    /// The depth limits nesting: each array or object passes on depth - 1, and at 0 only the six
    /// scalar kinds can be drawn, so the recursion ends.
    /// </summary>
    private string AnyValue(int depth)
    {
        int kind = _random.Next(depth > 0 ? 8 : 6);
        // The fixed strings already contain JSON escapes. Random text has only backslashes and
        // quotes escaped, so raw control characters can remain and make the document invalid.
        return kind switch
        {
            0 => "null",
            1 => Pick(["true", "false"]),
            2 => Pick(["0", "-1", "1.5", "1e3", "1e309", "-0", "9223372036854775808"]),
            3 => Quote(Pick(["", "x", "\\ud800", "\\u0000", "\\\"", "題"])),
            4 => Number(_random.NextInt64(long.MinValue, long.MaxValue)),
            5 => Quote(RandomText().Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\"", "\\\"", StringComparison.Ordinal)),
            6 => "[" + string.Join(",", Enumerable.Range(0, _random.Next(4)).Select(_ => AnyValue(depth - 1))) + "]",
            _ => "{" + string.Join(",", Enumerable.Range(0, _random.Next(4)).Select(_ => $"\"{Pick(Keys)}\":{AnyValue(depth - 1)}")) + "}",
        };
    }

    /// <summary>
    /// Works on a copy, so the caller's array stays as it was. A round whose guard fails, such as a
    /// removal from empty data, changes nothing.
    /// </summary>
    private byte[] Mutate(byte[] input, int rounds)
    {
        var data = new List<byte>(input);
        for (int i = 0; i < rounds; i++)
        {
            // Position 0 stands in for empty data, where Next(0) would also give 0; insertion and
            // truncation are valid there.
            int at = data.Count == 0 ? 0 : _random.Next(data.Count);
            switch (_random.Next(6))
            {
                case 0 when data.Count > 0:
                    // Flips a single bit, which can also break a multi-byte UTF-8 character.
                    data[at] ^= (byte)(1 << _random.Next(8));
                    break;
                case 1 when data.Count > 0:
                    data[at] = _random.Next(3) == 0 ? (byte)_random.Next(256) : Bytes[_random.Next(Bytes.Length)];
                    break;
                case 2:
                    data.InsertRange(at, Encoding.UTF8.GetBytes(Pick(Tokens)));
                    break;
                case 3 when data.Count > 0:
                    // Removes 1 to 32 bytes without passing the end; the + 1 is there because the
                    // upper bound of Next is exclusive.
                    data.RemoveRange(at, _random.Next(1, Math.Min(32, data.Count - at) + 1));
                    break;
                // Copies a piece of up to 256 bytes to another place. The 16 KiB guard stops
                // repeated copying from growing the data further.
                case 4 when data.Count > 0 && data.Count < 16 * 1024:
                    int length = _random.Next(1, Math.Min(256, data.Count - at) + 1);
                    data.InsertRange(_random.Next(data.Count), data.GetRange(at, length));
                    break;
                case 5:
                    // Cuts the data off at a random point, possibly leaving nothing.
                    data.RemoveRange(at, data.Count - at);
                    break;
            }
        }
        return [.. data];
    }

    /// <summary>
    /// Makes one to three edits. On empty text the guarded cases fall through to the default, which
    /// then sets the length to 0 and changes nothing.
    /// </summary>
    private string MutateText(string text)
    {
        var chars = new StringBuilder(text);
        int rounds = _random.Next(1, 4);
        for (int i = 0; i < rounds; i++)
        {
            int at = chars.Length == 0 ? 0 : _random.Next(chars.Length);
            switch (_random.Next(4))
            {
                case 0 when chars.Length > 0:
                    chars.Remove(at, 1);
                    break;
                case 1:
                    // Inserts separators, digits, a NUL, a second unit or an Arabic-Indic zero,
                    // which Unicode-aware digit tests accept but ASCII ones do not.
                    chars.Insert(at, Pick(["-", "/", "*", " ", "0", "9", ",", "\u0660", "\0", "bytes"]));
                    break;
                case 2 when chars.Length > 0:
                    chars[at] = (char)_random.Next(0x20, 0x7F);
                    break;
                default:
                    chars.Length = at;
                    break;
            }
        }
        return chars.ToString();
    }

    private byte[] RandomBytes(int count)
    {
        var data = new byte[count];
        _random.NextBytes(data);
        return data;
    }

    private string RandomText()
    {
        var chars = new char[_random.Next(0, 24)];
        // A quarter of the characters are arbitrary UTF-16 units, including lone surrogates; the
        // others are printable ASCII.
        for (int i = 0; i < chars.Length; i++)
            chars[i] = _random.Next(4) == 0 ? (char)_random.Next(0, 0xFFFF) : (char)_random.Next(0x20, 0x7F);
        return new string(chars);
    }

    /// <summary>
    /// The array is built before the index is drawn, so random values among the choices use up
    /// draws even when they are not chosen. An empty array throws.
    /// </summary>
    private T Pick<T>(T[] choices) => choices[_random.Next(choices.Length)];

    /// <summary>
    /// Adds quotes without escaping, so the text must already be in JSON form; some callers pass
    /// escapes on purpose.
    /// </summary>
    private static string Quote(string text) => "\"" + text + "\"";

    /// <summary>
    /// Backslashes are doubled first; otherwise the one added for a tab would be doubled as well
    /// and no longer mean a tab.
    /// </summary>
    private static string JsonPath(string path) => path.Replace("\\", "\\\\", StringComparison.Ordinal).Replace("\t", "\\t", StringComparison.Ordinal);

    private static string Number(long value) => value.ToString(CultureInfo.InvariantCulture);
}
